using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Game.World;
using Tarmaris.Packages.Minimap;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Tests.OpenWorld;

/// <summary>
/// The open world played by one player from the Garage, on the real backend service and realtime server: PLAY, the
/// character on screen, a walk to the own car, a drive, a taxi fare and a food delivery paid into the wallet, and a
/// GPS route on the full-screen map.
/// </summary>
public sealed class OpenWorldPlayTests : IClassFixture<ServiceFixture>, IDisposable
{
    private readonly ServiceFixture _service;

    // A realtime server of each test's own: the City's connector joins any random room it finds.
    private readonly Tarmaris.Realtime.Server.RealtimeServer _realtime;

    public OpenWorldPlayTests(ServiceFixture service)
    {
        _service = service;
        // The server admits a player by its backend session, as the game's own hosts do.
        _realtime = service.Services.NewRealtimeServer();
    }

    public void Dispose() => _realtime.Dispose();

    /// <summary>From a fresh profile: log in and name the player in the Garage.</summary>
    private static void NameANewPlayer(OpenWorldPlayer p)
    {
        p.Host.Scenes.LoadNow(GameScenes.Garage);
        p.Until(() => PlayfabManager.instance is { playfabInitilized: true, displayNamePopup.ActiveSelf: true }, "the Garage's login and name popup");
        p.Named<InputField>("NameMainMenuInput").Text = "Road Tester";
        p.Tap("SubmitNameMainMenuButton");
        p.Until(() => p.Named<Button>("PlayButton").IsUsable && !p.Shown("DisplayNamePopup"), "the menu to open after naming");
    }

    /// <summary>PLAY: the City joins a room through its connector and offers SPAWN, which puts the character in.</summary>
    private static void PlayIntoTheCity(OpenWorldPlayer p)
    {
        p.Tap("PlayButton");
        p.Until(() => p.Scene == GameScenes.City, "the City to load");
        p.Until(() => p.Shown("SpawnCharacterButton"), "the room connector to join a room");
        // A room of the realtime server, not the offline stand-in.
        Assert.False(p.Services.Realtime.Client.OfflineMode);
        Assert.Matches(@"^New Room \d{1,3}$", p.Services.Realtime.Client.CurrentRoom!.Name);
        p.Tap("SpawnCharacterButton");
    }

    /// <summary>MULTIPLAYER, CONNECT, QUICK JOIN: the lobby's room loads the Demo road, whose spawner puts the character in.</summary>
    private static void JoinARoomThroughTheLobby(OpenWorldPlayer p)
    {
        p.Tap("MultiplayerButton");
        p.Until(() => p.Shown("LoginButton"), "the lobby's name panel");
        p.Tap("LoginButton");
        p.Until(() => p.Shown("JoinRandomButton"), "the lobby to connect");
        p.Tap("JoinRandomButton");
        p.Until(() => p.Scene == GameScenes.Demo, "the Demo road to load");
        Assert.False(p.Services.Realtime.Client.OfflineMode);
        p.Until(() => p.Walker is not null, "the Demo road's character");
    }

    private static CarController SpawnAndReachTheCar(OpenWorldPlayer p)
    {
        var walker = p.Walker;
        Assert.NotNull(walker);
        // The view is on the character: its camera draws, follows it and sits behind it, not in its head.
        var cam = p.CharacterCamera;
        Assert.True(cam.IsLive);
        Assert.Same(walker.Transform, cam.Target);
        Assert.Same(cam, walker.CharacterCamera);
        p.Frames(10);
        var eye = cam.Transform.Position - walker.Transform.Position;
        Assert.InRange(eye.Length(), 2.5f, 8f);

        p.Tap("SpawnCarButton");
        var car = p.Cars.ActivePlayerCar;
        Assert.NotNull(car);
        // The car stands in a bay a few steps in front of the character, off the traffic's lanes.
        var apart = Vector3.Distance(car.Transform.Position with { Y = 0 }, walker.Transform.Position with { Y = 0 });
        Assert.InRange(apart, 2f, 6f);
        Assert.True(cam.IsLive, "spawning the car took the view off the character");

        // W walks up to it until the GET IN button can take the player in; the walk moves the walker, not the car.
        var parkedAt = car.Transform.Position;
        var parkedFacing = car.Transform.Rotation;
        var startAt = walker.Transform.Position;
        p.Hold(Key.W, () => walker.TargetedVehicle?.Car == car, "the walk to the own car", 6f);
        Assert.True(Vector3.Distance(startAt, walker.Transform.Position) > 0.5f);
        // Walking on into the car for two seconds leaves it where it was parked.
        var pushFor = 120;
        p.Hold(Key.W, () => pushFor-- <= 0, "a walk into the car");
        Assert.True(Vector3.Distance(parkedAt, car.Transform.Position) < 0.05f,
            $"the walker pushed the parked car {Vector3.Distance(parkedAt, car.Transform.Position):0.00} m");
        Assert.True(MathF.Abs(Quaternion.Dot(parkedFacing, car.Transform.Rotation)) > 0.9999f, "the walker turned the parked car");
        p.Tap("GetInButton");
        Assert.Same(car.GetComponent<EnterableVehicle>(), walker.CurrentVehicle);
        Assert.False(cam.IsLive);
        Assert.Same(car.Transform, p.Cars.ActiveCamera!.Target);
        return car;
    }

