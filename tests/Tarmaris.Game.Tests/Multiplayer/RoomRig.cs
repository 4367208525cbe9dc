using System.Diagnostics;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.Garage;
using Tarmaris.Game.Scenes.World;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Game.Tests.Multiplayer;

/// <summary>A real realtime server on a free loopback port.</summary>
public sealed class RealtimeServerFixture : IDisposable
{
    public RealtimeServerFixture() => Server = Start(500);

    public static RealtimeServer Start(int maxUsers) =>
        RealtimeServer.Start(new RealtimeServerOptions { Port = 0, MaxConcurrentUsers = maxUsers, TickIntervalMs = 2 });

    public RealtimeServer Server { get; }
    public int Port => Server.Port;

    public void Dispose() => Server.Stop();
}

/// <summary>Multiplayer tests on one loopback server per class.</summary>
public abstract class MultiplayerTest : IClassFixture<RealtimeServerFixture>
{
    protected MultiplayerTest(RealtimeServerFixture server) => Server = server;

    protected RealtimeServerFixture Server { get; }
    protected int Port => Server.Port;
}

/// <summary>
/// One player's game: the lobby in the Garage, the room HUD in Demo and City (the connector in City), a test car
/// with an emoji anchor and a test character, on a realtime client pointed at the fixture's server.
/// </summary>
public sealed class RoomRig
{
    public const string CarTemplate = "Cars/NewCars/1Prefabs/TestCar";

    public RoomRig(int port, int seed = 1, string? startScene = GameScenes.Garage)
    {
        Host = new GameHost(new GameHostOptions { RandomSeed = seed });
        Services = new GameServices(Host, new GameSettings { RealtimePort = port });
        Host.Templates.Register(CarTemplate, root =>
        {
            root.AddComponent<NetworkView>();
            var anchor = root.CreateChild("EmojiAnchor", new Vector3(0, 2, 0));
            anchor.AddComponent<NetworkView>();
            anchor.AddComponent<EmojiGO>();
        });
        Host.Templates.Register(RoomsConnector.CharacterTemplate, root =>
        {
            root.AddComponent<NetworkView>();
            root.AddComponent<OnFootPlayer>();
        });
        Add(GameScenes.Garage, new LobbyScreens());
        Add(GameScenes.Demo, new RoomsHud(startsOutsideRoom: false));
        Add(GameScenes.City, new RoomsHud(startsOutsideRoom: true), new RoomsConnector());
        if (startScene is not null) Host.Scenes.LoadNow(startScene);
    }

    private void Add(string scene, params IScenePiece[] pieces) => Host.Scenes.Add(scene, h =>
    {
        var ctx = new SceneContext(h, Services, scene);
        ctx.Put(SceneKeys.MainCanvas, UiFactory.Canvas(h, "Canvas", 0, "MainCanvas"));
        foreach (var p in pieces) p.Build(ctx);
    });

    public GameHost Host { get; }
    public GameServices Services { get; }
    public RealtimeSession Session => Services.Realtime;
    public RealtimeClient Client => Session.Client;
    public string SceneName => Host.Scenes.ActiveScene.Name;

    public T Find<T>() where T : class => Host.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException(typeof(T).Name + " not found");

    public GameObject Named(string name) =>
        Host.FindObjectsOfType<Component>(includeInactive: true).Select(c => c.GameObject).FirstOrDefault(g => g.Name == name)
        ?? throw new InvalidOperationException($"No object named '{name}'");

    public LobbyMainPanel Lobby => Find<LobbyMainPanel>();
    public RCC_PhotonManager Panel => Host.FindObjectsOfType<RCC_PhotonManager>(includeInactive: true).Single(p => !p.GameObject.IsPendingDestroy && !p.IsDestroyed);

    /// <summary>Frames of 1/60 s until the condition holds; the network answers on the wall clock, bounded.</summary>
    public static void StepUntil(Func<bool> condition, params RoomRig[] games)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > AnswerWait.Bound)
                throw new TimeoutException("The condition did not hold in time. Logs:\n" + string.Join("\n---\n",
                    games.Select(g => string.Join("\n", g.Host.Log.Entries.TakeLast(12).Select(e => e.Message)))));
            foreach (var g in games) g.Host.Step(1f / 60f);
            SpinWait.SpinUntil(() => games.Any(g => g.Host.MainThread.Pending > 0), 5);
        }
    }

    /// <summary>A few more frames for everyone, so that what is on its way lands.</summary>
    public static void Settle(params RoomRig[] games)
    {
        for (var i = 0; i < 20; i++)
        {
            foreach (var g in games) g.Host.Step(1f / 60f);
            SpinWait.SpinUntil(() => games.Any(g => g.Host.MainThread.Pending > 0), 5);
        }
    }

    /// <summary>Connects with a nickname through the lobby and joins (or creates) a room, landing in "Demo".</summary>
    public void JoinThroughLobby(string nick, string room, params RoomRig[] others)
    {
        Lobby.PlayerNameInput!.Text = nick;
        Lobby.OnLoginButtonClicked();
        StepUntil(() => Client.IsConnectedAndReady, [this, .. others]);
        Lobby.JoinRoomNameInputField!.Text = room;
        Lobby.RoomNameInputField!.Text = room;
        if (others.Any(o => o.Client.CurrentRoom?.Name == room)) Lobby.OnJoinRoomNameButtonClicked();
        else Lobby.OnCreateRoomButtonClicked();
        StepUntil(() => Client.InRoom && SceneName == GameScenes.Demo && !Session.IsLoadingLevel, [this, .. others]);
        Settle([this, .. others]);
    }

    public GameObject SpawnCar()
    {
        var car = Session.Instantiate(CarTemplate, Vector3.Zero, Quaternion.Identity)!;
        Find<EmojiPopup>().emojiSlot = car.GetComponentInChildren<EmojiGO>(includeInactive: true)!.GameObject;
        return car;
    }
}
