using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Packages.City;
using Tarmaris.Packages.Minimap;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The open world's activities on the city's roads: the taxi station and its locations, the food delivery station
/// with its anchor and places, gold spawn points with their generator, three speed zones and a drag strip. Their
/// templates are registered here under "Activities/...". Shares the job handlers.
/// </summary>
public sealed class ActivitiesWorld : IScenePiece
{
    public const string TaxiStation = "Activities/TaxiStation";
    public const string Passenger = "Activities/Passenger";
    public const string PassengerAlt = "Activities/PassengerAlt";
    public const string TaxiDropOff = "Activities/TaxiDropOff";
    public const string FoodStation = "Activities/FoodStation";
    public const string FoodTarget = "Activities/FoodTarget";
    public const string GoldPickup = "Activities/GoldPickup";
    public const int GoldSpawnPoints = 14;

    /// <summary>Map colours that tell the places apart at a glance (cars are orange, the walker white).</summary>
    public static readonly Color PassengerMapColor = Color.FromHex("#E040FBFF");
    public static readonly Color FoodMapColor = Color.FromHex("#1E88E5FF");

    /// <summary>Speed zones: the road (node i, j to node i2, j2), the threshold in km/h and the gold it pays.</summary>
    public static readonly (int I, int J, int I2, int J2, float Kmh, int Reward)[] SpeedZones =
    {
        (4, 3, 5, 3, 60f, 300),
        (5, 4, 5, 5, 80f, 500),
        (1, 5, 2, 5, 100f, 800),
    };

    private static readonly (int I, int J, int I2, int J2)[] TaxiRoads =
    {
        (3, 1, 4, 1), (5, 2, 5, 3), (4, 5, 5, 5), (1, 4, 1, 5), (2, 2, 3, 2), (0, 3, 0, 4), (3, 4, 4, 4), (6, 1, 6, 2),
    };

    private static readonly (int I, int J, int I2, int J2)[] DeliveryRoads =
    {
        (2, 3, 3, 3), (3, 2, 3, 3), (2, 4, 3, 4), (4, 2, 4, 3), (1, 2, 2, 2), (3, 3, 4, 3),
    };

    public void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        var city = ctx.Get(SceneKeys.City);
        // The graph is made when the city wakes; the places below need it now.
        city.Build();
        RegisterTemplates(host.Templates);

        var activities = host.CreateObject("Activities");

        // Taxi: the locations stand on the near lane facing the traffic; the station on a quiet road north-west.
        var taxi = host.CreateObject("Taxi", activities.Transform);
        for (var n = 0; n < TaxiRoads.Length; n++)
        {
            var (i, j, i2, j2) = TaxiRoads[n];
            var (at, heading) = Spot(city, i, j, i2, j2, 0.5f, city.LaneOffset);
            var place = host.CreateObject($"Taxi location {n}", taxi.Transform);
            place.Tag = TaxiJob.LocationTag;
            place.Transform.SetPositionAndRotation(at, heading);
        }
        var (stationAt, stationHeading) = Spot(city, 1, 1, 2, 1, 0.5f, city.LaneOffset);
        var anchor = host.CreateObject("Taxi station", taxi.Transform);
        anchor.Transform.SetPositionAndRotation(stationAt, stationHeading);
        host.Templates.Instantiate(TaxiStation, anchor.Transform);
        var jobs = host.CreateObject("JobHandlers").AddComponent<JobHandlers>(j =>
        {
            j.taxiStartPrefab = TaxiStation;
            j.taxiStart = anchor.Transform;
        });
        ctx.Put(SceneKeys.JobHandlers, jobs);