    private static void DriveAHundredMetres(OpenWorldPlayer p, CarController car)
    {
        // Out of the bay to the road in front, then east along it.
        var from = car.Transform.Position;
        var road = new Vector3(from.X, 0, -3f);
        var travelled = 0f;
        var last = from;
        p.Hold(Key.W, () => travelled >= 100f, "a drive of 100 m", 40f, () =>
        {
            var at = car.Transform.Position;
            travelled += Vector3.Distance(at with { Y = 0 }, last with { Y = 0 });
            last = at;
            p.SteerTowards(car, at.Z > 2f ? road : new Vector3(at.X + 40f, 0, -3f));
        });
        p.ReleaseSteering();
        Assert.True(car.Speed > 20f, $"the car crawls at {car.Speed} km/h");
        p.Hold(Key.Space, () => car.Speed < 1f, "the car to stop", 10f);
    }

    private static void DriveOneTaxiFare(OpenWorldPlayer p, CarController car)
    {
        var gold = p.GoldShown;
        void To(Transform t)
        {
            VehicleScene.Transport(car, t.Position, t.Rotation);
            p.Frames(4);
        }
        To(p.Host.FindObjectOfType<TaxiJob>()!.Transform);
        Assert.True(p.Shown("EndTaxiJobButton"));
        // Its end button leaves the car tools free to press.
        foreach (var tool in new[] { "WheelButton", "SellCarButton", "TeleportButton", "DestroyCarButton" })
            Assert.Same(p.Named<Button>(tool), p.TopmostAt(p.Named<Button>(tool))!.GetComponentInParent<Button>());
        To(Assert.Single(p.Host.FindObjectsOfType<TaxiPickup>()).Transform);
        p.Tap("PickupButton");
        To(Assert.Single(p.Host.FindObjectsOfType<TaxiJobComplete>()).Transform);
        p.Until(() => p.GoldShown == gold + 2000, "the fare in the wallet");
        p.Tap("EndTaxiJobButton");
        p.Until(() => p.Host.FindObjectsOfType<TaxiJob>().Count == 1, "the taxi station back");
    }

    private static void DeliverOneMeal(OpenWorldPlayer p, CarController car)
    {
        var gold = p.GoldShown;
        var walker = p.Walker!;
        p.Hold(Key.Space, () => car.Speed < 0.5f, "the car to stand", 5f);
        p.Tap("GetOutButton");
        Assert.False(walker.IsInVehicle);
        Assert.True(p.CharacterCamera.IsLive);
        // Walking into the car just left does not shove it.
        var parked = car.Transform.Position;
        var toCar = parked - walker.Transform.Position;
        p.CharacterCamera.Yaw = MathF.Atan2(toCar.X, toCar.Z) * 180f / MathF.PI;
        var pushFor = 120;
        p.Hold(Key.W, () => pushFor-- <= 0, "a walk into the car");
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.05f,
            $"the walker pushed the car {Vector3.Distance(parked, car.Transform.Position):0.00} m, walker now {Vector3.Distance(walker.Transform.Position, parked):0.00} m from it");
        void WalkTo(Transform t)
        {
            walker.Motor!.Teleport(t.Position);
            p.Frames(6);
        }
        WalkTo(p.Host.FindObjectOfType<FoodDeliveryStart>()!.Transform);
        var target = Assert.Single(p.Host.FindObjectsOfType<FoodDeliveryEnd>());
        WalkTo(target.Transform);
        p.Until(() => p.GoldShown == gold + 2000, "the delivery's pay in the wallet", 30f);
        Assert.Single(p.Host.FindObjectsOfType<FoodDeliveryStart>());

