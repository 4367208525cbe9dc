using Tarmaris.Engine;

namespace Tarmaris.Game.Showroom;

/// <summary>Opens and closes the diamond store's window.</summary>
public sealed class StoreWindow : Component
{
    public GameObject? window;

    public void Open() => window?.SetActive(true);

    public void Close() => window?.SetActive(false);
}