        // Food delivery: the station on the pavement east of the spawn; the places on pavements round the centre.
        var food = host.CreateObject("Food delivery", activities.Transform);
        var kerb = city.RoadWidth / 2f + city.PavementWidth / 2f;
        for (var n = 0; n < DeliveryRoads.Length; n++)
        {
            var (i, j, i2, j2) = DeliveryRoads[n];
            var (at, heading) = Spot(city, i, j, i2, j2, 0.35f, kerb);
            var place = host.CreateObject($"Delivery location {n}", food.Transform);
            place.Tag = FoodDeliveryStart.LocationTag;
            place.Transform.SetPositionAndRotation(at, heading);
        }
        var foodAnchor = host.CreateObject("Food station", food.Transform);
        foodAnchor.Tag = FoodDeliveryEnd.AnchorTag;
        foodAnchor.Transform.Position = new Vector3(-48f, 0f, kerb);
        host.Templates.Instantiate(FoodStation, foodAnchor.Transform);

        // Gold: spawn points on the lanes, always the same ones; the generator picks eight of them.
        var gold = host.CreateObject("Gold", activities.Transform);
        var draw = new GameRandom(511);
        for (var n = 0; n < GoldSpawnPoints; n++)
        {
            var (at, heading) = city.RandomRoadPose(draw);
            var point = host.CreateObject($"Gold spawn {n}", gold.Transform);
            point.Tag = GoldGenerator.SpawnTag;
            point.Transform.SetPositionAndRotation(at, heading);
        }
        host.CreateObject("GoldGenerator").AddComponent<GoldGenerator>(g => g.goldPrefab = GoldPickup);

        var zones = host.CreateObject("Speed zones", activities.Transform);
        for (var n = 0; n < SpeedZones.Length; n++)
        {
            var (i, j, i2, j2, kmh, reward) = SpeedZones[n];
            var (at, heading) = Spot(city, i, j, i2, j2, 0.5f, 0f);
            SpeedZoneObject(host, zones.Transform, $"Speed zone {n}", at, heading, city.RoadWidth, kmh, reward);
        }

