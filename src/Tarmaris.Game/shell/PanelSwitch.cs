using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>Opens and closes one panel from the scene's buttons (the settings window; Escape presses its close button).</summary>
public sealed class PanelSwitch : Component
{
    public GameObject? panel;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    public void Open() => panel?.SetActive(true);

    public void Close() => panel?.SetActive(false);

    public void Toggle() => panel?.SetActive(!IsOpen);
}
