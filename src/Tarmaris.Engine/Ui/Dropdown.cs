/*
 * Keeps a selected index into a list of option strings; the setter, the silent setter, list
 * choices and clicks all end in Set, which clamps the index and decides whether listeners hear of
 * it.
 */
namespace Tarmaris.Engine;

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

    /// <summary>
    /// Options can shrink after a selection, so the index is checked again here.
    /// </summary>
    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value] : "";

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0; an empty list gives 0.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value) return;
        // Stored before the event fires, so listeners reading Value see the new choice.
        _value = value;
        if (notify) OnValueChanged.Invoke(value, Host);
    }

    public void Choose(int index)
    {
        if (!IsUsable) return;
        IsOpen = false;
        Value = index;
    }

    internal override void PointerClick()
    {
        // Wraps round: with 3 options, index 2 steps to 0. The count check avoids a modulo by
        // zero.
        if (IsUsable && Options.Count > 0) Value = (_value + 1) % Options.Count;
    }
}
