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
            if (!Component.Exists(Focused) || !Focused.IsUsable) Focus(null);
            else Edit(Focused, input);
        }
        // Escape ends the edit and closes the window on top, as its close button would.
        if (input.GetKeyDown(Key.Escape))
        {
            Focus(null);
            TopCancelButton()?.Click();
        }
    }

    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.035f;
    private Key _repeatKey;
    private float _repeatAt;

    /// <summary>The keys of a text field: typing, caret and selection, clipboard, Tab to the next field, Enter to submit.</summary>
    private void Edit(InputField field, InputState input)
    {
        var ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var secret = field.ContentType == InputContentType.Password;
        if (ctrl && input.GetKeyDown(Key.A)) field.SelectAll();
        else if (ctrl && input.GetKeyDown(Key.V))
        {
            // One line: a pasted line break or tab becomes a space.
            var pasted = _host.App.ReadClipboard?.Invoke();
            if (!string.IsNullOrEmpty(pasted)) field.Type(string.Join(' ', pasted.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries)));
        }
        else if (ctrl && (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.X)))
        {
            // A password is never copied out of its field.
            if (!secret && field.Selection.Length > 0)
            {
                _host.App.WriteClipboard?.Invoke(field.SelectedText);
                if (input.GetKeyDown(Key.X)) field.Backspace();
            }
        }
        else if (!ctrl && input.TextTyped.Length > 0) field.Type(input.TextTyped);

        if (Repeats(input, Key.Backspace)) field.Backspace(word: ctrl);
        if (Repeats(input, Key.Delete)) field.Delete(word: ctrl);
        if (Repeats(input, Key.Left)) field.MoveCaret(-1, ctrl, shift);
        if (Repeats(input, Key.Right)) field.MoveCaret(+1, ctrl, shift);
        if (input.GetKeyDown(Key.Home)) field.PlaceCaret(0, shift);
        if (input.GetKeyDown(Key.End)) field.PlaceCaret(field.Text.Length, shift);
        if (input.GetKeyDown(Key.Tab)) FocusNext(field, shift ? -1 : 1);
        else if (input.GetKeyDown(Key.Enter)) field.Submit();
    }

    /// <summary>Down in this frame, then again and again while held, like a desktop's key repeat.</summary>
    private bool Repeats(InputState input, Key key)
    {
        var now = _host.Time.UnscaledTime;
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key || !input.GetKey(key) || now < _repeatAt) return false;
        _repeatAt = now + RepeatInterval;
        return true;
    }

    /// <summary>Tab: the next usable field of the same canvas, in reading order (top to bottom, left to right), wrapping.</summary>
    private void FocusNext(InputField from, int step)
    {
        var root = from.GetComponentInParent<Canvas>();
        while (root?.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is { } outer) root = outer;
        var fields = (root?.GetComponentsInChildren<InputField>() ?? new List<InputField>())
            .Where(f => f.IsUsable && f.GameObject.ActiveInHierarchy && f.GetComponent<RectTransform>() is not null)
            .OrderBy(f => MathF.Round(f.GetComponent<RectTransform>()!.WorldRect.Y))
            .ThenBy(f => f.GetComponent<RectTransform>()!.WorldRect.X)
            .ToList();
        var at = fields.IndexOf(from);
        if (fields.Count < 2 || at < 0) return;
        var next = fields[(at + step + fields.Count) % fields.Count];
        Focus(next);
        next.SelectAll();
    }

    /// <summary>The close button drawn on top: the last usable cancel button in drawing order.</summary>
    private Button? TopCancelButton()
    {
        Button? top = null;
        foreach (var canvas in Canvases()) FindCancel(canvas.Transform, ref top);
        return top;
    }

    private static void FindCancel(Transform t, ref Button? top)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.GetComponent<Button>() is { IsCancel: true } b && b.IsUsable) top = b;
        foreach (var child in t.Children) FindCancel(child, ref top);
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
