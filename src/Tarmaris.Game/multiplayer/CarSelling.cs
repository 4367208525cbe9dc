using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// A fixed sale slot of the open world: a player parks a car in it and offers it, another player walks up and
/// buys it; the bought car leaves the room and the slot clears itself 2 s later. Every call goes to all
/// clients, buffered, on the slot's own scene view, so a later joiner replays the slot into its current state.
/// </summary>
public sealed class CarSelling : Component
{
    public const string CarTag = "Car";
    public const float ResetDelay = 2f;

    public int carForSale;
    public NetworkView? PV_carForSale;
    public string carName = "";
    public NetworkView? PV;
    public GameObject? sellingButton;
    public GameObject? buyingButton;
    public GameObject? sellingUI;
    public InputField? priceField;
    public GameObject? priceDisplay;
    public int price;
    public string instanceID = "";
    public string sellerID = "";
    public string buyerID = "";
    public bool carSetForSale;
    public bool slotOccupied;

    // Set by this client's purchase until the slot clears, so one press pays once.
    private bool _purchaseSent;

    private NetworkView? View => PV ??= GetComponent<NetworkView>();

    protected override void Start()
    {
        PV = GetComponent<NetworkView>();
        sellingButton?.GetComponent<Button>()?.OnClick.AddListener(SellingButton, this);
        buyingButton?.GetComponent<Button>()?.OnClick.AddListener(BuyingLogic, this);
    }

    public void SellingButton() => TradeRules.Show(sellingUI, true);

    /// <summary>
    /// Offers the car parked in the slot, when it is the local player's own car. Nothing of the seller's state
    /// changes before the backend holds the offer: a refused offer leaves the seller in its car, the car its own.
    /// </summary>
    public void SellingLogic()
    {
        // Only the parked car's owner may offer it: anyone else would sell a car that is not theirs.
        if (View is not { } view || PV_carForSale is not { AmOwner: true } parked || !Component.Exists(parked)
            || TradingSeams.Of(Host).OwnCarFlag(parked.GameObject) is not { isMyCar: true } flag)
        {
            Log.Warning("The slot offers only the local player's own car parked in it.");
            return;
        }
        // A text that is no price offers nothing and leaves the slot as it was.
        if (!TradeRules.TryParseSlotPrice(priceField?.Text, out var offered)) return;
        if (TradeRules.BackendOf(this) is not { } backend) return;
        var instance = TradeRules.LocalProperty(this, TradeRules.CarInstanceProperty) ?? "";
        var seller = TradeRules.LocalProperty(this, TradeRules.PlayerIdProperty) ?? "";
        var item = flag.carNameOriginal;
        // The backend hands the car over only against this offer, so nobody takes it without the seller's price;
        // the room hears of the offer once the backend holds it, so a buyer's press can never come first.
        backend.OfferItem(instance, offered, () =>
        {
            if (!Exists(this) || !Component.Exists(parked) || PV_carForSale != parked) return;
            carSetForSale = true;
            price = offered;
            carName = item;
            instanceID = instance;
            sellerID = seller;
            TradeRules.Show(sellingButton, false);
            TradeRules.Show(sellingUI, false);
            view.Rpc("SellingCarPhoton", RpcTarget.AllBuffered, sellerID, true, carName, price, instanceID);
            TradingSeams.Of(Host).GetOutVehicle(Host);
            flag.isMyCar = false;
        });
    }

