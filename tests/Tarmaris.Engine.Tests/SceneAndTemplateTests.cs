/*
 * Checks scene loading, template building, tag and component lookups and reparenting, by acting on
 * a host and reading back its objects, journal and error log. The scene tests take their host from
 * WithScenes, whose recorders write callbacks into one shared journal, so an assertion can compare
 * order as well as outcome. LoadNow sets up the starting scene at once, while the other load calls
 * take effect as the test steps the host. Every test builds its own host, so nothing carries over
 * between them.
 */
using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Engine.Tests;

public class SceneAndTemplateTests
{
    /// <summary>
    /// Registers three scenes without loading one. The order counts, because scenes can also be
    /// loaded by zero-based index: Menu is 0, World 1 and Extras 2.
    /// </summary>
    private static GameHost WithScenes(List<string> journal)
    {
        var host = TestHost.Create();
        host.Scenes.Add("Menu", h =>
        {
            // The journal is set in the configure callback so that the recorder already has it
            // when Awake writes its entry.
            h.CreateObject("menuA").AddComponent<Recorder>(c => c.Journal = journal);
            h.CreateObject("menuB").AddComponent<Recorder>(c => c.Journal = journal);
        });
        host.Scenes.Add("World", h => h.CreateObject("world").AddComponent<Recorder>(c => c.Journal = journal));
        // This object has no recorder and leaves no trace in the journal; tests find it by its
        // tag.
        host.Scenes.Add("Extras", h => h.CreateObject("extra").Tag = "Extra");
        return host;
    }

