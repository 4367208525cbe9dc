using System.Globalization;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Content;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// The Garage's showroom: shows one car at a time (model, prices, bars, flag and the buttons that fit it),
/// keeps the selected car, try mode and the ids of the owned items, and sells the shown car for gold,
/// diamonds or tickets. Registers itself as <see cref="instance"/>; the registration and its plain data
/// outlive the Garage, so the open world reads <see cref="currentCar"/> through it.
/// </summary>
public sealed class CarDisplay : Component, IShowroom
{
    public static CarDisplay? instance { get => CurrentHost.Get<CarDisplay>(); set => CurrentHost.Set(value); }

    // ---- scene data ----
    public Text? carPriceGold, carPriceDiamond, carPriceDiamondOnly, carPriceTicket;
    public Image? carSpeed, carAcceleration, carHandling;
    public Image? countryFlag;
    public bool diamondOnly, eventOnly, free, tryCar;
    public Transform? carHolder;
    public GameObject? purchaseButtons, diamondBuyButton, eventOnlyButton, selectButton;
    public Button? selectCarButton;
    public GameObject? tryButton;
    public Text? selectCarText, tryCarText;

    /// <summary>The shown car's name and its country, beside the flag.</summary>
    public Text? carNameText, countryText;

    /// <summary>The backend client library the purchases go through (the game's one session).</summary>
    public BackendClient? backend;

    /// <summary>The player's backend state; the registered backend client unless a test gives its own.</summary>
    public IShowroomPlayer? player;

    /// <summary>Degrees the shown model's front wheels are turned, for the look of it.</summary>
    public float modelSteerAngle = 14f;

    // ---- state ----

    /// <summary>Item ids of the owned items of the last owned-items answer, in order of first appearance.</summary>
    public readonly List<string> carNames = new();

    public Car? currentCar;
    public Car? selectedCar;
    public Car freeCar = CarCatalog.Free;
    public Car? currentTryCar;
    public string? instanceID;

    private readonly HashSet<Car> _purchasesInFlight = new();
    // Cars bought here whose owned-items answer has not come yet, with the instance the purchase created.
    private readonly Dictionary<string, string?> _bought = new(StringComparer.Ordinal);
    private object? _seenOwnedList;
    private int _seenOwnedCount = -1;

    /// <summary>The selected car's caption: white, so it still reads once the button is greyed.</summary>
    public static readonly Color SelectedColor = new(1f, 1f, 1f, 1f);
    public static readonly Color SelectableColor = new(0, 1, 0, 1);

    private IShowroomPlayer Player => player ??= new PlayfabManagerLink(Log);

    /// <summary>The model on show: the first child of <see cref="carHolder"/> that is not being removed.</summary>
    public GameObject? ShownModel =>
        carHolder?.Children.Select(c => c.GameObject).FirstOrDefault(g => !g.IsPendingDestroy && !g.IsDestroyed);

    /// <summary>True while a purchase of <paramref name="car"/> waits for its answer.</summary>
    public bool IsPurchasing(Car car) => _purchasesInFlight.Contains(car);

    protected override void Awake()
    {
        instance = this;
        BackendSeams.Of(Host).Showroom = this;
        _ = Player;
    }

    // ---- what the backend client reaches ----

    bool IShowroom.IsAlive => Component.Exists(this);

    /// <summary>Whether the owned cars are known yet (the login's owned-items answer has come).</summary>
    public bool OwnedCarsKnown => Player.OwnedItemsKnown;
    Transform? IShowroom.CarHolder => carHolder;
    IReadOnlyList<string> IShowroom.CarNames => carNames;

    /// <summary>
    /// After an e-mail login: the free car is shown and selected. Cars bought under the previous account no
    /// longer count, and no instance of them stays recorded.
    /// </summary>
    public void ShowFreeCar()
    {
        _bought.Clear();
        DisplayCar(freeCar);
        selectedCar = freeCar;
        RecordInstanceOf(freeCar);
        CheckSelectedCar();
    }