    /// <summary>
    /// Buys the slot's offer in one backend step; only once the backend confirms does the car leave the room,
    /// and the slot clears itself 2 s later. A refusal is shown to the buyer and moves nothing.
    /// </summary>
    public void BuyingLogic()
    {
        if (!carSetForSale || _purchaseSent || View is not { } view) return;
        if (TradeRules.BackendOf(this) is not { } manager) return;
        buyerID = manager.ID ?? "";
        // The backend refuses a payment the buyer can not make; checked here too, so the player hears it at once.
        if (price <= 0 || price > manager.goldAmount || instanceID.Length == 0 || buyerID.Length == 0 || buyerID == sellerID)
        {
            BackendSeams.Of(Host).QueueBanner(TradeRules.NotEnoughMoney);
            return;
        }
        _purchaseSent = true;
        TradeRules.Show(buyingButton, false);
        var car = carForSale;
        var bought = instanceID;
        manager.BuyCar(price, sellerID, buyerID, instanceID, carName, onBought: () =>
        {
            if (!Exists(this)) return;
            view.Rpc("DestoryCar", RpcTarget.AllBuffered, car);
            Invoke(nameof(ResetSlotCall), ResetDelay);
        }, onRefused: _ =>
        {
            // Nothing moved: the slot stays as it is, and a fresh press may try again.
            if (Exists(this) && instanceID == bought) _purchaseSent = false;
        });
    }

    public void ResetSlotCall() => View?.Rpc("ResetSlotRPC", RpcTarget.AllBuffered);

    // ---- receiving: every call is checked against what this client sees and what the backend records ----

    /// <summary>How far around the slot a car still counts as parked in it, for copies that lag behind.</summary>
    public const float ReachMargin = 4f;

    // While the backend is asked about a sale, later calls wait, so the slot replays its history in order.
    private readonly Queue<Action> _held = new();
    private readonly HashSet<int> _resetsPending = new();
    private bool _asking;

    private void InOrder(Action handle)
    {
        if (_asking) _held.Enqueue(handle);
        else handle();
    }

    /// <summary>Asks the backend whether the slot's car went to <paramref name="buyer"/>, then lets the held calls run.</summary>
    private void AskSold(string instance, string? buyer, Action<bool> then)
    {
        if (TradeRules.BackendOf(this) is not { } manager || string.IsNullOrEmpty(buyer) || instance.Length == 0)
        {
            then(false);
            return;
        }
        _asking = true;
        manager.CarTradeStatus(instance, status =>
        {
            _asking = false;
            if (!Exists(this)) return;
            then(status.Sold && status.BuyerId == buyer);
            while (!_asking && _held.TryDequeue(out var next)) next();
        });
    }

    /// <summary>Whether this client sees a car standing in the slot (with a margin for copies still gliding in).</summary>
    public bool CarInReach()
    {
        if (GetComponent<BoxCollider>() is not { } trigger) return false;
        var b = trigger.WorldBounds;
        var margin = new System.Numerics.Vector3(ReachMargin);
        return Host.Physics.OverlapBox(new Bounds(b.Min - margin, b.Max + margin))
            .Any(c => c is BoxCollider && c.GameObject.CompareTag(CarTag) && !c.GameObject.IsPendingDestroy && NetworkView.Get(c) is { ViewId: > 0 });
    }

    /// <summary>
    /// Occupancy as another client saw it. Taken only when this client sees the same: a car in reach for
    /// "occupied", none (and no offer standing) for "free", so nobody can block the slot or empty it by a call.
    /// </summary>
    [RemoteCall]
    public void SlotCheckRPC(bool PNslotOccupied, RemoteCallInfo info) => InOrder(() =>
    {
        if (PNslotOccupied != CarInReach() || (!PNslotOccupied && carSetForSale))
        {
            Log.Warning($"Slot check ({PNslotOccupied}) from player {info.SenderActor} ignored: this client sees the slot otherwise.");
            return;
        }
        slotOccupied = PNslotOccupied;
        Log.Info("Slot Check Successful");
    });

    [RemoteCall]
    public void SellingCarPhoton(string PNsellerID, bool PNsetForSale, string PNcarName, int PNprice, string PNinstanceID, RemoteCallInfo info) => InOrder(() =>
    {
        // The seller must be the sender, under its own backend id, and, where this client saw the car park, its owner.
        var parked = Component.Exists(PV_carForSale) ? PV_carForSale : null;
        if (!TradeRules.IsOwnersOffer(info, parked, PNsellerID, PNcarName, PNprice))
        {
            Log.Warning($"Slot offer from player {info.SenderActor} ignored: it is not the parked car's owner's own offer.");
            return;
        }
        sellerID = PNsellerID;
        carSetForSale = PNsetForSale;
        carName = PNcarName;
        instanceID = PNinstanceID;
        price = PNprice;
        Log.Info("RPC Successful");
    });

