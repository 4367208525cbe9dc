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
            var sink = new RecordingLink();
            var c = core.Join(sink, $"p{i}");
            core.Feed(c, new CreateRoomMsg(new string('r', 60) + i, new RoomOptions { MaxPlayers = 8 }, new PropertyTable()));
        }
        var watcher = new RecordingLink();
        var w = core.Join(watcher, "w");
        core.Feed(w, new JoinLobbyMsg());
        var lists = watcher.Sent.Select(b => Codec.Decode(b)).OfType<RoomListMsg>().ToList();
        Assert.Equal(300, lists.Sum(l => l.Rooms.Length));
        Assert.True(lists.Count >= 300 / Limits.RoomListChunk);
        Assert.All(watcher.Sent, b => Assert.True(b.Length < Limits.MaxRequestBytes));
    }

    [Fact]
    public void A_room_keeps_buffered_calls_only_up_to_its_byte_limit()
    {
        var log = new List<string>();
        var core = new ServerCore(new RealtimeServerOptions { Log = log.Add, MaxBufferedBytesPerRoom = 64 * 1024 });
        var sender = new RecordingLink();
        var c = core.Connect(sender, new ConnectRequest("tarmaris", "1.0", "flood", null));
        core.Feed(c, new CreateRoomMsg("r", new RoomOptions(), new PropertyTable()));
        var big = new string('x', Limits.MaxTextValueLength);
        for (var i = 0; i < 200; i++) core.Feed(c, new RemoteCallMsg(5, "Flood", RpcTarget.AllBuffered, 0, [big, big]));
        Assert.Contains(log, l => l.Contains("too many buffered calls", StringComparison.Ordinal));

        var late = new RecordingLink();
        var joiner = core.Connect(late, new ConnectRequest("tarmaris", "1.0", "late", null));
        core.Feed(joiner, new JoinRoomMsg("r", new PropertyTable()));
        var replayed = late.Sent.Where(b => b[0] == (byte)MessageKind.RemoteCallEvent).Sum(b => (long)b.Length);
        Assert.InRange(replayed, 1, 64 * 1024);
    }

    [Fact]
    public void A_ticket_without_a_backend_player_is_refused_and_a_full_table_leaves_no_room_for_a_claim()
    {
        var core = new ServerCore(new RealtimeServerOptions { TicketPlayer = t => t == "good" ? "PLAYER-1" : t == "empty" ? "" : null });
        foreach (var bad in new string?[] { null, "forged", "empty" })
            Assert.Equal(DisconnectCause.InvalidTicket, core.Check(new ConnectRequest("tarmaris", "1.0", "x", bad), out _));
        Assert.Equal(DisconnectCause.None, core.Check(new ConnectRequest("tarmaris", "1.0", "x", "good"), out var id));
        Assert.Equal("PLAYER-1", id);

        // A table already at its key limit cannot take the stamped id: the room refuses the join and is not left behind.
        var link = new RecordingLink();
        var c = core.Connect(link, new ConnectRequest("tarmaris", "1.0", "x", "good"), id);
        var full = new PropertyTable();
        for (var i = 0; i < Limits.MaxProperties; i++) full["k" + i] = i;
        core.Feed(c, new CreateRoomMsg("r", new RoomOptions(), full));
        Assert.Contains(link.Sent.Select(b => Codec.Decode(b)), m => m is OperationFailedMsg);
        Assert.Equal(0, core.RoomCount);

        core.Feed(c, new CreateRoomMsg("r", new RoomOptions(), new PropertyTable { ["playfabID"] = "PLAYER-2" }));
        Assert.Equal("PLAYER-1", core.Rooms["r"].Members.Values.Single().Properties.GetText("playfabID"));
    }
}
