namespace Tarmaris.Engine;

public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the player would: nothing happens unless it is usable. Returns whether it fired.</summary>
    public bool Click()
    {
        if (!IsUsable) return false;
        OnClick.Invoke(Host);
        return true;
    }

    internal override void PointerClick() => Click();

    /// <summary>Escape presses it when it is the topmost such button (a window's close button).</summary>
    public bool IsCancel { get; set; }
}
