using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Game.World;
using Tarmaris.Packages.Voice;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The shell's sound in the open world: the sound is forced on when the map starts (whatever the menu's switch
/// holds) and the vehicle audio listener of the HUD is switched on.
/// </summary>
public sealed class ShellWorldSound : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var sound = ctx.Host.CreateObject("WorldSound");
        sound.AddComponent<ForceSoundON>();
        var hud = ctx.Find(SceneKeys.Hud);
        sound.AddComponent<AudioListenerSwitch>(a => a.vehListener = hud?.vehicleAudioListner);
    }
}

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

/// <summary>
/// The open world's daily reward: the timer button in the pause window (the Garage offers the chest instead, so
/// no scene offers both), its click listener that pays through the game manager, and the payout text under it.
/// The return to the menu schedules the reward-ready notification from its timer.
/// </summary>
public sealed class ShellWorldDailyTimer : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var manager = ctx.Get(SceneKeys.GameManager);
        var pause = ctx.Get(SceneKeys.PausePanel);
        var card = UiFactory.Button(pause, "DailyRewardTimer", "", UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(card).Place(UiFactory.Center, new Vector2(300, 60), new Vector2(0, 120));
        ShellUi.LeadingIcon(card, "icon:gift", Style.Gold, 34, 14);
        var label = UiFactory.Label(card, "TimerText", "", Style.Body, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(label).Stretch(60, 4, 12, 4);
        var timer = card.GameObject.AddComponent<TimerButtonScript>(t =>
        {
            t.buttonID = TimerButtonIDs.Daily24;
            t.Label = label;
            t.ReadyText = "DAILY REWARD";
            t.CountdownPrefix = "NEXT IN ";
        });
        var payout = UiFactory.Label(pause, "PayoutText", "", Style.Heading, Style.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(payout).Place(UiFactory.Center, new Vector2(520, 40), new Vector2(0, 180));
        // The listener lives outside the pause window, so it hears the timer's clicks whenever the window opens.
        ctx.Host.CreateObject("TimerButtonExample").AddComponent<TimerButtonExample>(e => e.gameManager = manager);
        manager.uiTextNotifier = payout;
        manager.timerRef = timer;
    }
}
