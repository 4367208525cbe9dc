/*
 * Tests the road graph on small hand-made layouts whose answers can be worked out on paper.
 * FindPath goes from node to node and gives null when there is no way, while FindRoute takes world
 * points, joins each to its nearest road and gives an empty list instead. Nodes are known by the
 * number AddNode returns, so they must be added before the roads that use them.
 */
using System.Numerics;
using Tarmaris.Packages.City;

namespace Tarmaris.Packages.Tests.City;

public class RoadGraphTests
{
    /// <summary>
    /// A square A-B-C-D with a long detour A-E-C, and F off on its own:
    /// <code>
    ///  D(0,10) --- C(10,10)
    ///    |           |      E(30,5) joins A and C
    ///  A(0,0) ---- B(10,0)       F(100,100) alone
    /// </code>
    /// </summary>
    private static RoadGraph Square(out int a, out int b, out int c, out int d, out int e, out int f)
    {
        var g = new RoadGraph();
        a = g.AddNode(new Vector3(0, 0, 0));
        b = g.AddNode(new Vector3(10, 0, 0));
        c = g.AddNode(new Vector3(10, 0, 10));
        d = g.AddNode(new Vector3(0, 0, 10));
        e = g.AddNode(new Vector3(30, 0, 5));
        f = g.AddNode(new Vector3(100, 0, 100));
        g.AddRoad(a, b);
        g.AddRoad(b, c);
        g.AddRoad(c, d);
        g.AddRoad(d, a);
        // The detour is about 30.4 + 20.6 = 51 long against 20 round the square, so it is taken
        // only when the square is cut.
        g.AddRoad(a, e);
        g.AddRoad(e, c);
        return g;
    }

    [Fact]
    public void The_shortest_way_is_found_and_a_node_on_its_own_cannot_be_reached()
    {
        var g = Square(out var a, out var b, out var c, out _, out var e, out var f);
        var path = g.FindPath(a, c)!;
        // The ways by b and by d are both 20 long, so the middle node is left unchecked.
        Assert.Equal(3, path.Count);
        Assert.Equal(a, path[0]);
        Assert.Equal(c, path[2]);

        Assert.Equal(new[] { a }, g.FindPath(a, a));
        Assert.Null(g.FindPath(a, f));
        Assert.Null(g.FindPath(f, a));

        // With the square's corner roads gone, the detour is the only way.
        g.RemoveRoad(a, b);
        // The helper's d was discarded above, so the node is looked up by its position.
        g.RemoveRoad(a, g.NearestNode(new Vector3(0, 0, 10)));
        Assert.Equal(new[] { a, e, c }, g.FindPath(a, c));
        // The road is already gone, and removing it again answers false without throwing.
        Assert.False(g.RemoveRoad(a, b));
        _ = b;
    }

    [Fact]
    public void One_way_roads_are_only_driven_their_way()
    {
        var g = new RoadGraph();
        var a = g.AddNode(Vector3.Zero);
        var b = g.AddNode(new Vector3(10, 0, 0));
        var c = g.AddNode(new Vector3(20, 0, 0));
        g.AddOneWay(a, b);
        g.AddRoad(b, c);
        Assert.Equal(new[] { a, b, c }, g.FindPath(a, c));
        // From c the two-way road leads to b, but nothing leads on from b to a.
        Assert.Null(g.FindPath(c, a));
        Assert.Equal(2, g.Roads().Count());
    }

    [Fact]
    public void A_route_between_world_points_joins_the_nearest_roads_and_runs_along_them()
    {
        var g = Square(out _, out var b, out _, out _, out _, out _);
        var route = g.FindRoute(new Vector3(5, 0, -3), new Vector3(11, 0, 4));
        // Traced through: the start drops to (5,0,0) on A-B, goes to b, turns up B-C to (10,0,4)
        // and steps off to the goal, which makes five points.
        Assert.Equal(new Vector3(5, 0, -3), route[0]);
        Assert.Equal(new Vector3(5, 0, 0), route[1]);
        Assert.Equal(g.Position(b), route[2]);
        Assert.Equal(new Vector3(10, 0, 4), route[^2]);
        Assert.Equal(new Vector3(11, 0, 4), route[^1]);
        Assert.Equal(5, route.Count);

        // Both ends on one road: straight along it.
        var along = g.FindRoute(new Vector3(2, 0, -1), new Vector3(8, 0, -1));
        Assert.Equal(new[] { new Vector3(2, 0, -1), new Vector3(2, 0, 0), new Vector3(8, 0, 0), new Vector3(8, 0, -1) }, along);
    }

    [Fact]
    public void A_route_to_an_unreachable_road_or_in_a_graph_without_roads_is_empty()
    {
        var g = Square(out _, out _, out _, out _, out _, out var f);
        // F gets a road of its own, so the goal has a nearest road to join and the route fails
        // only because nothing connects it to the square.
        var island = g.AddNode(new Vector3(110, 0, 100));
        g.AddRoad(f, island);
        Assert.Empty(g.FindRoute(Vector3.Zero, new Vector3(105, 0, 101)));
        Assert.Empty(new RoadGraph().FindRoute(Vector3.Zero, Vector3.One));
        // With no nodes there is no nearest one, and -1 stands for that.
        Assert.Equal(-1, new RoadGraph().NearestNode(Vector3.Zero));
    }

    [Fact]
    public void A_one_way_road_forces_the_route_round_the_block()
    {
        var g = new RoadGraph();
        var a = g.AddNode(new Vector3(0, 0, 0));
        var b = g.AddNode(new Vector3(10, 0, 0));
        var c = g.AddNode(new Vector3(10, 0, 10));
        var d = g.AddNode(new Vector3(0, 0, 10));
        g.AddOneWay(a, b);
        g.AddRoad(b, c);
        g.AddRoad(c, d);
        g.AddRoad(d, a);
        // From near b back towards a on the one-way road: round by c and d.
        var route = g.FindRoute(new Vector3(8, 0, 0), new Vector3(2, 0, 0));
        // The goal lies 6 behind the start against the one-way direction, so the route runs on to
        // b, round by c and d to a, and 2 along the road: 34 in all.
        Assert.Contains(g.Position(c), route);
        Assert.Contains(g.Position(d), route);
    }

    [Fact]
    public void Bad_nodes_and_roads_are_refused()
    {
        var g = new RoadGraph();
        var a = g.AddNode(Vector3.Zero);
        // Only one node exists, so 5 is not a valid number.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.AddRoad(a, 5));
        Assert.Throws<ArgumentException>(() => g.AddRoad(a, a));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.FindPath(-1, a));
        // A coordinate that is not a number would spoil each distance worked out from it, so it is
        // refused on entry.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.AddNode(new Vector3(float.NaN, 0, 0)));
    }
}
