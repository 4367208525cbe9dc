/*
 * Exercises the two map controllers by calling their renderer events directly with world
 * positions, in place of real pointer input. Map counts taps on the minimap within a window of
 * frames and places its marker on the second. GameController opens the full-screen map, follows
 * drags to a GPS location and hands its marker to the route as the destination. Both the map's
 * opening and the hover change sizes that must be put back, so the order of open, close, enter and
 * leave matters.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Packages.Minimap;

namespace Tarmaris.Game.Tests.WorldCore;

/// <summary>The minimap's double tap and the full-screen map with its GPS destination.</summary>
public class MapTests
{
    [Fact]
    public void Two_taps_in_the_window_place_the_marker_at_the_second_one_a_single_tap_places_none()
    {
        var kit = WorldCoreKit.World();
        var map = kit.Host.FindObjectOfType<Map>()!;
        var marker = map.marker!;
        map.OnClickInMinimapRendererArea(new Vector3(5, 0, 5), null);
        // Steps past the tap window, so the lone tap is forgotten and the count returns to 0
        // before the double tap starts.
        kit.Host.StepFrames(Map.WindowPasses + 2);
        Assert.Equal(0, map.clicksToCreateMarkInMinimap);
        Assert.False(marker.GameObject.ActiveSelf);

        map.OnClickInMinimapRendererArea(new Vector3(1, 0, 1), null);
        kit.Host.StepFrames(3);
        // The second tap lands on a map item. The item is logged, but the marker still goes to the
        // tapped position, within the window opened three frames before.
        map.OnClickInMinimapRendererArea(new Vector3(-20, 0, 40), marker);
        kit.Host.StepFrames(2);
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(-20, 0, 40), marker.Transform.Position);
        Assert.Equal(0, map.clicksToCreateMarkInMinimap);
        Assert.True(kit.Host.Log.Contains("You clicked on Minimap Item \"MinimapMarker\"."));
    }

    [Fact]
    public void Full_screen_map_scales_items_while_open_and_sets_the_gps_where_it_was_dragged()
    {
        var kit = WorldCoreKit.World();
        var map = kit.Host.FindObjectOfType<GameController>(includeInactive: true)!;
        var service = MinimapService.For(kit.Host);
        Assert.Equal(1f, service.GlobalSizeMultiplier);
        kit.Button("MapButton").Click();
        Assert.True(map.fullScreenMapObj!.ActiveSelf);
        Assert.Equal(1.5f, service.GlobalSizeMultiplier);
        kit.Host.StepSeconds(0.6f);
        Assert.Same(map.fullScreenMap, map.fullScreenRenderer!.ShownCamera);

        // Before any drag the destination is the world's origin.
        kit.Button("SetGpsButton").Click();
        Assert.Equal(Vector3.Zero, map.marker!.Transform.Position);
        Assert.Same(map.marker.Transform, map.minimapRouteData!.Destination);
        Assert.True(map.minimapRouteData.IsCalculating);

        var start = map.playerMinimapCamera!.Transform.Position;
        // Dragging towards positive X moves the GPS location towards negative X, as the map slides
        // under a fixed centre.
        map.OnDragInMinimapRendererArea(new Vector3(0, 0, 0), new Vector3(6, 0, 0));
        Assert.True(map.gpsLocation.X < start.X);
        kit.Button("SetGpsButton").Click();
        Assert.Equal(map.gpsLocation, map.marker.Transform.Position);

        kit.Button("ClearGpsButton").Click();
        Assert.Null(map.minimapRouteData.Destination);
        Assert.False(map.marker.GameObject.ActiveSelf);
        // Clearing with no destination set must pass without an exception.
        kit.Button("ClearGpsButton").Click();

        kit.Button("CloseMapButton").Click();
        Assert.False(map.fullScreenMapObj.ActiveSelf);
        Assert.Equal(1f, service.GlobalSizeMultiplier);

        // Opened twice without closing, the size to go back to is the open one.
        map.OpenFullscreenMap();
        // The first opening stores 1 and sets 1.5; this one stores 1.5, so closing restores 1.5
        // rather than 1.
        map.OpenFullscreenMap();
        map.CloseFullscreenMap();
        Assert.Equal(1.5f, service.GlobalSizeMultiplier);
    }

    [Fact]
    public void Hover_enlarges_an_item_once_and_restores_it_when_the_pointer_moves_on()
    {
        var kit = WorldCoreKit.World();
        var map = kit.Host.FindObjectOfType<GameController>(includeInactive: true)!;
        var a = kit.Host.CreateObject("A").AddComponent<MapItem>();
        var b = kit.Host.CreateObject("B").AddComponent<MapItem>();
        kit.Host.StepFrames(1);
        var size = a.Size;
        map.OnOverInMinimapRendererArea(true, Vector3.Zero, a);
        // A repeated hover over the same item must not multiply again: the size stays at 3 times,
        // not 9 times.
        map.OnOverInMinimapRendererArea(true, Vector3.Zero, a);
        Assert.Equal(size * 3f, a.Size);
        // Moving straight from one item to another restores the first without a leave event in
        // between.
        map.OnOverInMinimapRendererArea(true, Vector3.Zero, b);
        Assert.Equal(size, a.Size);
        Assert.Equal(size * 3f, b.Size);
        map.OnOverInMinimapRendererArea(false, Vector3.Zero, null);
        Assert.False(map.cursor!.GameObject.ActiveSelf);
    }
}
