using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The network character: the channel through which a player hides and shows its character and removes cars,
/// kept for players who join later, and the buyer's side of car trading (walk up to an offered car, buy it).
/// Every call goes to all clients, buffered, on the character's own view.
/// </summary>
public sealed class PV_Character : Component
{
    public NetworkView? PV;
    /// <summary>The view id of the car this client spawned; 0 until the car spawner writes it.</summary>
    public int carViewID;

    public GameObject? miscCanvas;
    public GameObject? buyingButton;
    public GameObject? priceDisplay;
    /// <summary>The local player's backend id, read once when the character starts.</summary>
    public string buyerID = "";
    public CarSale? carSaleRef;

    private NetworkView? View => PV ??= NetworkView.Get(this);
    // The maker's own character only: the master also controls the characters of players who left, and
    // must not buy through them.
    private bool IsLocalPlayers => View is { AmOwner: true };

    private bool _started;

    protected override void Start() => SetUp();

    // Also from the first trigger contact: a character made beside a car touches it before its first frame.
    private void SetUp()
    {
        if (_started) return;
        _started = true;
        PV = NetworkView.Get(this);
        if (SaleCanvasParts.Find(this) is { } parts)
        {
            miscCanvas = parts.Canvas;
            buyingButton = parts.BuyButton;
            priceDisplay = parts.PriceDisplay;
            buyingButton.GetComponent<Button>()?.OnClick.AddListener(BuyingLogic, this);
        }
        buyerID = TradeRules.LocalProperty(this, TradeRules.PlayerIdProperty) ?? "";
    }

    public void HideCharacter() => View?.Rpc("RPC_HideCharacter", RpcTarget.AllBuffered, View.ViewId);

    public void ShowCharacter() => View?.Rpc("RPC_ShowCharacter", RpcTarget.AllBuffered, View.ViewId);

    /// <summary>Removes the car this client spawned from the room; nothing before one was spawned.</summary>
    public void DestroyCarMenuCharacter()
    {
        if (carViewID == 0) return;
        View?.Rpc("DestoryCar", RpcTarget.AllBuffered, carViewID);
    }

    [RemoteCall]
    public void RPC_HideCharacter(int player, RemoteCallInfo info) => SetPresence(player, info, false);

    [RemoteCall]
    public void RPC_ShowCharacter(int player, RemoteCallInfo info) => SetPresence(player, info, true);

    // A player switches only its own character: the id must be the view that carried the call, sent by its owner.
    private void SetPresence(int player, RemoteCallInfo info, bool shown)
    {
        if (View is not { } view || player != view.ViewId || info.SenderActor != view.OwnerActorNr)
        {
            Log.Warning($"Character {(shown ? "show" : "hide")} for view {player} from player {info.SenderActor} ignored: only a character's owner switches it.");
            return;
        }
        GameObject.SetActive(shown);
    }

    [RemoteCall]
    public void DestoryCar(int viewID, RemoteCallInfo info) => TradeRules.RemoveCar(this, viewID, info, TradeRules.OfferedInstance);

    /// <summary>Buys the car this character stands at, when it is the local player's character.</summary>
    public void BuyingLogic()
    {
        if (!IsLocalPlayers || !Component.Exists(carSaleRef) || NetworkView.Get(carSaleRef!) is not { ViewId: > 0 } carView) return;
        var sale = carSaleRef!;
        if (!sale.carSetForSale) return;
        if (TradeRules.BackendOf(this) is not { } manager) return;
        // The check uses the last wallet answer; the refresh asked for here comes too late for it.
        manager.GetVirtualCurrencies();
        if (sale.price <= 0 || sale.price > manager.goldAmount || string.IsNullOrEmpty(sale.instanceID)
            || buyerID.Length == 0 || buyerID == sale.sellerID)
        {
            BackendSeams.Of(Host).QueueBanner(TradeRules.NotEnoughMoney);
            return;
        }
        TradeRules.Show(buyingButton, false);
        if (buyingButton?.GetComponent<CarSoldBool>() is { } sold) sold.isSold = true;
        // One press buys once: the next purchase needs a fresh touch of an offered car.
        carSaleRef = null;
        var carId = carView.ViewId;
        // Gold and car move in one backend step; the car leaves the room only once the backend confirmed it.
        manager.BuyCar(sale.price, sale.sellerID, buyerID, sale.instanceID, sale.carName, onBought: () =>
        {
            if (Exists(this) && View is { } view) view.Rpc("DestoryCar", RpcTarget.AllBuffered, carId);
        });
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponentInParent<CarSale>(includeInactive: true) is not { } sale) return;
        SetUp();
        var carView = NetworkView.Get(sale);
        if (carView is null || carView.AmOwner) return;
        carSaleRef = sale;
        if (carView.Owner is { IsInactive: true })
        {
            TradeRules.Show(buyingButton, false);
            return;
        }
        if (!sale.carSetForSale || buyerID == sale.sellerID || !IsLocalPlayers) return;
        if (buyingButton?.GetComponent<CarSoldBool>() is { } sold) sold.isSold = false;
        SaleCanvasParts.ShowPrice(buyingButton, priceDisplay, sale.price);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Another player's character copy leaving a car must not hide this client's buy button.
        if (!IsLocalPlayers) return;
        if (other.GameObject.GetComponentInParent<CarSale>(includeInactive: true) is not { carSetForSale: true }) return;
        TradeRules.Show(buyingButton, false);
        carSaleRef = null;
    }
}
