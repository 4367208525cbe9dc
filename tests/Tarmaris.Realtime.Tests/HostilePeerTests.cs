/*
 * Runs misbehaving clients against a ServerFixture and checks both the refusal and that other
 * players notice nothing. TestClient goes through the normal client API, while RawPeer sends bytes
 * that API would not produce. Tests wait with Net.Until for a state or log line, and use
 * Net.Barrier before they count or compare what a peer received, since those checks are exact.
 * Time limits are crossed by advancing the fixture's clock instead of sleeping.
 */
using System.Numerics;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Tests;

/// <summary>Modified clients against the real server on loopback: each abuse is refused and the honest players play on.</summary>
public class HostilePeerTests
{
    /// <summary>
    /// Returns on a refusal too, because waiting for "master" alone would then run into the
    /// timeout; a caller that needs a live connection finds out by its next step.
    /// </summary>
    private static TestClient Connected(ServerFixture f, string nick, string ticket)
    {
        var c = new TestClient(f.Server.Port, nick, ticket);
        c.Client.ConnectUsingSettings();
        Net.Until(() => c.Has("master") || c.Events.Any(e => e.StartsWith("disconnected", StringComparison.Ordinal)), c);
        return c;
    }

    /// <summary>The honest pair still talks: a call from one reaches the other.</summary>
    private static void StillPlaying(TestClient a, TestClient b)
    {
        Assert.True(a.Client.InRoom && b.Client.InRoom);
        Net.Barrier(a, b);
        Net.Barrier(b, a);
    }

    [Fact]
    public void One_player_keeps_only_a_few_rooms_and_their_seats_for_a_minute_at_most()
    {
        using var f = new ServerFixture();
        var spammer = Connected(f, "spam", "T-spam");
        // Asks for a day, 86,400,000 ms; the server cuts it to 60,000, as asserted below.
        var day = new RoomOptions { MaxPlayers = 8, PlayerTtl = 24 * 3600 * 1000 };
        var made = 0;
        for (var i = 0; i < 10; i++)
        {
            spammer.Client.CreateRoom($"spam {i}", day);
            // Waits for either outcome, since the loop doesn't know in advance which attempt meets
            // the limit.
            Net.Until(() => spammer.Client.InRoom || spammer.Has("create failed TooManyRooms"), spammer);
            if (!spammer.Client.InRoom) break;
            made++;
            Assert.Equal(60_000, spammer.Client.CurrentRoom!.PlayerTtl);
            // Leaving as inactive keeps the seat, and the seat keeps the room alive with nobody in
            // it. A full leave would free the allowance and the limit would not be reached.
            spammer.Client.LeaveRoom(becomeInactive: true);
            Net.Until(() => spammer.Client.State == Client.ClientState.ConnectedToMaster, spammer);
        }
        // Four rooms are made and the fifth attempt is refused, so the loop ends well before its
        // ten rounds.
        Assert.Equal(4, made);
        Assert.True(spammer.Has("create failed TooManyRooms"));
        Assert.Equal(4, f.Server.RoomCount);

        // A new connection of the same session has no fresh allowance.
        spammer.Client.Disconnect();
        // The ticket is the same as before, which is what ties this connection to the four rooms
        // still held.
        var again = Connected(f, "spam", "T-spam");
        again.Client.CreateRoom("spam again", day);
        Net.Until(() => again.Has("create failed TooManyRooms"), again);

        // Honest players make their rooms, and a quick join finds a room with someone in it, not a spam room.
        var host = Connected(f, "host", "T-host");
        host.Client.CreateRoom("real", new RoomOptions { MaxPlayers = 8, PlayerTtl = 1000 });
        Net.Until(() => host.Client.InRoom, host);
        for (var i = 0; i < 5; i++)
        {
            var guest = Connected(f, $"guest {i}", $"T-guest{i}");
            guest.Client.JoinRandomRoom();
            Net.Until(() => guest.Client.InRoom, guest, host);
            Assert.Equal("real", guest.Client.CurrentRoom!.Name);
            // Guests give up their seats for good, so that the next one meets the same room with
            // only the host in it.
            guest.Client.LeaveRoom(becomeInactive: false);
            Net.Until(() => !guest.Client.InRoom, guest);
        }

        // Once the cut time-to-live has run out the seats go, the rooms close and the allowance comes back.
        f.Clock.Advance(60_001);
        Net.Until(() => f.Server.RoomCount == 1, again, host);
        again.Client.CreateRoom("spam later", day);
        Net.Until(() => again.Client.InRoom, again);
    }

