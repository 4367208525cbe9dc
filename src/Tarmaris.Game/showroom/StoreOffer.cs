using Tarmaris.Backend;
using Tarmaris.Engine;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// What the store's two offer components share: an offer buys its catalog item for diamonds and hides the
/// object that carries it at once. A refused purchase brings the offer back and shows the backend's report
/// in the shared error panel; a purchase that goes through refreshes the wallet.
/// </summary>
public abstract class StoreOffer : Component
{
    /// <summary>The backend client library the purchase goes through (the game's one session).</summary>
    public BackendClient? backend;

    /// <summary>The player's backend state; the registered backend client unless a test gives its own.</summary>
    public IShowroomPlayer? player;

    private IShowroomPlayer Player => player ??= new PlayfabManagerLink(Log);

    protected void Buy(StoreItem offer)
    {
        var shown = GameObject;
        shown.SetActive(false);
        if (backend is null)
        {
            Log.Error("Store: no backend client is set; the purchase was not sent.");
            shown.SetActive(true);
            return;
        }
        var owner = Player;
        backend.PurchaseItem(offer.ItemId, Currency.Diamonds, offer.PriceDiamonds,
            result =>
            {
                Log.Info("Purchased, " + (result.Items.Count > 0 ? result.Items[0].ItemId : result.ItemId));
                owner.GetVirtualCurrencies();
            },
            error =>
            {
                owner.OnError(error);
                if (GameObject.Exists(shown)) shown.SetActive(true);
            });
    }

    protected static StoreItem Offer(IReadOnlyList<StoreItem> offers, string operation) =>
        offers.First(o => o.Operation == operation);
}