    protected override void Start() => selectedCar = currentCar ?? freeCar;

    protected override void Update()
    {
        // Each owned-items answer brings a new list: the owned set and the buttons follow it.
        var list = Player.OwnedItemsList;
        var count = list is System.Collections.ICollection c ? c.Count : -1;
        if (ReferenceEquals(list, _seenOwnedList) && count == _seenOwnedCount) return;
        _seenOwnedList = list;
        _seenOwnedCount = count;
        UpdateCarList();
    }

    // ---- showing ----

    public void DisplayCar(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        SetText(carPriceGold, car.carPriceGold);
        SetText(carPriceDiamond, car.carPriceDiamond);
        SetText(carPriceTicket, car.carPriceTicket);
        SetText(carPriceDiamondOnly, car.carPriceDiamond);
        SetBar(carSpeed, car.speed);
        SetBar(carHandling, car.handling);
        SetBar(carAcceleration, car.acceleration);
        if (countryFlag is not null) car.countryFlag.PaintOn(countryFlag);
        if (carNameText is not null) carNameText.Value = car.DisplayName.ToUpperInvariant();
        if (countryText is not null) countryText.Value = car.countryFlag.Country;
        eventOnly = car.eventOnly;
        diamondOnly = car.diamondOnly;
        free = car.free;
        tryCar = car.tryCar;

        Destroy(ShownModel);
        if (carHolder is not null && InertCopy.Create(Host, car.ModelPath, carHolder) is { } model &&
            model.GetComponent<CarModelRig>() is { } rig)
            rig.SteerAngle = modelSteerAngle;
        currentCar = car;
        UpdateCarList();
    }

