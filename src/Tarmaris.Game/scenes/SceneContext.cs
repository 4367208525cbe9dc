using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes;

/// <summary>What pieces of one scene share while it is built: the host, the settings and the objects under their keys.</summary>
public sealed class SceneContext
{
    private readonly Dictionary<object, object> _shared = new();
    private readonly List<string> _missed = new();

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

    /// <summary>The piece being built, named in what a missing key reports.</summary>
    public IScenePiece? Piece { get; private set; }

    /// <summary>Optional keys looked up before anything was shared under them, in the order asked (see <see cref="Find{T}"/>).</summary>
    public IReadOnlyList<string> Missed => _missed;

    /// <summary>Builds <paramref name="piece"/> into this scene.</summary>
    public void Build(IScenePiece piece)
    {
        Piece = piece;
        try { piece.Build(this); }
        finally { Piece = null; }
    }

    /// <summary>Shares an object with the pieces built after this one.</summary>
    public void Put<T>(SceneKey<T> key, T value) where T : class => _shared[key] = value;

    /// <summary>An object an earlier piece shared; its absence means the scene's list is out of order, and throws.</summary>
    public T Get<T>(SceneKey<T> key) where T : class =>
        _shared.TryGetValue(key, out var v) ? (T)v
            : throw new InvalidOperationException(
                $"Scene '{Scene}': {(Piece is null ? "a piece" : Piece.GetType().Name)} needs {key}, which no piece built before it shared.");

    /// <summary>What an earlier piece shared under <paramref name="key"/>, or else what <paramref name="make"/> makes, now shared.</summary>
    public T GetOrPut<T>(SceneKey<T> key, Func<T> make) where T : class
    {
        if (_shared.TryGetValue(key, out var v)) return (T)v;
        var made = make();
        _shared[key] = made;
        return made;
    }

    /// <summary>An object an earlier piece may have shared: a scene built without it (a test's part of a scene) goes on.</summary>
    public T? Find<T>(SceneKey<T> key) where T : class
    {
        if (_shared.TryGetValue(key, out var v)) return (T)v;
        _missed.Add($"{(Piece is null ? "" : Piece.GetType().Name + ": ")}{key.Name}");
        return null;
    }
}
