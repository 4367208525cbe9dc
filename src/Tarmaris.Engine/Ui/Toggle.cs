/*
 * Holds an on/off state that a pointer click flips. Every change goes through Set, which syncs the
 * checkmark before calling listeners.
 */
namespace Tarmaris.Engine;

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
        // Even without a change, a checkmark assigned later gets the current state.
        if (_isOn == value) { Checkmark?.SetActive(value); return; }
        _isOn = value;
        Checkmark?.SetActive(value);
        if (notify) OnValueChanged.Invoke(value, Host);
    }

    /// <summary>
    /// Returns false, changing nothing, when the control is not usable.
    /// </summary>
    public bool Click()
    {
        if (!IsUsable) return false;
        IsOn = !IsOn;
        return true;
    }

    internal override void PointerClick() => Click();
}
