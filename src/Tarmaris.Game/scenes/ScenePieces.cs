using System.Reflection;
using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes;

/// <summary>
/// One subsystem's share of a scene: its objects, components, texts and bindings. A scene is built from all
/// pieces that name it, in <see cref="Order"/>; each subsystem keeps its pieces beside its own code.
/// </summary>
public interface IScenePiece
{
    string Scene { get; }
    int Order { get; }
    void Build(SceneContext ctx);
}

/// <summary>What pieces of one scene share while it is built: the host, the settings and named objects.</summary>
public sealed class SceneContext
{
    private readonly Dictionary<string, object> _shared = new(StringComparer.Ordinal);

    public SceneContext(GameHost host, GameServices services, string scene)
    {
        Host = host;
        Services = services;
        Scene = scene;
    }

    public GameHost Host { get; }
    public GameServices Services { get; }
    public GameSettings Settings => Services.Settings;
    public string Scene { get; }

    /// <summary>Shares an object with the pieces built after this one.</summary>
    public void Put(string key, object value) => _shared[key] = value;

    public T Get<T>(string key) where T : class =>
        _shared.TryGetValue(key, out var v) && v is T t ? t
            : throw new InvalidOperationException($"Scene '{Scene}': nothing named '{key}' of type {typeof(T).Name} was built before this piece.");

    public T? Find<T>(string key) where T : class => _shared.TryGetValue(key, out var v) ? v as T : null;
}

/// <summary>The game's scenes: the build list, and every scene built from its pieces.</summary>
public static class GameScenes
{
    public const string Garage = "Garage";
    public const string Demo = "Demo";
    public const string City = "City";
    public const string CityAddons = "CityAddons";

    /// <summary>Build order: the open world is index 2 and the scene added to it index 3.</summary>
    public static readonly string[] BuildList = { Garage, Demo, City, CityAddons };

    public static IReadOnlyList<IScenePiece> AllPieces { get; } = typeof(GameScenes).Assembly.GetTypes()
        .Where(t => typeof(IScenePiece).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IScenePiece)Activator.CreateInstance(t)!)
        .ToArray();

    public static void Register(GameHost host, GameServices services)
    {
        foreach (var name in BuildList)
        {
            var pieces = AllPieces.Where(p => p.Scene == name).OrderBy(p => p.Order).ThenBy(p => p.GetType().Name).ToArray();
            host.Scenes.Add(name, h =>
            {
                var ctx = new SceneContext(h, services, name);
                foreach (var piece in pieces) piece.Build(ctx);
            });
        }
    }
}
