using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Showroom;
using Tarmaris.Game.Shell;
using Tarmaris.Game.World;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Game.Tests.Activities;

/// <summary>The backend client as the activities see it: a record of the grants and error texts.</summary>
internal sealed class FakeActivityBackend : IActivityBackend
{
    public readonly List<string> Grants = new();
    public readonly List<string> Errors = new();
    public void GrantCurrency(int amount, string currencyCode) => Grants.Add($"{amount} {currencyCode}");
    public void ShowError(string text) => Errors.Add(text);
}

/// <summary>
/// A headless host in an offline room (every network view is this client's), with the game's registrations
/// cleared, banners recorded and the activity templates registered against a recording backend.
/// </summary>
internal sealed class ActivityRig
{
    public const string Station = "Test/TaxiStation";
    public const string Passenger = "Test/Passenger";
    public const string DropOff = "Test/DropOff";
    public const string FoodStation = "Test/FoodStation";
    public const string FoodTarget = "Test/FoodTarget";
    public const string Gold = "Test/Gold";
    public const float Frame = 1f / 50f;

    public readonly GameHost Host;
    public readonly FakeActivityBackend Backend = new();
    public readonly List<string> Banners = new();
    private int _nextView = 100;

    public ActivityRig(int seed = 3, bool offlineRoom = true)
    {
        Host = new GameHost(new GameHostOptions { RandomSeed = seed });
        BackendSeams.Of(Host).QueueBanner = Banners.Add;
        RegisterTemplates(Host, Backend);
        if (offlineRoom) JoinOfflineRoom(Host);
    }

    public static void JoinOfflineRoom(GameHost host)
    {
        var client = RealtimeSession.For(host).Client;
        client.OfflineMode = true;
        client.JoinRandomRoom();
        Assert.True(host.StepUntil(() => client.InRoom, 50), "offline room not joined");
    }

    public static void RegisterTemplates(GameHost host, IActivityBackend backend)
    {
        host.Templates.Register(Station, g =>
        {
            Trigger(g, 6);
            g.AddComponent<TaxiJob>(t => t.passengerMesh = new[] { Passenger });
        });
        host.Templates.Register(Passenger, g =>
        {
            g.Tag = JobHandlers.PassengerTag;
            g.Transform.LocalPosition = new Vector3(0, 0, 1);
            Trigger(g, 6);
            g.AddComponent<AudioSource>(a => a.Clip = new AudioClip("hail", new float[4410], 44100));
            g.AddComponent<TaxiPickup>(p => p.dropoffPrefab = DropOff);
        });
        host.Templates.Register(DropOff, g =>
        {
            g.Tag = JobHandlers.DropOffTag;
            Trigger(g, 6);
            g.AddComponent<TaxiJobComplete>(c => { c.passenger = new[] { Passenger }; c.backend = backend; });
        });
        host.Templates.Register(FoodStation, g =>
        {
            Trigger(g, 4);
            g.AddComponent<FoodDeliveryStart>(s => s.deliveryTarget = FoodTarget);
        });
        host.Templates.Register(FoodTarget, g =>
        {
            Trigger(g, 4);
            // A delivery sound of 1.5 s.
            g.AddComponent<AudioSource>(a => a.Clip = new AudioClip("delivered", new float[66150], 44100));
            g.AddComponent<FoodDeliveryEnd>(e => { e.startPrefab = FoodStation; e.backend = backend; });
        });
        host.Templates.Register(Gold, g =>
        {
            Trigger(g, 2);
            g.AddComponent<GoldTreasure>();
        });
    }

