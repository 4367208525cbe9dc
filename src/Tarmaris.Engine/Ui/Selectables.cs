using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>A control the player can point at and use. A control that is not interactable draws greyed.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The image whose colour shows hover, press and disabled states (usually on the same object).</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, active, alive, and not inside a non-interactable canvas group.</summary>
    public bool IsUsable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled || GameObject.IsPendingDestroy) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    /// <summary>The tint for the current state, multiplied onto the target graphic's colour by the window.</summary>
    public Color StateTint => !IsUsable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    internal virtual void PointerDown(Vector2 canvasPoint) { }
    internal virtual void PointerDrag(Vector2 canvasPoint) { }
    internal virtual void PointerClick() { }
}

public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the player would: nothing happens unless it is usable. Returns whether it fired.</summary>
    public bool Click()
    {
        if (!IsUsable) return false;
        OnClick.Invoke(Host.Log);
        return true;
    }

    internal override void PointerClick() => Click();

    /// <summary>Escape presses it when it is the topmost such button (a window's close button).</summary>
    public bool IsCancel { get; set; }
}

public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The checkmark shown while on.</summary>
    public GameObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without calling the listeners (loading a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { Checkmark?.SetActive(value); return; }
        _isOn = value;
        Checkmark?.SetActive(value);
        if (notify) OnValueChanged.Invoke(value, Host.Log);
    }

    public bool Click()
    {
        if (!IsUsable) return false;
        IsOn = !IsOn;
        return true;
    }

    internal override void PointerClick() => Click();
}

public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The image filled to the value's share of the range.</summary>
    public Image? Fill { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) value = MinValue;
        value = Math.Clamp(value, MinValue, MaxValue);
        if (WholeNumbers) value = MathF.Round(value);
        if (Fill is not null) Fill.FillAmount = MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        if (value == _value) return;
        _value = value;
        if (notify) OnValueChanged.Invoke(value, Host.Log);
    }

    internal override void PointerDown(Vector2 p) => DragTo(p);
    internal override void PointerDrag(Vector2 p) => DragTo(p);

    private void DragTo(Vector2 p)
    {
        if (!IsUsable) return;
        var r = GetComponent<RectTransform>()!.WorldRect;
        var t = r.Width > 0 ? MathUtil.Clamp01((p.X - r.X) / r.Width) : 0f;
        Value = MinValue + t * (MaxValue - MinValue);
    }
}

public enum InputContentType { Standard, Password, Email, IntegerNumber, Name }

