using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Multiplayer;

/// <summary>The rules both ways of trading share: prices, who the players are, and when a car may go.</summary>
public static class TradeRules
{
    public const string PlayerIdProperty = "playfabID";
    public const string CarInstanceProperty = "CarInstance";
    public const string NotEnoughMoney = "You do not have enough money!";

    private const NumberStyles PriceStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    /// <summary>
    /// A per-car price: a 16-bit decimal number. Gold only moves in positive amounts, so a price of 0 or below,
    /// which no buyer could ever pay, is refused like a text that is no number.
    /// </summary>
    public static bool TryParseCarPrice(string? text, out int price)
    {
        var ok = short.TryParse(text, PriceStyle, CultureInfo.InvariantCulture, out var value) && value > 0;
        price = ok ? value : 0;
        return ok;
    }

    /// <summary>A sale slot's price: a 32-bit decimal number, above 0.</summary>
    public static bool TryParseSlotPrice(string? text, out int price)
    {
        var ok = int.TryParse(text, PriceStyle, CultureInfo.InvariantCulture, out var value) && value > 0;
        price = ok ? value : 0;
        return ok;
    }

    /// <summary>A text property of a player's table; none when absent or not a text.</summary>
    public static string? PropertyOf(Player? player, string key) =>
        player is not null && player.CustomProperties.TryGetValue(key, out var v) ? v as string : null;

    public static string? LocalProperty(Component c, string key) => PropertyOf(c.Realtime().Client.LocalPlayer, key);

    /// <summary>
    /// An offer counts only when the seller named in it is the player who sent it: nobody can put another
    /// player's car, or another player's backend id, up for sale.
    /// </summary>
    public static bool IsSellersOwnOffer(RemoteCallInfo info, string? sellerId) =>
        !string.IsNullOrEmpty(sellerId) && PropertyOf(info.Sender, PlayerIdProperty) == sellerId;

    /// <summary>
    /// A received car offer counts only when its seller sent it under its own backend id, at a price a buyer can
    /// pay, and, where this client knows the car, when the sender owns it and names that car's own item.
    /// </summary>
    public static bool IsOwnersOffer(RemoteCallInfo info, NetworkView? car, string? sellerId, string? carName, int price)
    {
        if (!IsSellersOwnOffer(info, sellerId) || price <= 0) return false;
        if (car is null) return true;
        if (car.OwnerActorNr != info.SenderActor) return false;
        var item = TradingSeams.Of(car.Host).OwnCarFlag(car.GameObject)?.carNameOriginal;
        return string.IsNullOrEmpty(item) || item == carName;
    }

    /// <summary>
    /// The "DestoryCar" receiver: asks the room to remove the car. A player removes its own car at once. Another
    /// player's call counts only for a car on sale, only on the client that may remove it (the owner's, or the
    /// master's once the owner left), and only once the backend shows the sender bought the offered instance:
    /// nobody wipes a car out by sending the call, and a bought car leaves the room for everybody.
    /// </summary>
    public static void RemoveCar(Component receiver, int viewID, RemoteCallInfo info, Func<NetworkView, string?> offeredInstance)
    {
        var session = receiver.Realtime();
        if (session.Find(viewID) is not { } car)
        {
            receiver.Log.Info($"DestoryCar: there is no car with view {viewID} here.");
            return;
        }
        if (info.SenderActor == car.OwnerActorNr)
        {
            session.Destroy(viewID);
            return;
        }
        if (!car.IsMine) return;
        var buyer = PropertyOf(info.Sender, PlayerIdProperty);
        if (offeredInstance(car) is not { Length: > 0 } instance || string.IsNullOrEmpty(buyer) || BackendOf(receiver) is not { } backend)
        {
            receiver.Log.Warning($"DestoryCar for view {viewID} from player {info.SenderActor} ignored: the car is not theirs and not for sale.");
            return;
        }
        // One question per car and sender at a time: a flood of calls does not become a flood of backend requests.
        var asking = (viewID, info.SenderActor);
        var questions = receiver.Host.Services.GetOrAdd(static _ => new OpenQuestions());
        if (!questions.Add(asking)) return;
        backend.CarTradeStatus(instance, status =>
        {
            questions.Remove(asking);
            if (status.Sold && status.BuyerId == buyer)
            {
                var sellers = car.AmOwner;
                if (session.Find(viewID) is not null) session.Destroy(viewID);
                // The seller sees its price arrive and the car leave its garage.
                if (sellers)
                {
                    backend.GetVirtualCurrencies();
                    backend.GetCars();
                }
            }
            else receiver.Log.Warning($"DestoryCar for view {viewID} from player {info.SenderActor} ignored: the backend shows no sale of the car to them.");
        });
    }

    /// <summary>The cars (view, sender) whose sale this game is asking the backend about.</summary>
    private sealed class OpenQuestions : HashSet<(int View, int Sender)>;

    /// <summary>The instance a car's own sale component offers on this client; none when it is not offered.</summary>
    public static string? OfferedInstance(NetworkView car) =>
        car.GameObject.GetComponentInChildren<CarSale>(includeInactive: true) is { carSetForSale: true } sale ? sale.instanceID : null;

    /// <summary>
    /// This game's registered backend client, else one its scene holds; none, with a log line, when it is not running.
    /// </summary>
    public static PlayfabManager? BackendOf(Component c)
    {
        var registered = c.Host.Services.Get<PlayfabManager>();
        var manager = Component.Exists(registered) ? registered : c.Host.FindObjectOfType<PlayfabManager>();
        if (manager is null) c.Log.Error("The car can not be bought: the backend client is not running.");
        return manager;
    }

    /// <summary>Shows or hides an object that may be missing.</summary>
    public static void Show(GameObject? go, bool shown)
    {
        if (GameObject.Exists(go)) go!.SetActive(shown);
    }
}
