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

    /// <summary>Offers the car parked in the slot, when it is the local player's own car.</summary>
    public void SellingLogic()
    {
        // Only the parked car's owner may offer it: anyone else would sell a car that is not theirs.
        if (View is not { } view || PV_carForSale is not { AmOwner: true } parked || !Component.Exists(parked)
            || TradingSeams.OwnCarFlag(parked.GameObject) is not { isMyCar: true } flag)
        {
            Log.Warning("The slot offers only the local player's own car parked in it.");
            return;
        }
        // A text that is no price offers nothing and leaves the slot as it was.
        if (!TradeRules.TryParseSlotPrice(priceField?.Text, out var offered)) return;
        carSetForSale = true;
        TradeRules.Show(sellingButton, false);
        price = offered;
        carName = flag.carNameOriginal;
        instanceID = TradeRules.LocalProperty(this, TradeRules.CarInstanceProperty) ?? "";
        sellerID = TradeRules.LocalProperty(this, TradeRules.PlayerIdProperty) ?? "";
        TradeRules.Show(sellingUI, false);
        // The backend hands the car over only against this offer, so nobody takes it without the seller's price;
        // the room hears of the offer once the backend holds it, so a buyer's press can never come first.
        void Announce()
        {
            if (Exists(this)) view.Rpc("SellingCarPhoton", RpcTarget.AllBuffered, sellerID, true, carName, price, instanceID);
        }
        if (TradeRules.BackendOf(this) is { } backend) backend.OfferItem(instanceID, price, Announce);
        else Announce();
        TradingSeams.GetOutVehicle(Host);
        flag.isMyCar = false;
    }

    /// <summary>Buys the slot's offer through the backend, then removes the car and clears the slot 2 s later.</summary>
    public void BuyingLogic()
    {
        if (!carSetForSale || _purchaseSent || View is not { } view) return;
        if (TradeRules.BackendOf(this) is not { } manager) return;
        buyerID = manager.ID ?? "";
        // The backend refuses a payment the buyer can not make; checked here too, so the car is not removed for nothing.
        if (price <= 0 || price > manager.goldAmount || instanceID.Length == 0 || buyerID.Length == 0 || buyerID == sellerID)
        {
            BackendSeams.QueueBanner(Log, TradeRules.NotEnoughMoney);
            return;
        }
        _purchaseSent = true;
        TradeRules.Show(buyingButton, false);
        manager.BuyCar(price, sellerID, buyerID, instanceID, carName);
        view.Rpc("DestoryCar", RpcTarget.AllBuffered, carForSale);
        Invoke(nameof(ResetSlotCall), ResetDelay);
    }

    public void ResetSlotCall() => View?.Rpc("ResetSlotRPC", RpcTarget.AllBuffered);

    [RemoteCall]
    public void SlotCheckRPC(bool PNslotOccupied)
    {
        slotOccupied = PNslotOccupied;
        Log.Info("Slot Check Successful");
    }

    [RemoteCall]
    public void SellingCarPhoton(string PNsellerID, bool PNsetForSale, string PNcarName, int PNprice, string PNinstanceID, RemoteCallInfo info)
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
    }

    [RemoteCall]
    public void DestoryCar(int viewID, RemoteCallInfo info) =>
        TradeRules.RemoveCar(this, viewID, info, car => carSetForSale && (car.ViewId == carForSale || TradeRules.IsOfferedCar(car)));

    [RemoteCall]
    public void ResetSlotRPC()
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
            carName = TradingSeams.OwnCarFlag(car.GameObject)?.carNameOriginal ?? "";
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
            if (NetworkView.Get(other.GameObject) is { AmOwner: true } && TradingSeams.IsOnFoot(other.GameObject)
                && TradeRules.LocalProperty(this, TradeRules.PlayerIdProperty) != sellerID)
                SaleCanvasParts.ShowPrice(buyingButton, priceDisplay, price);
        }
        else if (TradingSeams.OwnCarFlag(other.GameObject) is { isMyCar: true })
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
