using System.Globalization;
using System.Numerics;
using System.Text;
using Tarmaris.Engine;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Game.Tests;

/// <summary>
/// What each scene holds right after it is built: every object in creation order (path, tag, active, components,
/// position, UI placement, canvas order), every binding in the order it was made, the templates and the animations'
/// poses, against the recorded copy
/// beside this file. A piece moved in the build order, a variant wired with the wrong options or a binding made
/// in another order shows as the first line that differs. After a deliberate change to a scene, run the tests
/// with TARMARIS_RECORD_SCENES=1 to write the new copy, and read its diff before committing it.
/// </summary>
public class SceneSnapshotTests
{
    [Theory]
    [MemberData(nameof(SceneBuildTests.Scenes), MemberType = typeof(SceneBuildTests))]
    public void A_built_scene_holds_what_it_held_when_recorded(string scene)
    {
        var actual = Describe(scene);
        var file = Path.Combine(RecordedFolder(), scene + ".txt");
        if (Environment.GetEnvironmentVariable("TARMARIS_RECORD_SCENES") == "1")
        {
            File.WriteAllText(file, actual);
            return;
        }
        Assert.True(File.Exists(file), $"No recorded copy of scene '{scene}' at {file}: run with TARMARIS_RECORD_SCENES=1.");
        var expected = File.ReadAllText(file).ReplaceLineEndings("\n").Split('\n');
        var lines = actual.Split('\n');
        for (var i = 0; i < Math.Max(expected.Length, lines.Length); i++)
        {
            var want = i < expected.Length ? expected[i] : "<end>";
            var got = i < lines.Length ? lines[i] : "<end>";
            Assert.True(want == got, $"Scene '{scene}', line {i + 1}:\n  recorded: {want}\n  built:    {got}");
        }
    }

    /// <summary>The scene built headless as the game builds it; the added scene is built onto the open world it joins.</summary>
    private static string Describe(string scene)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 7 });
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        if (scene == GameScenes.CityAddons)
        {
            host.Scenes.LoadNow(GameScenes.City);
            host.Scenes.LoadNow(scene, LoadSceneMode.Additive);
        }
        else host.Scenes.LoadNow(scene);

        var text = new StringBuilder();
        foreach (var go in host.Objects.Where(o => !o.IsDestroyed && o.Scene.Name == scene))
            text.Append(Line(go)).Append('\n');
        foreach (var b in Bind.Made(host).Where(b => Component.Exists(b.Control) && b.Control.GameObject.Scene.Name == scene))
            text.Append("bind ").Append(PathOf(b.Control.GameObject)).Append(" -> ")
                .Append(b.Target.GetType().Name).Append('.').Append(b.Method.Name).Append(" on ").Append(PathOf(b.Target.GameObject)).Append('\n');
        foreach (var path in host.Templates.Paths) text.Append("template ").Append(path).Append('\n');
        // Where each animation puts its object halfway through (the banner's drop differs by scene); last, as it moves them.
        foreach (var animator in host.FindObjectsOfType<Animator>(includeInactive: true).Where(a => a.GameObject.Scene.Name == scene))
            foreach (var state in animator.Controller?.States ?? [])
            {
                if (state.Apply is null) continue;
                state.Apply(animator.GameObject, 0.5f);
                text.Append("pose ").Append(PathOf(animator.GameObject)).Append(' ').Append(state.Name).Append(' ')
                    .Append(animator.GameObject.GetComponent<RectTransform>() is { } r ? V(r.AnchoredPosition) : V(animator.GameObject.Transform.LocalPosition)).Append('\n');
            }
        return text.ToString();
    }

    private static string Line(GameObject go)
    {
        var s = new StringBuilder(PathOf(go));
        if (go.Tag != "Untagged") s.Append(" #").Append(go.Tag);
        if (!go.ActiveSelf) s.Append(" (off)");
        s.Append(" [").Append(string.Join(", ", go.Components.Select(c => c.GetType().Name))).Append(']');
        if (go.GetComponent<RectTransform>() is { } r)
            s.Append(" rect ").Append(V(r.AnchorMin)).Append(' ').Append(V(r.AnchorMax)).Append(' ').Append(V(r.AnchoredPosition)).Append(' ').Append(V(r.SizeDelta));
        else if (go.Transform.LocalPosition != Vector3.Zero) s.Append(" at ").Append(V(go.Transform.LocalPosition));
        if (go.GetComponent<Canvas>() is { } canvas) s.Append(" sort ").Append(canvas.SortOrder);
        return s.ToString();
    }

    private static string PathOf(GameObject go) =>
        go.Transform.Parent is { } p ? PathOf(p.GameObject) + "/" + go.Name : go.Name;

    private static string V(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##},{v.Y:0.##})");

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##},{v.Y:0.##},{v.Z:0.##})");

    private static string RecordedFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Recorded");
}
