using Tarmaris.Engine;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.Common;

namespace Tarmaris.Game.Tests;

/// <summary>
/// The scenes' lists hold together: every piece is in some scene, an optional link between pieces is made in the
/// game's own scenes (a piece moved below the one it links to would lose it silently), and a piece built before
/// what it needs says which scene, piece and key.
/// </summary>
public class SceneCompositionTests
{
    /// <summary>Optional lookups that find nothing in the game's own scene, on purpose; each with why.</summary>
    private static readonly Dictionary<string, string[]> Unlinked = new(StringComparer.Ordinal)
    {
        // A test puts its own player state for the showroom and the store; the game uses the backend's.
        // The menu has no chase camera for the game manager to put back.
        [GameScenes.Garage] = ["ShowroomPiece: ShowroomPlayer", "StorePiece: ShowroomPlayer", "ShellLateWiring: ChaseCamera"],
        [GameScenes.Demo] = [],
        [GameScenes.City] = [],
        [GameScenes.CityAddons] = [],
    };

    [Theory]
    [MemberData(nameof(SceneBuildTests.Scenes), MemberType = typeof(SceneBuildTests))]
    public void Every_optional_link_of_a_game_scene_finds_what_an_earlier_piece_shared(string scene)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 7 });
        var services = new GameServices(host, new GameSettings());
        var built = new Dictionary<string, SceneContext>();
        foreach (var name in GameScenes.BuildList)
            host.Scenes.Add(name, h =>
            {
                var ctx = new SceneContext(h, services, name);
                GameScenes.Build(ctx);
                built[name] = ctx;
            });
        if (scene == GameScenes.CityAddons) host.Scenes.LoadNow(GameScenes.City);
        host.Scenes.LoadNow(scene, scene == GameScenes.CityAddons ? LoadSceneMode.Additive : LoadSceneMode.Single);

        Assert.Equal(Unlinked[scene], built[scene].Missed);
    }

    [Fact]
    public void Every_piece_of_the_game_is_built_by_some_scene()
    {
        var listed = GameScenes.BuildList.SelectMany(GameScenes.PiecesOf).Select(p => p.GetType()).ToHashSet();
        var pieces = typeof(GameScenes).Assembly.GetTypes()
            .Where(t => typeof(IScenePiece).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false });
        Assert.Empty(pieces.Where(t => !listed.Contains(t)).Select(t => t.Name));
    }

    [Fact]
    public void A_piece_built_before_what_it_needs_names_the_scene_the_piece_and_the_key()
    {
        var host = new GameHost(new GameHostOptions());
        var ctx = new SceneContext(host, new GameServices(host, new GameSettings()), GameScenes.City);

        var fault = Assert.Throws<InvalidOperationException>(() => ctx.Build(new ShellWorldHud()));

        Assert.Contains("Scene 'City'", fault.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(ShellWorldHud), fault.Message, StringComparison.Ordinal);
        Assert.Contains("MainCanvas (Canvas)", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_of_one_name_and_type_are_still_two_keys()
    {
        var host = new GameHost(new GameHostOptions());
        var ctx = new SceneContext(host, new GameServices(host, new GameSettings()), GameScenes.Garage);
        var mine = new SceneKey<GameObject>(SceneKeys.RoomPanel.Name);
        var panel = host.CreateObject("Panel");

        ctx.Put(mine, panel);

        Assert.Null(ctx.Find(SceneKeys.RoomPanel));
        Assert.Same(panel, ctx.Get(mine));
    }
}