    [Fact]
    public void Loading_a_scene_wakes_every_object_before_any_first_run_then_raises_started()
    {
        var journal = new List<string>();
        var host = WithScenes(journal);
        host.Scenes.SceneStarted += s => journal.Add($"started:{s.Name}");
        host.Scenes.LoadNow("Menu");
        // Awake and OnEnable run as a pair for one object after the other, and Start waits until
        // both objects are awake, so a Start may rely on its neighbours. SceneStarted comes last.
        Assert.Equal(new[] { "menuA.Awake", "menuA.OnEnable", "menuB.Awake", "menuB.OnEnable", "menuA.Start", "menuB.Start", "started:Menu" }, journal);
        Assert.Equal("Menu", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_single_load_switches_at_the_end_of_the_frame_and_keeps_only_kept_objects()
    {
        var journal = new List<string>();
        var host = WithScenes(journal);
        host.Scenes.LoadNow("Menu");
        // Made while Menu is active, so without KeepAcrossLoads the switch to World would take it
        // too.
        var kept = host.CreateObject("clock");
        host.Scenes.KeepAcrossLoads(kept);
        var menuA = host.Find("menuA")!;
        // Drops Menu's own start-up entries, leaving only what the switch writes.
        journal.Clear();

        host.Scenes.LoadScene("World");
        // LoadScene only queues the switch; Menu stays active until the step below ends its frame.
        Assert.Equal("Menu", host.Scenes.ActiveScene.Name);
        host.Step(0.016f);
        Assert.Equal("World", host.Scenes.ActiveScene.Name);
        Assert.True(menuA.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Contains("menuA.OnDestroy", journal);
        // The new scene's first Start falls within that same step, after the old objects'
        // OnDestroy.
        Assert.Equal("world.Start", journal[^1]);
    }

    [Fact]
    public void A_background_additive_load_reports_progress_and_adds_without_replacing()
    {
        var host = WithScenes(new List<string>());
        host.Scenes.LoadNow("World");
        // The index is 2, the third scene registered, Extras.
        var op = host.Scenes.LoadSceneAsync(3 - 1, LoadSceneMode.Additive)!;
        Assert.False(op.IsDone);
        var progress = new List<float>();
        // The limit of ten frames makes a load that never finishes fail the test instead of
        // hanging it.
        for (var i = 0; i < 10 && !op.IsDone; i++) { host.Step(0.016f); progress.Add(op.Progress); }
        Assert.True(op.IsDone);
        Assert.True(progress.Count >= 2);
        // Comparing with a sorted copy proves that progress never falls; equal neighbours are
        // allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal("World", host.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Find("world"));
        Assert.NotNull(host.FindWithTag("Extra"));
        Assert.Equal(2, host.Scenes.LoadedScenes.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_a_background_load()
    {
        var host = WithScenes(new List<string>());
        host.Scenes.LoadNow("Menu");
        var keeper = host.CreateObject("keeper");
        // The routine runs on this object, so it has to outlive Menu, which the single load
        // removes.
        host.Scenes.KeepAcrossLoads(keeper);
        var r = keeper.AddComponent<RoutineHost>();
        var op = host.Scenes.LoadSceneAsync("World")!;
        r.StartCoroutine(r.Steps(op));
        Assert.True(host.StepUntil(() => r.Journal.Count == 2, 20));
        Assert.Equal("World", host.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void An_unknown_scene_is_logged_and_nothing_changes(string name)
    {
        var host = WithScenes(new List<string>());
        host.Scenes.LoadNow("Menu");
        // Three requests fail here, by name in the background, by name, and by an index out of
        // range, and each logs one error, hence the count of 3 below.
        Assert.Null(host.Scenes.LoadSceneAsync(name));
        host.Scenes.LoadScene(name);
        host.Scenes.LoadScene(99);
        // Gives a wrongly queued load some frames in which to show itself.
        host.StepFrames(5);
        Assert.Equal("Menu", host.Scenes.ActiveScene.Name);
        Assert.Equal(3, host.Log.Errors.Count());
    }

    [Fact]
    public void Templates_build_as_a_child_with_their_offset_or_at_a_world_pose()
    {
        var host = TestHost.Create();
        // The builder fills in the root object; the root's name comes from the last part of the
        // path, so "Props/Lamp" gives "Lamp".
        host.Templates.Register("Props/Lamp", root =>
        {
            root.Transform.LocalPosition = new Vector3(0, 2, 0);
            root.CreateChild("Bulb", new Vector3(0, 1, 0));
        });
        var parent = host.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // Under a parent the template's own offset counts: (10, 0, 0) plus (0, 2, 0) gives (10, 2,
        // 0), and the bulb sits one higher at y = 3.
        var child = host.Templates.Instantiate("Props/Lamp", parent.Transform)!;
        Assert.Equal("Lamp", child.Name);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(new Vector3(10, 3, 0), child.Transform.Find("Bulb")!.Position);

        // A given pose replaces the root's offset instead of adding to it, so y is 0 and not 2.
        var placed = host.Templates.Instantiate("Props/Lamp", new Vector3(-5, 0, 5), Quaternion.Identity)!;
        Assert.Equal(new Vector3(-5, 0, 5), placed.Transform.Position);
    }

    [Theory]
    [InlineData("Props/Missing")]
    [InlineData("../../etc/passwd")]
    [InlineData("")]
    public void Unknown_template_paths_are_logged_and_build_nothing(string path)
    {
        var host = TestHost.Create();
        // Compared with a count taken first, so the test does not depend on what a new host
        // already holds.
        var before = host.Objects.Count;
        Assert.Null(host.Templates.Instantiate(path));
        Assert.Equal(before, host.Objects.Count);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void Find_by_tag_takes_active_objects_in_creation_order()
    {
        var host = TestHost.Create();
        var a = host.CreateObject("a"); a.Tag = "Spot";
        var b = host.CreateObject("b"); b.Tag = "Spot";
        var c = host.CreateObject("c"); c.Tag = "Spot";
        // The oldest match is now inactive, so the lookup passes over it to b.
        a.SetActive(false);
        Assert.Same(b, host.FindWithTag("Spot"));
        Assert.Equal(new[] { b, c }, host.FindAllWithTag("Spot"));
        host.Destroy(b);
        // The step carries out the removal before the next lookup.
        host.Step(0.01f);
        Assert.Same(c, host.FindWithTag("Spot"));
    }

    [Fact]
    public void Component_queries_walk_parents_and_children_and_skip_hidden_unless_asked()
    {
        var host = TestHost.Create();
        var root = host.CreateObject("root");
        var rootMark = root.AddComponent<RoutineHost>();
        var hidden = root.CreateChild("hidden");
        hidden.SetActive(false);
        var deep = hidden.CreateChild("deep");
        var deepMark = deep.AddComponent<RoutineHost>();

        // The upward search starts at the object itself and works from an inactive one: hidden has
        // no mark and gets root's, while deep finds its own.
        Assert.Same(rootMark, hidden.GetComponentInParent<RoutineHost>());
        Assert.Same(deepMark, deep.GetComponentInParent<RoutineHost>());
        // deep was never switched off itself, but its inactive parent hides it from the search.
        Assert.Equal(new[] { rootMark }, root.GetComponentsInChildren<RoutineHost>());
        Assert.Equal(new[] { rootMark, deepMark }, root.GetComponentsInChildren<RoutineHost>(includeInactive: true));
        Assert.Same(deepMark, hidden.GetComponentInChildren<RoutineHost>(includeInactive: true));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_refuses_cycles()
    {
        var host = TestHost.Create();
        var a = host.CreateObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = host.CreateObject("b");
        b.Transform.Position = new Vector3(5, 0, 0);
        // The local position is worked out anew to hold the world pose: (1, 2, 3) minus (5, 0, 0)
        // is (-4, 2, 3).
        a.Transform.SetParent(b.Transform);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(-4, 2, 3), a.Transform.LocalPosition);
        // a already hangs under b, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(a.Transform));
    }
}
