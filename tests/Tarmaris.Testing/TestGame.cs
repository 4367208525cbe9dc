using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game;
using Tarmaris.Game.Scenes;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Testing;

/// <summary>
/// One game client of a test: a headless host, the game's services (the backend client and the realtime
/// session) pointed at the test's <see cref="LocalServices"/>, and its scenes. Stepped frame by frame by
/// <see cref="Pump"/>, alone or beside a second game.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly TestGameOptions _options;
    private readonly string? _ownFolder;
    private int _posted;

    public TestGame(LocalServices? services, TestGameOptions? options = null)
    {
        _options = options ?? new TestGameOptions();
        Name = _options.Name;
        var folder = _options.DataFolder;
        if (_options.OwnProfile) folder = _ownFolder = Directory.CreateTempSubdirectory("tarmaris-game-" + Name + "-").FullName;
        Host = new GameHost(new GameHostOptions
        {
            DataFolder = folder, AppVersion = _options.AppVersion, LinkOpener = _options.LinkOpener, RandomSeed = _options.Seed,
        });
        BackendClient? client = null;
        if (services is { HasBackend: true } && !_options.GameMadeClient)
        {
            Http = new GatedHandler();
            client = services.NewClient(a =>
            {
                // Counted once queued: a count seen while the queue still looks empty would let Settle end before it.
                Host.MainThread.Post(a);
                Interlocked.Increment(ref _posted);
            }, Http);
        }
        Services = new GameServices(Host, _options.Settings ?? services?.GameSettings() ?? new GameSettings(), client);
        if (_options.Scenes is { } scenes) scenes(Host, Services);
        else GameScenes.Register(Host, Services);
        if (_options.StartScene is { } start) Load(start);
    }

    public string Name { get; }
    public GameHost Host { get; }
    public GameServices Services { get; }
    public BackendClient Backend => Services.Backend;

    /// <summary>The test's view of the backend requests; null with <see cref="TestGameOptions.GameMadeClient"/>.</summary>
    public GatedHandler? Http { get; }

    public RealtimeSession Session => Services.Realtime;
    public RealtimeClient Client => Services.Realtime.Client;
    public string SceneName => Host.Scenes.ActiveScene.Name;
    public float Frame => _options.Frame;

    /// <summary>This game as <see cref="Pump"/> steps it.</summary>
    public Stepped Stepped => new(Name, Host, () => _options.HoldTimeWhileWebWaits && Host.Web.ActiveCount > 0 ? 0f : Frame, Step);

    public void Load(string scene) => Act(() => Host.Scenes.LoadNow(scene));

    /// <summary>Runs work inside this game's host, so the game's registrations it reads are this game's.</summary>
    public void Act(Action work)
    {
        using var scope = Host.Enter();
        work();
    }

    public T Act<T>(Func<T> work)
    {
        using var scope = Host.Enter();
        return work();
    }

    public void Step(float dt) => Act(() => Host.Step(dt));

    /// <summary>Frames of this game and the others until the condition holds; see <see cref="Pump"/>.</summary>
    public void Until(Func<bool> condition, string what, params TestGame[] others) =>
        Pump.Until(condition, what, [this, .. others]);

    /// <summary>Every backend request sent so far is answered and its answer handled (with the test's client).</summary>
    private bool Quiet => Http is null
        ? Host.MainThread.Pending == 0
        : Http.InFlight == 0 && Volatile.Read(ref _posted) >= Http.Completed && Host.MainThread.Pending == 0;

    /// <summary>
    /// Steps frames of no game time until every backend request the games sent is answered and handled, and a
    /// further frame sends nothing more: a handled answer may send the next request (chains of three in a car trade).
    /// </summary>
    public static void Settle(params TestGame[] games)
    {
        var answersOnly = games.Select(g => new Stepped(g.Name, g.Host, () => 0f, g.Step)).ToArray();
        int Answered() => games.Sum(g => g.Http?.Completed ?? 0);
        for (var round = 0; round < 20; round++)
        {
            Pump.Until(() => games.All(g => g.Quiet), "the backend answers", answersOnly);
            var answered = Answered();
            foreach (var g in games) g.Step(0f);
            if (round > 0 && games.All(g => g.Quiet) && Answered() == answered) return;
        }
        throw new TimeoutException("the answers kept sending further requests");
    }

    public void Dispose()
    {
        Act(() => Client.Disconnect());
        Services.Backend.Dispose();
        if (_ownFolder is null) return;
        try { Directory.Delete(_ownFolder, recursive: true); }
        catch (IOException) { }
    }
}
