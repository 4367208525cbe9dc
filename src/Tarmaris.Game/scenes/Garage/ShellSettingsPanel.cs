/*
 * Lays out the settings window row by row from a running row index and wires each control to the
 * switch component that owns the setting. The components come in ready-made through Switches;
 * Build gives each one the text label it reports its state on and binds the row's button to its
 * click method. Below the rows come a divider and the centred social buttons, placed from the same
 * index, so adding a row moves them down too. The window ends up hidden, and the returned
 * PanelSwitch opens it.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The Garage's settings window: sound, music, voice chat, frame rate with the live readout, graphics quality,
/// resolution, and the studio's social links. The switches live on an object that is always active, so they apply
/// the stored choices when the scene starts; the window only shows them.
/// </summary>
public static class ShellSettingsPanel
{
    public const int SortOrder = 20;
    /// <summary>
    /// The height is fixed and doesn't follow the rows. With six rows the social buttons start at
    /// 494 and end at 540, leaving 30 of the 570; one more row adds 60 and would overflow, so raise
    /// the height with it.
    /// </summary>
    private static readonly Vector2 WindowSize = new(720, 570);
    private const float RowTop = 84f, RowHeight = 50f, RowGap = 10f, CaptionX = 48f, ControlX = 330f;

    /// <summary>
    /// The components the window drives, created by the caller on objects outside the window. Build
    /// writes label references into them, so one set belongs to one window.
    /// </summary>
    public sealed record Switches(
        SoundManager Sound, MusicControlScript Music, VoiceChatController Voice, TargetFrameSwitch FrameRate,
        QualitySwitch Quality, ScreenResolutionHandler Resolution, OpenURL Links);

    /// <summary>Builds the window (hidden) and binds its buttons; returns the switch that opens it.</summary>
    public static PanelSwitch Build(SceneContext ctx, Switches s)
    {
        var canvas = UiFactory.Canvas(ctx.Host, "SettingsCanvas", SortOrder);
        var root = UiFactory.Backdrop(canvas, "SettingsPanel");
        var window = UiFactory.Window(root, "SettingsWindow", "Settings", WindowSize, out var close);
        // Placed on an object of its own, so the switch stays active while the window is hidden.
        var opener = ctx.Host.CreateObject("SettingsSwitch").AddComponent<PanelSwitch>(p => p.panel = root.GameObject);
        Bind.Click(close, opener, nameof(PanelSwitch.Close));

        // Index of the next free row. Each finished row must advance it exactly once, or later
        // rows overlap or leave a gap.
        var row = 0;
        s.Sound.soundState = SwitchRow(window, row++, "Sound", s.Sound, nameof(SoundManager.OnButtonPress));
        s.Music.musicState = SwitchRow(window, row++, "Music", s.Music, nameof(MusicControlScript.OnButtonPress));
        s.Voice.soundState = SwitchRow(window, row++, "Voice chat", s.Voice, nameof(VoiceChatController.OnButtonPress));
        // Doesn't advance the index, because the live readout shares this row. With row at 3, the
        // switch and the readout both land on 3, the readout's row++ moves on to 4, and the unit
        // goes back with row - 1.
        s.FrameRate.CurrentFpsText = SwitchRow(window, row, "Frame rate", s.FrameRate, nameof(TargetFrameSwitch.OnPointerClick));
        var fps = Side(window, row++, "FpsReadout", "--", Style.Success, bold: true);
        fps.Alignment = TextAnchor.MiddleRight;
        // Narrowed from Side's default 120 to 90 and right-aligned, so the number spans 526 to 616
        // and ends next to the unit, which starts at 622.
        UiFactory.RectOf(fps).SizeDelta = new Vector2(90, RowHeight);
        fps.GameObject.AddComponent<FPSCounter>();
        var unit = Side(window, row - 1, "FpsUnit", "fps", Style.TextSecondary);
        UiFactory.RectOf(unit).AnchoredPosition += new Vector2(96, 0);
        UiFactory.RectOf(unit).SizeDelta = new Vector2(60, RowHeight);
        s.Quality.CurrentFpsText = SwitchRow(window, row++, "Graphics quality", s.Quality, nameof(QualitySwitch.OnPointerClick));

        Caption(window, row, "Resolution");
        // Uses the control column instead of Side's default, since this row has a plain text where
        // the others have a switch button. At 180 wide it ends at 510, and the fit button starts
        // at 520.
        s.Resolution.resolutionText = Side(window, row, "ResolutionText", "", Style.TextPrimary, x: ControlX);
        UiFactory.RectOf(s.Resolution.resolutionText).SizeDelta = new Vector2(180, RowHeight);
        var fit = UiFactory.Button(window, "FitWindowButton", "Fit window", UiFactory.ButtonKind.Secondary, Style.Caption + 2);
        UiFactory.RectOf(fit).Place(UiFactory.TopLeft, new Vector2(150, RowHeight - 6), new Vector2(ControlX + 190, Y(row) + 3));
        Bind.Click(fit, s.Resolution, nameof(ScreenResolutionHandler.UpScale));
        row++;

        var divider = UiFactory.Panel(window, "Divider", Style.Divider, 0f);
        UiFactory.RectOf(divider).Place(UiFactory.TopCenter, new Vector2(WindowSize.X - 80, 2), new Vector2(0, Y(row) + 6));
        var follow = UiFactory.Label(window, "FollowUs", "Follow us", Style.Caption, Style.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(follow).Place(UiFactory.TopCenter, new Vector2(300, 28), new Vector2(0, Y(row) + 16));
        (string caption, string op)[] links =
        {
            ("Instagram", nameof(OpenURL.OpenInstagram)), ("Facebook", nameof(OpenURL.OpenFacebook)),
            ("Discord", nameof(OpenURL.OpenDiscord)), ("TikTok", nameof(OpenURL.OpenTiktok)),
        };
        const float linkWidth = 146f, linkGap = 12f;
        // Centre of the first button, measured from the window's middle. Four buttons of 146 and
        // three gaps of 12 make 620, so left is -310 + 73 = -237 and the centres fall at -237,
        // -79, 79 and 237.
        var left = -(links.Length * linkWidth + (links.Length - 1) * linkGap) / 2f + linkWidth / 2f;
        for (var i = 0; i < links.Length; i++)
        {
            var b = UiFactory.Button(window, links[i].caption + "Button", links[i].caption, UiFactory.ButtonKind.Secondary, Style.Caption + 2);
            UiFactory.RectOf(b).Place(UiFactory.TopCenter, new Vector2(linkWidth, 46), new Vector2(left + i * (linkWidth + linkGap), Y(row) + 50));
            Bind.Click(b, s.Links, links[i].op);
        }

        root.GameObject.SetActive(false);
        return opener;
    }

    /// <summary>
    /// Turns a caption into an object name part: "Voice chat" becomes "VoiceChat", giving
    /// VoiceChatCaption and VoiceChatButton. Words must be parted by single spaces; an empty word
    /// would make w[0] throw.
    /// </summary>
    private static string Pascal(string caption) =>
        string.Concat(caption.Split(' ').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    /// <summary>
    /// Top edge of a row, measured down from the window's top: row 0 is at 84, row 3 at 264.
    /// </summary>
    private static float Y(int row) => RowTop + row * (RowHeight + RowGap);

    private static void Caption(Component window, int row, string caption)
    {
        var label = UiFactory.Label(window, Pascal(caption) + "Caption", caption, Style.Body, Style.TextSecondary, TextAnchor.MiddleLeft);
        UiFactory.RectOf(label).Place(UiFactory.TopLeft, new Vector2(ControlX - CaptionX - 16, RowHeight), new Vector2(CaptionX, Y(row)));
    }

    /// <summary>A caption and a switch button bound to <paramref name="op"/>; returns the button's label.</summary>
    private static Text SwitchRow(Component window, int row, string caption, Component target, string op)
    {
        Caption(window, row, caption);
        var button = UiFactory.Button(window, Pascal(caption) + "Button", "", UiFactory.ButtonKind.Secondary);
        // The button is 6 lower than the row and shifted down by 3, which centres it against the
        // caption.
        UiFactory.RectOf(button).Place(UiFactory.TopLeft, new Vector2(180, RowHeight - 6), new Vector2(ControlX, Y(row) + 3));
        // Starts empty: the text comes from the component that receives this label.
        var label = UiFactory.Label(button, "State", "", Style.Body, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(label).Stretch(8, 2, 8, 2);
        Bind.Click(button, target, op);
        return label;
    }

    /// <summary>
    /// Adds a text to an existing row. The default x is 526, which is 16 past the right edge of the
    /// 180-wide switch button.
    /// </summary>
    private static Text Side(Component window, int row, string name, string text, Color color, bool bold = false, float x = ControlX + 196f)
    {
        var label = UiFactory.Label(window, name, text, Style.Body, color, TextAnchor.MiddleLeft, bold);
        UiFactory.RectOf(label).Place(UiFactory.TopLeft, new Vector2(120, RowHeight), new Vector2(x, Y(row)));
        return label;
    }
}
