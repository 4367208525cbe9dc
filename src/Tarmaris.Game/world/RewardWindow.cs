using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>
/// Opens and closes one of the Garage's reward windows (the prize wheel, the daily chest). The wheel's window
/// stays open while the wheel turns, so a spin always ends where the player can see what it won.
/// </summary>
public sealed class RewardWindow : Component
{
    /// <summary>The window's root (shown and hidden).</summary>
    public GameObject? window;

    /// <summary>When set, the window does not close while this wheel turns.</summary>
    public Roulette? holdWhileTurning;

    public bool IsOpen => window is not null && window.ActiveSelf;

    public void Open() => window?.SetActive(true);

    public void Close()
    {
        if (holdWhileTurning is { IsTurning: true }) return;
        window?.SetActive(false);
    }
}
