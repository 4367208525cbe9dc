using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.City;

/// <summary>
/// Builds a city when its object wakes: a grid of two-way roads with intersections, pavements, and blocks of
/// buildings of varied heights and colours (now and then a small park), optionally a ring road round the grid
/// (<see cref="RingHalfSize"/>) joined to it by a road from the middle of each side, and open paved lots
/// (<see cref="OpenBlocks"/>) where no building stands. The roads form <see cref="Graph"/> (one node per
/// intersection) for routes and traffic; the buildings are solid for cars and walkers. The same
/// <see cref="Seed"/> always builds the same city. Each block is drawn as one mesh.
/// </summary>
public sealed class CityGenerator : Component
{
    private readonly List<SolidHandle> _solids = new();
    private readonly List<(Vector3 Center, Vector3 Size)> _buildings = new();
    private int _nodesX;

    public int BlocksX { get; set; } = 8;
    public int BlocksZ { get; set; } = 8;

    /// <summary>Side of a block between the roads, metres.</summary>
    public float BlockSize { get; set; } = 56f;

    public float RoadWidth { get; set; } = 12f;
    public float PavementWidth { get; set; } = 3f;
    public int Seed { get; set; } = 1;

    /// <summary>Share of blocks left as parks.</summary>
    public float ParkShare { get; set; } = 0.08f;

    /// <summary>
    /// Half the ring road's extent along X and Z from the city's centre (its centre lines); zero for no ring. It must
    /// lie outside the grid.
    /// </summary>
    public Vector2 RingHalfSize { get; set; }

    /// <summary>Blocks (grid column, row) left as open paved lots: a car park, a square.</summary>
    public IReadOnlyCollection<(int I, int J)> OpenBlocks { get; set; } = Array.Empty<(int, int)>();

    public float MinBuildingHeight { get; set; } = 8f;
    public float MaxBuildingHeight { get; set; } = 64f;

    /// <summary>The intersections and roads; empty until the city is built.</summary>
    public RoadGraph Graph { get; private set; } = new();

    public bool IsBuilt { get; private set; }

    /// <summary>Distance between neighbouring intersections.</summary>
    public float Pitch => BlockSize + RoadWidth;

    /// <summary>How far right of a road's centre line cars drive.</summary>
    public float LaneOffset => RoadWidth / 4f;

    /// <summary>The city's ground extent (roads and blocks), centred on the object.</summary>
    public Bounds Extent { get; private set; }

    /// <summary>Footprints and heights of the buildings (centre and size of each box).</summary>
    public IReadOnlyList<(Vector3 Center, Vector3 Size)> Buildings => _buildings;

    public static readonly Color Asphalt = new(0.17f, 0.18f, 0.2f);
    public static readonly Color Pavement = new(0.62f, 0.61f, 0.58f);
    public static readonly Color Grass = new(0.33f, 0.5f, 0.27f);

    private static readonly Color[] Facades =
    {
        new(0.82f, 0.78f, 0.7f), new(0.68f, 0.72f, 0.78f), new(0.76f, 0.58f, 0.48f), new(0.55f, 0.6f, 0.66f),
        new(0.88f, 0.84f, 0.74f), new(0.6f, 0.52f, 0.5f), new(0.47f, 0.55f, 0.6f), new(0.8f, 0.68f, 0.52f),
        new(0.42f, 0.46f, 0.52f), new(0.9f, 0.9f, 0.92f),
    };

    protected override void Awake() => Build();

    protected override void OnEnable()
    {
        if (IsBuilt && _solids.Count == 0) AddSolids();
    }

    protected override void OnDisable()
    {
        var world = VehicleWorld.Existing(Host);
        foreach (var s in _solids) world?.RemoveSolid(s);
        _solids.Clear();
    }

    /// <summary>The intersection at grid column <paramref name="i"/> and row <paramref name="j"/>.</summary>
    public int NodeAt(int i, int j) => j * _nodesX + i;

