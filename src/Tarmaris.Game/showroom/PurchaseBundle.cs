/*
 * Sells the store's bundles: each purchase method passes the Offers table and its own name to
 * Offer, then hands the result to Buy.
 */
namespace Tarmaris.Game.Showroom;

/// <summary>The store's bundles; what each holds is the backend catalog's.</summary>
public sealed class PurchaseBundle : StoreOffer
{
    /// <summary>
    /// Rows and methods share their key through nameof, so renaming only one side stops the build
    /// instead of leaving a key without its row.
    /// </summary>
    public static readonly IReadOnlyList<StoreItem> Offers =
    [
        new(nameof(PurchaseStarterBundle), "starter_bundle", 1000),
        new(nameof(PurchaseSUVBundle), "suv_bundle", 2000),
        new(nameof(PurchaseSuperBundle), "supersport_bundle", 1000),
        new(nameof(PurchaseGermanBundle), "germanbeauty_bundle", 2000),
    ];

    public void PurchaseStarterBundle() => Buy(Offer(Offers, nameof(PurchaseStarterBundle)));
    public void PurchaseSUVBundle() => Buy(Offer(Offers, nameof(PurchaseSUVBundle)));
    public void PurchaseSuperBundle() => Buy(Offer(Offers, nameof(PurchaseSuperBundle)));
    public void PurchaseGermanBundle() => Buy(Offer(Offers, nameof(PurchaseGermanBundle)));
}
