namespace Tarmaris.Engine;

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
        if (notify) OnValueChanged.Invoke(value, Host);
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
        OnValueChanged.Invoke(value, Host);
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

    internal void EndEdit() => OnEndEdit.Invoke(_text, Host);

    /// <summary>Enter: the form's submit (after the edit has ended, so its handlers see the final text).</summary>
    internal void Submit()
    {
        Host.Ui.Focus(null);
        OnSubmit.Invoke(_text, Host);
        SubmitButton?.Click();
    }

    internal override void PointerClick() => Focus();
}
