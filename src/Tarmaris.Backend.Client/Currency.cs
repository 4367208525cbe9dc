namespace Tarmaris.Backend;

/// <summary>The title's currency codes, as the wallet, the catalog prices and the grants name them.</summary>
public static class Currency
{
    public const string Gold = "CS";
    public const string Diamonds = "DM";
    public const string Tickets = "TC";
    /// <summary>Prize-wheel spins, paid one a turn.</summary>
    public const string Spins = "PR";
    /// <summary>Spins earned by watching a rewarded video.</summary>
    public const string RewardedSpins = "RU";

    /// <summary>The order in which the game lists currencies (a bundle's contents, the wallet).</summary>
    public static readonly IReadOnlyList<string> Shown = [Gold, Diamonds, Tickets, Spins];
}
