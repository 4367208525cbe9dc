namespace Tarmaris.Game.World;

/// <summary>What the jobs, pickups, zones and rewarded videos ask of the backend client.</summary>
public interface IActivityBackend
{
    /// <summary>Grants an amount of a currency ("CS", "TC", "RU", ...) through the backend.</summary>
    void GrantCurrency(int amount, string currencyCode);

    /// <summary>Shows a text in the shared error panel.</summary>
    void ShowError(string text);
}
