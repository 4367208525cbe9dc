/*
 * Sells gold packs by the same route as PurchaseBundle: a method's own name goes with Offers into
 * Offer, and the result into Buy.
 */
namespace Tarmaris.Game.Showroom;

/// <summary>The store's gold packs.</summary>
public sealed class PurchaseGold : StoreOffer
{
    /// <summary>
    /// A new pack needs both a row here and a method passing the same nameof key.
    /// </summary>
    public static readonly IReadOnlyList<StoreItem> Offers =
    [
        new(nameof(Purchase150K), "150k_Gold", 500),
        new(nameof(Purchase500K), "500k_Gold", 1800),
        new(nameof(Purchase800K), "800k_Gold", 2700),
        new(nameof(Purchase1p5Mill), "1p5mill_Gold", 5000),
    ];

    public void Purchase150K() => Buy(Offer(Offers, nameof(Purchase150K)));
    public void Purchase500K() => Buy(Offer(Offers, nameof(Purchase500K)));
    public void Purchase800K() => Buy(Offer(Offers, nameof(Purchase800K)));
    public void Purchase1p5Mill() => Buy(Offer(Offers, nameof(Purchase1p5Mill)));
}