        DragStrip(host, activities.Transform, city);
    }

    /// <summary>A point on the road from node (i, j) to (i2, j2) at fraction t, moved right of its heading, and that heading.</summary>
    public static (Vector3 Position, Quaternion Heading) Spot(CityGenerator city, int i, int j, int i2, int j2, float t, float right)
    {
        var a = city.Graph.Position(city.NodeAt(i, j));
        var b = city.Graph.Position(city.NodeAt(i2, j2));
        var dir = Vector3.Normalize(b - a);
        var side = new Vector3(dir.Z, 0f, -dir.X);
        return (Vector3.Lerp(a, b, t) + side * right, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
    }

    public static void RegisterTemplates(Templates templates)
    {
        templates.Register(TaxiStation, g =>
        {
            Trigger(g, new Vector3(10, 4, 10), Vector3.Zero);
            Part(g, "Sign post", Mesh.Cylinder(0.12f, 3.2f), new Vector3(4.6f, 1.6f, 0), Color.FromHex("#2B2F3AFF"));
            Part(g, "Sign", Mesh.Box(new Vector3(0.12f, 0.9f, 1.8f)), new Vector3(4.6f, 3.3f, 0), Style.Gold);
            Part(g, "Bay", Mesh.Box(new Vector3(5f, 0.03f, 9f)), new Vector3(0, 0.03f, 0), Color.FromHex("#FFC92866"));
            g.AddComponent<MapItem>(m => { m.Color = Style.Gold; m.Order = 2; });
            g.AddComponent<TaxiJob>(t => t.passengerMesh = new[] { Passenger, PassengerAlt });
        });
        templates.Register(Passenger, g => BuildPassenger(g, Color.FromHex("#3A7BD5FF")));
        templates.Register(PassengerAlt, g => BuildPassenger(g, Color.FromHex("#D54A8CFF")));
        templates.Register(TaxiDropOff, g =>
        {
            g.Tag = JobHandlers.DropOffTag;
            Trigger(g, new Vector3(9, 4, 9), Vector3.Zero);
            Part(g, "Ring", Mesh.Cylinder(3.6f, 0.05f), new Vector3(0, 0.03f, 0), Color.FromHex("#35C46A99"));
            Part(g, "Beacon", Mesh.Cylinder(0.25f, 6f), new Vector3(0, 3f, 0), Color.FromHex("#35C46A88"));
            g.AddComponent<MapItem>(m => { m.Color = Style.Success; m.Order = 3; });
            g.AddComponent<TaxiJobComplete>(c => c.passenger = new[] { Passenger, PassengerAlt });
        });
        templates.Register(FoodStation, g =>
        {
            Trigger(g, new Vector3(2.4f, 3, 2.4f), new Vector3(0, 1, 0));
            Part(g, "Counter", Mesh.Box(new Vector3(1.4f, 1f, 0.7f)), new Vector3(0, 0.5f, 0.9f), Color.FromHex("#C8402EFF"));
            Part(g, "Awning", Mesh.Box(new Vector3(1.8f, 0.08f, 1.2f)), new Vector3(0, 2.3f, 0.7f), Color.FromHex("#F4F6FBFF"));
            Part(g, "Spot", Mesh.Cylinder(1.1f, 0.03f), new Vector3(0, 0.03f, 0), Color.FromHex("#FF7A1A80"));
            g.AddComponent<MapItem>(m => { m.Color = FoodMapColor; m.Order = 2; });
            g.AddComponent<FoodDeliveryStart>(s => s.deliveryTarget = FoodTarget);
        });
        templates.Register(FoodTarget, g =>
        {
            Trigger(g, new Vector3(2.4f, 3, 2.4f), new Vector3(0, 1, 0));
            Part(g, "Door mat", Mesh.Cylinder(1.1f, 0.03f), new Vector3(0, 0.03f, 0), Color.FromHex("#FF7A1A99"));
            Part(g, "Marker", Mesh.Sphere(0.35f), new Vector3(0, 2.4f, 0), Style.Accent);
            g.AddComponent<AudioSource>(a => a.Clip = ActivitySounds.Delivered());
            g.AddComponent<MapItem>(m => { m.Color = FoodMapColor; m.Order = 3; });
            g.AddComponent<FoodDeliveryEnd>(e => e.startPrefab = FoodStation);
        });
        templates.Register(GoldPickup, g =>
        {
            Trigger(g, new Vector3(3, 3, 3), new Vector3(0, 1, 0));
            var coin = Part(g, "Coin", Mesh.Cylinder(0.7f, 0.16f), new Vector3(0, 1.2f, 0), Style.Gold);
            coin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            g.AddComponent<MapItem>(m => { m.Color = Style.Gold; m.Size = new Vector3(0.7f, 0.7f, 1f); m.Order = 1; });
            g.AddComponent<GoldTreasure>();
        });
    }

    private static void BuildPassenger(GameObject g, Color shirt)
    {
        g.Tag = JobHandlers.PassengerTag;
        // The trigger reaches from the pavement over the near lane, where the taxi stops.
        Trigger(g, new Vector3(12, 4, 10), new Vector3(2, 0, 0));
        var figure = g.CreateChild("Figure", new Vector3(5.2f, 0, 0));
        Part(figure, "Legs", Mesh.Box(new Vector3(0.36f, 0.85f, 0.22f)), new Vector3(0, 0.43f, 0), Color.FromHex("#2B2F3AFF"));
        Part(figure, "Body", Mesh.Box(new Vector3(0.48f, 0.65f, 0.28f)), new Vector3(0, 1.18f, 0), shirt);
        Part(figure, "Head", Mesh.Sphere(0.16f), new Vector3(0, 1.68f, 0), Color.FromHex("#E0B48CFF"));
        Part(figure, "Arm", Mesh.Box(new Vector3(0.12f, 0.6f, 0.12f)), new Vector3(-0.2f, 1.75f, 0), shirt);
        // A tall glow over the fare, seen from down the street past the HUD at the screen's edge.
        Part(figure, "Beacon", Mesh.Cylinder(0.3f, 7f), new Vector3(0, 5.5f, 0), PassengerMapColor.WithAlpha(0.5f));
        g.AddComponent<AudioSource>(a => a.Clip = ActivitySounds.Hail());
        g.AddComponent<MapItem>(m => { m.Color = PassengerMapColor; m.Order = 3; });
        g.AddComponent<TaxiPickup>(p => p.dropoffPrefab = TaxiDropOff);
    }

    private static void SpeedZoneObject(GameHost host, Transform parent, string name, Vector3 at, Quaternion heading, float width, float kmh, int reward)
    {
        var g = host.CreateObject(name, parent);
        g.Transform.SetPositionAndRotation(at, heading);
        Trigger(g, new Vector3(width, 4, 6), new Vector3(0, 1, 0));
        for (var k = 0; k < 4; k++)
            Part(g, $"Chevron {k}", Mesh.Box(new Vector3(width / 4f - 0.4f, 0.03f, 1.2f)), new Vector3(-width / 2f + width / 8f + k * width / 4f, 0.04f, 0),
                k % 2 == 0 ? Style.Accent : Color.FromHex("#F4F6FBFF"));
        Part(g, "Gate left", Mesh.Box(new Vector3(0.3f, 4.5f, 0.3f)), new Vector3(-width / 2f - 0.6f, 2.25f, 0), Style.Accent);
        Part(g, "Gate right", Mesh.Box(new Vector3(0.3f, 4.5f, 0.3f)), new Vector3(width / 2f + 0.6f, 2.25f, 0), Style.Accent);
        Part(g, "Gate top", Mesh.Box(new Vector3(width + 1.5f, 0.5f, 0.3f)), new Vector3(0, 4.6f, 0), Color.FromHex("#141A2BFF"));
        g.AddComponent<MapItem>(m => { m.Color = Style.Accent; m.Shape = ImageShape.RoundedRectangle; m.Order = 1; });
        g.AddComponent<SpeedZone>(z => { z.speed = kmh; z.reward = reward; });
    }

    /// <summary>
    /// The drag strip on the city's northern edge road, finish line to the east. The race itself rides on the
    /// players' cars (see <see cref="DragRace"/>); the strip holds its places, the stake and the starting money.
    /// </summary>
    private static DragStrip DragStrip(GameHost host, Transform parent, CityGenerator city)
    {
        var strip = host.CreateObject("Drag strip", parent);
        var (start, _) = Spot(city, 0, 6, 1, 6, 0.5f, 0f);
        var (finish, _) = Spot(city, 5, 6, 6, 6, 0.5f, 0f);
        // The start points face the finish, to the east.
        var east = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Transform Marker(string name, Vector3 at)
        {
            var m = host.CreateObject(name, strip.Transform);
            m.Transform.SetPositionAndRotation(at, east);
            return m.Transform;
        }
        var lane1 = Marker("Start lane 1", start + new Vector3(0, 0, -city.LaneOffset));
        var lane2 = Marker("Start lane 2", start + new Vector3(0, 0, city.LaneOffset));
        var line = Marker("Finish line", finish);
        Part(line.GameObject, "Paint", Mesh.Box(new Vector3(city.RoadWidth, 0.03f, 1.2f)), new Vector3(0, 0.04f, 0), Color.FromHex("#F4F6FBFF"));
        Part(lane1.GameObject, "Start paint", Mesh.Box(new Vector3(city.RoadWidth, 0.03f, 0.5f)), new Vector3(-city.LaneOffset, 0.04f, 0), Style.Accent);
        return strip.AddComponent<DragStrip>(d =>
        {
            d.finishLine = line;
            d.lane1 = lane1;
            d.lane2 = lane2;
            d.betAmount = 500;
            d.startingCurrency = 1000;
        });
    }

    private static BoxCollider Trigger(GameObject g, Vector3 size, Vector3 center) =>
        g.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = size; b.Center = center; });

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 at, Color color)
    {
        var part = parent.CreateChild(name, at);
        part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color); });
        return part;
    }
}
