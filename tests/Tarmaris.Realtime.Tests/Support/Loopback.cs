/*
 * Tests the realtime client and server over real loopback traffic without an engine. The client
 * hands its callbacks to a Pump, where they wait until Net.Until runs them on the test's thread
 * and then checks its condition. A TestClient turns those callbacks into lines and lists for
 * assertions, and ServerFixture supplies the server with a clock that moves only when told.
 * Barrier builds on Until to make sure earlier room traffic has arrived before a test asserts that
 * something did not happen.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Tests.Support;

/// <summary>A stand-in for the engine's main-thread queue: work waits until the test pumps it.</summary>
public sealed class Pump
{
    private readonly ConcurrentQueue<Action> _work = new();
    /// <summary>
    /// Counts posts only to wake a waiter. RunPending leaves it alone, so whoever waits on it must
    /// also drain it, as Net.Until does.
    /// </summary>
    public readonly SemaphoreSlim Signal = new(0);
    /// <summary>
    /// The thread that built the pump. A test that awaits between building a client and pumping it
    /// may resume on another thread, and Note would then set OffThread.
    /// </summary>
    public int ThreadId { get; } = Environment.CurrentManagedThreadId;

    public void Post(Action a)
    {
        // Enqueued before the signal, so a waiter that wakes finds the work already there.
        _work.Enqueue(a);
        Signal.Release();
    }

    public int RunPending()
    {
        var n = 0;
        // Work posted by a running action is run in the same call and counted. If an action
        // throws, it is already off the queue and the rest stay for the next call.
        while (_work.TryDequeue(out var a)) { a(); n++; }
        return n;
    }
}

/// <summary>A manual millisecond clock for the server's time-to-live.</summary>
public sealed class FakeClock
{
    private long _now = 1_000_000;
    /// <summary>
    /// Atomic access lets the server read the time from its own thread while the test advances it.
    /// After Advance(1500) a first reading of 1,000,000 becomes 1,001,500.
    /// </summary>
    public long Now => Interlocked.Read(ref _now);
    public void Advance(long ms) => Interlocked.Add(ref _now, ms);
}

/// <summary>A real server on a loopback port picked by the system, with its log kept.</summary>
public sealed class ServerFixture : IDisposable
{
    public readonly FakeClock Clock = new();
    public readonly ConcurrentQueue<string> Log = new();
    public readonly RealtimeServer Server;

    public ServerFixture(Func<RealtimeServerOptions, RealtimeServerOptions>? adjust = null)
    {
        var options = new RealtimeServerOptions
        {
            Port = 0,
            Clock = () => Clock.Now,
            Log = Log.Enqueue,
            AllowedTemplates = ["Car", "Character", "Pair"],
            TickIntervalMs = 2,
        };
        // The adjuster receives the defaults above and returns the options to use; with no
        // adjuster, or a null result, the defaults stand.
        Server = RealtimeServer.Start(adjust?.Invoke(options) ?? options);
    }

    /// <summary>
    /// Enumerating the concurrent queue works on a snapshot, so the server may go on logging
    /// meanwhile.
    /// </summary>
    public bool Logged(string fragment) => Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Server.Stop();
}

/// <summary>
/// An engine-free client with a recording object host: objects are names in a dictionary, calls and
/// events are lines in lists. Every callback checks it runs on the pumping thread.
/// </summary>
public sealed class TestClient : IRealtimeCallbacks, INetworkObjectHost
{
    /// <summary>
    /// How many view ids Spawn allocates for each template; a name missing here throws. The keys
    /// match the templates ServerFixture allows, so a new template belongs in both places.
    /// </summary>
    public static readonly Dictionary<string, int> ViewsPerTemplate = new() { ["Car"] = 2, ["Character"] = 1, ["Pair"] = 2 };

    public readonly Pump Pump = new();
    public readonly RealtimeClient Client;
    public readonly List<string> Events = new();
    public readonly List<string> Log = new();
    public readonly Dictionary<int, NetworkInstance> Objects = new();
    public readonly List<string> Calls = new();
    public readonly List<string> ObjectLog = new();
    public readonly List<(int Sender, SyncState State)> Syncs = new();
    public readonly List<RoomInfo> RoomUpdates = new();
    /// <summary>
    /// Set by Note, so it covers the event callbacks and RoomSceneChanged. Once true it stays true.
    /// </summary>
    public bool OffThread { get; private set; }

    public TestClient(int port, string nickname, string? ticket = null)
    {
        Client = new RealtimeClient(new RealtimeSettings { Port = port }, Pump.Post, (level, line) => Log.Add($"{level}: {line}"))
        {
            ObjectHost = this,
            AuthTicket = ticket,
        };
        Client.NickName = nickname;
        Client.AddCallbackTarget(this);
    }

    public Player Local => Client.LocalPlayer;
    public int Actor => Client.LocalPlayer.ActorNumber;

    private void Note(string e)
    {
        if (Environment.CurrentManagedThreadId != Pump.ThreadId) OffThread = true;
        Events.Add(e);
    }

    /// <summary>
    /// Matches the whole line, so "left 2" does not match "left 2 inactive".
    /// </summary>
    public bool Has(string e) => Events.Contains(e);
    public bool Logged(string fragment) => Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public NetworkInstance Spawn(string template, Vector3 at = default)
    {
        // The object is recorded locally by the direct Instantiate call, so it is in Objects on
        // return without pumping. A "Car" takes two ids.
        var ids = Client.AllocateViewIds(ViewsPerTemplate[template]);
        var inst = Client.PublishInstantiation(template, at, Quaternion.Identity, ids);
        Instantiate(inst);
        return inst;
    }

    // Callbacks.
    public void OnConnectedToMaster() => Note("master");
    public void OnJoinedLobby() => Note("lobby");
    public void OnLeftLobby() => Note("left lobby");
    /// <summary>
    /// Updates are appended, not merged: a room reported twice appears twice, the later entry being
    /// the newer.
    /// </summary>
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { RoomUpdates.AddRange(rooms); Note("rooms"); }
    public void OnCreatedRoom() => Note("created");
    public void OnJoinedRoom() => Note("joined");
    public void OnLeftRoom() => Note("left room");
    public void OnCreateRoomFailed(ErrorCode code, string message) => Note($"create failed {code}");
    public void OnJoinRoomFailed(ErrorCode code, string message) => Note($"join failed {code}");
    public void OnJoinRandomFailed(ErrorCode code, string message) => Note($"random failed {code}");
    public void OnPlayerEnteredRoom(Player p) => Note($"entered {p.ActorNumber}");
    public void OnPlayerLeftRoom(Player p) => Note($"left {p.ActorNumber}{(p.IsInactive ? " inactive" : "")}");
    public void OnMasterClientSwitched(Player p) => Note($"master {p.ActorNumber}");
    public void OnPlayerPropertiesUpdate(Player p, PropertyTable changed) => Note($"props {p.ActorNumber} {changed}");
    public void OnDisconnected(DisconnectCause cause) => Note($"disconnected {cause}");

    // Object host.
    public void Instantiate(NetworkInstance instance)
    {
        // A repeated root id replaces the earlier entry, but ObjectLog still shows both "new"
        // lines.
        Objects[instance.RootViewId] = instance;
        ObjectLog.Add($"new {instance.Template} {instance.RootViewId}");
    }

    public void Destroy(NetworkInstance instance)
    {
        Objects.Remove(instance.RootViewId);
        ObjectLog.Add($"gone {instance.RootViewId}");
    }

    public void RemoteCall(int viewId, string method, object?[] args, RemoteCallInfo info)
    {
        // Scene views need no spawned object. Other ids must belong to a known object, as its root
        // or as a child view; otherwise only a "dropped" line goes into Calls and ObjectLog gets
        // nothing.
        if (!Limits.IsSceneViewId(viewId) && !Objects.Values.Any(o => o.ViewIds.Contains(viewId)))
        {
            Calls.Add($"dropped {method}");
            return;
        }
        Calls.Add($"{method}({string.Join(",", args)}) from {info.SenderActor} on {viewId}");
        ObjectLog.Add($"call {method}");
    }

    public void Sync(int senderActor, SyncState state) => Syncs.Add((senderActor, state));

    public void RoomSceneChanged(string scene) => Note($"scene {scene}");
}

public static class Net
{
    /// <summary>Pumps every client until the condition holds; fails after a bounded wait.</summary>
    public static void Until(Func<bool> condition, params TestClient[] clients) => Until(condition, 10_000, clients);

    public static void Until(Func<bool> condition, int timeoutMs, params TestClient[] clients)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        var handles = clients.Select(c => c.Pump.Signal.AvailableWaitHandle).ToArray();
        while (true)
        {
            // Pumping comes before the check, so queued callbacks run at least once even when the
            // condition already holds.
            foreach (var c in clients) c.Pump.RunPending();
            if (condition()) return;
            var left = deadline - Environment.TickCount64;
            if (left <= 0) throw new TimeoutException("The condition did not hold in time.");
            // The wait is capped at 50 ms because a condition may depend on something that posts
            // no work here, such as the server's log.
            if (handles.Length > 0) WaitHandle.WaitAny(handles, (int)Math.Min(left, 50));
            // Waiting on the handle does not lower the count, so without this drain the handle
            // would stay set and the loop would spin. No work is lost, since the next pass empties
            // the queues before waiting again.
            foreach (var c in clients) while (c.Pump.Signal.CurrentCount > 0) c.Pump.Signal.Wait(0);
        }
    }

    private static int _barrier;

    /// <summary>
    /// Sends a marker call from <paramref name="from"/> and pumps until everyone else has it. Room
    /// traffic is ordered, so whatever the sender caused before has reached them too.
    /// </summary>
    public static void Barrier(TestClient from, params TestClient[] others)
    {
        // The numbers only grow, so an older mark cannot satisfy a newer wait: "Barrier1(" does
        // not start with "Barrier12".
        var mark = $"Barrier{Interlocked.Increment(ref _barrier)}";
        // View id 1 has to pass the receiver's scene view check, because a dropped call is
        // recorded as "dropped Barrier3" and would never match the prefix.
        from.Client.SendRpc(1, mark, RpcTarget.Others, 0);
        Until(() => others.All(o => o.Calls.Any(c => c.StartsWith(mark, StringComparison.Ordinal))), [from, .. others]);
    }

    public static TestClient Connected(ServerFixture f, string nick)
    {
        var c = new TestClient(f.Server.Port, nick);
        c.Client.ConnectUsingSettings();
        Until(() => c.Has("master"), c);
        return c;
    }

    /// <summary>
    /// Pass the clients already in the room as others to keep them pumped. The wait ends when the
    /// new client is in, so use Until or Barrier before asserting what the others saw.
    /// </summary>
    public static TestClient InRoom(ServerFixture f, string nick, string room, RoomOptions? options = null, params TestClient[] others)
    {
        var c = Connected(f, nick);
        c.Client.JoinOrCreateRoom(room, options ?? new RoomOptions { MaxPlayers = 8 });
        Until(() => c.Client.InRoom, [c, .. others]);
        return c;
    }
}
