using System.Reflection;
using Tarmaris.Engine;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.World;

namespace Tarmaris.Game.Tests;

/// <summary>
/// Every component type of the game reaches a player: some scene holds it (built, spawned while the scene runs,
/// or in a template the scene registers), or a control of a scene is bound to it. What stays unplaced is listed
/// with its reason.
/// </summary>
public class ScenePlacementTests
{
    /// <summary>Built and tested, placed in no scene on purpose; each with why.</summary>
    private static readonly Dictionary<string, string> Unplaced = new(StringComparer.Ordinal)
    {
        ["ButtonCreator"] = "a developer's check of button templates, not a player's control",
        ["TaxiPickupButton"] = "the pickup button's holder for a HUD without the HUD controller; the open world's controller holds it",
        ["UIDisapper"] = "a self-hiding UI element for scene data; no screen needs one (the banner queue hides its own window)",
        ["ButtonToWorldspace"] = "keeps UI over a world object for a character camera tagged \"CharacterCam\"; no label of the game follows one",
        ["AnimatorManager"] = "drives an on-foot animator; the on-foot character is built without one and moved by the third-person controller",
    };

    private static readonly Lazy<(HashSet<Type> Held, HashSet<Type> Bound)> Reach = new(Survey);

    private static (HashSet<Type> Held, HashSet<Type> Bound) Survey()
    {
        var held = new HashSet<Type>();
        var bound = new HashSet<Type>();
        foreach (var scene in GameScenes.BuildList)
        {
            var host = new GameHost(new GameHostOptions { RandomSeed = 7 });
            GameScenes.Register(host, new GameServices(host, new GameSettings()));
            host.Scenes.LoadNow(scene);
            // The city goes offline into a room of one after a second, and spawns the player's car and character.
            host.StepSeconds(4f);
            Collect(host, held);
            foreach (var b in Bind.Made(host)) bound.Add(b.Target.GetType());
            foreach (var path in host.Templates.Paths.ToArray())
            {
                var copy = host.Templates.Instantiate(path);
                if (copy is null) continue;
                foreach (var c in copy.GetComponentsInChildren<Component>(includeInactive: true)) held.Add(c.GetType());
            }
        }
        return (held, bound);
    }

    private static void Collect(GameHost host, HashSet<Type> into)
    {
        foreach (var go in host.Objects)
            foreach (var c in go.Components)
                into.Add(c.GetType());
    }

    public static TheoryData<string> GameComponents()
    {
        var data = new TheoryData<string>();
        foreach (var t in typeof(My_RCC).Assembly.GetTypes()
                     .Where(t => typeof(Component).IsAssignableFrom(t) && t is { IsAbstract: false, IsGenericTypeDefinition: false })
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
            data.Add(t.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameComponents))]
    public void Every_component_type_is_held_by_a_scene_or_bound_to_a_control(string typeName)
    {
        var type = typeof(My_RCC).Assembly.GetType(typeName)!;
        var (held, bound) = Reach.Value;
        var reached = held.Contains(type) || bound.Contains(type);
        if (Unplaced.TryGetValue(type.Name, out var reason))
        {
            Assert.False(reached, $"{type.Name} is listed as unplaced ({reason}) but a scene now holds it: take it off the list.");
            return;
        }
        Assert.True(reached, $"{type.Name} is held by no scene and bound by no control: place it, or list it with the reason it stays unplaced.");
    }
}
