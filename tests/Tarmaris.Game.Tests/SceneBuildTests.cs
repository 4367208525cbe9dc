/*
 * Builds each scene of the build list on a fresh host without a display and runs it for 30 frames,
 * failing if an error was logged while building or running.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Game.Tests;

public class SceneBuildTests
{
    /// <summary>
    /// Public and static because the theories of SceneCompositionTests and SceneSnapshotTests take
    /// their scene names from here too.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in GameScenes.BuildList) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_builds_headless_and_runs_without_errors(string scene)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 7 });
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        host.Scenes.LoadNow(scene);
        host.StepFrames(30);
        Assert.Equal(scene, host.Scenes.ActiveScene.Name);
        Assert.Empty(host.Log.Errors);
        // The additive scene brings props only; every other scene has its HUD canvas.
        if (scene != GameScenes.CityAddons) Assert.NotNull(host.FindWithTag("MainCanvas"));
    }
}
