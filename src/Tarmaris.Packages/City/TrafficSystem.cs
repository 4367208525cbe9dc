using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.City;

/// <summary>
/// AI traffic on a city's roads: <see cref="CarCount"/> cars, made when the system first runs, that keep to the
/// right-hand lane, pick a way at each intersection, slow down for turns and queue behind whatever is ahead (other
/// traffic and the players' cars). They are kinematic bodies of the <see cref="VehicleWorld"/>: they shove a car in
/// their way rather than being pushed, which is why they stop for it.
/// <para>
/// Switched off (<see cref="SwitchOff"/>, or its object hidden) the cars vanish from the streets and the world;
/// switched on again they carry on where they were.
/// </para>
/// </summary>
public sealed class TrafficSystem : Component, IVehicleWorldMember
{
    private readonly List<TrafficCar> _cars = new();
    private readonly Dictionary<long, List<int>> _grid = new();
    private readonly List<Vector3> _obstacles = new();
    private VehicleWorld? _world;
    private Random _random = new(1);
    private bool _spawned;

    /// <summary>The city whose roads are driven; found in the host when unset.</summary>
    public CityGenerator? City { get; set; }

    public int CarCount { get; set; } = 40;
    public int Seed { get; set; } = 7;
    public float MinSpeedKmh { get; set; } = 28f;
    public float MaxSpeedKmh { get; set; } = 48f;
    public float TurnSpeedKmh { get; set; } = 16f;

    /// <summary>Metres kept to whatever is ahead.</summary>
    public float Gap { get; set; } = 6.5f;

    public IReadOnlyList<TrafficCar> Cars => _cars;

    /// <summary>Switched on and in the streets.</summary>
    public bool IsOn => GameObject.ActiveInHierarchy && Enabled;

    public void SwitchOff() => GameObject.SetActive(false);

    public void SwitchOn() => GameObject.SetActive(true);

    protected override void OnEnable()
    {
        _world = VehicleWorld.For(Host);
        _world.Join(this);
        foreach (var car in _cars) car.Enter(_world);
    }

    protected override void OnDisable()
    {
        if (_world is null) return;
        _world.Leave(this);
        foreach (var car in _cars) car.Leave(_world);
        _world = null;
    }

    protected override void Start() => Spawn();

    /// <summary>Puts the cars on the roads (once; the city must be built).</summary>
    public void Spawn()
    {
        if (_spawned) return;
        City ??= Host.FindObjectOfType<CityGenerator>();
        if (City is not { IsBuilt: true } city)
        {
            Log.Warning($"Traffic '{Name}' has no city to drive in; no cars were made.");
            return;
        }
        _spawned = true;
        _random = new Random(Seed);
        var graph = city.Graph;
        // Free places along every lane, one car length and a gap apart, taken in a shuffled order.
        var slots = new List<(int from, int to, float s)>();
        for (var a = 0; a < graph.NodeCount; a++)
            foreach (var b in graph.Neighbours(a))
            {
                var length = Lane(a, b).Length;
                for (var s = 2f; s < length - 2f; s += 12f) slots.Add((a, b, s));
            }
        for (var i = slots.Count - 1; i > 0; i--)
        {
            var k = _random.Next(i + 1);
            (slots[i], slots[k]) = (slots[k], slots[i]);
        }
        var count = Math.Min(CarCount, slots.Count);
        for (var i = 0; i < count; i++)
        {
            var (from, to, s) = slots[i];
            var go = Host.CreateObject($"Traffic Car {i + 1}", Transform);
            var car = go.AddComponent<TrafficCar>();
            car.Cruise = (MinSpeedKmh + (MaxSpeedKmh - MinSpeedKmh) * (float)_random.NextDouble()) / 3.6f;
            StartLane(car, from, to);
            car.Distance = s;
            TrafficCarLooks.Build(go, _random.Next(TrafficCarLooks.PaintCount));
            car.PlaceAtPath();
            _cars.Add(car);
            if (_world is not null) car.Enter(_world);
        }
    }

    private (Vector3 Start, Vector3 End, float Length) Lane(int from, int to)
    {
        var city = City!;
        var pa = city.Graph.Position(from);
        var pb = city.Graph.Position(to);
        var dir = Vector3.Normalize(pb - pa);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var inset = city.RoadWidth / 2f + 1f;
        var start = pa + dir * inset + right * city.LaneOffset;
        var end = pb - dir * inset + right * city.LaneOffset;
        return (start, end, Vector3.Distance(start, end));
    }

    void IVehicleWorldMember.PreStep(float dt)
    {
        if (!_spawned || _cars.Count == 0) return;
        FillGrid();
        for (var i = 0; i < _cars.Count; i++) Drive(_cars[i], i, dt);
    }

    void IVehicleWorldMember.PostStep(float dt)
    {
        foreach (var car in _cars) car.ReadBack();
    }