    /// <summary>Builds the city (once); later calls do nothing.</summary>
    public void Build()
    {
        if (IsBuilt) return;
        if (BlocksX < 1 || BlocksZ < 1 || !(BlockSize > 10f) || !(RoadWidth > 4f))
            throw new InvalidOperationException($"City '{Name}': needs at least one block of more than 10 m and roads wider than 4 m.");
        IsBuilt = true;
        var random = new Random(Seed);
        _nodesX = BlocksX + 1;
        var nodesZ = BlocksZ + 1;
        var origin = Transform.Position;
        var half = new Vector3(BlocksX * Pitch / 2f, 0f, BlocksZ * Pitch / 2f);
        Extent = new Bounds(origin - half - new Vector3(RoadWidth / 2f, 0f, RoadWidth / 2f), origin + half + new Vector3(RoadWidth / 2f, 0f, RoadWidth / 2f));
        var ring = RingHalfSize;
        if (ring != Vector2.Zero && (ring.X < half.X + RoadWidth * 2f || ring.Y < half.Z + RoadWidth * 2f))
            throw new InvalidOperationException($"City '{Name}': the ring road must run outside the grid (more than {half.X + RoadWidth * 2f} by {half.Z + RoadWidth * 2f} m from the centre).");

        Graph = new RoadGraph();
        for (var j = 0; j < nodesZ; j++)
            for (var i = 0; i < _nodesX; i++)
                Graph.AddNode(origin - half + new Vector3(i * Pitch, 0f, j * Pitch));
        for (var j = 0; j < nodesZ; j++)
            for (var i = 0; i < _nodesX; i++)
            {
                if (i + 1 < _nodesX) Graph.AddRoad(NodeAt(i, j), NodeAt(i + 1, j));
                if (j + 1 < nodesZ) Graph.AddRoad(NodeAt(i, j), NodeAt(i, j + 1));
            }

        if (ring != Vector2.Zero) AddRing(origin, ring, nodesZ);

        // Grass 200 m beyond the grid, and well beyond the ring.
        BuildGround(origin, Vector3.Max(half + new Vector3(200f, 0f, 200f), new Vector3(ring.X + 80f, 0f, ring.Y + 80f)));
        BuildRoads();
        for (var j = 0; j < BlocksZ; j++)
            for (var i = 0; i < BlocksX; i++)
                BuildBlock(i, j, random);
        AddSolids();
    }

    /// <summary>
    /// The ring: corners and one junction in the middle of each side, where a straight road from the grid's middle
    /// row or column joins it.
    /// </summary>
    private void AddRing(Vector3 origin, Vector2 ring, int nodesZ)
    {
        var midI = BlocksX / 2;
        var midJ = BlocksZ / 2;
        var gridWest = Graph.Position(NodeAt(0, midJ));
        var gridEast = Graph.Position(NodeAt(BlocksX, midJ));
        var gridSouth = Graph.Position(NodeAt(midI, 0));
        var gridNorth = Graph.Position(NodeAt(midI, nodesZ - 1));
        int Node(float x, float z) => Graph.AddNode(origin + new Vector3(x, 0f, z));
        var sw = Node(-ring.X, -ring.Y);
        var south = Graph.AddNode(new Vector3(gridSouth.X, origin.Y, origin.Z - ring.Y));
        var se = Node(ring.X, -ring.Y);
        var east = Graph.AddNode(new Vector3(origin.X + ring.X, origin.Y, gridEast.Z));
        var ne = Node(ring.X, ring.Y);
        var north = Graph.AddNode(new Vector3(gridNorth.X, origin.Y, origin.Z + ring.Y));
        var nw = Node(-ring.X, ring.Y);
        var west = Graph.AddNode(new Vector3(origin.X - ring.X, origin.Y, gridWest.Z));
        int[] loop = { sw, south, se, east, ne, north, nw, west };
        for (var k = 0; k < loop.Length; k++) Graph.AddRoad(loop[k], loop[(k + 1) % loop.Length]);
        Graph.AddRoad(NodeAt(0, midJ), west);
        Graph.AddRoad(NodeAt(BlocksX, midJ), east);
        Graph.AddRoad(NodeAt(midI, 0), south);
        Graph.AddRoad(NodeAt(midI, nodesZ - 1), north);
    }

    private void BuildGround(Vector3 origin, Vector3 half)
    {
        var ground = new MeshBuilder();
        ground.Ground(origin + new Vector3(0f, -0.02f, 0f), new Vector2(half.X * 2f, half.Z * 2f), Grass);
        ground.Emit(Transform, "Ground");
    }

