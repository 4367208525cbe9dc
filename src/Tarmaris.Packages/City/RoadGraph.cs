using System.Numerics;

namespace Tarmaris.Packages.City;

/// <summary>
/// Roads as a graph: nodes are intersections (world positions), edges are roads between them, one way or both.
/// Routes are found with A* on road length, from any world point to any other through the nearest roads.
/// </summary>
public sealed class RoadGraph
{
    private readonly List<Vector3> _positions = new();
    private readonly List<List<int>> _out = new();

    public int NodeCount => _positions.Count;

    public Vector3 Position(int node) => _positions[node];

    /// <summary>Nodes reachable from <paramref name="node"/> along one road.</summary>
    public IReadOnlyList<int> Neighbours(int node) => _out[node];

    public int AddNode(Vector3 position)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z)) throw new ArgumentOutOfRangeException(nameof(position), position, "a node needs a finite position");
        _positions.Add(position);
        _out.Add(new List<int>());
        return _positions.Count - 1;
    }

    /// <summary>A road both ways.</summary>
    public void AddRoad(int a, int b)
    {
        AddOneWay(a, b);
        AddOneWay(b, a);
    }

    public void AddOneWay(int from, int to)
    {
        Check(from);
        Check(to);
        if (from == to) throw new ArgumentException("a road joins two different nodes", nameof(to));
        if (!_out[from].Contains(to)) _out[from].Add(to);
    }

    /// <summary>Removes the road both ways; false when there was none.</summary>
    public bool RemoveRoad(int a, int b)
    {
        Check(a);
        Check(b);
        var removed = _out[a].Remove(b);
        removed |= _out[b].Remove(a);
        return removed;
    }

    public bool HasRoad(int from, int to) => from >= 0 && from < _out.Count && _out[from].Contains(to);

    /// <summary>Every road once (a two-way road as one pair, lower node first).</summary>
    public IEnumerable<(int A, int B)> Roads()
    {
        for (var a = 0; a < _out.Count; a++)
            foreach (var b in _out[a])
                if (a < b || !_out[b].Contains(a)) yield return (a, b);
    }

    private void Check(int node)
    {
        if (node < 0 || node >= _positions.Count) throw new ArgumentOutOfRangeException(nameof(node), node, $"the graph has {_positions.Count} nodes");
    }

    /// <summary>The node nearest to <paramref name="point"/> on the ground plane; -1 for an empty graph.</summary>
    public int NearestNode(Vector3 point)
    {
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i < _positions.Count; i++)
        {
            var d = Flat(_positions[i] - point).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The point of a road nearest to <paramref name="point"/>, with the road's nodes; null without roads.</summary>
    public RoadPoint? NearestRoadPoint(Vector3 point)
    {
        RoadPoint? best = null;
        var bestD = float.MaxValue;
        foreach (var (a, b) in Roads())
        {
            var pa = _positions[a];
            var ab = _positions[b] - pa;
            var len2 = Flat(ab).LengthSquared();
            var t = len2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(Flat(point - pa), Flat(ab)) / len2, 0f, 1f);
            var on = pa + ab * t;
            var d = Flat(on - point).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = new RoadPoint(a, b, on, t);
            }
        }
        return best;
    }

    /// <summary>The nodes of the shortest way from <paramref name="start"/> to <paramref name="goal"/>, both included; null when there is none.</summary>
    public IReadOnlyList<int>? FindPath(int start, int goal)
    {
        Check(start);
        Check(goal);
        var target = _positions[goal];
        return Search(new[] { (start, 0f) }, n => n == goal ? 0f : null, target);
    }

    /// <summary>
    /// The way along the roads from one world point to another: the start, where it joins the nearest road, the
    /// intersections passed, where it leaves the road nearest the destination, and the destination. Empty when the
    /// graph has no roads or the destination's road cannot be reached.
    /// </summary>
    public IReadOnlyList<Vector3> FindRoute(Vector3 from, Vector3 to)
    {
        if (NearestRoadPoint(from) is not { } s || NearestRoadPoint(to) is not { } g) return Array.Empty<Vector3>();

        // Straight along one road when both ends lie on it and its direction allows.
        if (SameRoad(s, g) && CanRunAlong(s, g)) return new[] { from, s.Point, g.Point, to };

        var sources = new List<(int node, float cost)>();
        if (HasRoad(s.A, s.B)) sources.Add((s.B, Flat(_positions[s.B] - s.Point).Length()));
        if (HasRoad(s.B, s.A)) sources.Add((s.A, Flat(_positions[s.A] - s.Point).Length()));
        float? Exit(int n)
        {
            // The destination's road is entered at one of its nodes, heading to the other.
            if (n == g.A && HasRoad(g.A, g.B)) return Flat(g.Point - _positions[g.A]).Length();
            if (n == g.B && HasRoad(g.B, g.A)) return Flat(g.Point - _positions[g.B]).Length();
            return null;
        }
        var nodes = Search(sources, Exit, g.Point);
        if (nodes is null) return Array.Empty<Vector3>();
        var route = new List<Vector3>(nodes.Count + 4) { from, s.Point };
        foreach (var n in nodes) route.Add(_positions[n]);
        route.Add(g.Point);
        route.Add(to);
        return route;
    }

    private static bool SameRoad(RoadPoint s, RoadPoint g) => (s.A == g.A && s.B == g.B) || (s.A == g.B && s.B == g.A);

    private bool CanRunAlong(RoadPoint s, RoadPoint g)
    {
        // Parameters along s's own direction (A to B).
        var gt = g.A == s.A ? g.T : 1f - g.T;
        return gt >= s.T ? HasRoad(s.A, s.B) : HasRoad(s.B, s.A);
    }

    /// <summary>A* from several starting nodes (with their costs so far) until a node with an exit cost is settled.</summary>
    private List<int>? Search(IEnumerable<(int node, float cost)> sources, Func<int, float?> exitCost, Vector3 target)
    {
        var n = _positions.Count;
        var g = new float[n];
        Array.Fill(g, float.PositiveInfinity);
        var came = new int[n];
        Array.Fill(came, -1);
        var closed = new bool[n];
        var open = new PriorityQueue<int, float>();
        foreach (var (node, cost) in sources)
        {
            if (cost >= g[node]) continue;
            g[node] = cost;
            came[node] = -1;
            open.Enqueue(node, cost + Flat(_positions[node] - target).Length());
        }

        // The finish is a virtual node: reaching it through the cheapest exit ends the search.
        var bestTotal = float.PositiveInfinity;
        var bestExit = -1;
        while (open.TryDequeue(out var current, out var f))
        {
            if (f >= bestTotal) break;
            if (closed[current]) continue;
            closed[current] = true;
            if (exitCost(current) is { } exit && g[current] + exit < bestTotal)
            {
                bestTotal = g[current] + exit;
                bestExit = current;
            }
            foreach (var next in _out[current])
            {
                if (closed[next]) continue;
                var cost = g[current] + Flat(_positions[next] - _positions[current]).Length();
                if (cost >= g[next]) continue;
                g[next] = cost;
                came[next] = current;
                open.Enqueue(next, cost + Flat(_positions[next] - target).Length());
            }
        }
        if (bestExit < 0) return null;
        var path = new List<int>();
        for (var at = bestExit; at >= 0; at = came[at]) path.Add(at);
        path.Reverse();
        return path;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
