using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// Routes the pointer and the keyboard to the UI: finds the topmost control under the pointer, presses,
/// clicks, drags sliders, scrolls lists and feeds typed text to the focused input.
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost _host;
    private Selectable? _pressed;
    private Selectable? _hovered;
    private ScrollRect? _dragScroll;

    internal UiSystem(GameHost host) { _host = host; }

    public InputField? Focused { get; private set; }

    /// <summary>True when the pointer is over a UI element that catches it (cameras ignore such drags).</summary>
    public bool IsPointerOverUi { get; private set; }

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Active top-level canvases, the one drawn last (on top) last.</summary>
    public List<Canvas> Canvases()
    {
        _ordered.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.Transform.Parent?.GameObject.GetComponent<RectTransform>() is null) _ordered.Add(c);
        _ordered.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.GameObject.Id.CompareTo(b.GameObject.Id));
        return _ordered;
    }

    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = null;
        if (old is not null)
        {
            old.IsFocused = false;
            if (Component.Exists(old)) old.EndEdit();
        }
        if (field is not null && field.IsUsable)
        {
            Focused = field;
            field.IsFocused = true;
        }
    }

    /// <summary>The topmost graphic that catches the pointer at a window position, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        var canvases = Canvases();
        if (canvases.Count == 0) return null;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var p = screenPoint / canvas.ScaleFactor;
            Graphic? top = null;
            Walk(canvas.Transform, p, ref top);
            if (top is not null) return top;
        }
        return null;
    }

    private static void Walk(Transform t, Vector2 p, ref Graphic? top)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return;
        var rt = go.GetComponent<RectTransform>();
        if (go.GetComponent<Mask>() is not null && rt is not null && !rt.WorldRect.Contains(p)) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true } g && g.Enabled && rt is not null && rt.WorldRect.Contains(p))
                top = g;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), p, ref top);
    }

    internal void ProcessInput()
    {
        var input = _host.Input;
        var hit = HitTest(input.PointerPosition);
        IsPointerOverUi = hit is not null;
        var under = hit?.GetComponentInParent<Selectable>();
        if (under is not null && !under.IsUsable) under = null;

        if (_hovered != under)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = under;
            if (under is not null) under.IsHovered = true;
        }

        if (input.GetMouseButtonDown(0))
        {
            _pressed = under;
            if (under is not null)
            {
                under.IsPressed = true;
                under.PointerDown(CanvasPoint(under, input.PointerPosition));
            }
            _dragScroll = under is null ? hit?.GetComponentInParent<ScrollRect>() : null;
            if (under is not InputField) Focus(null);
        }
        else if (input.GetMouseButton(0))
        {
            if (_pressed is not null && Component.Exists(_pressed)) _pressed.PointerDrag(CanvasPoint(_pressed, input.PointerPosition));
            if (_dragScroll is not null && Component.Exists(_dragScroll))
            {
                var scale = _dragScroll.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
                var d = input.PointerDelta / scale;
                _dragScroll.ScrollBy(-(_dragScroll.Vertical ? d.Y : d.X));
            }
        }
        else if (input.GetMouseButtonUp(0))
        {
            var pressed = _pressed;
            _pressed = null;
            _dragScroll = null;
            if (pressed is not null)
            {
                pressed.IsPressed = false;
                if (pressed == under && Component.Exists(pressed)) pressed.PointerClick();
            }
        }

        if (input.ScrollDelta != 0f && hit?.GetComponentInParent<ScrollRect>() is { } scroll)
            scroll.ScrollBy(-input.ScrollDelta * scroll.ScrollSensitivity);

        if (Focused is not null)
        {
            if (!Component.Exists(Focused) || !Focused.IsUsable) { Focus(null); return; }
            if (input.TextTyped.Length > 0) Focused.Type(input.TextTyped);
            if (input.GetKeyDown(Key.Backspace)) Focused.Backspace();
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) Focus(null);
        }
    }

    private static Vector2 CanvasPoint(Component c, Vector2 screen)
    {
        var canvas = c.GetComponentInParent<Canvas>();
        return screen / (canvas?.ScaleFactor ?? 1f);
    }

    // --- test helpers: drive the pointer as a player would --------------------------------------

    /// <summary>Window position of the centre of a UI element.</summary>
    public Vector2 ScreenCenterOf(Component c)
    {
        var rt = c.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{c} has no rectangle");
        var scale = c.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        return rt.WorldRect.Center * scale;
    }
}
