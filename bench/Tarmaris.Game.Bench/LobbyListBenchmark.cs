using BenchmarkDotNet.Attributes;
using Tarmaris.Engine;
using Tarmaris.Game;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.Garage;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Bench;

/// <summary>
/// The lobby's room list with 2,000 rooms on screen: one frame that takes a room-list update (one server chunk of 64
/// changed rooms, as the server sends every 100 ms while rooms fill and empty) and lays out and draws the list. The
/// goal is a frame under 5 ms. Also the first list of all 2,000 rooms, once on opening the list.
/// </summary>
[MemoryDiagnoser]
public class LobbyListBenchmark
{
    private const int Rooms = 2000;
    private const int Chunk = 64;
    private GameHost _host = null!;
    private LobbyMainPanel _lobby = null!;
    private RoomInfo[][] _updates = null!;
    private RoomInfo[] _all = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions { RandomSeed = 1 });
        _host.Time.FixedDeltaTime = 1000f; // no physics steps: the lobby's frame only
        var services = new GameServices(_host, new GameSettings());
        _host.Scenes.Add(GameScenes.Garage, h =>
        {
            var ctx = new SceneContext(h, services, GameScenes.Garage);
            ctx.Put(SceneKeys.MainCanvas, UiFactory.Canvas(h, "Canvas", 0, "MainCanvas"));
            new LobbyScreens().Build(ctx);
        });
        _host.Scenes.LoadNow(GameScenes.Garage);
        _lobby = _host.FindObjectOfType<LobbyMainPanel>(includeInactive: true)!;
        _host.FindObjectsOfType<Shell.PanelSwitch>(includeInactive: true).First().Open();
        _lobby.SetActivePanel(_lobby.RoomListPanel!.Name);
        _all = Enumerable.Range(0, Rooms).Select(i => new RoomInfo("Room " + i, true, true, false, 1 + i % 7, 8)).ToArray();
        _lobby.OnRoomListUpdate(_all);
        _host.Step(1f / 60f);
        var content = _lobby.RoomListContent!;
        if (!content.GameObject.ActiveInHierarchy || content.Children.Count != Rooms)
            throw new InvalidOperationException($"The room list is not on screen: active {content.GameObject.ActiveInHierarchy}, {content.Children.Count} rows.");
        // Chunks of changed rooms: player counts move, one room in eight goes and comes back.
        var rng = new Random(3);
        _updates = Enumerable.Range(0, 32).Select(u => Enumerable.Range(0, Chunk).Select(_ =>
        {
            var i = rng.Next(Rooms);
            return new RoomInfo("Room " + i, true, true, rng.Next(8) == 0 && u % 2 == 0, rng.Next(1, 9), 8);
        }).ToArray()).ToArray();
    }

    /// <summary>One frame with one room-list update of 64 rooms on a list of 2,000.</summary>
    [Benchmark]
    public void UpdateFrame()
    {
        _lobby.OnRoomListUpdate(_updates[_next++ % _updates.Length]);
        _host.Step(1f / 60f);
    }

    /// <summary>One frame of the list with nothing changed: what the 2,000 rows cost to lay out and draw.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host.Step(1f / 60f);

    /// <summary>Leaving and entering the lobby's list: every row gone, then all 2,000 made anew, in one frame.</summary>
    [Benchmark]
    public void WholeListFrame()
    {
        _lobby.OnLeftLobby();
        _lobby.OnRoomListUpdate(_all);
        _host.Step(1f / 60f);
    }
}
