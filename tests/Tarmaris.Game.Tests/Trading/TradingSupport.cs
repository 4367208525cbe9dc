using System.Numerics;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.Common;
using Tarmaris.Game.Scenes.World;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Tests.Trading;

/// <summary>A test car's own-car flag: the car spawner's flag is plain data of the same shape.</summary>
public sealed class TestCarFlag : Component, IOwnCarFlag
{
    public bool isMyCar { get; set; }
    public string carNameOriginal { get; set; } = TradeTemplates.CarItem;
}

/// <summary>Marks the test's on-foot characters.</summary>
public sealed class TestWalker : Component;

public static class TradeTemplates
{
    public const string Car = "Cars/NewCars/1Prefabs/Trade_Test";
    public const string Character = "Trade/Character";
    public const string CarItem = "Brava_Sedan";

    public static void Register(GameHost host)
    {
        host.Templates.Register(Car, root =>
        {
            root.AddComponent<NetworkView>();
            root.AddComponent<TestCarFlag>();
            root.AddComponent<CarSale>();
            root.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            var body = root.CreateChild("Car Collider");
            body.Tag = CarSelling.CarTag;
            body.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 1.5f, 4.4f); b.Center = new Vector3(0, 0.75f, 0); });
        });
        host.Templates.Register(Character, root =>
        {
            root.AddComponent<NetworkView>();
            root.AddComponent<PV_Character>();
            root.AddComponent<TestWalker>();
            root.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.8f, 1.8f, 0.8f); b.Center = new Vector3(0, 0.9f, 0); b.IsTrigger = true; });
        });
    }
}

/// <summary>
/// One player's game: a host with the open world's backend client, the sale canvas, a sale zone and the sale slot,
/// on the fixture's backend service and realtime server.
/// </summary>
public sealed class Trader : IDisposable
{
    public Trader(RealtimeServiceFixture services, string nick)
    {
        Game = new TestGame(services.Services, new TestGameOptions
        {
            Name = nick,
            Settings = new GameSettings { RealtimePort = services.RealtimePort },
            // Answers come on the wall clock; no game time passes while the rig waits for them.
            Frame = 0f,
            Scenes = (host, game) =>
            {
                TradeTemplates.Register(host);
                host.Scenes.Add(GameScenes.City, h =>
                {
                    var ctx = new SceneContext(h, game, GameScenes.City);
                    WorldBasics.Build(ctx, new Vector3(0, 40, -60), Vector3.Zero, Color.Black);
                    new AccountHud().Build(ctx);
                    new TradingCanvasPiece().Build(ctx);
                    new CityTradingSlot().Build(ctx);
                });
            },
        });
        Session.Client.NickName = nick;
        Game.Load(GameScenes.City);
        Manager = Host.FindObjectOfType<PlayfabManager>()!;
        Canvas = SaleCanvasParts.Find(Manager)!;
        Slot = Host.FindObjectOfType<CarSelling>()!;
    }

    public TestGame Game { get; }
    public GameHost Host => Game.Host;
    public GatedHandler Http => Game.Http!;
    public BackendClient Client => Game.Backend;
    public RealtimeSession Session => Game.Session;
    public PlayfabManager Manager { get; }
    public SaleCanvasParts Canvas { get; }
    public CarSelling Slot { get; }
    public string Id => Manager.ID!;

    public Vector3 ZonePosition => Host.Find("CarSaleZone")!.Transform.Position;
    public Vector3 SlotPosition => Slot.Transform.Position;
    public static readonly Vector3 Away = new(500, 0, 500);

    public static void Pump(Func<bool> until, string what, params Trader[] games) =>
        Testing.Pump.Until(until, what, games.Select(g => g.Game).ToArray());

    /// <summary>Steps until every backend request sent so far is answered and handled.</summary>
    public void Settle(params Trader[] others) => TestGame.Settle([Game, .. others.Select(o => o.Game)]);

    /// <summary>Steps physics frames so trigger contacts are seen, in the order given.</summary>
    public static void Physics(params Trader[] games)
    {
        for (var i = 0; i < 3; i++)
            foreach (var g in games) g.Host.Step(1f / 30f);
    }

    public Trader LoggedIn()
    {
        Pump(() => Manager.playfabInitilized, "the device login", this);
        Settle();
        return this;
    }

