/*
 * Exercises ServerCore without a socket: each RecordingLink stands for a peer and keeps the bytes
 * sent to it, and Feed hands the core a request whose effects can be read as soon as it returns.
 * The first class checks list sizes, buffered calls and stamped player ids by decoding those bytes
 * or reading the core's rooms. The second builds a room of one watcher and several senders and
 * inspects the unreliable packets the watcher gets. Relayed poses may wait in the core, so those
 * tests call FlushSync before they judge what was sent.
 */
using System.Numerics;
using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Tests;

/// <summary>Room service rules that need no network: the core fed encoded requests directly.</summary>
public class ServerCoreTests
{
    [Fact]
    public void A_lobby_with_many_rooms_gets_its_list_in_chunks_that_fit()
    {
        var core = new ServerCore(new RealtimeServerOptions());
                for (var i = 0; i < 300; i++)
        {
            // Every room gets a creator with a connection of its own, which stays in it and so
            // keeps it listed.
            var sink = new RecordingLink();
            var c = core.Join(sink, $"p{i}");
            // The index keeps names unique, and the padding makes them 61 to 63 characters, about
            // 18,800 in all, so the list is bulky as a whole.
            core.Feed(c, new CreateRoomMsg(new string('r', 60) + i, new RoomOptions { MaxPlayers = 8 }, new PropertyTable()));
        }
        var watcher = new RecordingLink();
        var w = core.Join(watcher, "w");
        core.Feed(w, new JoinLobbyMsg());
        var lists = watcher.Sent.Select(b => Codec.Decode(b)).OfType<RoomListMsg>().ToList();
        Assert.Equal(300, lists.Sum(l => l.Rooms.Length));
        // Integer division rounds down, so this is a lower bound that does not count a last,
        // partly filled chunk.
        Assert.True(lists.Count >= 300 / Limits.RoomListChunk);
        Assert.All(watcher.Sent, b => Assert.True(b.Length < Limits.MaxRequestBytes));
    }

    [Fact]
    public void A_room_keeps_buffered_calls_only_up_to_its_byte_limit()
    {
        var log = new List<string>();
        // 64 * 1024 gives the room 65,536 bytes for buffered calls, and the log is collected
        // because the refusal is reported there.
        var core = new ServerCore(new RealtimeServerOptions { Log = log.Add, MaxBufferedBytesPerRoom = 64 * 1024 });
        var sender = new RecordingLink();
        var c = core.Connect(sender, new ConnectRequest("tarmaris", "1.0", "flood", null));
        core.Feed(c, new CreateRoomMsg("r", new RoomOptions(), new PropertyTable()));
        var big = new string('x', Limits.MaxTextValueLength);
        // Each call carries two texts of the greatest length, so 200 of them run well into the
        // limit.
        for (var i = 0; i < 200; i++) core.Feed(c, new RemoteCallMsg(5, "Flood", RpcTarget.AllBuffered, 0, [big, big]));
        Assert.Contains(log, l => l.Contains("too many buffered calls", StringComparison.Ordinal));

        var late = new RecordingLink();
        var joiner = core.Connect(late, new ConnectRequest("tarmaris", "1.0", "late", null));
        core.Feed(joiner, new JoinRoomMsg("r", new PropertyTable()));
        // The first byte of a packet is its message kind, so replayed calls can be picked out and
        // measured without decoding them.
        var replayed = late.Sent.Where(b => b[0] == (byte)MessageKind.RemoteCallEvent).Sum(b => (long)b.Length);
        // The lower bound matters as well: calls that came before the limit are still replayed, so
        // reaching it does not empty the buffer.
        Assert.InRange(replayed, 1, 64 * 1024);
    }

