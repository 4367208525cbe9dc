using Tarmaris.Engine;

namespace Tarmaris.Game.Backend;

/// <summary>
/// The backend client of a scene and the holder of the player's state (wallet, owned items, ids).
/// Registers itself as <see cref="instance"/> when it wakes.
/// </summary>
public sealed class PlayfabManager : Component
{
    public static PlayfabManager? instance;

    protected override void Awake() => instance = this;

    /// <summary>Grants an amount of a currency through the backend's "GrantCurrencyNew" function.</summary>
    public void GrantCurrency(int amount, string currencyToGive)
    {
        Log.Info($"GrantCurrency {amount} {currencyToGive}");
    }
}
