using System.Collections.Frozen;

namespace Tarmaris.Backend;

// The catalog as the service keeps it and as it answers it: the game reads what a bundle holds from here,
// so a server run with other content shows its own bundles.

public enum CatalogKind { Car, Item, Bundle }

/// <summary>What a bundle, gold pack or coupon hands out.</summary>
public sealed record Grants(IReadOnlyList<string> Items, IReadOnlyDictionary<string, int> Currencies)
{
    public static readonly Grants None = new([], FrozenDictionary<string, int>.Empty);
}

/// <summary>
/// One catalog entry. Cars and items are kept in the inventory; a bundle (gold packs included) is not, it
/// hands out its <see cref="Grants"/>. A car is owned once: buying it again is refused. A grantable entry may
/// be handed out by the item grant (once per player), as the prize wheel's jackpot car is.
/// </summary>
public sealed record CatalogItem(
    string ItemId,
    string DisplayName,
    CatalogKind Kind,
    IReadOnlyDictionary<string, int> Prices,
    Grants Grants,
    bool Grantable);
