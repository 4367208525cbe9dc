/*
 * Builds the daily-reward window and its opening button, then connects them to a DailyReward
 * component that runs the countdown. The clock object is created first, the window's controls
 * next, and the chest component after them because it takes references to them. A RewardWindow on
 * the backdrop handles opening and closing, while the chest lives on its own object and keeps
 * working when the backdrop is inactive.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The Garage's daily-reward chest: the network clock, a "Daily chest" button under the wheel's, and a centred
/// window with the chest inside its countdown ring, the chest's label and the time left.
/// </summary>
public sealed class DailyRewardScreens : IScenePiece
{
    public static readonly Vector2 WindowSize = new(560, 540);
    /// <summary>
    /// The ring, its track and the chest button are all sized from this value.
    /// </summary>
    public const float RingSize = 280f;

    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        // Looked up with Find because the piece can do without the account manager; the gate
        // registration at the end is then skipped.
        var manager = ctx.Find(SceneKeys.PlayfabManager);
        ctx.Host.CreateObject("TimeManager").AddComponent<TimeManager>(t => t._url = ctx.Settings.TimeEndpoint);

        var root = UiFactory.Backdrop(WheelScreens.RewardCanvas(ctx), "DailyRewardWindow");
        var window = UiFactory.Window(root, "DailyChest", "DAILY REWARD", WindowSize, out var close);

        // The full ring behind the countdown. It has the same size, offset and thickness as the
        // gold ring, so the unfilled part of the countdown shows the track.
        var track = UiFactory.Panel(window, "RingTrack", Style.Field, 0f);
        track.Shape = ImageShape.Ring;
        track.RingThickness = 16f;
        track.RaycastTarget = false;
        UiFactory.RectOf(track).Place(UiFactory.TopCenter, new Vector2(RingSize, RingSize), new Vector2(0, 84));
        var ring = UiFactory.Panel(window, "CountdownRing", Style.Gold, 0f);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 16f;
        // Radial fill lets the chest component show progress by changing the fill amount alone.
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        UiFactory.RectOf(ring).Place(UiFactory.TopCenter, new Vector2(RingSize, RingSize), new Vector2(0, 84));

        var chestButton = UiFactory.Button(window, "ChestButton", "", UiFactory.ButtonKind.Secondary);
        var face = chestButton.GetComponent<Image>()!;
        face.Shape = ImageShape.Circle;
        face.Color = Style.PanelLight;
        // Concentric with the ring: the ring's centre is at 84 + 140 = 224, and the 216 wide
        // button's at 116 + 108 = 224. Changing RingSize keeps this, as the button shrinks by 64
        // and starts 32 lower.
        UiFactory.RectOf(chestButton).Place(UiFactory.TopCenter, new Vector2(RingSize - 64, RingSize - 64), new Vector2(0, 116));
        var picture = UiFactory.Panel(chestButton, "Chest", Style.Gold, 0f);
        picture.RaycastTarget = false;
        UiFactory.RectOf(picture).Stretch(48, 48, 48, 48);

        var label = UiFactory.Label(window, "TimeLabel", DailyReward.ReadyText, Style.Title, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(label).Place(UiFactory.TopCenter, new Vector2(480, 48), new Vector2(0, 384));
        var countdown = UiFactory.Label(window, "CountdownText", "", Style.Body, Style.TextSecondary);
        UiFactory.RectOf(countdown).Place(UiFactory.TopCenter, new Vector2(480, 32), new Vector2(0, 436));
        var hint = UiFactory.Label(window, "ChestHint", "A new chest every 3 hours", Style.Caption, Style.TextMuted);
        UiFactory.RectOf(hint).Place(UiFactory.TopCenter, new Vector2(480, 26), new Vector2(0, 476));

        var open = WheelScreens.SideButton(canvas, "DailyChestButton", "Daily chest", "icon:gift", Style.Gold, 1);
        // Badge returns an inner element, so its parent is taken to show or hide the whole badge
        // and not just the text.
        var badge = WheelScreens.Badge(open, "ReadyBadge", "READY", Style.Accent, 64f).Transform.Parent!.GameObject;

        // Outside the window: the chest counts down and checks the clock while the window is closed.
        var chest = ctx.Host.CreateObject("DailyRewardChest").AddComponent<DailyReward>(c =>
        {
            c.timeLabel = label;
            c.timerButton = chestButton;
            c._progress = ring;
            c.chestPicture = picture;
            c._closeTresr = "icon:gift";
            c._openTresr = "icon:gift";
            // The interval is 3 x 3600 = 10,800 seconds. The hint label above states it in words,
            // so the two must change together.
            c.hours = 3;
            c.minutes = 0;
            c.seconds = 0;
            c.countdownLabel = countdown;
            c.readyBadge = badge;
        });
        Bind.Click(chestButton, chest, nameof(DailyReward.rewardClicked));

        var switcher = root.GameObject.AddComponent<RewardWindow>(w => w.window = root.GameObject);
        Bind.Click(close, switcher, nameof(RewardWindow.Close));
        // The opening button is on the main canvas, outside the backdrop, so it stays usable while
        // the window is hidden.
        Bind.Click(open, switcher, nameof(RewardWindow.Open));
        root.GameObject.SetActive(false);
        manager?.buttonsToControll.Add(open);
    }
}