    [Fact]
    public void A_peer_that_fills_its_share_of_the_buffered_calls_is_told_and_the_others_calls_are_still_kept()
    {
        using var f = new ServerFixture();
        var flooder = Net.InRoom(f, "flood", "r");
        var honest = Net.InRoom(f, "honest", "r", others: flooder);
        var character = honest.Spawn("Character");
        var mine = flooder.Spawn("Character");
        // 300 calls against a share of 256 leave 44 to be refused. The index travels as an
        // argument, so the calls differ.
        for (var i = 0; i < 300; i++) flooder.Client.SendRpc(mine.RootViewId, "Flood", RpcTarget.OthersBuffered, 0, i);
        Net.Until(() => flooder.Logged("you keep too many buffered calls"), flooder, honest);
        Net.Barrier(flooder, honest);

        // The honest player's calls come after the flooder's share is full, which shows that the
        // share is counted per player and not for the room.
        honest.Client.SendRpc(character.RootViewId, "RPC_HideCharacter", RpcTarget.AllBuffered, 0, character.RootViewId);
        honest.Client.SendRpc(character.RootViewId, "RPC_ShowCharacter", RpcTarget.AllBuffered, 0, character.RootViewId);
        Net.Barrier(honest, flooder);
        Assert.False(honest.Logged("refused"));
        // The refused calls went to nobody: the honest player received exactly the kept share.
        Assert.Equal(256, honest.Calls.Count(c => c.StartsWith("Flood", StringComparison.Ordinal)));

        var late = Net.InRoom(f, "late", "r", others: [flooder, honest]);
        Net.Barrier(honest, late);
        Assert.Equal(256, late.Calls.Count(c => c.StartsWith("Flood", StringComparison.Ordinal)));
        // The sequence is compared, not just the content: a replay of show before hide would leave
        // the late joiner with the wrong state.
        Assert.Equal(["call RPC_HideCharacter", "call RPC_ShowCharacter"],
            late.ObjectLog.Where(l => l.Contains("Character", StringComparison.Ordinal) && l.StartsWith("call", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_late_joiner_is_replayed_no_more_than_the_rooms_bound_however_many_players_flood()
    {
        // The options are built anew to set a lower room bound. Clock and Log must be taken over
        // from the fixture's own options, or its clock and log checks would no longer reach this
        // server.
        using var f = new ServerFixture(o => new RealtimeServerOptions
        {
            Port = 0, Clock = o.Clock, Log = o.Log, AllowedTemplates = o.AllowedTemplates, TickIntervalMs = 2,
            MaxBufferedCallsPerRoom = 600,
        });
        var flooders = new List<TestClient>();
        for (var p = 0; p < 3; p++)
        {
            var c = Net.InRoom(f, $"flood {p}", "r", others: [.. flooders]);
            flooders.Add(c);
            var view = c.Spawn("Character");
            // Each player stays within the share of 256, but three of them send 768 calls, 168
            // more than the room's 600. So it is the room's bound that refuses, not the player's.
            for (var i = 0; i < 256; i++) c.Client.SendRpc(view.RootViewId, "Flood", RpcTarget.OthersBuffered, 0, i);
            Net.Barrier(c, [.. flooders.Where(o => o != c)]);
        }
        var late = Net.InRoom(f, "late", "r", others: [.. flooders]);
        foreach (var c in flooders) Net.Barrier(c, late);
        Assert.Equal(600, late.Calls.Count(c => c.StartsWith("Flood", StringComparison.Ordinal)));
        // Which flooder meets the bound depends on arrival order, so one of them having been told
        // is enough.
        Assert.Contains(flooders, c => c.Logged("the room keeps too many buffered calls"));
    }

    [Fact]
    public void One_session_ticket_holds_one_connection_the_newer_one()
    {
        using var f = new ServerFixture();
        var owner = Connected(f, "owner", "T-shared");
        owner.Client.JoinOrCreateRoom("r", new RoomOptions { MaxPlayers = 8 });
        var honest = Connected(f, "honest", "T-honest");
        // The room has to exist before the honest player asks for it, because JoinRoom, unlike
        // JoinOrCreateRoom, doesn't make one.
        Net.Until(() => owner.Client.InRoom, owner);
        honest.Client.JoinRoom("r");
        Net.Until(() => honest.Client.InRoom, honest, owner);

        var second = Connected(f, "copy", "T-shared");
        // The older connection is the one closed, so a player whose link hangs can come back
        // without waiting for it to time out.
        Net.Until(() => owner.Has("disconnected SessionInUse"), owner, second, honest);
        Assert.True(second.Client.IsConnectedAndReady);
        // The honest player and the newer connection; the replaced one is no longer counted.
        Assert.Equal(2, f.Server.ConnectionCount);
        second.Client.JoinRoom("r");
        Net.Until(() => second.Client.InRoom, second, honest);
        StillPlaying(honest, second);
    }

    [Fact]
    public void A_peer_dropped_for_bad_packets_waits_longer_each_time_before_it_may_connect_again()
    {
        using var f = new ServerFixture();
        var a = Connected(f, "a", "T-a");
        a.Client.JoinOrCreateRoom("r", new RoomOptions { MaxPlayers = 8 });
        Net.Until(() => a.Client.InRoom, a);
        var b = Connected(f, "b", "T-b");
        b.Client.JoinRoom("r");
        Net.Until(() => b.Client.InRoom, a, b);

        using var bad = new RawPeer();
        // Connects, sends eight packets too short to hold an instantiate message, and waits to be
        // dropped. It asserts that the connect succeeds, so it may be called only when no wait is
        // running.
        void Misbehave()
        {
            Assert.True(bad.Connect(f.Server.Port, RawPeer.Request("bad", "T-bad")));
            for (var i = 0; i < 8; i++) bad.Send([(byte)MessageKind.Instantiate, 0xFF, 0xFF, (byte)i]);
            Assert.True(bad.WaitEnded());
            Assert.Equal(DisconnectCause.ProtocolViolation, bad.Cause);
        }
        Misbehave();
        // These refused attempts don't extend the wait: the clock advance below is still enough to
        // get in.
        for (var i = 0; i < 5; i++)
        {
            Assert.False(bad.Connect(f.Server.Port, RawPeer.Request("bad", "T-bad")));
            Assert.Equal(DisconnectCause.TooManyAttempts, bad.Cause);
        }
        // Honest players come and go meanwhile.
        var c = Connected(f, "c", "T-c");
        Assert.True(c.Client.IsConnectedAndReady);
        StillPlaying(a, b);

        f.Clock.Advance(2_001);
        Misbehave();
        // The first wait was over after 2,001 ms, but after the second offence the same time is
        // not enough. At 4,001 ms the peer gets in again, so the second wait lies between these
        // two.
        f.Clock.Advance(2_001);
        Assert.False(bad.Connect(f.Server.Port, RawPeer.Request("bad", "T-bad")));
        Assert.Equal(DisconnectCause.TooManyAttempts, bad.Cause);
        f.Clock.Advance(2_000);
        Assert.True(bad.Connect(f.Server.Port, RawPeer.Request("bad", "T-bad")));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("Car/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("NotAGameTemplate")]
    public void Only_the_games_templates_are_made_kept_and_relayed(string template)
    {
        using var f = new ServerFixture();
        var cheat = Net.InRoom(f, "cheat", "r");
        var honest = Net.InRoom(f, "honest", "r", others: cheat);
        var ids = cheat.Client.AllocateViewIds(1);
        // The id is allocated properly, so the template name is the only reason to refuse.
        cheat.Client.PublishInstantiation(template, Vector3.Zero, Quaternion.Identity, ids);
        Net.Until(() => cheat.Logged("is not registered"), cheat, honest);
        // A valid spawn follows the refused one, so that the logs checked below hold something and
        // an empty log can't pass for a refusal.
        var car = honest.Spawn("Car");
        Net.Barrier(cheat, honest);
        Assert.DoesNotContain(honest.ObjectLog, l => l.Contains(template, StringComparison.Ordinal));
        // The sender's own client drops the instance too, so it doesn't keep an object that nobody
        // else has.
        Assert.Null(cheat.Client.FindInstance(ids[0]));

        // A late joiner sees what the room has kept: the car alone, so the refused object was not
        // stored either.
        var late = Net.InRoom(f, "late", "r", others: [cheat, honest]);
        Net.Barrier(honest, late);
        Assert.Equal([$"new Car {car.RootViewId}"], late.ObjectLog.Where(l => l.StartsWith("new", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_server_without_a_list_still_refuses_paths_that_leave_the_templates()
    {
        // AllowedTemplates is left out on purpose; the path rule must hold without it, while an
        // unlisted ordinary path passes.
        using var f = new ServerFixture(o => new RealtimeServerOptions { Port = 0, Clock = o.Clock, Log = o.Log, TickIntervalMs = 2 });
        var cheat = Net.InRoom(f, "cheat", "r");
        var honest = Net.InRoom(f, "honest", "r", others: cheat);
        cheat.Client.PublishInstantiation("../../etc/passwd", Vector3.Zero, Quaternion.Identity, cheat.Client.AllocateViewIds(1));
        var fine = cheat.Client.PublishInstantiation("Cars/NewCars/1Prefabs/Any", Vector3.Zero, Quaternion.Identity, cheat.Client.AllocateViewIds(1));
        Net.Barrier(cheat, honest);
        Assert.Equal([$"new Cars/NewCars/1Prefabs/Any {fine.RootViewId}"], honest.ObjectLog.Where(l => l.StartsWith("new", StringComparison.Ordinal)));
    }

    [Fact]
    public void Junk_datagrams_and_connects_are_counted_and_only_a_few_are_logged()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "r");
        var b = Net.InRoom(f, "b", "r", others: a);

        RawPeer.Spray(f.Server.Port, 3000, seed: 11);
        using var junk = new RawPeer();
        var rng = new Random(5);
        for (var i = 0; i < 60; i++)
        {
            var garbage = new byte[rng.Next(1, 40)];
            rng.NextBytes(garbage);
            Assert.False(junk.Connect(f.Server.Port, garbage));
        }
        // The transport repeats a connect until it is answered, so there may be more requests than attempts.
        var refused = f.Server.JunkCount(JunkKind.RefusedConnect);
        // At least one request for each of the 60 attempts; the upper bound leaves room for
        // repeats. The same total is expected in the summary line below, so no further junk
        // connects may be sent in between.
        Assert.InRange(refused, 60, 600);
        Assert.True(f.Log.Count(l => l.StartsWith("Refused a connection", StringComparison.Ordinal)) <= 20);
        Assert.True(f.Log.Count <= 60, $"{f.Log.Count} log lines");
        StillPlaying(a, b);

        // When the window closes, one line tells how much was left out.
        f.Clock.Advance(10_001);
        Net.Until(() => f.Logged($"more of RefusedConnect were not logged (total {refused})"), a, b);
    }
}