    /// <summary>Gives this player a car on the backend and makes it the car it drives ("CarInstance").</summary>
    public string OwnCar()
    {
        string? instance = null;
        Client.RedeemCoupon("FREEBRAVA", "CatV1", r => instance = r.GrantedItems.Single().ItemInstanceId, e => throw new InvalidOperationException(e.Report));
        Pump(() => instance is not null, "the coupon", this);
        // Selecting the car publishes it as "CarInstance", in a room at once.
        Manager.PFinstanceID = instance;
        return instance!;
    }

    public void Join(string room, params Trader[] others) => Join(room, 1000, others);

    public void Join(string room, int playerTtl, params Trader[] others)
    {
        Session.Client.ConnectUsingSettings();
        Pump(() => Session.Client.IsConnectedAndReady, "the connection", [this, .. others]);
        Session.Client.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = 8, PlayerTtl = playerTtl });
        Pump(() => Session.Client.InRoom, "the room", [this, .. others]);
    }

    public GameObject Spawn(string template, Vector3 at) => Session.Instantiate(template, at, Quaternion.Identity)!;

    public GameObject? Copy(int viewId) => Session.Find(viewId)?.GameObject;

    public int CloudCalls => Http.Count(BackendRoutes.CloudFunction);

    public void Dispose() => Game.Dispose();
}

/// <summary>Trading tests: the backend service and the realtime server per class; each trader's banners recorded.</summary>
public abstract class TradingTest : IClassFixture<RealtimeServiceFixture>
{
    private static int _rooms;

    protected TradingTest(RealtimeServiceFixture services)
    {
        Service = services;
        Room = "trade-" + Interlocked.Increment(ref _rooms);
    }

    /// <summary>The backend service and the realtime server beside it.</summary>
    protected RealtimeServiceFixture Service { get; }
    protected List<string> Banners { get; } = new();
    protected string Room { get; }

    protected Trader NewTrader(string nick)
    {
        var trader = new Trader(Service, nick);
        TradingSeams.Of(trader.Host).IsOnFoot = static go => go.GetComponentInParent<TestWalker>(includeInactive: true) is not null;
        BackendSeams.Of(trader.Host).QueueBanner = Banners.Add;
        return trader.LoggedIn();
    }

    // The sell button while it shows; the HUD's way (the panel of the car) once it is gone.
    protected static void Offer(Trader seller, GameObject car, string price)
    {
        if (!seller.Canvas.SellButton.GetComponent<Button>()!.Click()) car.GetComponent<CarSale>()!.SellingButton();
        seller.Canvas.PriceField!.Text = price;
        Assert.True(seller.Canvas.Confirm!.Click());
        // The offer stands once the backend holds it.
        seller.Settle();
    }

    /// <summary>A seller in the room with its own car parked in the sale zone.</summary>
    protected (Trader Seller, GameObject Car, int CarView, string Instance) SellerInZone()
    {
        var seller = NewTrader("seller");
        var instance = seller.OwnCar();
        seller.Join(Room);
        var car = seller.Spawn(TradeTemplates.Car, Trader.Away);
        car.GetComponent<TestCarFlag>()!.isMyCar = true;
        car.Transform.Position = seller.ZonePosition;
        Trader.Physics(seller);
        return (seller, car, NetworkView.Get(car)!.ViewId, instance);
    }

    /// <summary>The owner's new car (its own, as the car spawner marks it), parked in the slot on both clients.</summary>
    protected static (GameObject Car, int CarId, GameObject Copy) ParkInSlot(Trader owner, Trader other)
    {
        var car = owner.Spawn(TradeTemplates.Car, Trader.Away);
        car.GetComponent<TestCarFlag>()!.isMyCar = true;
        var carId = NetworkView.Get(car)!.ViewId;
        Trader.Pump(() => other.Copy(carId) is not null, "the car", owner, other);
        var copy = other.Copy(carId)!;
        owner.Host.Step(0f);
        // Each client moves its own copy: every client runs the slot's trigger for the cars it sees.
        car.Transform.Position = owner.SlotPosition;
        copy.Transform.Position = other.SlotPosition;
        Trader.Physics(other, owner);
        return (car, carId, copy);
    }
}
