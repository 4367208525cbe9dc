using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The per-car sale: the owner parks the car in a sale zone, types a price and confirms; the offer goes to every
/// client of the room, kept for later joiners, and the seller steps out. Every copy of every car binds itself to
/// the one shared sale canvas and acts only for the local player's own car.
/// </summary>
public sealed class CarSale : Component
{
    public const string SavedCarKey = "SavedCar";

    public string carName = "";
    public NetworkView? PV;
    public GameObject? miscCanvas;
    public GameObject? buyingButton;
    public GameObject? sellingButton;
    public GameObject? sellingUI;
    public Button? sellingButtonConfirm;
    public InputField? priceField;
    public GameObject? priceDisplay;
    public int price;
    public string instanceID = "";
    public string sellerID = "";
    public bool carSetForSale;
    /// <summary>Authored in the car's template: a free car is never offered.</summary>
    public bool isFree;

    private NetworkView? View => PV ??= NetworkView.Get(this);
    // The player who made the car, not the master standing in for a player who left: only a car's maker sells it.
    private bool IsLocalPlayers => View is { AmOwner: true };
    private IOwnCarFlag? OwnFlag => TradingSeams.Of(Host).OwnCarFlag(GameObject);

    private bool _bound;

    protected override void Start()
    {
        PV = NetworkView.Get(this);
        carName = OwnFlag?.carNameOriginal ?? carName;
        BindCanvas();
    }

    // Also from the first trigger contact: a car made inside a zone touches it before its first frame.
    private void BindCanvas()
    {
        if (_bound || SaleCanvasParts.Find(this) is not { } parts) return;
        _bound = true;
        miscCanvas = parts.Canvas;
        buyingButton = parts.BuyButton;
        sellingButton = parts.SellButton;
        sellingUI = parts.SellPanel;
        sellingButtonConfirm = parts.Confirm;
        priceField = parts.PriceField;
        priceDisplay = parts.PriceDisplay;
        // Owned by this component: once the car is removed, its handlers are never called again.
        sellingButton.GetComponent<Button>()?.OnClick.AddListener(SellingButton, this);
        sellingButtonConfirm?.OnClick.AddListener(SellingLogic, this);
    }

    /// <summary>Shows the sell panel.</summary>
    public void SellingButton() => TradeRules.Show(sellingUI, true);

    /// <summary>
    /// Offers this car, when it is the local player's, at the price typed in the sell panel. Nothing of the
    /// seller's state changes before the backend holds the offer: a refused offer (say, of a car that is not the
    /// player's on the backend) shows the backend's reason and leaves the seller in its car, the car its own.
    /// </summary>
    public void SellingLogic()
    {
        if (View is not { AmOwner: true } view || isFree) return;
        // A text that is no price keeps the panel open for another try.
        if (!TradeRules.TryParseCarPrice(priceField?.Text, out var offered)) return;
        if (TradeRules.BackendOf(this) is not { } backend) return;
        var instance = TradeRules.LocalProperty(this, TradeRules.CarInstanceProperty) ?? "";
        var seller = TradeRules.LocalProperty(this, TradeRules.PlayerIdProperty) ?? "";
        // The backend hands the car over only against this offer, so nobody takes it without the seller's price;
        // the room hears of the offer once the backend holds it, so a buyer's press can never come first.
        backend.OfferItem(instance, offered, () =>
        {
            if (!Exists(this)) return;
            instanceID = instance;
            sellerID = seller;
            price = offered;
            carSetForSale = true;
            TradeRules.Show(sellingButton, false);
            TradeRules.Show(sellingUI, false);
            view.Rpc("SellingCarPhoton", RpcTarget.AllBuffered, sellerID, true, carName, price, instanceID, view.ViewId);
            Prefs.SetInt(SavedCarKey, 0);
            if (OwnFlag is { } flag) flag.isMyCar = false;
            TradingSeams.Of(Host).GetOutVehicle(Host);
        });
    }

    /// <summary>
    /// The offer, on every client. Only the car's owner may offer it, only under the backend id it joined with,
    /// for this car's own item id and a price a buyer can pay.
    /// </summary>
    [RemoteCall]
    public void SellingCarPhoton(string PNsellerID, bool PNsetForSale, string PNcarName, int PNprice, string PNinstanceID, int PNplayer,
        RemoteCallInfo info)
    {
        if (View is not { } view || PNplayer != view.ViewId || !TradeRules.IsOwnersOffer(info, view, PNsellerID, PNcarName, PNprice))
        {
            Log.Warning($"Car offer on view {View?.ViewId} from player {info.SenderActor} ignored: it is not the owner's own offer of this car.");
            return;
        }
        sellerID = PNsellerID;
        carSetForSale = PNsetForSale;
        carName = PNcarName;
        price = PNprice;
        instanceID = PNinstanceID;
    }

    /// <summary>Asks the room to remove this car; only the owner's request counts.</summary>
    public void DestroyCarMenu() => this.Realtime().Destroy(GameObject);

    [RemoteCall]
    public void DestoryCar(int viewID, RemoteCallInfo info) => TradeRules.RemoveCar(this, viewID, info, TradeRules.OfferedInstance);

    /// <summary>The HUD's sell action: opens the sell panel of the car the player drives; nothing without one.</summary>
    public static void SellCarButtonUI(GameHost host)
    {
        var car = VehicleScene.For(host).ActivePlayerCar;
        if (Component.Exists(car)) car!.GetComponentInParent<CarSale>(includeInactive: true)?.SellingButton();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponentInParent<CarSaleActivation>() is null) return;
        BindCanvas();
        if (IsLocalPlayers && OwnFlag is { isMyCar: true } && !carSetForSale && !isFree)
            TradeRules.Show(sellingButton, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponentInParent<CarSaleActivation>() is not null)
        {
            if (IsLocalPlayers && !carSetForSale)
            {
                TradeRules.Show(sellingButton, false);
                TradeRules.Show(sellingUI, false);
            }
            return;
        }
        // This client's own character walking away from an offered car takes the buy button with it; another
        // player's character leaving (the seller stepping out beside it) must not hide it.
        if (carSetForSale && TradingSeams.Of(Host).IsOnFoot(other.GameObject) && IsOwnWalker(other.GameObject)) TradeRules.Show(buyingButton, false);
    }

    private static bool IsOwnWalker(GameObject go) =>
        go.GetComponentInParent<PV_Character>(includeInactive: true) is not { } character
        || NetworkView.Get(character) is not { } view || view.AmOwner;
}
