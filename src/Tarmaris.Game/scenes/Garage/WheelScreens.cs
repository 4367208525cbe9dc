using Tarmaris.Backend;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Packages.PrizeWheel;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The Garage's prize wheel: a button on the left under the account buttons, with the spins left, that opens a
/// centred window holding the wheel, the spins count, the spin button and the result text. The wheel's windows
/// and the chest's share one canvas above the Garage's screens and below the account's modal panels, so the
/// shared error panel shows over them.
/// </summary>
public sealed class WheelScreens : IScenePiece
{
    public const int RewardSortOrder = 25;
    public const string RewardCanvasName = "RewardCanvas";
    public static readonly Vector2 WindowSize = new(860, 600);

    /// <summary>Where the left column of reward buttons starts: under the account buttons.</summary>
    public static readonly Vector2 ColumnOffset = new(24, 316);

    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var manager = ctx.Find(SceneKeys.PlayfabManager);
        var rewards = RewardCanvas(ctx);

        var root = UiFactory.Backdrop(rewards, "WheelWindow");
        var window = UiFactory.Window(root, "Wheel", "PRIZE WHEEL", WindowSize, out var close);

        var wheelGo = ctx.Host.CreateObject("PickerWheel", window.Transform);
        wheelGo.AddComponent<RectTransform>().Place(UiFactory.MiddleLeft, new Vector2(430, 430), new Vector2(60, 28));
        var sound = wheelGo.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        var picker = wheelGo.AddComponent<PickerWheel>(w =>
        {
            w.SpinDuration = 5f;
            w.FullTurns = 6;
            w.Sound = sound;
            w.TickClip = WheelSounds.Tick();
            w.StopClip = WheelSounds.Chime();
            w.SetPieces(RoulettePieces.Garage);
        });

        var side = UiFactory.Panel(window, "SpinPanel", Style.PanelLight);
        UiFactory.RectOf(side).Place(UiFactory.MiddleRight, new Vector2(300, 430), new Vector2(-40, 28));
        var caption = UiFactory.Label(side, "SpinsCaption", "SPINS LEFT", Style.Caption, Style.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(caption).Place(UiFactory.TopCenter, new Vector2(260, 24), new Vector2(0, 22));
        var icon = UiFactory.Panel(side, "SpinsIcon", Style.Spin, 0f);
        icon.Sprite = Style.CurrencyIcon(Currency.Spins);
        icon.RaycastTarget = false;
        UiFactory.RectOf(icon).Place(UiFactory.TopCenter, new Vector2(40, 40), new Vector2(-46, 58));
        var chance = UiFactory.Label(side, "UIChanceText", "0", Style.Display, Style.Spin, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(chance).Place(UiFactory.TopCenter, new Vector2(110, 56), new Vector2(30, 50));

        var spin = UiFactory.Button(side, "SpinButton", Roulette.SpinText, UiFactory.ButtonKind.Primary, Style.Heading);
        UiFactory.RectOf(spin).Place(UiFactory.TopCenter, new Vector2(240, 68), new Vector2(0, 128));
        var spinText = spin.GetComponentInChildren<Text>()!;
        var cost = UiFactory.Label(side, "SpinCost", "Each spin uses 1 spin", Style.Caption, Style.TextMuted);
        UiFactory.RectOf(cost).Place(UiFactory.TopCenter, new Vector2(260, 24), new Vector2(0, 204));

        var result = UiFactory.Label(side, "RewardNotification", "", Style.Heading, Style.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(result).Place(UiFactory.TopCenter, new Vector2(264, 150), new Vector2(0, 250));

        var roulette = ctx.Host.CreateObject("Roulette").AddComponent<Roulette>(r =>
        {
            r.pickerWheel = picker;
            r.uiSpinButton = spin;
            r.uiSpinButtonText = spinText;
            r.uiChanceText = chance;
            r.rewardNotification = result;
        });

        var switcher = root.GameObject.AddComponent<RewardWindow>(w => { w.window = root.GameObject; w.holdWhileTurning = roulette; });
        Bind.Click(close, switcher, nameof(RewardWindow.Close));
        root.GameObject.SetActive(false);

        var open = SideButton(canvas, "WheelButton", "Prize wheel", "icon:spin", Style.Spin, 0);
        Bind.Click(open, switcher, nameof(RewardWindow.Open));
        var badge = Badge(open, "SpinsBadge", "-", Style.Spin, 40f);
        if (manager is not null)
        {
            manager.rouletteText.Add(badge);
            manager.buttonsToControll.Add(open);
        }
    }

    /// <summary>The canvas of the Garage's reward windows, made by the first piece that needs it.</summary>
    public static Canvas RewardCanvas(SceneContext ctx) =>
        ctx.GetOrPut(SceneKeys.RewardCanvas, () => UiFactory.Canvas(ctx.Host, RewardCanvasName, RewardSortOrder));

    /// <summary>
    /// A button of the left column of rewards, in the style of the account buttons above it and a little narrower,
    /// clear of the showroom's arrow.
    /// </summary>
    public static Button SideButton(Canvas canvas, string name, string caption, string icon, Color iconColor, int row)
    {
        var button = UiFactory.Button(canvas, name, caption, UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(button).Place(UiFactory.TopLeft, new Vector2(230, 56), ColumnOffset + new Vector2(0, row * (56 + Style.Gap)));
        var label = button.GetComponentInChildren<Text>()!;
        label.Alignment = TextAnchor.MiddleLeft;
        UiFactory.RectOf(label).Stretch(58, 4, 12, 4);
        var img = UiFactory.Panel(button, "Icon", iconColor, 0f);
        img.Sprite = icon;
        img.RaycastTarget = false;
        UiFactory.RectOf(img).Place(UiFactory.MiddleLeft, new Vector2(30, 30), new Vector2(16, 0));
        return button;
    }

    /// <summary>A pill on a side button's top-right corner (spins left, ready); returns its text.</summary>
    public static Text Badge(Button button, string name, string text, Color color, float width)
    {
        var pill = UiFactory.Panel(button, name, color, 12f);
        pill.RaycastTarget = false;
        UiFactory.RectOf(pill).Place(UiFactory.TopRight, new Vector2(width, 24), new Vector2(8, -8));
        var label = UiFactory.Label(pill, "Text", text, Style.Caption, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(label).Stretch(4, 0, 4, 0);
        return label;
    }
}
