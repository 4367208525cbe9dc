/*
 * Drives the minimap through a running host: its camera, the items drawn on it, pointer events and
 * the route line. MapRig builds a canvas, a view and a player with a camera and steps one frame,
 * so a test starts with a view already showing something. Tests then move objects or feed the
 * input and step again before they read the result. View coordinates run from 0 to 1 across the
 * map, with Y growing southwards, and ScreenAt turns them into pixels. The route tests mostly
 * build a small city of their own, since a route needs roads but no map view.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.City;
using Tarmaris.Packages.Minimap;
using Tarmaris.Packages.Tests.Vehicles;
using static Tarmaris.Packages.Tests.Vehicles.VehicleTestKit;

namespace Tarmaris.Packages.Tests.Minimap;

/// <summary>A canvas with a 250x250 minimap at the top right and a player object with its minimap camera.</summary>
internal sealed class MapRig
{
    /// <summary>
    /// ConstantPixelSize makes one canvas unit one pixel, so item sizes can be compared directly
    /// with drawn rectangles. The view size of 40 is the distance from the centre to an edge, so
    /// the map spans 80 units of ground. The closing step places the camera over the player and
    /// lays out the view before a test reads either.
    /// </summary>
    public MapRig()
    {
        Host = VehicleTestKit.Host();
        var canvas = Host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        Canvas = canvas.Transform;
        View = MinimapFactory.CreateMinimap(canvas.Transform);
        Player = Host.CreateObject("Player");
        Player.Transform.Position = new Vector3(100f, 0f, 50f);
        Camera = MinimapCamera.Create(Player.Transform, viewSize: 40f);
        View.Show(Camera);
        Host.Step(Frame);
    }

    public GameHost Host { get; }
    public Transform Canvas { get; }
    public MinimapRenderer View { get; }
    public GameObject Player { get; }
    public MinimapCamera Camera { get; }

    /// <summary>
    /// Takes fractions of the map's rectangle, so (0.5, 0.5) is its centre wherever the canvas puts
    /// it.
    /// </summary>
    public Vector2 ScreenAt(Vector2 view)
    {
        var r = View.ScreenRect;
        return new Vector2(r.X + view.X * r.Width, r.Y + view.Y * r.Height);
    }

    public MapItem Item(string name, Vector3 at, Action<MapItem>? configure = null)
    {
        var go = Host.CreateObject(name);
        go.Transform.Position = at;
        return go.AddComponent<MapItem>(i => configure?.Invoke(i));
    }

    /// <summary>
    /// Moves the pointer and pushes the button in the same frame, so the press begins at this
    /// point. Follow it with Release to complete a click.
    /// </summary>
    public void Press(Vector2 screen)
    {
        Host.Input.SetPointer(screen);
        Host.Input.SetButton(0, true);
        Host.Step(Frame);
    }

    /// <summary>
    /// Leaves the button as it is: after Press this is a drag, otherwise a hover.
    /// </summary>
    public void MoveTo(Vector2 screen)
    {
        Host.Input.SetPointer(screen);
        Host.Step(Frame);
    }

    /// <summary>
    /// Lets go wherever the pointer was last put, and steps so that the view can react.
    /// </summary>
    public void Release()
    {
        Host.Input.SetButton(0, false);
        Host.Step(Frame);
    }
}

public class MinimapCameraTests
{
    [Fact]
    public void The_camera_hangs_above_its_target_north_up_and_maps_view_and_ground_both_ways()
    {
        var rig = new MapRig();
        var cam = rig.Camera;
        Assert.Equal(new Vector3(100f, cam.Height, 50f), cam.Transform.Position);
        Assert.True(cam.Camera!.Orthographic);
        Assert.NotNull(cam.Texture);
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.WorldToView(new Vector3(100f, 0f, 50f)));
        // North is up; east and west lie as the camera's own lens puts them.
        var north = cam.WorldToView(new Vector3(100f, 0f, 70f));
        // 20 units north on a map 80 units high is 20 / 80 = 0.25 of the view, so the point lies
        // at 0.5 - 0.25 = 0.25.
        Assert.Equal(0.25f, north.Y, 4);
        Assert.Equal(0.5f, north.X, 4);
        var east = new Vector3(120f, 0f, 50f);
        // The side on which east falls is not fixed here; the mapping only has to agree with the
        // camera's own projection. The distance from the centre is then checked without its sign.
        var lens = cam.Camera.WorldToViewportPoint(east);
        Assert.Equal(lens.X, cam.WorldToView(east).X, 4);
        Assert.Equal(0.25f, MathF.Abs(cam.WorldToView(east).X - 0.5f), 4);
        // An off-centre point goes to the ground and back again, which would show up swapped or
        // mirrored axes. ViewToWorld answers with a point at height zero.
        var back = cam.ViewToWorld(new Vector2(0.1f, 0.8f));
        Assert.True(Vector2.Distance(new Vector2(0.1f, 0.8f), cam.WorldToView(back)) < 1e-4f);
        Assert.Equal(0f, back.Y);

        rig.Player.Transform.Position = new Vector3(-5f, 0f, 8f);
        rig.Host.Step(Frame);
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.WorldToView(new Vector3(-5f, 0f, 8f)));
    }

    [Fact]
    public void Only_cameras_shown_in_a_view_draw_and_a_view_shows_one_at_a_time()
    {
        var rig = new MapRig();
        var car = rig.Host.CreateObject("Car");
        var carCam = MinimapCamera.Create(car.Transform);
        var full = MinimapFactory.CreateFullScreenMap(rig.Canvas);
        rig.Host.Step(Frame);
        Assert.True(rig.Camera.Camera!.Enabled);
        // No view shows the car's camera yet, so it must not draw.
        Assert.False(carCam.Camera!.Enabled);
        Assert.Same(rig.Camera.Texture, rig.View.View!.Texture);

        rig.View.Show(carCam);
        Assert.False(rig.Camera.Camera.Enabled);
        Assert.True(carCam.Camera.Enabled);
        Assert.Same(carCam.Texture, rig.View.View.Texture);

        // Now two views show the same camera. When the small one switches back to the player, the
        // car's camera has to stay on for the full-screen map.
        full.Show(carCam);
        rig.View.Show(rig.Camera);
        Assert.True(carCam.Camera.Enabled);
        // Switching a view off gives up its camera at once, without a step, and switching it on
        // takes the same camera back.
        full.GameObject.SetActive(false);
        Assert.False(carCam.Camera.Enabled);
        full.GameObject.SetActive(true);
        Assert.True(carCam.Camera.Enabled);

        // A view must let go of a destroyed camera and its texture instead of keeping a dead
        // reference.
        rig.Host.Destroy(carCam.GameObject);
        rig.Host.StepFrames(2);
        Assert.Null(full.ShownCamera);
        Assert.Null(full.View!.Texture);
    }
}

public class MapItemTests
{
    [Fact]
    public void Items_are_drawn_where_they_stand_sized_by_the_global_multiplier_and_hidden_out_of_view()
    {
        var rig = new MapRig();
        var here = rig.Item("Here", new Vector3(100f, 0f, 50f), i => i.Size = new Vector3(20f, 10f, 1f));
        // 900 units east, far outside the 40 the map reaches from its centre. The next item stands
        // at the same place and differs only in ClampToEdge, so that flag alone explains why one
        // has an icon and the other none.
        var far = rig.Item("Far", new Vector3(1000f, 0f, 50f));
        var pinned = rig.Item("Pinned", new Vector3(1000f, 0f, 50f), i => i.ClampToEdge = true);
        rig.Host.Step(Frame);

        var icon = rig.View.IconOf(here)!;
        var center = icon.Rect.WorldRect.Center;
        var view = rig.View.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(Vector2.Distance(center, view.Center) < 0.5f, $"icon at {center}, view centre {view.Center}");
        // The var pattern only gives the rectangle a short name; it matches whatever the value is,
        // so the default is not reached.
        Assert.Equal(new Vector2(20f, 10f), icon.Rect.WorldRect is var r ? new Vector2(r.Width, r.Height) : default);
        Assert.Null(rig.View.IconOf(far));
        // Far off to one side, the pinned item sits on that side's edge.
        var edge = rig.View.IconOf(pinned)!.Rect.WorldRect.Center;
        // Either side will do, because which way east lies is up to the camera's lens. The item
        // has the same Z as the player, so its height on the map stays at the centre.
        Assert.True(MathF.Abs(edge.X - view.XMax) < 0.1f || MathF.Abs(edge.X - view.X) < 0.1f, $"pinned icon at {edge}");
        Assert.Equal(view.Center.Y, edge.Y, 1);

        MinimapService.For(rig.Host).GlobalSizeMultiplier = 1.5f;
        rig.Host.Step(Frame);
        // 20 * 1.5 = 30. A multiplier of zero is refused with an exception.
        Assert.Equal(30f, rig.View.IconOf(here)!.Rect.WorldRect.Width, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => MinimapService.For(rig.Host).GlobalSizeMultiplier = 0f);

        // Items are listed in the order they were added, and removing one keeps the order of the
        // rest.
        Assert.Equal(new[] { here, far, pinned }, MinimapService.For(rig.Host).Items);
        rig.Host.Destroy(here.GameObject);
        rig.Host.Step(Frame);
        rig.Host.Step(Frame);
        Assert.Null(rig.View.IconOf(here));
        Assert.Equal(new[] { far, pinned }, MinimapService.For(rig.Host).Items);
    }
}

public class MapPointerTests
{
    [Fact]
    public void A_click_reports_the_ground_point_under_it_and_the_item_there()
    {
        var rig = new MapRig();
        var clicks = new List<MapClick>();
        rig.View.Clicked.AddListener(clicks.Add);
        var shop = rig.Item("Shop", new Vector3(110f, 0f, 60f));
        rig.Host.Step(Frame);

        // Goes from the item's place in the world to the pixel it is drawn at, so the press hits
        // the icon whichever way east lies.
        var onShop = rig.View.WorldToScreen(shop.Transform.Position);
        rig.Press(onShop);
        rig.Release();
        // The shop is 10 units north of the centre, at a view Y of 0.375; this point at 0.75 lies
        // well to the south, clear of its icon.
        var empty = rig.ScreenAt(new Vector2(0.25f, 0.75f));
        rig.Press(empty);
        rig.Release();

        Assert.Equal(2, clicks.Count);
        Assert.Same(shop, clicks[0].Item);
        // 80 units over 250 pixels is 0.32 units a pixel, so the tolerance is about a pixel and a
        // half.
        Assert.True(Vector3.Distance(clicks[0].WorldPosition, new Vector3(110f, 0f, 60f)) < 0.5f);
        Assert.Null(clicks[1].Item);
        Assert.True(Vector3.Distance(clicks[1].WorldPosition, rig.Camera.ViewToWorld(new Vector2(0.25f, 0.75f))) < 0.5f);
    }

    [Fact]
    public void A_drag_reports_where_it_began_and_where_the_pointer_is_and_is_no_click()
    {
        var rig = new MapRig();
        var clicks = 0;
        var drags = new List<MapDrag>();
        rig.View.Clicked.AddListener(_ => clicks++);
        rig.View.Dragged.AddListener(drags.Add);

        rig.Press(rig.ScreenAt(new Vector2(0.5f, 0.5f)));
        rig.MoveTo(rig.ScreenAt(new Vector2(0.7f, 0.5f)));
        rig.Release();

        Assert.Equal(0, clicks);
        // One move with the button down gives one report. The release adds neither a second report
        // nor a click.
        var d = Assert.Single(drags);
        Assert.True(Vector3.Distance(d.StartWorldPosition, new Vector3(100f, 0f, 50f)) < 0.5f);
        Assert.True(Vector3.Distance(d.WorldPosition, rig.Camera.ViewToWorld(new Vector2(0.7f, 0.5f))) < 0.5f);
        // From 0.5 to 0.7 is 0.2 of a view that is 2 * 40 units wide, so 16 units, compared to the
        // nearest whole unit.
        Assert.Equal(0.2f * 2f * rig.Camera.ViewSize, Vector3.Distance(d.WorldPosition, d.StartWorldPosition), 0);
    }

    [Fact]
    public void Hovering_reports_over_and_then_once_away_and_a_panel_on_top_takes_the_pointer()
    {
        var rig = new MapRig();
        var hovers = new List<MapHover>();
        rig.View.Hovered.AddListener(hovers.Add);
        rig.MoveTo(rig.ScreenAt(new Vector2(0.5f, 0.5f)));
        rig.MoveTo(new Vector2(5f, 700f));
        // A repeat of the move before it: the pointer is still away, and no second leaving report
        // may come.
        rig.MoveTo(new Vector2(5f, 700f));
        Assert.Equal(new[] { true, false }, hovers.Select(h => h.IsOver));

        var cover = rig.Host.CreateObject("Popup", rig.Canvas);
        // Fills the whole canvas and is created after the map, so its image lies over the map and
        // takes the press.
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>();
        var clicks = 0;
        rig.View.Clicked.AddListener(_ => clicks++);
        rig.Press(rig.ScreenAt(new Vector2(0.5f, 0.5f)));
        rig.Release();
        Assert.Equal(0, clicks);
    }
}

public class RouteLineTests
{
    /// <summary>
    /// Three blocks a side give nodes 0 to 3, so start and goal sit near opposite corners. Both are
    /// moved off their nodes, which makes the route cover the stretch between an object and the
    /// road. The graph is read right after AddComponent, so the generator must have built the city
    /// by then.
    /// </summary>
    private static (GameHost host, CityGenerator city, RouteLine route, GameObject start, GameObject goal) Rig()
    {
        var host = Host();
        var city = host.CreateObject("City").AddComponent<CityGenerator>(c => { c.BlocksX = 3; c.BlocksZ = 3; });
        var start = host.CreateObject("Player");
        start.Transform.Position = city.Graph.Position(city.NodeAt(0, 0)) + new Vector3(3f, 0f, 20f);
        var goal = host.CreateObject("Goal");
        goal.Transform.Position = city.Graph.Position(city.NodeAt(3, 3)) + new Vector3(-20f, 0f, -2f);
        var route = host.CreateObject("GPS").AddComponent<RouteLine>(r => r.StartPoint = start.Transform);
        return (host, city, route, start, goal);
    }

    [Fact]
    public void The_route_runs_from_the_start_along_the_roads_to_the_destination()
    {
        var (host, city, route, start, goal) = Rig();
        route.Destination = goal.Transform;
        route.StartCalculating();
        Assert.True(route.Reachable);
        // The ends are the objects' own positions, not the nearest points on a road; the points
        // between them have to lie exactly on the roads, which is why the loop below skips the
        // first and the last.
        Assert.Equal(start.Transform.Position, route.Points[0]);
        Assert.Equal(goal.Transform.Position, route.Points[^1]);
        // Manhattan distance through the grid, give or take the ends off the road.
        var manhattan = MathF.Abs(goal.Transform.Position.X - start.Transform.Position.X) + MathF.Abs(goal.Transform.Position.Z - start.Transform.Position.Z);
        Assert.InRange(route.Length, manhattan - 1f, manhattan + 12f);
        foreach (var p in route.Points.Skip(1).SkipLast(1))
            Assert.True(city.Graph.NearestRoadPoint(p)!.Value.Point == p, $"{p} is off the roads");
        _ = host;
    }

    [Fact]
    public void The_route_follows_a_moving_start_and_stops_following_when_told()
    {
        var (host, city, route, start, goal) = Rig();
        route.Destination = goal.Transform;
        route.StartCalculating();
        var first = route.Length;
        start.Transform.Position = city.Graph.Position(city.NodeAt(2, 2)) + new Vector3(2f, 0f, 0f);
        // Nothing asks for a new route here; the time passing alone must bring it up to date with
        // the moved start.
        host.Seconds(0.6f);
        Assert.True(route.Length < first - 50f);

        route.StopCalculating();
        // A copy, so that the comparison below cannot end up setting a list against itself.
        // Stopping keeps the last route instead of clearing it.
        var kept = route.Points.ToArray();
        start.Transform.Position = city.Graph.Position(city.NodeAt(0, 0));
        host.Seconds(1f);
        Assert.Equal(kept, route.Points);
    }

    [Fact]
    public void An_unreachable_destination_gives_no_route_and_without_roads_the_route_is_straight()
    {
        var (host, city, route, _, _) = Rig();
        // An island road far outside the grid.
        var a = city.Graph.AddNode(new Vector3(5000f, 0f, 0f));
        var b = city.Graph.AddNode(new Vector3(5100f, 0f, 0f));
        // The two nodes are joined to each other but not to the grid, so the destination has a
        // road beside it and still no way leads there.
        city.Graph.AddRoad(a, b);
        var island = host.CreateObject("Island");
        island.Transform.Position = new Vector3(5050f, 0f, 3f);
        route.Destination = island.Transform;
        route.StartCalculating();
        Assert.False(route.Reachable);
        Assert.Empty(route.Points);

        // An empty graph is a different case from an unreachable goal: the route then has just two
        // points, the start and the destination. With no destination it has none.
        route.Graph = new RoadGraph();
        route.Recalculate();
        Assert.Equal(2, route.Points.Count);
        route.Destination = null;
        route.Recalculate();
        Assert.Empty(route.Points);
    }

    [Fact]
    public void Map_views_draw_a_shown_route_and_nothing_of_a_hidden_one()
    {
        var rig = new MapRig();
        var goal = rig.Host.CreateObject("Goal");
        goal.Transform.Position = new Vector3(120f, 0f, 70f);
        var route = rig.Host.CreateObject("GPS").AddComponent<RouteLine>(r => { r.StartPoint = rig.Player.Transform; r.Destination = goal.Transform; });
        route.StartCalculating();
        rig.Host.Step(Frame);
        // This host has no city, so the route is one straight line from the player to the goal,
        // which is 20 units off on each axis and within view.
        Assert.Equal(1, rig.View.RouteSegmentsDrawn);

        route.Hide();
        rig.Host.Step(Frame);
        Assert.Equal(0, rig.View.RouteSegmentsDrawn);
    }
}
