using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// The showroom's way to the registered backend client <see cref="PlayfabManager.instance"/> and to the banner
/// queue <see cref="PopupWindow.Instance"/>. Without a live backend client the owned items read empty and the
/// requests are skipped; without a banner queue its texts go to the log.
/// </summary>
public sealed class PlayfabManagerLink : IShowroomPlayer
{
    private readonly Log _log;

    public PlayfabManagerLink(Log log) { _log = log; }

    private static PlayfabManager? Client => PlayfabManager.Live;

    public object? OwnedItemsList => Client?.ownedCars;

    public bool OwnedItemsKnown => Client?.OwnedItemsAnswered ?? false;

    public IReadOnlyList<OwnedItem> OwnedItems =>
        Client?.ownedCars.Select(i => new OwnedItem(i.ItemId, i.ItemInstanceId)).ToList() ?? [];

    public string? PFinstanceID
    {
        get => Client?.PFinstanceID;
        set { if (Client is { } c) c.PFinstanceID = value; }
    }

    public void GetCars() => Client?.GetCars();

    public void GetVirtualCurrencies() => Client?.GetVirtualCurrencies();

    public void OnError(BackendError error)
    {
        if (Client is { } c) c.OnError(error);
        else _log.Warning(error.Report);
    }

    public void Banner(string text)
    {
        if (Component.Exists(PopupWindow.Instance)) PopupWindow.Instance!.AddToQueue(text);
        else _log.Info(text);
    }
}