    /// <summary>
    /// The buyer's removal of the slot's car. The client that may remove it (the seller's, or the master's once the
    /// seller left) does so only for the car it saw parked, once the backend shows the sender bought it.
    /// </summary>
    [RemoteCall]
    public void DestoryCar(int viewID, RemoteCallInfo info) => InOrder(() =>
    {
        var instance = instanceID;
        TradeRules.RemoveCar(this, viewID, info, car => carSetForSale && car.ViewId == carForSale ? instance : null);
    });

    /// <summary>
    /// Clears the slot after a purchase: only once the backend shows the sender bought the slot's car, so a
    /// stranger's reset can not wipe a live offer (nor the seller's, which would leave a paid car behind).
    /// </summary>
    [RemoteCall]
    public void ResetSlotRPC(RemoteCallInfo info)
    {
        // One reset per sender waits for the backend at a time: a flood of them does not become a flood of requests.
        var actor = info.SenderActor;
        if (!_resetsPending.Add(actor)) return;
        InOrder(() =>
        {
            var sender = TradeRules.PropertyOf(info.Sender, TradeRules.PlayerIdProperty);
            var instance = instanceID;
            AskSold(instance, sender, sold =>
            {
                _resetsPending.Remove(actor);
                if (sold && instanceID == instance)
                {
                    ClearSlot();
                    Log.Info("The slot is free again.");
                }
                else Log.Warning($"Slot reset from player {actor} ignored: the backend shows no sale of the slot's car to them.");
            });
        });
    }

    private void ClearSlot()
    {
        carForSale = 0;
        PV_carForSale = null;
        carName = "";
        price = 0;
        instanceID = "";
        sellerID = "";
        buyerID = "";
        carSetForSale = false;
        slotOccupied = false;
        _purchaseSent = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = CarColliderOf(other.GameObject);
        if (car is not null && !slotOccupied && NetworkView.Get(car) is { ViewId: > 0 } carView)
        {
            PV_carForSale = carView;
            carForSale = carView.ViewId;
            carName = TradingSeams.Of(Host).OwnCarFlag(car.GameObject)?.carNameOriginal ?? "";
            slotOccupied = true;
            View?.Rpc("SlotCheckRPC", RpcTarget.AllBuffered, true);
        }
        else if (car is not null && carSetForSale && carForSale == 0 && NetworkView.Get(car) is { ViewId: > 0 } offered
                 && TradeRules.PropertyOf(offered.Owner, TradeRules.PlayerIdProperty) == sellerID)
        {
            // A player who joined after the car parked learns of the slot first and then sees the seller's car
            // arrive: that is the car on offer, and without it a purchase here could not remove it.
            PV_carForSale = offered;
            carForSale = offered.ViewId;
        }

        if (carSetForSale)
        {
            if (NetworkView.Get(other.GameObject) is { AmOwner: true } && TradingSeams.Of(Host).IsOnFoot(other.GameObject)
                && TradeRules.LocalProperty(this, TradeRules.PlayerIdProperty) != sellerID)
                SaleCanvasParts.ShowPrice(buyingButton, priceDisplay, price);
        }
        else if (TradingSeams.Of(Host).OwnCarFlag(other.GameObject) is { isMyCar: true })
        {
            TradeRules.Show(sellingButton, true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CarColliderOf(other.GameObject) is null || carSetForSale)
        {
            TradeRules.Show(buyingButton, false);
            return;
        }
        carForSale = 0;
        PV_carForSale = null;
        carName = "";
        TradeRules.Show(sellingButton, false);
        TradeRules.Show(sellingUI, false);
        slotOccupied = false;
        View?.Rpc("SlotCheckRPC", RpcTarget.AllBuffered, false);
    }

    private static BoxCollider? CarColliderOf(GameObject touching) =>
        touching.GetComponentsInChildren<BoxCollider>(includeInactive: true).FirstOrDefault(b => b.GameObject.CompareTag(CarTag));
}