/// <summary>A one-line text input. While focused it takes typed characters; Enter or a click elsewhere ends the edit.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret;
    private int _anchor;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public float FontSize { get; set; } = 22f;
    public Color TextColor { get; set; } = Color.White;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter in the field: called with the text, after which <see cref="SubmitButton"/> is clicked.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The form's button that Enter presses (log in, send, join); none just ends the edit.</summary>
    public Button? SubmitButton { get; set; }

    public bool IsFocused { get; internal set; }

    /// <summary>Where typing goes, as a position in <see cref="Text"/> (0 before the first character).</summary>
    public int CaretPosition => _caret;

    /// <summary>The selected span (start, length); length 0 when nothing is selected.</summary>
    public (int Start, int Length) Selection => (Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    public string SelectedText => _text.Substring(Selection.Start, Selection.Length);

    /// <summary>What the window shows: dots for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('•', _text.Length) : _text;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // A text set from outside puts the caret at its end, as after typing it.
        var atEnd = _caret == _text.Length;
        if (value == _text) return;
        _text = value;
        if (atEnd || _caret > value.Length) _caret = value.Length;
        _anchor = _caret;
        if (notify) OnValueChanged.Invoke(value, Host.Log);
    }

    /// <summary>Types at the caret, over the selection; characters the field does not take are dropped.</summary>
    internal void Type(string chars)
    {
        var (start, length) = Selection;
        var insert = new System.Text.StringBuilder();
        foreach (var c in chars)
        {
            if (char.IsControl(c)) continue;
            if (ContentType == InputContentType.IntegerNumber && !(char.IsAsciiDigit(c) || (c == '-' && start == 0 && insert.Length == 0 && !_text.Contains('-')))) continue;
            insert.Append(c);
        }
        if (insert.Length == 0) return;
        var room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - length) : int.MaxValue;
        if (room <= 0 && length == 0) return;
        var added = insert.ToString();
        if (added.Length > room) added = added[..Math.Max(0, room)];
        Replace(start, length, added);
    }

    private void Replace(int start, int length, string with)
    {
        var value = _text[..start] + with + _text[(start + length)..];
        _caret = _anchor = start + with.Length;
        if (value == _text) return;
        _text = value;
        OnValueChanged.Invoke(value, Host.Log);
    }

    internal void Backspace(bool word = false)
    {
        var (start, length) = Selection;
        if (length > 0) { Replace(start, length, ""); return; }
        if (_caret == 0) return;
        var from = word ? WordStart(_caret) : _caret - 1;
        Replace(from, _caret - from, "");
    }

    internal void Delete(bool word = false)
    {
        var (start, length) = Selection;
        if (length > 0) { Replace(start, length, ""); return; }
        if (_caret >= _text.Length) return;
        var to = word ? WordEnd(_caret) : _caret + 1;
        Replace(_caret, to - _caret, "");
    }

    /// <summary>Moves the caret by characters (or words); with <paramref name="extend"/> the selection grows with it.</summary>
    internal void MoveCaret(int by, bool word, bool extend)
    {
        var (start, length) = Selection;
        int to;
        if (length > 0 && !extend) to = by < 0 ? start : start + length;
        else if (word) to = by < 0 ? WordStart(_caret) : WordEnd(_caret);
        else to = Math.Clamp(_caret + by, 0, _text.Length);
        PlaceCaret(to, extend);
    }

    internal void PlaceCaret(int at, bool extend)
    {
        _caret = Math.Clamp(at, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    // A password's words are not told apart: a word step covers it all.
    private int WordStart(int from)
    {
        if (ContentType == InputContentType.Password) return 0;
        var i = from;
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        return i;
    }

    private int WordEnd(int from)
    {
        if (ContentType == InputContentType.Password) return _text.Length;
        var i = from;
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        return i;
    }

    public void Focus() { if (IsUsable) Host.Ui.Focus(this); }

    internal void EndEdit() => OnEndEdit.Invoke(_text, Host.Log);

    /// <summary>Enter: the form's submit (after the edit has ended, so its handlers see the final text).</summary>
    internal void Submit()
    {
        Host.Ui.Focus(null);
        OnSubmit.Invoke(_text, Host.Log);
        SubmitButton?.Click();
    }

    internal override void PointerClick() => Focus();
}

/// <summary>A list of choices of which one is shown; clicking steps to the next (the window may open a list).</summary>
public sealed class Dropdown : Selectable
{
    private int _value;

    public List<string> Options { get; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();
    public bool IsOpen { get; set; }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value] : "";

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value) return;
        _value = value;
        if (notify) OnValueChanged.Invoke(value, Host.Log);
    }

    public void Choose(int index)
    {
        if (!IsUsable) return;
        IsOpen = false;
        Value = index;
    }

    internal override void PointerClick()
    {
        if (IsUsable && Options.Count > 0) Value = (_value + 1) % Options.Count;
    }
}

/// <summary>Scrolls its content (a child rectangle) inside itself with the wheel or a drag.</summary>
public sealed class ScrollRect : Component
{
    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float NormalizedPosition { get; private set; }

    public void ScrollBy(float units)
    {
        var view = GetComponent<RectTransform>();
        if (Content is null || view is null) return;
        var viewSize = Vertical ? view.WorldRect.Height : view.WorldRect.Width;
        var contentSize = Vertical ? Content.WorldRect.Height : Content.WorldRect.Width;
        var range = MathF.Max(0f, contentSize - viewSize);
        var pos = Vertical ? Content.AnchoredPosition.Y : Content.AnchoredPosition.X;
        pos = Math.Clamp(pos - units, -range, 0f);
        Content.AnchoredPosition = Vertical ? Content.AnchoredPosition with { Y = pos } : Content.AnchoredPosition with { X = pos };
        NormalizedPosition = range > 0f ? -pos / range : 0f;
    }

    public void ScrollToTop()
    {
        if (Content is null) return;
        Content.AnchoredPosition = Vector2.Zero;
        NormalizedPosition = 0f;
    }
}