    private static void SetText(Text? text, int value)
    {
        if (text is not null) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetBar(Image? bar, float stat)
    {
        // The image clamps the fill to 0..1.
        if (bar is not null) bar.FillAmount = stat / 100f;
    }

    /// <summary>Rebuilds the owned ids from the last owned-items answer and sets the buttons for the shown car.</summary>
    public void UpdateCarList()
    {
        var owned = Player.OwnedItems;
        carNames.Clear();
        foreach (var item in owned)
            if (!carNames.Contains(item.ItemId)) carNames.Add(item.ItemId);
        // A purchase that went through counts until an answer lists the car.
        foreach (var id in _bought.Keys.ToArray())
        {
            if (carNames.Contains(id)) _bought.Remove(id);
            else carNames.Add(id);
        }

        var car = currentCar;
        if (car is null) return;
        if (carNames.Contains(car.carName))
        {
            Log.Info("Car Owned");
            ShowRow(select: true);
        }
        else if (diamondOnly) ShowRow(diamond: true);
        else if (eventOnly) ShowRow(eventButton: true);
        else if (free) ShowRow(select: true);
        else ShowRow(purchase: true, tryIt: tryCar);
        RefreshPurchaseControls();
    }

    private void ShowRow(bool purchase = false, bool diamond = false, bool eventButton = false, bool select = false, bool tryIt = false)
    {
        purchaseButtons?.SetActive(purchase);
        diamondBuyButton?.SetActive(diamond);
        eventOnlyButton?.SetActive(eventButton);
        selectButton?.SetActive(select);
        tryButton?.SetActive(tryIt);
    }

    // ---- selecting ----

    public void SelectCar()
    {
        selectedCar = currentCar;
        if (selectCarButton is not null) selectCarButton.Interactable = false;
        if (selectCarText is not null) selectCarText.Color = SelectedColor;
        currentTryCar = null;
        if (TryControl is { } t) t.Interactable = true;
        if (tryCarText is not null) tryCarText.Value = "Try Mode";
        RecordInstanceOf(currentCar);
    }

    /// <summary>
    /// Records the owned instance of <paramref name="car"/> as the one driven, the last in the owned order; a car
    /// without one (free, tried, none) clears it, so nothing can name another car than the one driven.
    /// </summary>
    private void RecordInstanceOf(Car? car)
    {
        string? id = null;
        if (car is not null)
        {
            foreach (var item in Player.OwnedItems)
                if (item.ItemId == car.carName) id = item.ItemInstanceId;
            if (id is null && _bought.TryGetValue(car.carName, out var bought)) id = bought;
        }
        instanceID = id;
        Player.PFinstanceID = id;
    }

    /// <summary>
    /// The selection made 2 s after the Garage starts: the shown car when it may be driven (owned, free or the
    /// car in try mode), otherwise the free car.
    /// </summary>
    public void SelectDrivableCar()
    {
        var car = currentCar;
        if (car is not null && (carNames.Contains(car.carName) || car.free || ReferenceEquals(car, currentTryCar)))
        {
            SelectCar();
            return;
        }
        selectedCar = freeCar;
        RecordInstanceOf(freeCar);
        CheckSelectedCar();
    }

    public void CheckSelectedCar()
    {
        if (ReferenceEquals(currentCar, selectedCar))
        {
            if (selectCarButton is not null) selectCarButton.Interactable = false;
            if (selectCarText is not null) selectCarText.Color = SelectedColor;
            Log.Info("Selected Car");
        }
        else
        {
            if (selectCarButton is not null) selectCarButton.Interactable = true;
            if (selectCarText is not null) selectCarText.Color = SelectableColor;
        }
    }

    public void RevertCarToSelected()
    {
        if (!ReferenceEquals(currentCar, selectedCar) && selectedCar is not null) DisplayCar(selectedCar);
    }

    /// <summary>Removes the shown model before the open world loads; <see cref="currentCar"/> stays.</summary>
    public void ReadyToLoadMap() => Destroy(ShownModel);

    /// <summary>
    /// What the Garage's play path runs before it loads the open world: back to the selected car, so the car
    /// spawned there is the one chosen to drive, never a browsed car that is not owned; then the model goes.
    /// </summary>
    public void LeaveShowroom()
    {
        RevertCarToSelected();
        ReadyToLoadMap();
    }

    // ---- try mode ----

    private Button? TryControl => tryButton?.GetComponentInChildren<Button>(includeInactive: true);

    public void TryModeReady()
    {
        if (currentCar is null) return;
        selectedCar = currentCar;
        currentTryCar = currentCar;
        if (tryCarText is not null) tryCarText.Value = "Enjoy!";
        if (TryControl is { } t) t.Interactable = false;
        RecordInstanceOf(currentCar);
    }

    public void TryModeCheck()
    {
        var trying = currentTryCar is not null && ReferenceEquals(currentCar, currentTryCar);
        if (TryControl is { } t) t.Interactable = !trying;
        if (tryCarText is not null) tryCarText.Value = trying ? "Enjoy!" : "Try Mode";
        RefreshPurchaseControls();
    }

    /// <summary>Purchase controls work unless the shown car is being tried or a purchase of it waits for its answer.</summary>
    private void RefreshPurchaseControls()
    {
        var car = currentCar;
        var trying = currentTryCar is not null && ReferenceEquals(car, currentTryCar);
        var waiting = car is not null && _purchasesInFlight.Contains(car);
        if (purchaseButtons is not null)
            foreach (var b in purchaseButtons.GetComponentsInChildren<Button>(includeInactive: true)) b.Interactable = !trying && !waiting;
        if (diamondBuyButton?.GetComponentInChildren<Button>(includeInactive: true) is { } d) d.Interactable = !waiting;
    }

    /// <summary>The event-only button: tells the player where the car is won.</summary>
    public void ShowEventOnlyHint()
    {
        if (currentCar is { } car) Player.Banner($"Win the {car.DisplayName} on the prize wheel!");
    }

    // ---- buying ----

    public void CheckOwnedGold() => CheckOwned(Currency.Gold);
    public void CheckOwnedDiamond() => CheckOwned(Currency.Diamonds);
    public void CheckOwnedTicket() => CheckOwned(Currency.Tickets);

    private void CheckOwned(string currency)
    {
        Player.GetCars();
        UpdateCarList();
        var car = currentCar;
        if (car is null) return;
        if (carNames.Contains(car.carName))
        {
            Log.Info("you already own the car!");
            return;
        }
        // One purchase per car at a time: its controls stay off until the answer.
        if (_purchasesInFlight.Contains(car)) return;
        switch (currency)
        {
            case Currency.Gold: PurchaseItemPlayfabGold(); break;
            case Currency.Diamonds: PurchaseItemPlayfabDiamond(); break;
            default: PurchaseItemPlayfabTicket(); break;
        }
    }

    private void PurchaseItemPlayfabGold() => SendPurchase(Currency.Gold, c => c.carPriceGold);
    private void PurchaseItemPlayfabDiamond() => SendPurchase(Currency.Diamonds, c => c.carPriceDiamond);
    private void PurchaseItemPlayfabTicket() => SendPurchase(Currency.Tickets, c => c.carPriceTicket);

    private void SendPurchase(string currency, Func<Car, int> price)
    {
        var car = currentCar!;
        if (backend is null)
        {
            Log.Error("Showroom: no backend client is set; the purchase was not sent.");
            return;
        }
        _purchasesInFlight.Add(car);
        RefreshPurchaseControls();
        backend.PurchaseItem(car.carName, currency, price(car),
            result => OnPurchaseSuccess(car, currency, result),
            error => OnPurchaseFailed(car, currency, error));
    }

    private void OnPurchaseSuccess(Car car, string currency, PurchaseResult result)
    {
        switch (currency)
        {
            case Currency.Gold: OnPurchaseItemGoldLocalSuccess(car, result); break;
            case Currency.Diamonds: OnPurchaseItemDiamondLocalSuccess(car, result); break;
            default: OnPurchaseItemTicketLocalSuccess(car, result); break;
        }
    }

    private void OnPurchaseItemGoldLocalSuccess(Car car, PurchaseResult result) => Bought(car, result, "Purchase Success with Gold");
    private void OnPurchaseItemDiamondLocalSuccess(Car car, PurchaseResult result) => Bought(car, result, "Purchase Success with Diamond");
    private void OnPurchaseItemTicketLocalSuccess(Car car, PurchaseResult result) => Bought(car, result, "Purchase Success with Ticket");

    private void Bought(Car car, PurchaseResult result, string logText)
    {
        _purchasesInFlight.Remove(car);
        Log.Info(logText);
        Player.GetCars();
        Player.GetVirtualCurrencies();
        _bought[car.carName] = result.Items.LastOrDefault(i => i.ItemId == car.carName)?.ItemInstanceId;
        if (!Component.Exists(this)) return;
        // The buttons change for the car that was bought, whichever car is on show now.
        UpdateCarList();
        if (ReferenceEquals(currentCar, car)) CheckSelectedCar();
    }

    private void OnPurchaseFailed(Car car, string currency, BackendError error)
    {
        _purchasesInFlight.Remove(car);
        Log.Info(error.Report);
        Player.Banner(RefusalText(car, currency, error));
        if (Component.Exists(this)) RefreshPurchaseControls();
    }

    /// <summary>What the banner tells the player about a refused car purchase.</summary>
    public static string RefusalText(Car car, string currency, BackendError error) => error.Code switch
    {
        BackendErrorCode.InsufficientFunds => $"Not enough {CurrencyName(currency)} to buy the {car.DisplayName}",
        BackendErrorCode.AlreadyOwned => $"You already own the {car.DisplayName}",
        BackendErrorCode.ServiceUnavailable or BackendErrorCode.Timeout => "The store cannot be reached, try again later",
        _ => $"The {car.DisplayName} could not be bought: {error.ErrorMessage}",
    };

    public static string CurrencyName(string code) => code switch
    {
        Currency.Gold => "gold",
        Currency.Diamonds => "diamonds",
        Currency.Tickets => "tickets",
        Currency.Spins => "spins",
        _ => code,
    };
}