    private const float Cell = 16f;

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));

    private void FillGrid()
    {
        foreach (var list in _grid.Values) list.Clear();
        _obstacles.Clear();
        for (var i = 0; i < _cars.Count; i++) _obstacles.Add(_cars[i].Position);
        // The players' cars (and any other car of the package) hold up the traffic too.
        foreach (var car in VehicleScene.For(Host).Cars) _obstacles.Add(car.Transform.Position);
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var (x, z) = CellOf(_obstacles[i]);
            var key = Key(x, z);
            if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<int>();
            list.Add(i);
        }
    }

    private void Drive(TrafficCar car, int self, float dt)
    {
        var heading = car.Heading;
        var gap = ClearAhead(car.Position, heading, self, car.IgnoreTrafficFor > 0f);
        var wanted = car.Piece.IsTurn ? MathF.Min(car.Cruise, TurnSpeedKmh / 3.6f) : car.Cruise;
        // Slow for the corner coming up.
        if (!car.InCrossing && car.NextTurns && car.Piece.Length - car.Distance < 14f) wanted = MathF.Min(wanted, TurnSpeedKmh / 3.6f + 2f);
        wanted *= MathUtil.Clamp01((gap - Gap) / 8f);
        var rate = wanted > car.Speed ? 3f : 10f;
        car.Speed = MathUtil.MoveTowards(car.Speed, wanted, rate * dt);

        // Stuck behind something for long (two cars waiting on each other in a crossing): squeeze past for a moment.
        car.IgnoreTrafficFor = MathF.Max(0f, car.IgnoreTrafficFor - dt);
        car.Waiting = car.Speed < 0.1f ? car.Waiting + dt : 0f;
        if (car.Waiting > 5f)
        {
            car.Waiting = 0f;
            car.IgnoreTrafficFor = 2f;
        }

        car.Distance += car.Speed * dt;
        while (car.Distance >= car.Piece.Length) Advance(car);
        car.MoveTo(car.Piece.PointAt(car.Distance), car.Piece.DirectionAt(car.Distance), dt);
    }

    private float ClearAhead(Vector3 at, Vector3 heading, int self, bool onlyPlayers)
    {
        const float Look = 20f;
        var probe = at + heading * (Look / 2f);
        var (cx, cz) = CellOf(probe);
        var best = float.MaxValue;
        for (var dx = -1; dx <= 1; dx++)
            for (var dz = -1; dz <= 1; dz++)
            {
                if (!_grid.TryGetValue(Key(cx + dx, cz + dz), out var list)) continue;
                foreach (var i in list)
                {
                    if (i == self || (onlyPlayers && i < _cars.Count)) continue;
                    var d = _obstacles[i] - at;
                    d.Y = 0f;
                    var ahead = Vector3.Dot(d, heading);
                    if (ahead <= 0f || ahead > Look) continue;
                    var side = MathF.Abs(heading.X * d.Z - heading.Z * d.X);
                    if (side < 2.4f && ahead < best) best = ahead;
                }
            }
        return best;
    }

    private void Advance(TrafficCar car)
    {
        car.Distance -= car.Piece.Length;
        var piece = car.Piece;
        if (car.InCrossing)
        {
            StartLane(car, piece.From, piece.To);
            return;
        }
        var here = Lane(piece.From, piece.To);
        var onward = Lane(piece.To, car.Next);
        car.Piece = TrafficPiece.Turn(here.End, Direction(here), onward.Start, Direction(onward), piece.To, car.Next);
        car.InCrossing = true;
    }

    private void StartLane(TrafficCar car, int from, int to)
    {
        var lane = Lane(from, to);
        car.Piece = TrafficPiece.Straight(lane, from, to);
        car.InCrossing = false;
        // The way on is chosen now, so the car knows in time whether to slow for a corner.
        car.Next = PickNext(from, to);
        var onward = Lane(to, car.Next);
        car.NextTurns = Vector3.Dot(Direction(lane), Direction(onward)) < 0.9f;
    }

    private static Vector3 Direction((Vector3 Start, Vector3 End, float Length) lane) => Vector3.Normalize(lane.End - lane.Start);

    private int PickNext(int from, int at)
    {
        var options = City!.Graph.Neighbours(at);
        if (options.Count == 1) return options[0];
        // Straight on more often than turning; back the way it came only at a dead end.
        var pick = -1;
        var bestScore = float.MinValue;
        var inDir = Vector3.Normalize(City.Graph.Position(at) - City.Graph.Position(from));
        foreach (var o in options)
        {
            if (o == from) continue;
            var outDir = Vector3.Normalize(City.Graph.Position(o) - City.Graph.Position(at));
            var score = (float)_random.NextDouble() + (Vector3.Dot(inDir, outDir) > 0.9f ? 0.35f : 0f);
            if (score > bestScore) { bestScore = score; pick = o; }
        }
        return pick >= 0 ? pick : from;
    }
}
