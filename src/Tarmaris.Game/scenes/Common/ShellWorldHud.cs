using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.Voice;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The shell's part of the open-world HUD: the button back to the menu (top right, under the minimap and its
/// microphone button: the drag race's buttons take the top left corner), and the voice chat's proximity
/// components, which the HUD's voice buttons and the voice switch (<see cref="VoiceSwitchWiring"/>) use.
/// </summary>
public sealed class ShellWorldHud : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var manager = ctx.Get(SceneKeys.GameManager);
        var back = UiFactory.Button(canvas, "MainMenuButton", "MENU", UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(back).Place(UiFactory.TopRight, new Vector2(132, 40), new Vector2(-24, 340));
        ShellUi.LeadingIcon(back, "icon:arrow-left", Style.TextPrimary, 22, 12);
        UiFactory.RectOf(back.GetComponentInChildren<Text>()!).Stretch(36, 4, 8, 4);
        // Leave the realtime service first, then go back to the menu scene.
        Bind.Click(back, manager, nameof(GameManager.MainMenuReturn));
        Bind.Click(back, manager, nameof(GameManager.PlayButton), GameScenes.Garage);

        var voice = ctx.Host.CreateObject("VoiceChat");
        ctx.Put(SceneKeys.VoiceBroadcast, voice.AddComponent<ProximityBroadcast>());
        ctx.Put(SceneKeys.VoiceReceipt, voice.AddComponent<ProximityReceipt>());
        ctx.Put(SceneKeys.VoiceChat, voice);
    }
}