    [Fact]
    public void A_ticket_without_a_backend_player_is_refused_and_a_full_table_leaves_no_room_for_a_claim()
    {
        // The lookup has three outcomes: an id, an empty id and null. The last two both count as
        // no player and are refused.
        var core = new ServerCore(new RealtimeServerOptions { TicketPlayer = t => t == "good" ? "PLAYER-1" : t == "empty" ? "" : null });
        foreach (var bad in new string?[] { null, "forged", "empty" })
            Assert.Equal(DisconnectCause.InvalidTicket, core.Check(new ConnectRequest("tarmaris", "1.0", "x", bad), out _));
        Assert.Equal(DisconnectCause.None, core.Check(new ConnectRequest("tarmaris", "1.0", "x", "good"), out var id));
        Assert.Equal("PLAYER-1", id);

        // A table already at its key limit cannot take the stamped id: the room refuses the join and is not left behind.
        var link = new RecordingLink();
        // The id that Check returned is handed on here, and it is what the core stamps into the
        // player's table.
        var c = core.Connect(link, new ConnectRequest("tarmaris", "1.0", "x", "good"), id);
        var full = new PropertyTable();
        // Fills the table to exactly its key limit without using playfabID, so stamping would need
        // one key too many.
        for (var i = 0; i < Limits.MaxProperties; i++) full["k" + i] = i;
        core.Feed(c, new CreateRoomMsg("r", new RoomOptions(), full));
        Assert.Contains(link.Sent.Select(b => Codec.Decode(b)), m => m is OperationFailedMsg);
        Assert.Equal(0, core.RoomCount);

        // The same connection tries again, so the refusal left it usable. Its claim of PLAYER-2 is
        // overwritten by the id from the ticket.
        core.Feed(c, new CreateRoomMsg("r", new RoomOptions(), new PropertyTable { ["playfabID"] = "PLAYER-2" }));
        Assert.Equal("PLAYER-1", core.Rooms["r"].Members.Values.Single().Properties.GetText("playfabID"));
    }
}

/// <summary>How the core batches relayed poses: one packet per peer per flush, split only past a datagram.</summary>
public class SyncBatchTests
{
    /// <summary>
    /// A fresh room per case: the watcher creates it and only receives, and each sender joins and
    /// owns one view.
    /// </summary>
    private sealed class Room
    {
        public readonly ServerCore Core = new(new RealtimeServerOptions());
        public readonly RecordingLink Watcher = new();
        public readonly List<(Connection C, RecordingLink Link, int View)> Senders = new();
        public readonly Connection WatcherConnection;

        public Room(int senders, int maxUnreliableBytes = 1200)
        {
            // Set before the watcher is connected, so that its batches are cut to this size from
            // the start.
            Watcher.MaxUnreliableBytes = maxUnreliableBytes;
            WatcherConnection = Core.Join(Watcher, "watcher");
            Core.Feed(WatcherConnection, new CreateRoomMsg("r", new RoomOptions { MaxPlayers = 16 }, new PropertyTable()));
            for (var i = 0; i < senders; i++)
            {
                var link = new RecordingLink();
                var c = Core.Join(link, $"s{i}");
                Core.Feed(c, new JoinRoomMsg("r", new PropertyTable()));
                // Member is filled in by the join, so the view can only be worked out after it.
                // The watcher is actor 1, so the first sender is actor 2 and its view is 2 *
                // ViewIdsPerActor + 1, inside that actor's own range.
                var view = c.Member!.Actor * Limits.ViewIdsPerActor + 1;
                Core.Feed(c, new InstantiateMsg("Car", Vector3.Zero, Quaternion.Identity, [view]));
                Senders.Add((c, link, view));
            }
        }

        /// <summary>
        /// The time doubles as the x position and as a sequence number, by which the order is
        /// checked later.
        /// </summary>
        public void Pose(int sender, int time) =>
            Core.Feed(Senders[sender].C, new SyncMsg([new SyncState(Senders[sender].View, time, new Vector3(time, 0, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero)]));

        /// <summary>
        /// The cast fails the test if anything but a pose batch was sent unreliably to the watcher.
        /// </summary>
        public List<SyncBatchMsg> Batches() => Watcher.SentUnreliable.Select(b => (SyncBatchMsg)Codec.Decode(b)).ToList();
    }

