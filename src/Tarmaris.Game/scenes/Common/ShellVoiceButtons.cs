using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.Voice;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The HUD's two voice buttons, one for the player on foot and one in a car, in one spot under the minimap (only
/// one shows at a time). The voice-chat switch shows and hides them; each mutes and unmutes the microphone.
/// Shared as <see cref="SceneKeys.CharacterVoiceButton"/> and <see cref="SceneKeys.CarVoiceButton"/> for the switch.
/// </summary>
public sealed class ShellVoiceButtons : IScenePiece
{
    public static readonly Vector2 Size = new(132, 40);
    public static readonly Vector2 Offset = new(-24, 292);

    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var broadcast = ctx.Get(SceneKeys.VoiceBroadcast);
        ctx.Put(SceneKeys.CharacterVoiceButton, VoiceButtonOf(canvas, broadcast, "CharacterVoiceButton", inCar: false));
        ctx.Put(SceneKeys.CarVoiceButton, VoiceButtonOf(canvas, broadcast, "CarVoiceButton", inCar: true));
    }

    private static GameObject VoiceButtonOf(Canvas canvas, ProximityBroadcast broadcast, string name, bool inCar)
    {
        var holder = UiFactory.Group(canvas, name);
        holder.Place(UiFactory.TopRight, Size, Offset);
        // Under the HUD's windows (the pause window's backdrop covers it); it overlaps no other control.
        holder.Transform.SetAsFirstSibling();
        var button = UiFactory.Button(holder, name.Replace("VoiceButton", "MicButton", StringComparison.Ordinal), VoiceButton.MicOnText,
            UiFactory.ButtonKind.Secondary, Style.Caption + 2);
        UiFactory.RectOf(button).Stretch();
        var voice = holder.GameObject.AddComponent<VoiceButton>(v =>
        {
            v.inCar = inCar;
            v.button = button.GameObject;
            v.label = button.GetComponentInChildren<Text>();
            v.broadcast = broadcast;
        });
        Bind.Click(button, voice, nameof(VoiceButton.ToggleMicrophone));
        button.GameObject.SetActive(false);
        return holder.GameObject;
    }
}