        // At the repair shop's sign, looking out at the road with the buildings at the back, the camera keeps a
        // view of the character instead of pulling into its head.
        var sign = p.Host.Find("RepairStation")!.Transform.Children.Single(c => c.GameObject.Name == "Sign Post");
        walker.Motor!.Teleport(sign.Position with { Y = 0 } + new Vector3(0.4f, 0, 0.4f));
        p.CharacterCamera.Yaw = 180f;
        p.Frames(30);
        var head = walker.Transform.Position + Vector3.UnitY * p.CharacterCamera.LookHeight;
        Assert.True(Vector3.Distance(p.CharacterCamera.Transform.Position, head) >= 1.5f);
        // The shop's offer opened on the way in; the player closes it.
        var offer = p.Host.FindObjectOfType<RCC_RepairStation>()!.repairPopup!;
        Assert.True(offer.ActiveSelf);
        p.Tap(offer.GetComponentsInChildren<Button>().First(b => b.Name == "Close"));
        Assert.False(offer.ActiveSelf);
    }

    private static void SetGpsOnTheFullMap(OpenWorldPlayer p)
    {
        p.Tap("MapButton");
        var map = p.Host.FindObjectOfType<GameController>()!;
        var panel = map.fullScreenMapObj!;
        // Above every HUD panel and popup: wherever something of the HUD lies under the map, the map is on top.
        var covered = 0;
        foreach (var g in p.Host.FindObjectsOfType<Graphic>())
        {
            if (!g.RaycastTarget || g.Transform.IsChildOf(panel.Transform)) continue;
            var canvas = g.GetComponentInParent<Canvas>();
            if (canvas is null || canvas.Name == "BannerCanvas") continue;
            var top = p.TopmostAt(g);
            if (top is null || !top.Transform.IsChildOf(panel.Transform))
                Assert.Fail($"{g.GameObject.Name} on {canvas.Name} shows above the full-screen map");
            covered++;
        }
        Assert.True(covered > 10);

        p.Frames(40);
        p.Tap("SetGpsButton");
        var route = map.minimapRouteData!;
        p.Frames(2);
        Assert.True(route.IsShown);
        var walker = p.Walker!.Transform.Position;
        Assert.True(route.Points.Count >= 5, $"the route has {route.Points.Count} points");
        Assert.True(Vector3.Distance(route.Points[0], walker) < 0.01f);
        Assert.True(Vector3.Distance(route.Points[^1], map.marker!.Transform.Position) < 0.01f);
        p.Tap("CloseMapButton");
    }

    [Fact]
    public void From_the_Garage_a_new_player_walks_to_the_own_car_drives_earns_from_both_jobs_and_routes_with_the_gps()
    {
        using var p = new OpenWorldPlayer(_service, _realtime.Port);
        NameANewPlayer(p);
        PlayIntoTheCity(p);
        var car = SpawnAndReachTheCar(p);
        DriveAHundredMetres(p, car);
        DriveOneTaxiFare(p, car);
        DeliverOneMeal(p, car);
        SetGpsOnTheFullMap(p);

        // The drag race's buttons keep their corner and leave the menu button free; the menu takes the player back.
        var menu = p.Named<Button>("MainMenuButton");
        var scale = menu.GetComponentInParent<Canvas>()!.ScaleFactor;
        var onScreen = menu.GetComponent<RectTransform>()!.WorldRect.Scaled(scale);
        foreach (var race in new[] { DragRace.InviteRect, DragRace.AcceptRect, DragRace.DeclineRect })
            Assert.False(race.X < onScreen.XMax && onScreen.X < race.XMax && race.Y < onScreen.YMax && onScreen.Y < race.YMax,
                $"a drag race button at {race} covers the menu button at {onScreen}");
        Assert.Empty(p.Host.Log.Errors);
        p.Tap("MainMenuButton");
        p.Until(() => p.Scene == GameScenes.Garage, "the way back to the Garage");
    }

    [Fact]
    public void Through_the_lobby_on_the_Demo_road_the_player_walks_to_the_own_car_drives_and_routes_with_the_gps()
    {
        using var p = new OpenWorldPlayer(_service, _realtime.Port, seed: 9);
        NameANewPlayer(p);
        JoinARoomThroughTheLobby(p);
        var car = SpawnAndReachTheCar(p);
        DriveAHundredMetres(p, car);
        p.Hold(Key.Space, () => car.Speed < 0.5f, "the car to stand", 5f);
        p.Tap("GetOutButton");
        SetGpsOnTheFullMap(p);
        Assert.Empty(p.Host.Log.Errors);
    }
}
