using Tarmaris.Backend;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// What the showroom and the store need of the player's backend state: the owned items of the last answer,
/// the refreshes, the selected car's instance id, the shared error panel and the banner queue. The game's
/// one is <see cref="PlayfabManagerLink"/>; tests give their own.
/// </summary>
public interface IShowroomPlayer
{
    /// <summary>The owned-items list object of the last answer; a new object arrives with each answer.</summary>
    object? OwnedItemsList { get; }

    /// <summary>Whether an owned-items answer has come since the login: before it, nothing counts as owned yet.</summary>
    bool OwnedItemsKnown { get; }

    /// <summary>Catalog item id and item-instance id of each owned item, in the answer's order.</summary>
    IReadOnlyList<OwnedItem> OwnedItems { get; }

    /// <summary>The item-instance id of the car selected to drive; none for a car without an owned instance.</summary>
    string? PFinstanceID { get; set; }

    /// <summary>Asks for an owned-items refresh; the answer replaces <see cref="OwnedItems"/> later.</summary>
    void GetCars();

    /// <summary>Asks for a wallet refresh.</summary>
    void GetVirtualCurrencies();

    /// <summary>Shows a failed request in the shared error panel.</summary>
    void OnError(BackendError error);

    /// <summary>Queues a message for the banner.</summary>
    void Banner(string text);
}