    private void BuildRoads()
    {
        var roads = new MeshBuilder();
        var marks = new MeshBuilder();
        var white = new Color(0.92f, 0.92f, 0.88f);
        var yellow = new Color(0.95f, 0.78f, 0.2f);
        foreach (var (a, b) in Graph.Roads())
        {
            var pa = Graph.Position(a);
            var pb = Graph.Position(b);
            var alongX = MathF.Abs(pb.X - pa.X) > MathF.Abs(pb.Z - pa.Z);
            var yaw = alongX ? MathF.PI / 2f : 0f;
            var mid = (pa + pb) / 2f;
            var length = Vector3.Distance(pa, pb);
            // The road from kerb to kerb, plus the square of the intersection at its first node.
            roads.Ground(mid with { Y = 0.01f }, new Vector2(RoadWidth, length), Asphalt, yaw, mid);
            roads.Ground(pa with { Y = 0.012f }, new Vector2(RoadWidth, RoadWidth), Asphalt);
            roads.Ground(pb with { Y = 0.012f }, new Vector2(RoadWidth, RoadWidth), Asphalt);

            var dir = Vector3.Normalize(pb - pa);
            var clear = RoadWidth / 2f + 4f;
            for (var d = clear; d + 3f < length - clear; d += 6f)
                marks.Ground((pa + dir * (d + 1.5f)) with { Y = 0.02f }, new Vector2(0.2f, 3f), yellow, yaw, (pa + dir * (d + 1.5f)) with { Y = 0.02f });
            // Zebra crossings at both ends.
            foreach (var (end, sign) in new[] { (pa, 1f), (pb, -1f) })
            {
                var at = end + dir * sign * (RoadWidth / 2f + 1.6f);
                var across = new Vector3(dir.Z, 0f, -dir.X);
                for (var k = -4; k <= 4; k++)
                {
                    var stripe = (at + across * (k * 1.2f)) with { Y = 0.021f };
                    marks.Ground(stripe, new Vector2(0.6f, 2.4f), white, yaw, stripe);
                }
            }
        }
        roads.Emit(Transform, "Roads");
        marks.Emit(Transform, "Road Markings");
    }

    private void BuildBlock(int i, int j, Random random)
    {
        var a = Graph.Position(NodeAt(i, j));
        var center = a + new Vector3(Pitch / 2f, 0f, Pitch / 2f);
        var block = new MeshBuilder();
        var inner = BlockSize;
        block.Box(center + new Vector3(0f, 0.075f, 0f), new Vector3(inner, 0.15f, inner), Pavement);

        var lot = inner - 2f * PavementWidth;
        // An open block is laid out as any other and then cleared, so opening one leaves the rest of the city as it was.
        var open = OpenBlocks.Contains((i, j));
        var target = open ? new MeshBuilder() : block;
        var before = _buildings.Count;
        if (random.NextDouble() < ParkShare)
        {
            BuildPark(target, center, lot, random);
        }
        else
        {
            // Lots of 1 to 3 by 1 to 3; taller towers towards the middle of the city.
            var cols = random.Next(1, 4);
            var rows = random.Next(1, 4);
            var cityHalf = MathF.Max(Extent.Size.X, Extent.Size.Z) / 2f;
            var centrality = 1f - MathUtil.Clamp01(Vector3.Distance(center with { Y = 0f }, Extent.Center with { Y = 0f }) / cityHalf);
            var cw = lot / cols;
            var rw = lot / rows;
            for (var c = 0; c < cols; c++)
                for (var r = 0; r < rows; r++)
                {
                    var gap = 1.5f + (float)random.NextDouble() * 2f;
                    var w = cw - gap;
                    var d = rw - gap;
                    var tall = MinBuildingHeight + (MaxBuildingHeight - MinBuildingHeight) * (float)Math.Pow(random.NextDouble(), 2.2 - 1.4 * centrality);
                    var h = MathF.Round(tall / 3.5f) * 3.5f + 1f;
                    var at = center + new Vector3(-lot / 2f + cw * (c + 0.5f), 0.15f, -lot / 2f + rw * (r + 0.5f));
                    AddBuilding(target, at, new Vector3(w, h, d), Facades[random.Next(Facades.Length)], random);
                }
        }
        if (open)
        {
            _buildings.RemoveRange(before, _buildings.Count - before);
            BuildOpenLot(block, center, lot, (i, j));
        }
        block.Emit(Transform, $"Block {i},{j}");
    }

    /// <summary>Width and depth of a parking bay in an open block.</summary>
    public const float BayWidth = 6f;
    public const float BayDepth = 6f;

    /// <summary>
    /// The parking bays of open block (<paramref name="i"/>, <paramref name="j"/>): a row along its side on the road
    /// of row <paramref name="j"/> (towards -Z), each pose a bay's middle, facing that road.
    /// </summary>
    public IReadOnlyList<(Vector3 Position, Quaternion Rotation)> Bays(int i, int j)
    {
        var lot = BlockSize - 2f * PavementWidth;
        var center = Graph.Position(NodeAt(i, j)) + new Vector3(Pitch / 2f, 0f, Pitch / 2f);
        var count = (int)(lot / BayWidth);
        var first = center.X - count * BayWidth / 2f + BayWidth / 2f;
        var z = center.Z - lot / 2f + BayDepth / 2f;
        var facing = JitterMath.FromYaw(MathF.PI);
        var bays = new (Vector3, Quaternion)[count];
        for (var k = 0; k < count; k++) bays[k] = (new Vector3(first + k * BayWidth, center.Y, z), facing);
        return bays;
    }

