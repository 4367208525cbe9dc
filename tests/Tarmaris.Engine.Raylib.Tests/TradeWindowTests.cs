using System.Numerics;
using Tarmaris.Backend;
using Tarmaris.Game;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Showroom;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// Two whole games on a real backend and realtime server, one sale between them: the seller picks its car in the
/// Garage, drives into the city and offers it from the HUD; the buyer arrives later, walks up to it and buys it.
/// The window shows each game in turn while the other runs beside it; the pictures are kept for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TradeWindowTests(DisplayFixture display) : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-trade-").FullName;
    private LocalServices? _services;

    public async Task InitializeAsync() =>
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = Path.Combine(_dir, "service"), Realtime = RealtimeAdmission.Sessions });

    public async Task DisposeAsync()
    {
        if (_services is not null) await _services.DisposeAsync();
        ShotFolder.KeepShotsAndRemove(_dir);
    }

    /// <summary>A named player on its own device; the seller also holds a car from a coupon.</summary>
    private async Task<(string Profile, BackendClient Client)> Player(string name, bool withCar)
    {
        var device = name.ToLowerInvariant() + "device0123456789";
        var (client, _) = await _services!.NewPlayerAsync(name, device);
        if (withCar) await LocalServices.Call<RedeemCouponResult>((ok, fail) => client.RedeemCoupon("FREEBRAVA", "CatV1", ok, fail));
        var profile = Path.Combine(_dir, name);
        Directory.CreateDirectory(profile);
        await File.WriteAllTextAsync(Path.Combine(profile, "device-id"), device);
        return (profile, client);
    }

    /// <summary>One player's game, built as the desktop build builds it.</summary>
    private sealed class Game
    {
        public Game(string profile, LocalServices services, int seed) =>
            Played = new TestGame(services, new TestGameOptions { Name = Path.GetFileName(profile), DataFolder = profile, Seed = seed, GameMadeClient = true });

        public TestGame Played { get; }
        public GameHost Host => Played.Host;
        public GameServices Services => Played.Services;
        public PlayfabManager Manager => Host.FindObjectOfType<PlayfabManager>()!;
        public SaleCanvasParts Canvas => SaleCanvasParts.Find(Manager)!;

        /// <summary>Clicks an active button as a player would; <paramref name="where"/> tells apart buttons of one name.</summary>
        public void Click(string name, Func<Button, bool>? where = null)
        {
            var button = Host.FindObjectsOfType<Button>().FirstOrDefault(b => b.Name == name && (where?.Invoke(b) ?? true));
            Assert.True(button is not null, $"no active button '{name}'");
            Assert.True(button!.Click(), $"the button '{name}' could not be clicked");
        }

        public string Errors => string.Join("\n", Host.Log.Errors.Select(e => e.Message));
    }

    private static void Run(Func<bool> until, string what, params Game[] games) => Run(until, what, games, null);

    private static void Run(Func<bool> until, string what, Game[] games, Func<string>? state) =>
        Pump.Until(until, what, games.Select(g => g.Played.Stepped).ToArray(), state);

    /// <summary>Shows one game in the window for a few frames while the other runs beside it, and keeps the last picture.</summary>
    private Picture Show(Game shown, Game other, string name, int frames = 24)
    {
        var path = Path.Combine(_dir, name + ".png");
        var result = DesktopLoop.Run(shown.Host, new DesktopOptions
        {
            MaxFrames = frames,
            FixedDelta = 1f / 60f,
            Unpaced = true,
            Audio = false,
            BeforeFrame = i =>
            {
                other.Host.Step(1f / 60f);
                if (i == frames - 1) shown.Host.App.CaptureScreenshot(path);
            },
        });
        Assert.Equal(0, result.DrawingErrors);
        var picture = Png.Read(path);
        Assert.True(picture.DistinctColours() >= 200, $"only {picture.DistinctColours()} colours in {name}");
        return picture;
    }

    /// <summary>From the Garage, with the player's last car, into a city room.</summary>
    private static GameObject? IntoTheCity(Game game, string car, bool spawnCar, params Game[] others)
    {
        game.Host.Prefs.SetInt("SavedCar", Game_CarIndex(car));
        game.Host.Scenes.LoadNow(GameScenes.Garage);
        // Each game's registrations are its own host's.
        CarDisplay? Showroom() => game.Host.Services.Get<CarDisplay>();
        Run(() => game.Manager.playfabInitilized && Showroom()?.selectedCar?.carName == car
                  && (game.Manager.PFinstanceID is not null || Showroom()!.selectedCar!.free),
            "the Garage to select " + car, [game, .. others], () => $"login {game.Manager.playfabInitilized}, selected {Showroom()?.selectedCar?.carName}, shown {Showroom()?.currentCar?.carName}, instance {game.Manager.PFinstanceID}, owned {string.Join(",", game.Manager.ownedCars.Select(i => i.ItemId))}");
        game.Click("PlayButton");
        Run(() => game.Host.Scenes.ActiveScene.Name == GameScenes.City && game.Host.Services.Get<InitialCarSpawner>() is { IndexCounted: true },
            "the city room", [game, .. others]);
        // On foot first, then the car, as the city's panel offers them.
        Run(() => game.Host.FindObjectsOfType<Button>().Any(b => b.Name == "SpawnCharacterButton"), "the spawn panel", [game, .. others]);
        game.Click("SpawnCharacterButton");
        Run(() => VehicleEntrySystem.For(game.Host).ActivePlayer is not null, "the character", [game, .. others]);
        if (!spawnCar) return null;
        game.Click("SpawnCarButton");
        Run(() => VehicleScene.For(game.Host).ActivePlayerCar is not null, "the car", [game, .. others],
            () => $"scene {game.Host.Scenes.ActiveScene.Name}, realtime {game.Services.Realtime.Client.State}, car {VehicleScene.For(game.Host).ActivePlayerCar}; "
                  + string.Join(" | ", game.Host.Log.Entries.TakeLast(15).Select(e => e.Message)));
        // The new car and its driver settle in for a moment.
        var settled = 0;
        Run(() => ++settled > 30, "the car's first frames", [game, .. others]);
        return VehicleScene.For(game.Host).ActivePlayerCar!.GameObject;
    }

    // Frames a walker at the door waits for the buy button: enough for several physics steps.
    private const int StandingFrames = 15;

    private static int Game_CarIndex(string car) => Tarmaris.Game.Content.CarCatalog.All.ToList().FindIndex(c => c.carName == car);

    [Fact]
    public async Task Two_games_sell_and_buy_one_car_and_the_backend_moves_gold_and_car_once()
    {
        display.RequireDisplay();
        var (sellerProfile, sellerClient) = await Player("Seller", withCar: true);
        var (buyerProfile, buyerClient) = await Player("Buyer", withCar: false);
        using var _sc = sellerClient;
        using var _bc = buyerClient;
        var seller = new Game(sellerProfile, _services!, 11);
        var buyer = new Game(buyerProfile, _services!, 12);

        // The seller drives its own Brava into the city and offers it from the HUD's sell action.
        var car = IntoTheCity(seller, "Brava_Sedan", spawnCar: true, buyer)!;
        var sale = car.GetComponentInParent<CarSale>(includeInactive: true)!;
        seller.Click("SellCarButton", b => b.GameObject.GetComponentInParent<Canvas>() != seller.Canvas.Canvas.GetComponent<Canvas>());
        Assert.True(seller.Canvas.SellPanel.ActiveSelf);
        seller.Canvas.PriceField!.Text = "1500";
        Show(seller, buyer, "1-seller-offers");
        Assert.True(seller.Canvas.Confirm!.Click());
        Run(() => sale.carSetForSale, "the backend to hold the offer", seller, buyer);
        Assert.Equal(1500, sale.price);
        Assert.False(seller.Canvas.SellPanel.ActiveSelf);
        var carView = NetworkView.Get(car)!.ViewId;

        // The buyer comes later: its own car, the room, and the seller's car on offer.
        // It walks: its own car stays in the garage.
        IntoTheCity(buyer, Tarmaris.Game.Content.CarCatalog.Free.carName, spawnCar: false, seller);
        Run(() => buyer.Services.Realtime.Find(carView)?.GameObject.GetComponentInChildren<CarSale>(includeInactive: true) is { carSetForSale: true },
            "the offer to reach the buyer", seller, buyer);
        var copy = buyer.Services.Realtime.Find(carView)!.GameObject;
        // The buyer's copy glides to where the seller's car really stands.
        Run(() => Vector3.Distance(copy.Transform.Position, car.Transform.Position) < 0.2f, "the offered car's copy in place", seller, buyer);
        var walker = VehicleEntrySystem.For(buyer.Host).ActivePlayer!;
        // Walked up to the driver's door of the offered car: touching it, as close as a body gets.
        var body = copy.GetComponentsInChildren<BoxCollider>(includeInactive: true).First(b => b.GameObject.CompareTag(CarSelling.CarTag)).WorldBounds;
        var right = copy.Transform.Right;
        var half = (body.Max - body.Min) / 2f;
        var reach = MathF.Abs(right.X) * half.X + MathF.Abs(right.Z) * half.Z;
        var centre = (body.Min + body.Max) / 2f;
        var door = new Vector3(centre.X, copy.Transform.Position.Y, centre.Z) + right * (reach + 0.33f);
        // Placed a few steps away, then walking up at a walker's pace, so its copy on the seller's side does not ram the car.
        walker.Transform.Position = door + right * 3f;
        var walkerId = NetworkView.Get(walker)!.ViewId;
        Run(() => seller.Services.Realtime.Find(walkerId) is { } seen && Vector3.Distance(seen.Transform.Position, walker.Transform.Position) < 0.05f,
            "the buyer's character seen beside the car", seller, buyer);
        // Until the buy button shows, as a player stops when it does. The walk touches the car only on its last
        // frame, and a frame need not hold a physics step (they come every 20 ms, frames every 16.7), so the walker
        // then stands at the door a few frames more rather than asking for the button on the frame it arrives.
        var steps = 0;
        for (var step = 1; step <= 60 + StandingFrames && !buyer.Canvas.BuyButton.ActiveSelf; step++, steps++)
        {
            walker.Transform.Position = door + right * (3f * Math.Max(0, 60 - step) / 60f);
            buyer.Host.Step(1f / 60f);
            seller.Host.Step(1f / 60f);
        }
        var walkerBox = walker.GetComponent<BoxCollider>()?.WorldBounds;
        Assert.True(buyer.Canvas.BuyButton.ActiveSelf, $"no buy button at the offered car after {steps} frames: walker {walker.Transform.Position} box {walkerBox?.Min}..{walkerBox?.Max} body {body.Min}..{body.Max} door {door} car {copy.Transform.Position} seller car {car.Transform.Position} buyerID '{walker.GetComponentInParent<Tarmaris.Game.Multiplayer.PV_Character>(includeInactive: true)?.buyerID}' seller '{copy.GetComponentInChildren<CarSale>(includeInactive: true)?.sellerID}' " + string.Join(" | ", buyer.Host.Log.Entries.TakeLast(8).Select(e => e.Message)));
        Assert.Equal("1500", buyer.Canvas.PriceDisplay!.GetComponent<Text>()!.Value);
        Show(buyer, seller, "2-buyer-at-the-offer", frames: 6);
        Assert.True(buyer.Canvas.BuyButton.ActiveSelf, $"walker {walker.Transform.Position} car {copy.Transform.Position} rect {buyer.Canvas.BuyButton.GetComponent<RectTransform>()?.AnchoredPosition}");

        buyer.Click("BuyCarButton");
        Run(() => seller.Services.Realtime.Find(carView) is null && buyer.Services.Realtime.Find(carView) is null, "the bought car to leave the room", seller, buyer);
        Show(buyer, seller, "3-buyer-bought", frames: 30);
        Show(seller, buyer, "4-seller-sold");
        // Both wallets show the sale without anyone asking: the buyer's after its purchase, the seller's after the removal.
        Assert.Equal((3500, 6500), (buyer.Manager.goldAmount, seller.Manager.goldAmount));

        var sold = await LocalServices.Call<InventoryResult>(sellerClient.GetUserInventory);
        var bought = await LocalServices.Call<InventoryResult>(buyerClient.GetUserInventory);
        Assert.Equal((6500, 0), (sold.VirtualCurrency["CS"], sold.Inventory.Count(i => i.ItemId == "Brava_Sedan")));
        Assert.Equal((3500, 1), (bought.VirtualCurrency["CS"], bought.Inventory.Count(i => i.ItemId == "Brava_Sedan")));
        Assert.Equal("", seller.Errors);
        Assert.Equal("", buyer.Errors);
    }
}
