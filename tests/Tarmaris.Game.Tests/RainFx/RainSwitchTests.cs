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

    private static RainDropController Switch(GameHost host, params RenderFeatureToggle[] entries) =>
        host.CreateObject("RainDropController").AddComponent<RainDropController>(c => c.renderFeatures = entries.ToList());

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
        controller.RainOn();
        Assert.True(rain.IsActive);
        Assert.True(Draws(host));

        controller.RainOFF();
        Assert.False(rain.IsActive);
        Assert.False(Draws(host));
        Assert.False(controller.renderFeatures[0].isEnabled);
    }

    [Fact]
    public void Each_listed_feature_takes_its_own_state_at_the_wake_and_all_switch_together()
    {
        var host = NewHost();
        var a = Feature(host, active: false);
        var b = Feature(host, active: true);
        var c = Switch(host, new RenderFeatureToggle(a, true), new RenderFeatureToggle(null, true), new RenderFeatureToggle(b, false));
        Assert.Equal((true, false), (a.IsActive, b.IsActive));
        c.RainOFF();
        Assert.Equal((false, false), (a.IsActive, b.IsActive));
        c.RainOn();
        Assert.Equal((true, true), (a.IsActive, b.IsActive));
        Assert.Equal(new[] { true, true, false }, c.renderFeatures.Select(e => e.isEnabled));
    }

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

    [Fact]
    public void The_switch_sits_under_the_hud_items_pinned_top_right()
    {
        var host = NewHost();
        var canvas = UiFactory.Canvas(host, "Canvas");
        Assert.Equal(RainSwitchPiece.TopMargin, RainSwitchPiece.BelowTopRightItems(canvas));
        var gear = UiFactory.IconButton(canvas, "Gear", "icon:settings", size: 56);
        UiFactory.RectOf(gear).Place(UiFactory.TopRight, new Vector2(56, 56), new Vector2(-24, 16));
        var hidden = UiFactory.Panel(canvas, "Hidden");
        UiFactory.RectOf(hidden).Place(UiFactory.TopRight, new Vector2(56, 400), new Vector2(-24, 16));
        hidden.GameObject.SetActive(false);
        var left = UiFactory.Panel(canvas, "Left");
        UiFactory.RectOf(left).Place(UiFactory.TopLeft, new Vector2(56, 300), new Vector2(24, 16));
        Assert.Equal(16 + 56 + RainSwitchPiece.Gap, RainSwitchPiece.BelowTopRightItems(canvas));
    }
}

[Collection("Game statics")]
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
        Assert.Equal((Style.Accent, Style.Secondary), (on.TargetGraphic!.Color, off.TargetGraphic!.Color));

        Assert.True(off.Click());
        host.StepFrames(1);
        Assert.False(rain.IsActive);
        Assert.Equal((Style.Secondary, Style.Accent), (on.TargetGraphic.Color, off.TargetGraphic.Color));
        Assert.Empty(host.Log.Errors);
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

        host.Scenes.LoadNow(GameScenes.Demo);
        host.StepFrames(2);
        Assert.Same(rain, host.Render.GetFeature<RealisticRainDrop>());
        Assert.Single(host.Render.Features.OfType<RealisticRainDrop>());
        Assert.False(rain.IsActive);
        Assert.Empty(host.Log.Errors);
    }
}
