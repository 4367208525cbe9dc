/*
 * Builds two separate overlays on canvases of their own, both hidden until something opens them.
 * The loading screen is driven through the LoadingProgress stored on the shared GameManager, the
 * same object whose LoadMap the play button calls. The quit window is driven by click bindings:
 * QUIT opens it, the close and STAY buttons hide it, and QUIT GAME calls the manager's ExitGame.
 * The GameManager and the main canvas must already be in the scene context when Build runs.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The Garage's ways out: the loading screen the play button's map load shows its progress on, and the QUIT
/// button (top right, beside the settings) with its confirmation window, which ends the game.
/// </summary>
public sealed class ShellGarageFlow : IScenePiece
{
    /// <summary>
    /// The highest order among the menu's windows: above the no-connection panel (45), the quit
    /// window (40) and the settings (20), so the loading screen covers them if one is still open.
    /// </summary>
    public const int LoadingSortOrder = 60;
    public const int QuitSortOrder = 40;

    public void Build(SceneContext ctx)
    {
        var manager = ctx.Get(SceneKeys.GameManager);
        manager.loadingScreen = BuildLoadingScreen(ctx);
        BuildQuit(ctx, manager);
    }

    /// <summary>
    /// Returns the component that holds the panel, the bar and the percentage text, so the caller
    /// can hand all three to the manager as one object.
    /// </summary>
    private static LoadingProgress BuildLoadingScreen(SceneContext ctx)
    {
        var canvas = UiFactory.Canvas(ctx.Host, "LoadingCanvas", LoadingSortOrder);
        var root = UiFactory.Panel(canvas, "LoadingScreen", Color.FromHex("#0B0F1AFF"), 0f);
        UiFactory.RectOf(root).Stretch();
        var title = UiFactory.Label(root, "Title", "LOADING THE CITY", Style.Title, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        // Offsets from the centre grow downwards: the title sits at -50, the track at 10 and the
        // percentage at 50, stacked in that order.
        UiFactory.RectOf(title).Place(UiFactory.Center, new Vector2(600, 56), new Vector2(0, -50));
        var track = UiFactory.Panel(root, "ProgressTrack", Style.Field, 10f);
        track.RaycastTarget = false;
        UiFactory.RectOf(track).Place(UiFactory.Center, new Vector2(560, 20), new Vector2(0, 10));
        var fill = UiFactory.Panel(track, "ProgressFill", Style.Accent, 10f);
        // Progress is shown by FillAmount, not by width: the fill is stretched over the whole
        // track and starts at 0.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        UiFactory.RectOf(fill).Stretch();
        var percent = UiFactory.Label(root, "ProgressText", "0%", Style.Body, Style.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(percent).Place(UiFactory.Center, new Vector2(200, 32), new Vector2(0, 50));
        root.GameObject.SetActive(false);
        // Sits on the canvas object rather than on the panel, so it stays active while the panel
        // it controls is hidden.
        return canvas.GameObject.AddComponent<LoadingProgress>(l =>
        {
            l.panel = root.GameObject;
            l.bar = fill;
            l.percentText = percent;
        });
    }

    private static void BuildQuit(SceneContext ctx, GameManager manager)
    {
        var main = ctx.Get(SceneKeys.MainCanvas);
        var quit = UiFactory.Button(main, "QuitButton", "QUIT", UiFactory.ButtonKind.Secondary, Style.Caption + 2);
        // Lines up with the settings button, which is 56 wide and 24 from the right edge: its left
        // side is at 80, so -92 leaves a gap of 12. Both buttons have their middle at 44 from the
        // top.
        UiFactory.RectOf(quit).Place(UiFactory.TopRight, new Vector2(96, 48), new Vector2(-92, 20));

        var canvas = UiFactory.Canvas(ctx.Host, "QuitCanvas", QuitSortOrder);
        var root = UiFactory.Backdrop(canvas, "QuitPanel");
        var window = UiFactory.Window(root, "QuitWindow", "Quit Tarmaris?", new Vector2(480, 230), out var close);
        var body = UiFactory.Label(window, "Message", "Your cars and your wallet are kept on the server.", Style.Body, Style.TextSecondary, TextAnchor.MiddleCenter);
        UiFactory.RectOf(body).Place(UiFactory.TopCenter, new Vector2(420, 40), new Vector2(0, 76));
        var confirm = UiFactory.Button(window, "ConfirmQuitButton", "QUIT GAME");
        UiFactory.RectOf(confirm).Place(UiFactory.BottomCenter, new Vector2(180, Style.ButtonHeight), new Vector2(-100, -24));
        var stay = UiFactory.Button(window, "CancelQuitButton", "STAY", UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(stay).Place(UiFactory.BottomCenter, new Vector2(180, Style.ButtonHeight), new Vector2(100, -24));
        // The switch sits on the panel it toggles, so Open is called while its own object is
        // inactive. The button that calls it is on the main canvas, outside the hidden panel.
        var panel = root.GameObject.AddComponent<PanelSwitch>(p => p.panel = root.GameObject);
        root.GameObject.SetActive(false);

        Bind.Click(quit, panel, nameof(PanelSwitch.Open));
        Bind.Click(close, panel, nameof(PanelSwitch.Close));
        Bind.Click(stay, panel, nameof(PanelSwitch.Close));
        Bind.Click(confirm, manager, nameof(GameManager.ExitGame));
    }
}
