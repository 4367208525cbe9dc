/*
 * Covers switching the rain on and off, from the controller alone up to the buttons in built
 * scenes. RainSwitchTests puts a RainDropController and features on a bare host: the controller
 * applies each entry's listed state when it wakes, and RainOn and RainOFF then switch the listed
 * features together. It also checks where RainSwitchPiece finds room on a canvas. RainSceneTests
 * loads whole scenes and clicks the HUD buttons, relying on the feature belonging to the host's
 * renderer, so that it survives a scene change.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.RainFx;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.World;

namespace Tarmaris.Game.Tests.RainFx;

public class RainSwitchTests
{
    private static GameHost NewHost() => new(new GameHostOptions { RandomSeed = 5 });

    private static RealisticRainDrop Feature(GameHost host, bool active = true)
    {
        var f = RainAssets.CreateFeature();
        host.Render.AddFeature(f);
        f.SetActive(active);
        return f;
    }

    /// <summary>
    /// The list is filled in the AddComponent callback because the controller reads it when it
    /// wakes, and on an active object that has happened by the time this returns.
    /// </summary>
    private static RainDropController Switch(GameHost host, params RenderFeatureToggle[] entries) =>
        host.CreateObject("RainDropController").AddComponent<RainDropController>(c => c.renderFeatures = entries.ToList());

    /// <summary>
    /// Needs a camera in the host, so a test has to create one first. Recording a buffer counts as
    /// drawing, which ties the feature's flag to its effect on the frame.
    /// </summary>
    private static bool Draws(GameHost host) =>
        host.Render.RecordPasses(new CameraData(host.FindObjectOfType<Camera>()!, 640, 360)).Buffers.Count > 0;

    [Fact]
    public void A_feature_listed_off_is_off_after_the_wake_then_follows_the_two_operations()
    {
        var host = NewHost();
        host.CreateObject("Camera").AddComponent<Camera>();
        var rain = Feature(host, active: true);
        var controller = Switch(host, new RenderFeatureToggle(rain, false));
        Assert.False(rain.IsActive);
        Assert.False(Draws(host));

        controller.RainOn();
        // The second call checks that switching on what is already on leaves it on.
        controller.RainOn();
        Assert.True(rain.IsActive);
        Assert.True(Draws(host));

        controller.RainOFF();
        Assert.False(rain.IsActive);
        Assert.False(Draws(host));
        // The entry keeps the state it was listed with; the operations change the feature, not the
        // list.
        Assert.False(controller.renderFeatures[0].isEnabled);
    }

    [Fact]
    public void Each_listed_feature_takes_its_own_state_at_the_wake_and_all_switch_together()
    {
        var host = NewHost();
        var a = Feature(host, active: false);
        var b = Feature(host, active: true);
        // The entry with a null feature sits between the two real ones, so a loop that stopped or
        // threw there would leave the last feature in the wrong state.
        var c = Switch(host, new RenderFeatureToggle(a, true), new RenderFeatureToggle(null, true), new RenderFeatureToggle(b, false));
        Assert.Equal((true, false), (a.IsActive, b.IsActive));
        c.RainOFF();
        Assert.Equal((false, false), (a.IsActive, b.IsActive));
        c.RainOn();
        Assert.Equal((true, true), (a.IsActive, b.IsActive));
        // After RainOn both features are active, yet the last entry still says false: isEnabled is
        // the state for the wake, not a live reading.
        Assert.Equal(new[] { true, true, false }, c.renderFeatures.Select(e => e.isEnabled));
    }

    /// <summary>
    /// Both features are in the renderer but not in the controller's list, so neither operation may
    /// touch them.
    /// </summary>
    [Fact]
    public void An_empty_list_changes_nothing()
    {
        var host = NewHost();
        var on = Feature(host, active: true);
        var off = Feature(host, active: false);
        var c = Switch(host);
        c.RainOn();
        c.RainOFF();
        Assert.Equal((true, false), (on.IsActive, off.IsActive));
    }

    /// <summary>
    /// A component added to an inactive object does not wake, so the rain stays on until the object
    /// is activated and the listed state is applied.
    /// </summary>
    [Fact]
    public void A_disabled_switch_object_wakes_only_when_it_first_becomes_active()
    {
        var host = NewHost();
        var rain = Feature(host, active: true);
        var go = host.CreateObject("RainDropController");
        go.SetActive(false);
        go.AddComponent<RainDropController>(c => c.renderFeatures = new() { new(rain, false) });
        Assert.True(rain.IsActive);
        go.SetActive(true);
        Assert.False(rain.IsActive);
    }

    /// <summary>
    /// The anchor is the canvas corner the offset is measured from, with y growing downwards: (-24,
    /// 16) from the top right is 24 in from the right and 16 down.
    /// </summary>
    private static void Pin(Canvas canvas, string name, Vector2 anchor, Vector2 size, Vector2 offset, bool active = true)
    {
        var item = UiFactory.Panel(canvas, name);
        UiFactory.RectOf(item).Place(anchor, size, offset);
        item.GameObject.SetActive(active);
    }

    [Fact]
    public void The_switch_sits_under_the_items_pinned_top_right_and_never_on_another_item()
    {
        var canvas = UiFactory.Canvas(NewHost(), "Canvas");
        Assert.Equal(new Vector2(-RainSwitchPiece.Margin, RainSwitchPiece.TopMargin), RainSwitchPiece.FreeSpot(canvas));

        Pin(canvas, "Gear", UiFactory.TopRight, new Vector2(56, 56), new Vector2(-24, 16));
        UiFactory.Backdrop(canvas, "Backdrop");
        Pin(canvas, "Left", UiFactory.TopLeft, new Vector2(56, 300), new Vector2(24, 16));
        // Only the gear pushes the switch down: the spot is the gear's top of 16, plus its height
        // of 56, plus the gap. The backdrop and the item on the left do not count.
        Assert.Equal(new Vector2(-24, 16 + 56 + RainSwitchPiece.Gap), RainSwitchPiece.FreeSpot(canvas));

        // A hidden panel under the gear still keeps its place, and the column down to the bottom is taken: the
        // switch moves beside the gear.
        Pin(canvas, "Hidden", UiFactory.TopRight, new Vector2(150, 300), new Vector2(-24, 84), active: false);
        Pin(canvas, "Actions", UiFactory.BottomRight, new Vector2(200, 330), new Vector2(-24, -24));
        // The gear is 56 wide and ends 24 short of the right edge at 1280, so it starts at 1200.
        // The switch ends one gap to the left of that, and subtracting 1280 turns this into an
        // offset from the right edge. Its y is back at 16, level with the gear.
        Assert.Equal(new Vector2(1200 - RainSwitchPiece.Gap - 1280, 16), RainSwitchPiece.FreeSpot(canvas));
    }
}

public class RainSceneTests
{
    private static GameHost Load(string scene)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 7 });
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        host.Scenes.LoadNow(scene);
        host.StepFrames(3);
        return host;
    }

    // The open world's other services (rooms, backend) log their own troubles; these tests own the rain's.
    private static void NoRainErrors(GameHost host) =>
        Assert.DoesNotContain(host.Log.Errors, e =>
            e.Message.Contains("Rain", StringComparison.Ordinal) || e.Message.Contains("Render pass", StringComparison.Ordinal)
            || e.Message.StartsWith("Building scene", StringComparison.Ordinal));

    /// <summary>
    /// Destroyed objects are skipped, so after a scene change a button of the old scene is not
    /// picked up. First throws if no live object has the name.
    /// </summary>
    private static Button Named(GameHost host, string name) =>
        host.Objects.First(o => o.Name == name && !o.IsDestroyed).GetComponent<Button>()!;

    [Theory]
    [InlineData(GameScenes.City)]
    [InlineData(GameScenes.Demo)]
    public void The_hud_buttons_switch_the_pipeline_rain_which_starts_off(string scene)
    {
        var host = Load(scene);
        var rain = host.Render.GetFeature<RealisticRainDrop>()!;
        Assert.False(rain.IsActive);
        var on = Named(host, "RainOnButton");
        var off = Named(host, "RainOffButton");

        Assert.True(on.Click());
        host.StepFrames(1);
        Assert.True(rain.IsActive);
        // The accent colour marks the button of the current state, so the two colours must swap
        // with each click.
        Assert.Equal((Style.Accent, Style.Secondary), (on.TargetGraphic!.Color, off.TargetGraphic!.Color));

        Assert.True(off.Click());
        host.StepFrames(1);
        Assert.False(rain.IsActive);
        Assert.Equal((Style.Secondary, Style.Accent), (on.TargetGraphic.Color, off.TargetGraphic.Color));
        NoRainErrors(host);
    }

    [Fact]
    public void The_feature_outlives_the_scene_and_the_next_switch_sets_it_again()
    {
        var host = Load(GameScenes.City);
        var rain = host.Render.GetFeature<RealisticRainDrop>()!;
        Named(host, "RainOnButton").Click();

        // A scene without the switch leaves the rain as it was.
        host.Scenes.LoadNow(GameScenes.CityAddons);
        host.StepFrames(2);
        Assert.True(rain.IsActive);

        // The Demo scene has its own switch, which lists the rain as off. It must find the feature
        // already in the renderer and reset that one, not add a second.
        host.Scenes.LoadNow(GameScenes.Demo);
        host.StepFrames(2);
        Assert.Same(rain, host.Render.GetFeature<RealisticRainDrop>());
        Assert.Single(host.Render.Features.OfType<RealisticRainDrop>());
        Assert.False(rain.IsActive);
        NoRainErrors(host);
    }

    [Fact]
    public void In_the_open_world_hud_the_switch_covers_no_other_item()
    {
        var host = Load(GameScenes.City);
        var canvas = host.FindWithTag("MainCanvas")!;
        var pill = host.Objects.First(o => o.Name == "RainSwitch").GetComponent<RectTransform>()!.WorldRect;
        foreach (var child in canvas.Transform.Children)
        {
            // Skips the switch itself, children without a RectTransform, and stretched items,
            // whose two anchors differ; a full-screen backdrop would overlap the switch by design.
            if (child.GameObject.Name == "RainSwitch" || child.GameObject.GetComponent<RectTransform>() is not { } r || r.AnchorMin != r.AnchorMax) continue;
            var o = r.WorldRect;
            // Two rectangles overlap when their ranges cross on both axes. The comparisons are
            // strict, so items that only touch at an edge pass.
            Assert.False(o.X < pill.XMax && pill.X < o.XMax && o.Y < pill.YMax && pill.Y < o.YMax, $"the rain switch {pill} covers {child.GameObject.Name} {o}");
        }
    }
}