    /// <summary>
    /// The rows send 6, 12 and 80 poses: one with room to spare, one squeezed by a small datagram,
    /// and one with many poses under the largest packet size.
    /// </summary>
    [Theory]
    // max datagram, senders, poses each, packets at least
    [InlineData(1200, 3, 2, 1)]
    [InlineData(300, 3, 4, 3)]
    [InlineData(Limits.MaxPacketBytes, 2, 40, 2)]
    public void Poses_wait_for_the_flush_and_go_in_as_few_packets_as_fit_with_each_senders_order_kept(int maxBytes, int senders, int each, int atLeast)
    {
        var room = new Room(senders, maxBytes);
        // Drops whatever the setup sent, so the counts below cover this test's poses alone.
        room.Watcher.SentUnreliable.Clear();
        // Senders take turns, as their packets would arrive.
        for (var t = 0; t < each; t++)
            for (var s = 0; s < senders; s++) room.Pose(s, t);
        // Counts poses that left early, which is allowed only where a full batch forces a split.
        var before = room.Batches().Sum(b => b.Entries.Length);
        room.Core.FlushSync();

        var batches = room.Batches();
        var entries = batches.SelectMany(b => b.Entries).ToList();
        Assert.Equal(senders * each, entries.Count);
        // Without a split everything waits for the flush; a split sends only what a datagram holds first.
        Assert.True(atLeast > 1 || before == 0, $"{before} poses went before the flush");
        // The upper bound is the worst case of one pose per packet.
        Assert.InRange(batches.Count, atLeast, senders * each);
        Assert.All(room.Watcher.SentUnreliable, p => Assert.InRange(p.Length, 1, maxBytes));
        Assert.All(batches, b => Assert.InRange(b.Entries.Length, 1, Limits.MaxSyncBatchStates));
        foreach (var (c, _, view) in room.Senders)
        {
            var mine = entries.Where(e => e.Sender == c.Member!.Actor).ToList();
            Assert.All(mine, e => Assert.Equal(view, e.State.ViewId));
            // Batches are read in the order sent, so with 4 poses each the times must be exactly
            // 0, 1, 2, 3, with no gap, repeat or swap even across a split.
            Assert.Equal(Enumerable.Range(0, each), mine.Select(e => e.State.Time));
        }
        // Nobody receives their own poses, and a second flush has nothing left to send.
        Assert.All(room.Senders, s => Assert.DoesNotContain(s.Link.SentUnreliable, p => ((SyncBatchMsg)Codec.Decode(p)).Entries.Any(e => e.Sender == s.C.Member!.Actor)));
        var sent = room.Watcher.SentUnreliable.Count;
        room.Core.FlushSync();
        Assert.Equal(sent, room.Watcher.SentUnreliable.Count);
    }

    /// <summary>
    /// The key names the case and is also the failure message; the action plays it out on a fresh
    /// room.
    /// </summary>
    private static readonly Dictionary<string, Action<Room>> Outsiders = new()
    {
        ["a connection in no room"] = r =>
            {
                var lone = r.Core.Join(new RecordingLink(), "lone");
                r.Core.Feed(lone, new SyncMsg([new SyncState(r.Senders[0].View, 7, Vector3.One, Quaternion.Identity, Vector3.Zero, Vector3.Zero)]));
            },
        ["a member of another room naming this room's view"] = r =>
            {
                var other = r.Core.Join(new RecordingLink(), "other");
                r.Core.Feed(other, new CreateRoomMsg("elsewhere", new RoomOptions(), new PropertyTable()));
                r.Core.Feed(other, new SyncMsg([new SyncState(r.Senders[0].View, 7, Vector3.One, Quaternion.Identity, Vector3.Zero, Vector3.Zero)]));
            },
        ["a member naming another member's view"] = r =>
            r.Core.Feed(r.Senders[1].C, new SyncMsg([new SyncState(r.Senders[0].View, 7, Vector3.One, Quaternion.Identity, Vector3.Zero, Vector3.Zero)])),
        ["the watcher leaving for another room before the flush"] = r =>
            {
                // This pose is legitimate and pending when the watcher leaves. It must be dropped
                // for the watcher, or it would turn up in the next room, where its view means
                // nothing.
                r.Pose(0, 7);
                r.Core.Feed(r.WatcherConnection, new LeaveRoomMsg(false));
                r.Core.Feed(r.WatcherConnection, new CreateRoomMsg("next", new RoomOptions(), new PropertyTable()));
            },
    };

    /// <summary>
    /// Hands out the names rather than the actions, since the test runner can show and tell apart
    /// strings but not delegates.
    /// </summary>
    public static TheoryData<string> NotRelayed() => new(Outsiders.Keys);

    [Theory]
    [MemberData(nameof(NotRelayed))]
    public void A_pose_reaches_nobody_from_outside_the_room_or_into_the_next_room(string why)
    {
        // Two senders are needed, because one case has the second name the first one's view.
        var room = new Room(2);
        room.Watcher.SentUnreliable.Clear();
        Outsiders[why](room);
        // Without a flush, a wrongly accepted pose could still be waiting and the check below
        // would pass for the wrong reason.
        room.Core.FlushSync();
        Assert.True(room.Watcher.SentUnreliable.Count == 0, why);
    }
}