    public static BoxCollider Trigger(GameObject g, float size) =>
        g.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(size, 4, size); });

    /// <summary>A network view that belongs to this client (a scene view, which the offline room's master controls).</summary>
    public NetworkView View(GameObject g) => g.AddComponent<NetworkView>(v => v.ViewId = _nextView++);

    /// <summary>The local player's car far from everything, with its view, registered as the active player car.</summary>
    public CarController Car(bool active = true, Vector3? at = null)
    {
        CarController car = null!;
        Host.BuildObject("PlayerCar", null, g =>
        {
            View(g);
            car = CarFactory.BuildDemoCar(g, Color.FromHex("#C03030FF"));
            g.Transform.Position = at ?? Far;
        });
        if (active) VehicleScene.For(Host).RegisterPlayerCar(car);
        return car;
    }

    /// <summary>The local player's on-foot character, with its view, as the active on-foot player.</summary>
    public OnFootPlayer Walker(Vector3? at = null)
    {
        OnFootPlayer player = null!;
        Host.BuildObject("Player", null, g =>
        {
            View(g);
            CharacterFactory.BuildCharacter(g, Color.FromHex("#3060C0FF"));
            player = g.AddComponent<OnFootPlayer>();
            g.Transform.Position = at ?? Far + new Vector3(20, 0, 0);
        });
        VehicleEntrySystem.For(Host).SetActivePlayer(player);
        return player;
    }

    public static readonly Vector3 Far = new(500, 0, 500);

    /// <summary>A marker object with a tag (taxi, delivery or gold locations, anchors).</summary>
    public GameObject Marker(string name, string tag, Vector3 at)
    {
        var g = Host.CreateObject(name);
        g.Tag = tag;
        g.Transform.Position = at;
        return g;
    }

    public static void MoveTo(Component c, Vector3 at) => c.Transform.Position = at;

    /// <summary>Frames of one physics step each.</summary>
    public void Steps(int n = 1)
    {
        for (var i = 0; i < n; i++) Host.Step(Frame);
    }

    public List<T> All<T>() where T : class => Host.FindObjectsOfType<T>();
}

/// <summary>
/// Two players in one room of a real realtime server on loopback: <see cref="Local"/> is the client under test,
/// <see cref="Other"/> another player whose car shows up on the local client as a copy that is not its own.
/// </summary>
internal sealed class TwoPlayerRoom : IDisposable
{
    public const string ForeignCar = "Test/RoomCar";

    private readonly RealtimeServer _server;
    public readonly ActivityRig Local;
    public readonly GameHost Other;

    public TwoPlayerRoom(int seed = 3)
    {
        _server = LocalServices.OpenRealtimeServer();
        Local = new ActivityRig(seed, offlineRoom: false);
        Other = new GameHost(new GameHostOptions { RandomSeed = seed + 1 });
        foreach (var h in new[] { Local.Host, Other })
        {
            h.Templates.Register(ForeignCar, g =>
            {
                g.AddComponent<NetworkView>();
                CarFactory.BuildDemoCar(g, Color.FromHex("#30A030FF"));
            });
            RealtimeSession.Attach(h, new RealtimeSettings { Port = _server.Port });
        }
        ActivityRig.RegisterTemplates(Other, new FakeActivityBackend());
        foreach (var h in new[] { Local.Host, Other })
        {
            var client = RealtimeSession.For(h).Client;
            client.ConnectUsingSettings();
            StepUntil(() => client.IsConnectedAndReady);
            client.JoinOrCreateRoom("Activities", new RoomOptions { MaxPlayers = 4, PlayerTtl = 1000 });
            StepUntil(() => client.InRoom);
        }
        StepUntil(() => RealtimeSession.For(Local.Host).Client.PlayerList.Length == 2
                        && RealtimeSession.For(Other).Client.PlayerList.Length == 2);
    }

    public RealtimeClient LocalClient => RealtimeSession.For(Local.Host).Client;
    public RealtimeClient OtherClient => RealtimeSession.For(Other).Client;

    /// <summary>The other player makes a car; returns its copy on the local client.</summary>
    public CarController OtherPlayersCar(Vector3 at)
    {
        var made = RealtimeSession.For(Other).Instantiate(ForeignCar, at, Quaternion.Identity);
        Assert.NotNull(made);
        var id = NetworkView.Get(made!)!.ViewId;
        NetworkView? copy = null;
        StepUntil(() => (copy = RealtimeSession.For(Local.Host).Find(id)) is not null);
        Assert.False(copy!.IsMine);
        return copy.GetComponent<CarController>()!;
    }

    /// <summary>The local player makes its car through the room; registered as the active player car.</summary>
    public CarController LocalCar(Vector3 at)
    {
        var made = RealtimeSession.For(Local.Host).Instantiate(ForeignCar, at, Quaternion.Identity)!;
        var car = made.GetComponent<CarController>()!;
        Assert.True(NetworkView.Get(made)!.IsMine);
        VehicleScene.For(Local.Host).RegisterPlayerCar(car);
        return car;
    }

    /// <summary>Steps both hosts until the condition holds; bounded on the wall clock.</summary>
    public void StepUntil(Func<bool> condition) => Pump.Until(condition, "the room", ActivityRig.Frame, Local.Host, Other);

    public void Dispose()
    {
        foreach (var c in new[] { LocalClient, OtherClient }) c.Disconnect();
        _server.Stop();
    }
}
