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

/// <summary>Multiplayer tests on one loopback server per class.</summary>
public abstract class MultiplayerTest : IClassFixture<RealtimeOnlyFixture>
{
    protected MultiplayerTest(RealtimeOnlyFixture server) => Server = server;

    protected RealtimeOnlyFixture Server { get; }
    protected int Port => Server.RealtimePort;

    /// <summary>A server of the test's own (rooms nobody else finds), stopped by the test.</summary>
    protected RealtimeServer NewServer(int? maxUsers = null) => Server.Services.NewRealtimeServer(maxUsers: maxUsers);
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
        Game = new TestGame(null, new TestGameOptions
        {
            Seed = seed,
            Settings = new GameSettings { RealtimePort = port },
            StartScene = startScene,
            Scenes = (host, services) =>
            {
                host.Templates.Register(CarTemplate, root =>
                {
                    root.AddComponent<NetworkView>();
                    var anchor = root.CreateChild("EmojiAnchor", new Vector3(0, 2, 0));
                    anchor.AddComponent<NetworkView>();
                    anchor.AddComponent<EmojiGO>();
                });
                host.Templates.Register(RoomsConnector.CharacterTemplate, root =>
                {
                    root.AddComponent<NetworkView>();
                    root.AddComponent<OnFootPlayer>();
                });
                Add(host, services, GameScenes.Garage, new LobbyScreens());
                Add(host, services, GameScenes.Demo, new RoomsHud(startsOutsideRoom: false));
                Add(host, services, GameScenes.City, new RoomsHud(startsOutsideRoom: true), new RoomsConnector());
            },
        });
    }

    private static void Add(GameHost host, GameServices services, string scene, params IScenePiece[] pieces) => host.Scenes.Add(scene, h =>
    {
        var ctx = new SceneContext(h, services, scene);
        ctx.Put(SceneKeys.MainCanvas, UiFactory.Canvas(h, "Canvas", 0, "MainCanvas"));
        foreach (var p in pieces) p.Build(ctx);
    });

    public TestGame Game { get; }
    public GameHost Host => Game.Host;
    public GameServices Services => Game.Services;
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
    public static void StepUntil(Func<bool> condition, params RoomRig[] games) =>
        Pump.Until(condition, "the condition", games.Select(g => g.Game).ToArray());

    /// <summary>A few more frames for everyone, so that what is on its way lands.</summary>
    public static void Settle(params RoomRig[] games) =>
        Pump.Frames(20, TimeSpan.FromMilliseconds(5), games.Select(g => g.Game).ToArray());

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