    private void BuildOpenLot(MeshBuilder mesh, Vector3 center, float lot, (int I, int J) block)
    {
        mesh.Box(center + new Vector3(0f, 0.16f, 0f), new Vector3(lot, 0.04f, lot), Asphalt);
        // The bays' side lines.
        var white = new Color(0.92f, 0.92f, 0.88f);
        var bays = Bays(block.I, block.J);
        foreach (var (at, _) in bays)
            mesh.Box(at with { X = at.X - BayWidth / 2f, Y = 0.19f }, new Vector3(0.15f, 0.02f, BayDepth), white);
        if (bays.Count > 0)
        {
            var last = bays[^1].Position;
            mesh.Box(last with { X = last.X + BayWidth / 2f, Y = 0.19f }, new Vector3(0.15f, 0.02f, BayDepth), white);
        }
    }

    private void AddBuilding(MeshBuilder mesh, Vector3 footCenter, Vector3 size, Color facade, Random random)
    {
        var c = footCenter + new Vector3(0f, size.Y / 2f, 0f);
        mesh.Box(c, size, facade);
        // Window rows: a dark band a little proud of the wall on every floor above the ground floor.
        var glass = new Color(0.16f, 0.22f, 0.3f);
        for (var y = 4.6f; y < size.Y - 1.5f; y += 3.5f)
            mesh.Box(footCenter + new Vector3(0f, y, 0f), new Vector3(size.X + 0.08f, 1.3f, size.Z + 0.08f), glass);
        mesh.Box(footCenter + new Vector3(0f, 1.6f, 0f), new Vector3(size.X + 0.1f, 2.4f, size.Z + 0.1f), facade.Multiply(new Color(0.7f, 0.7f, 0.7f)));
        mesh.Box(footCenter + new Vector3(0f, size.Y + 0.3f, 0f), new Vector3(size.X * 0.98f, 0.6f, size.Z * 0.98f), facade.Multiply(new Color(0.8f, 0.8f, 0.82f)));
        if (size.Y > 30f && random.NextDouble() < 0.5)
            mesh.Box(footCenter + new Vector3(0f, size.Y + 1.6f, 0f), new Vector3(size.X * 0.3f, 2.6f, size.Z * 0.3f), new Color(0.5f, 0.5f, 0.52f));
        _buildings.Add((c, size));
    }

    private void BuildPark(MeshBuilder mesh, Vector3 center, float lot, Random random)
    {
        mesh.Box(center + new Vector3(0f, 0.17f, 0f), new Vector3(lot, 0.06f, lot), Grass);
        mesh.Box(center + new Vector3(0f, 0.2f, 0f), new Vector3(2.5f, 0.04f, lot), Pavement);
        var trunk = new Color(0.36f, 0.25f, 0.16f);
        for (var t = 0; t < 14; t++)
        {
            var at = center + new Vector3(((float)random.NextDouble() - 0.5f) * (lot - 6f), 0.2f, ((float)random.NextDouble() - 0.5f) * (lot - 6f));
            if (MathF.Abs(at.X - center.X) < 3f) continue;
            var crown = new Color(0.18f + 0.1f * (float)random.NextDouble(), 0.42f + 0.1f * (float)random.NextDouble(), 0.18f);
            mesh.Box(at + new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f), trunk);
            mesh.Box(at + new Vector3(0f, 4.2f, 0f), new Vector3(3f, 2.8f, 3f), crown);
            _buildings.Add((at + new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 3f, 0.5f)));
        }
    }

    private void AddSolids()
    {
        var world = VehicleWorld.For(Host);
        foreach (var (c, s) in _buildings) _solids.Add(world.AddSolidBox(c, s, Quaternion.Identity));
    }

    /// <summary>A random point on a lane of a random road, with the heading of its traffic.</summary>
    public (Vector3 Position, Quaternion Rotation) RandomRoadPose(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var roads = Graph.Roads().ToList();
        if (roads.Count == 0) return (Transform.Position, Quaternion.Identity);
        var (a, b) = roads[random.Range(0, roads.Count)];
        if (random.Value < 0.5f) (a, b) = (b, a);
        var pa = Graph.Position(a);
        var pb = Graph.Position(b);
        var dir = Vector3.Normalize(pb - pa);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var t = random.Range(0.3f, 0.7f);
        return (Vector3.Lerp(pa, pb, t) + right * LaneOffset, JitterMath.FromYaw(MathF.Atan2(dir.X, dir.Z)));
    }
}
