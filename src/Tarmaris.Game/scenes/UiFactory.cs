/*
 * Creates interface objects with their rectangle and components, and returns the component the
 * caller goes on to configure. Controls start from Node, and larger ones are composed of smaller
 * ones: Window uses Panel, Label and IconButton, and IconButton uses Button and Panel. Properties
 * are set in the callback passed to AddComponent, while the starting values of toggles, sliders
 * and dropdowns are set afterwards without notifying listeners. Sizes set here are defaults that
 * callers replace through RectOf.
 */
using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes;

/// <summary>
/// Builds the standard controls in the game's style. Every control is an object with a rectangle; place it with
/// the returned component's <see cref="RectTransform"/> (Place or Stretch).
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so (1, 1) is the bottom right.
    /// An offset of (-24, 40) from MiddleRight therefore moves a control 24 left and 40 down.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>
    /// Adds a rectangle when the object has none, so the result is never null.
    /// </summary>
    public static RectTransform RectOf(Component c) => c.GetComponent<RectTransform>() ?? c.GameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Adds the rectangle at once, which lets Group, Toggle and Slider fetch it with a
    /// null-forgiving GetComponent.
    /// </summary>
    private static GameObject Node(GameHost host, Transform? parent, string name)
    {
        var go = host.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A canvas scaled from 1280x720 to the window.</summary>
    public static Canvas Canvas(GameHost host, string name, int sortOrder = 0, string? tag = null)
    {
        // Created without a parent, so a canvas is a root object of its own. Its sort order
        // decides which canvas lies on top: the store's 10 is above the default 0, and the reward
        // windows' 25 is above both.
        var go = host.CreateObject(name);
        go.AddComponent<RectTransform>();
        if (tag is not null) go.Tag = tag;
        return go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An empty rectangle to group controls.</summary>
    public static RectTransform Group(Component parent, string name) =>
        Node(parent.Host, parent.Transform, name).GetComponent<RectTransform>()!;

    /// <summary>
    /// A null colour means Style.Panel, which cannot be the default itself because it is not a
    /// constant. A radius of 0 gives a plain rectangle, the form used for icons and backdrops.
    /// </summary>
    public static Image Panel(Component parent, string name, Color? color = null, float radius = Style.Radius)
    {
        var go = Node(parent.Host, parent.Transform, name);
        return go.AddComponent<Image>(i =>
        {
            i.Color = color ?? Style.Panel;
            i.Shape = radius > 0 ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
            i.CornerRadius = radius;
        });
    }

    /// <summary>A full-window dimming backdrop that also stops clicks reaching what is behind it.</summary>
    public static Image Backdrop(Component parent, string name)
    {
        // Square corners let it cover the parent to its edges. RaycastTarget is left alone, unlike
        // on icons, because the backdrop has to catch clicks.
        var img = Panel(parent, name, Style.Backdrop, 0f);
        RectOf(img).Stretch();
        return img;
    }

    /// <summary>
    /// Sets no size, so the caller must Place or Stretch the label. A null colour means
    /// Style.TextPrimary.
    /// </summary>
    public static Text Label(Component parent, string name, string text, float size = Style.Body,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Node(parent.Host, parent.Transform, name);
        return go.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color ?? Style.TextPrimary;
            t.Alignment = align;
            t.Bold = bold;
        });
    }

    /// <summary>
    /// Ghost has no case of its own in Button and gets the clear background of the default arm, as
    /// would any kind added here without a colour there.
    /// </summary>
    public enum ButtonKind { Primary, Secondary, Danger, Ghost }

    public static Button Button(Component parent, string name, string caption, ButtonKind kind = ButtonKind.Primary, float fontSize = Style.Body)
    {
        var go = Node(parent.Host, parent.Transform, name);
        // The background comes first because the button takes it as its TargetGraphic.
        var bg = go.AddComponent<Image>(i =>
        {
            i.Color = kind switch
            {
                ButtonKind.Primary => Style.Accent,
                ButtonKind.Secondary => Style.Secondary,
                ButtonKind.Danger => Style.Danger,
                _ => Color.Clear,
            };
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = Style.Radius;
        });
        var button = go.AddComponent<Button>(b => b.TargetGraphic = bg);
        // An empty caption makes no label at all. Code that looks for the button's Text child, as
        // WheelScreens.SideButton does, needs a caption that is not empty.
        if (caption.Length > 0)
        {
            var label = Label(button, "Label", caption, fontSize, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
            RectOf(label).Stretch(10, 4, 10, 4);
        }
        RectOf(button).SizeDelta = new Vector2(220, Style.ButtonHeight);
        return button;
    }

    /// <summary>A button showing only an icon (arrows, close).</summary>
    public static Button IconButton(Component parent, string name, string icon, Color? color = null, float size = 48f)
    {
        var b = Button(parent, name, "", ButtonKind.Secondary);
        var img = Panel(b, "Icon", color ?? Style.TextPrimary, 0f);
        img.Sprite = icon;
        img.RaycastTarget = false;
        // An inset of 22% on each side leaves the icon 56% of the button: at size 48 the inset is
        // 10.56 and the icon about 26.9 wide.
        RectOf(img).Stretch(size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f);
        // Replaces the 220 by 52 that Button has just set.
        RectOf(b).SizeDelta = new Vector2(size, size);
        return b;
    }

    public static InputField Input(Component parent, string name, string placeholder, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var go = Node(parent.Host, parent.Transform, name);
        var bg = go.AddComponent<Image>(i =>
        {
            i.Color = Style.Field;
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 10f;
        });
        // Takes the background made above as its TargetGraphic, so the image must be added first.
        var field = go.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = bg;
            f.Placeholder = placeholder;
            f.ContentType = type;
            f.CharacterLimit = limit;
            f.TextColor = Style.TextPrimary;
            f.FontSize = Style.Body;
        });
        RectOf(field).SizeDelta = new Vector2(360, 48);
        return field;
    }

    public static Toggle Toggle(Component parent, string name, string caption, bool isOn = false)
    {
        var go = Node(parent.Host, parent.Transform, name);
        // The row's own image is invisible; the box is the toggle's TargetGraphic.
        go.AddComponent<Image>(i => { i.Color = Color.Clear; });
        var box = Panel(go.GetComponent<RectTransform>()!, "Box", Style.Field, 8f);
        RectOf(box).Place(MiddleLeft, new Vector2(36, 36));
        var check = Panel(box, "Checkmark", Style.Accent, 6f);
        RectOf(check).Stretch(6, 6, 6, 6);
        check.RaycastTarget = false;
        var label = Label(go.GetComponent<RectTransform>()!, "Label", caption, Style.Body, Style.TextPrimary, TextAnchor.MiddleLeft);
        // Starts the caption 12 past the 36 wide box.
        RectOf(label).Stretch(48, 0, 0, 0);
        var toggle = go.AddComponent<Toggle>(t => { t.TargetGraphic = box; t.Checkmark = check.GameObject; });
        // Runs after Checkmark is assigned, so the toggle already knows which object shows its
        // state.
        toggle.SetIsOnWithoutNotify(isOn);
        RectOf(toggle).SizeDelta = new Vector2(320, 44);
        return toggle;
    }

    public static Slider Slider(Component parent, string name, float min, float max, float value, bool wholeNumbers = false)
    {
        var go = Node(parent.Host, parent.Transform, name);
        var track = go.AddComponent<Image>(i => { i.Color = Style.Field; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 8f; });
        var fill = Panel(go.GetComponent<RectTransform>()!, "Fill", Style.Accent, 8f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        // The fill covers the whole track, and its horizontal fill method shows the value by how
        // much of it is drawn, not by resizing it.
        RectOf(fill).Stretch();
        var slider = go.AddComponent<Slider>(s =>
        {
            s.TargetGraphic = track;
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = wholeNumbers;
            s.Fill = fill;
        });
        // Set after the range and WholeNumbers, so the starting value meets the slider's real
        // limits and not its defaults.
        slider.SetValueWithoutNotify(value);
        RectOf(slider).SizeDelta = new Vector2(320, 20);
        return slider;
    }

    public static Dropdown Dropdown(Component parent, string name, IEnumerable<string> options, int value = 0)
    {
        var go = Node(parent.Host, parent.Transform, name);
        var bg = go.AddComponent<Image>(i => { i.Color = Style.Field; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 10f; });
        // The options are copied in here, before the starting index is set, so the index refers to
        // a filled list. Later changes to the caller's sequence do not reach the dropdown.
        var dd = go.AddComponent<Dropdown>(d => { d.TargetGraphic = bg; d.Options.AddRange(options); });
        dd.SetValueWithoutNotify(value);
        RectOf(dd).SizeDelta = new Vector2(320, 48);
        return dd;
    }

    /// <summary>A currency icon with its amount; returns the amount's text.</summary>
    public static Text CurrencyChip(Component parent, string name, string code, string amount = "0")
    {
        // A radius of 22 is half the chip's height of 44, which makes its ends fully round.
        var chip = Panel(parent, name, Style.PanelLight, 22f);
        RectOf(chip).SizeDelta = new Vector2(170, 44);
        var icon = Panel(chip, "Icon", Style.CurrencyColor(code), 0f);
        icon.Sprite = Style.CurrencyIcon(code);
        icon.RaycastTarget = false;
        RectOf(icon).Place(MiddleLeft, new Vector2(30, 30), new Vector2(8, 0));
        var text = Label(chip, "Amount", amount, Style.Body, Style.TextPrimary, TextAnchor.MiddleRight, bold: true);
        // The left inset of 44 keeps the amount clear of the icon, which spans 8 to 38.
        RectOf(text).Stretch(44, 0, 14, 0);
        return text;
    }

    /// <summary>A vertical scrolling list; add rows under the returned content.</summary>
    public static RectTransform ScrollList(Component parent, string name, out ScrollRect scroll)
    {
        var view = Panel(parent, name, Style.Field.WithAlpha(0.5f), 10f);
        // Clips rows that scroll outside the view.
        view.GameObject.AddComponent<Mask>();
        var content = Group(view, "Content");
        // Anchored along the view's top edge with its pivot there too, so the content keeps the
        // view's width and grows downwards as FitContent adjusts it to its rows.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, 0);
        content.GameObject.AddComponent<VerticalLayoutGroup>(l => { l.FitContent = true; l.Spacing = 6f; l.PaddingTop = 6f; l.PaddingLeft = 6f; l.PaddingRight = 6f; });
        scroll = view.GameObject.AddComponent<ScrollRect>(s => s.Content = content);
        return content;
    }

    /// <summary>A titled window: a rounded panel with a heading and a close button (returned through out).</summary>
    public static Image Window(Component parent, string name, string title, Vector2 size, out Button close)
    {
        var panel = Panel(parent, name, Style.Panel);
        RectOf(panel).Place(Center, size);
        var heading = Label(panel, "Title", title, Style.Title, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        // Being 120 narrower than the window leaves 60 free on each side, enough for the close
        // button, which takes up the 12 to 56 nearest the right edge.
        RectOf(heading).Place(TopCenter, new Vector2(size.X - 120, 56), new Vector2(0, 12));
        close = IconButton(panel, "Close", "icon:close", Style.TextPrimary, 44f);
        // Escape presses the close button of the window on top.
        close.IsCancel = true;
        RectOf(close).Place(TopRight, new Vector2(44, 44), new Vector2(-12, 12));
        return panel;
    }
}
