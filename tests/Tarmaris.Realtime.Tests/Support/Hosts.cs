/*
 * Runs whole engine games inside a test and turns what reaches them into text lines that
 * assertions can read. A GameFixture registers the templates and scene builders, attaches a
 * realtime session and loads the Garage, whose builder fills Notes. ConnectAndJoin then drives the
 * client through StepUntil, which advances the frames of the games it is given until a condition
 * holds. The recorder components append to their own lists, while lifecycle notes go to one static
 * list shared by the fixtures, hence its lock.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Tests.Support;

/// <summary>Records what remote calls and events reach an object's components.</summary>
public sealed class CallRecorder : Component
{
    public readonly List<string> Calls = new();

    [RemoteCall]
    public void RPC_HideCharacter(int player, RemoteCallInfo info)
    {
        // Recorded before the lookup, so a call naming an unknown player still leaves its line;
        // Find may return null, and then nothing is hidden.
        Calls.Add($"hide {player} from {info.SenderActor}");
        RealtimeSession.For(Host).Find(player)?.GameObject.SetActive(false);
    }

    [RemoteCall]
    public void RPC_ShowCharacter(int player)
    {
        Calls.Add($"show {player}");
        RealtimeSession.For(Host).Find(player)?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The number is formatted with the current culture: 2.5 gives "speed 2.5" under English
    /// settings but "speed 2,5" under German ones.
    /// </summary>
    [RemoteCall]
    public void SetSpeed(float speed) => Calls.Add($"speed {speed}");

    // Not marked: the network cannot reach it.
    public void Unmarked() => Calls.Add("unmarked ran");
}

public sealed class SecondRecorder : Component
{
    public readonly List<string> Calls = new();

    [RemoteCall]
    public void RPC_HideCharacter(int player) => Calls.Add($"second hide {player}");
}

/// <summary>A scene component that notes the realtime events and the order of its own lifecycle.</summary>
public sealed class EventNotes : RealtimeBehaviour
{
    /// <summary>
    /// Static, so lines from fixtures running side by side mix and stay from one test to the next.
    /// Take the lock to read it while another game may be stepping.
    /// </summary>
    public static readonly List<string> Order = new();
    public readonly List<string> Events = new();
    public Action<EventNotes>? OnJoined;

    protected override void Start() { lock (Order) Order.Add($"start {Scenes.ActiveScene.Name}"); }

    public override void OnConnectedToMaster() => Events.Add("master");
    /// <summary>
    /// The line is added before the hook runs, so a hook that inspects Events already finds
    /// "joined".
    /// </summary>
    public override void OnJoinedRoom() { Events.Add("joined"); OnJoined?.Invoke(this); }
    public override void OnCreatedRoom() => Events.Add("created");
    public override void OnPlayerEnteredRoom(Player newPlayer) => Events.Add($"entered {newPlayer.ActorNumber}");
    public override void OnPlayerLeftRoom(Player otherPlayer) => Events.Add($"left {otherPlayer.ActorNumber}");
    /// <summary>
    /// Shares its first word with the connected event: "master" alone means connected, "master 2"
    /// means actor 2 took over.
    /// </summary>
    public override void OnMasterClientSwitched(Player newMasterClient) => Events.Add($"master {newMasterClient.ActorNumber}");
    public override void OnDisconnected(DisconnectCause cause) => Events.Add($"disconnected {cause}");
}

public sealed class WakeNote : Component
{
    /// <summary>
    /// Names the scene the object belongs to, whereas the start line of EventNotes names the active
    /// scene; the two can differ during a load.
    /// </summary>
    protected override void Awake() { lock (EventNotes.Order) EventNotes.Order.Add($"wake {GameObject.Name} in {GameObject.Scene.Name}"); }
}

/// <summary>An engine host with the test templates, two scenes and a realtime session.</summary>
public sealed class GameFixture
{
    public const string CarPath = "Cars/NewCars/1Prefabs/Agera";
    public readonly GameHost Host = new(new GameHostOptions { RandomSeed = 1 });
    public readonly RealtimeSession Session;
    public EventNotes Notes = null!;

    public GameFixture(int port, string nick)
    {
        // The car carries two views, one on the root and one on an inactive child, and two
        // components with a method of the same name. The "second" prefix shows which component a
        // call reached.
        Host.Templates.Register(CarPath, root =>
        {
            root.AddComponent<NetworkView>();
            root.AddComponent<CallRecorder>();
            root.AddComponent<SecondRecorder>();
            root.AddComponent<NetworkTransform>();
            root.AddComponent<WakeNote>();
            var anchor = root.CreateChild("EmojiAnchor");
            anchor.AddComponent<NetworkView>();
            anchor.SetActive(false);
        });
        Host.Templates.Register("Character", root =>
        {
            root.AddComponent<NetworkView>();
            root.AddComponent<CallRecorder>();
        });
        Host.Templates.Register("NoView", _ => { });
        Host.Scenes.Add("Garage", h => Notes = h.CreateObject("Lobby").AddComponent<EventNotes>());
        Host.Scenes.Add("Demo", h =>
        {
            h.CreateObject("Room panel").AddComponent<EventNotes>();
            var slot = h.CreateObject("Sale slot");
            // A fixed id gives the slot the same view id in each game that loads Demo.
            slot.AddComponent<NetworkView>(v => v.ViewId = 7);
            slot.AddComponent<CallRecorder>();
            slot.SetActive(false);
        });
        Session = RealtimeSession.Attach(Host, new RealtimeSettings { Port = port });
        Session.Client.NickName = nick;
        Host.Scenes.LoadNow("Garage");
    }

    public RealtimeClient Client => Session.Client;

    public static void StepUntil(Func<bool> condition, params GameFixture[] games)
    {
        // The limit is wall time, while each pass advances the games by a fixed sixtieth of a
        // second. A condition that already holds returns without stepping a frame.
        var deadline = Environment.TickCount64 + 10_000;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("The condition did not hold in time.");
            foreach (var g in games) g.Host.Step(1f / 60f);
            // Wait for the network only while nothing is queued for the next frame.
            SpinWait.SpinUntil(() => games.Any(g => g.Host.MainThread.Pending > 0), 5);
        }
    }

    /// <summary>
    /// The others are stepped too, so they keep handling traffic meanwhile. Only this client's
    /// state is awaited, so they may not have noted the new player when this returns.
    /// </summary>
    public void ConnectAndJoin(string room, params GameFixture[] others)
    {
        Client.ConnectUsingSettings();
        StepUntil(() => Client.IsConnectedAndReady, [this, .. others]);
        Client.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = 8, PlayerTtl = 1000 });
        StepUntil(() => Client.InRoom, [this, .. others]);
    }

    public GameObject? Spawn(string path) => Session.Instantiate(path, new Vector3(1, 0, 2), Quaternion.Identity);
}
