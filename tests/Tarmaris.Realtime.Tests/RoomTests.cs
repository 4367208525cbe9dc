/*
 * Drives clients against a server over the loopback network and checks the room rules end to end,
 * from connecting and tickets to lobby lists, player properties, master handover and kept seats.
 * Each test builds its own ServerFixture, so rooms and players do not carry over. Clients act
 * through their Client, then Net.Until waits for a condition while serving the clients handed to
 * it, and the TestClient's recorded events, such as "entered 2" or "left 1 inactive", are the
 * evidence. Server time moves by f.Clock.Advance, so lobby changes and seat expiry are checked
 * after an explicit advance.
 */
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Tests;

public class RoomTests
{
    [Fact]
    public void Connecting_reaches_master_with_the_online_count_and_events_run_on_the_pumping_thread()
    {
        using var f = new ServerFixture();
        var a = Net.Connected(f, "Player 1000");
        var b = Net.Connected(f, "Player 2000");
        Assert.Equal(ClientState.ConnectedToMaster, b.Client.State);
        Assert.Equal(2, b.Client.CountOfPlayers);
        // b was told 2 on connecting, but a connected while it was alone, so its count can only be
        // corrected by a later update, which the advance brings on.
        f.Clock.Advance(2000);
        Net.Until(() => a.Client.CountOfPlayers == 2, a);
        Assert.True(a.Local.IsLocal);
        // The actor number stays -1 until a room hands one out; a room's creator then gets 1 and
        // later players the next numbers.
        Assert.Equal(-1, a.Local.ActorNumber);
        Assert.False(a.OffThread || b.OffThread);
    }

    [Fact]
    public void The_server_logs_each_connection_it_accepts_and_each_that_closes()
    {
        using var f = new ServerFixture();
        var a = Net.Connected(f, "Player 1000");
        Net.Until(() => f.Logged("(Player 1000) accepted."), a);
        // The connection number and the client's port differ from run to run, so the pattern fixes
        // only their shape, while the anchors still demand the whole line.
        Assert.Contains(f.Log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Connection #\d+ from 127\.0\.0\.1:\d+ \(Player 1000\) accepted\.$"));
        a.Client.Disconnect();
        Net.Until(() => f.Logged("closed: "), a);
    }

    /// <summary>
    /// Each row breaks one thing: the first has the right version with a wrong app, the second the
    /// right app with an old version, so the cause shows which check refused it.
    /// </summary>
    [Theory]
    [InlineData("wrong-app", "1.0", DisconnectCause.InvalidAppId)]
    [InlineData("tarmaris", "0.9", DisconnectCause.VersionMismatch)]
    public void Connections_of_another_app_or_version_are_refused_with_a_cause(string appId, string version, DisconnectCause cause)
    {
        // Port 0 lets the system choose a free port, so the client has to read the real one from
        // f.Server.Port.
        using var f = new ServerFixture(o => new RealtimeServerOptions { Port = 0, AppVersion = "1.0" });
        var c = new TestClient(f.Server.Port, "n");
        // This replaces the settings as a whole, port included, and must come before
        // ConnectUsingSettings.
        c.Client.Settings = new RealtimeSettings { Port = f.Server.Port, AppId = appId, AppVersion = version };
        c.Client.ConnectUsingSettings();
        Net.Until(() => c.Has($"disconnected {cause}"), c);
        Assert.Equal(ClientState.Disconnected, c.Client.State);
    }

    [Fact]
    public void Past_the_user_limit_the_refusal_cause_is_max_concurrent_users()
    {
        using var f = new ServerFixture(o => new RealtimeServerOptions { Port = 0, MaxConcurrentUsers = 1 });
        // With a limit of one, this client takes the only place and holds it while the second one
        // tries.
        Net.Connected(f, "first");
        var second = new TestClient(f.Server.Port, "second");
        second.Client.ConnectUsingSettings();
        Net.Until(() => second.Has("disconnected MaxConcurrentUsers"), second);
        // The number is pinned as well as the name, so reordering the enum fails here.
        Assert.Equal(12, (int)DisconnectCause.MaxConcurrentUsers);
    }

    [Fact]
    public void The_ticket_travels_to_the_servers_check_and_a_refused_one_ends_the_connection()
    {
        var seen = new List<string?>();
        // The check may run on another thread than the test's, so the list is locked both here and
        // where it is read back.
        using var f = new ServerFixture(o => new RealtimeServerOptions { Port = 0, TicketValidator = t => { lock (seen) seen.Add(t); return t == "good"; } });
        var ok = new TestClient(f.Server.Port, "a", ticket: "good");
        ok.Client.ConnectUsingSettings();
        var bad = new TestClient(f.Server.Port, "b", ticket: "forged");
        bad.Client.ConnectUsingSettings();
        Net.Until(() => ok.Has("master") && bad.Has("disconnected InvalidTicket"), ok, bad);
        // A connect request the transport repeats is checked again; only these two tickets ever reach the check.
        lock (seen) Assert.Equal(["forged", "good"], seen.Distinct().Order());
    }

    [Fact]
    public void The_backend_id_is_stamped_from_the_ticket_and_no_peer_can_claim_another_players()
    {
        var players = new Dictionary<string, string> { ["ticket-a"] = "PLAYER-A", ["ticket-b"] = "PLAYER-B" };
        // The lookup yields null for an unknown or missing ticket, and null means refusal. That is
        // why the client without a ticket ends with InvalidTicket while the other two reach the
        // master.
        using var f = new ServerFixture(o => new RealtimeServerOptions { Port = 0, TicketPlayer = t => t is not null && players.TryGetValue(t, out var id) ? id : null });
        var a = new TestClient(f.Server.Port, "a", ticket: "ticket-a");
        var b = new TestClient(f.Server.Port, "b", ticket: "ticket-b");
        var none = new TestClient(f.Server.Port, "none");
        foreach (var c in new[] { a, b, none }) c.Client.ConnectUsingSettings();
        Net.Until(() => a.Has("master") && b.Has("master") && none.Has("disconnected InvalidTicket"), a, b, none);

        // b joins claiming to be a, then sets a's id again: the room, b included, only ever sees b's own.
        a.Client.JoinOrCreateRoom("stamped", new RoomOptions { MaxPlayers = 4 });
        Net.Until(() => a.Client.InRoom, a);
        // The table is assigned before the join, because the join request is what carries it to
        // the server.
        b.Local.CustomProperties = new PropertyTable { ["playfabID"] = "PLAYER-A", ["CarInstance"] = "car-1" };
        b.Client.JoinRoom("stamped");
        Net.Until(() => b.Client.InRoom && a.Has($"entered {b.Actor}"), a, b);
        // Looks b up again on each call, so a wait that polls it sees the current table rather
        // than an earlier one.
        Player BAtA() => a.Client.CurrentRoom!.GetPlayer(b.Actor)!;
        // Stamping replaces the one key and leaves the rest: the claimed PLAYER-A becomes
        // PLAYER-B, while car-1 arrives as sent.
        Assert.Equal(("PLAYER-B", "car-1"), (BAtA().CustomProperties.GetText("playfabID"), BAtA().CustomProperties.GetText("CarInstance")));
        Assert.Equal("PLAYER-B", b.Local.CustomProperties.GetText("playfabID"));

        b.Client.SetLocalPlayerProperties(new PropertyTable { ["playfabID"] = "PLAYER-A", ["CarInstance"] = "car-2" });
        // CarInstance serves as the marker that the update has been handled. Checking playfabID
        // before it reached a, and before b had its own event, would pass on the old table and
        // prove nothing.
        Net.Until(() => BAtA().CustomProperties.GetText("CarInstance") == "car-2" && b.Events.Count(e => e.StartsWith($"props {b.Actor}", StringComparison.Ordinal)) > 0, a, b);
        Assert.Equal("PLAYER-B", BAtA().CustomProperties.GetText("playfabID"));
        Assert.Equal("PLAYER-B", b.Local.CustomProperties.GetText("playfabID"));
        Assert.Equal("PLAYER-A", a.Local.CustomProperties.GetText("playfabID"));
    }

    [Fact]
    public void Create_join_and_join_random_follow_capacity_and_open_rules()
    {
        using var f = new ServerFixture();
        var a = Net.Connected(f, "a");
        // No room exists yet, so the random join has nothing to match; the failure leaves the
        // client connected and able to create one.
        a.Client.JoinRandomRoom();
        Net.Until(() => a.Has("random failed NoMatchFound"), a);
        a.Client.CreateRoom("duo", new RoomOptions { MaxPlayers = 2 });
        Net.Until(() => a.Client.InRoom, a);
        // The complete list is compared, so an extra, missing or reordered event fails too:
        // "created" has to precede "joined".
        Assert.Equal(["master", "random failed NoMatchFound", "created", "joined"], a.Events);
        Assert.True(a.Client.IsMasterClient);

        var b = Net.Connected(f, "b");
        b.Client.CreateRoom("duo");
        Net.Until(() => b.Has("create failed RoomExists"), b);
        // duo has one of its two seats taken and is the only room, so a random join must land
        // there and make b actor 2.
        b.Client.JoinRandomRoom();
        Net.Until(() => b.Client.InRoom && a.Has("entered 2"), a, b);
        Assert.Equal("duo", b.Client.CurrentRoom!.Name);
        // The room's entry for the own actor is the very Local object, not a copy, so a change
        // through either is seen through both.
        Assert.Same(b.Local, b.Client.CurrentRoom.GetPlayer(2));

        var c = Net.Connected(f, "c");
        c.Client.JoinRoom("duo");
        Net.Until(() => c.Has("join failed RoomFull"), c);
        c.Client.JoinRoom("nowhere");
        Net.Until(() => c.Has("join failed RoomNotFound"), c);
        // The name is new, so this creates the room and makes c its master, which closing it below
        // requires.
        c.Client.JoinOrCreateRoom("trio", new RoomOptions { MaxPlayers = 3 });
        Net.Until(() => c.Client.InRoom, c);

        c.Client.CurrentRoom!.IsOpen = false;
        Net.Until(() => !c.Client.CurrentRoom.IsOpen, c);
        var d = Net.Connected(f, "d");
        d.Client.JoinRoom("trio");
        Net.Until(() => d.Has("join failed RoomClosed"), d);
        // duo is full and trio is closed, so neither qualifies. The random join reports
        // NoMatchFound, whereas joining by name told d the exact reason.
        d.Client.JoinRandomRoom();
        Net.Until(() => d.Has("random failed NoMatchFound"), d);
    }

    [Fact]
    public void Only_the_master_may_close_the_room()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "r");
        var b = Net.InRoom(f, "b", "r", others: a);
        b.Client.CurrentRoom!.IsOpen = false;
        // Nothing is pumped between the attempt and this check, so the refusal has to come from
        // the client itself and not from a server reply.
        Assert.True(b.Logged("Only the master client"));
        a.Client.CurrentRoom!.IsVisible = false;
        Net.Until(() => !b.Client.CurrentRoom.IsVisible, a, b);
        // The master's change to visibility has arrived by now, and the room is still open, so b's
        // attempt had no effect.
        Assert.True(b.Client.CurrentRoom.IsOpen);
        // Closing and hiding in one go keeps both, as the start button does.
        a.Client.CurrentRoom.IsVisible = true;
        a.Client.CurrentRoom.IsOpen = false;
        a.Client.CurrentRoom.IsVisible = false;
        // b already saw the room as hidden before these three sets, so waiting for that alone
        // could end at once. The barrier lets all three arrive before the final state is read.
        Net.Barrier(a, b);
        Assert.Equal((false, false), (b.Client.CurrentRoom.IsOpen, b.Client.CurrentRoom.IsVisible));
    }

    [Fact]
    public void The_lobby_lists_rooms_and_sends_changes_and_removals()
    {
        using var f = new ServerFixture();
        var watcher = Net.Connected(f, "watcher");
        watcher.Client.JoinLobby();
        // The "rooms" event comes even when there is nothing to list, so an empty lobby can be
        // told from one that has not answered.
        Net.Until(() => watcher.Has("lobby") && watcher.Has("rooms"), watcher);
        Assert.Empty(watcher.RoomUpdates);

        var host = Net.InRoom(f, "host", "Lobby Room", new RoomOptions { MaxPlayers = 8 });
        // Lobby changes go out as the server's clock moves on, so each change below is followed by
        // an advance before the watcher is expected to hear of it.
        f.Clock.Advance(100);
        Net.Until(() => watcher.RoomUpdates.Any(r => r is { Name: "Lobby Room", PlayerCount: 1, MaxPlayers: 8, IsOpen: true }), watcher);
        var guest = Net.InRoom(f, "guest", "Lobby Room", others: host);
        f.Clock.Advance(100);
        Net.Until(() => watcher.RoomUpdates.Any(r => r is { Name: "Lobby Room", PlayerCount: 2 }), watcher);

        // Hiding counts as a removal for the lobby, though the room lives on with both players in
        // it.
        host.Client.CurrentRoom!.IsVisible = false;
        Net.Until(() => !host.Client.CurrentRoom.IsVisible, host);
        f.Clock.Advance(100);
        Net.Until(() => watcher.RoomUpdates.Any(r => r is { Name: "Lobby Room", RemovedFromList: true }), watcher, host, guest);

        var late = Net.Connected(f, "late");
        late.Client.JoinLobby();
        Net.Until(() => late.Has("rooms"), late);
        // A newcomer is not told of the hidden room at all, not even as a removal.
        Assert.Empty(late.RoomUpdates);
        late.Client.LeaveLobby();
        Net.Until(() => late.Has("left lobby") && !late.Client.InLobby, late);
    }

    [Fact]
    public void The_join_carries_the_local_table_and_a_set_merges_and_reaches_everyone_sender_included()
    {
        using var f = new ServerFixture();
        var a = Net.Connected(f, "a");
        var ids = new PropertyTable { ["playfabID"] = "PF-A" };
        // Assignment installs this very table as the local one, and creating the room then carries
        // it along.
        a.Local.CustomProperties = ids;
        a.Client.CreateRoom("props");
        Net.Until(() => a.Client.InRoom, a);

        var b = Net.InRoom(f, "b", "props", others: a);
        Assert.Equal("PF-A", b.Client.CurrentRoom!.GetPlayer(a.Actor)!.CustomProperties["playfabID"]);

        a.Local.SetCustomProperties(new PropertyTable { ["CarInstance"] = "inst-9", ["IsPlayerReady"] = true, ["Score"] = 3, ["Speed"] = 1.5f });
        // The set merges into the installed table, at once and without waiting for the server: ids
        // keeps playfabID and gains the four new keys.
        Assert.Same(ids, a.Local.CustomProperties);
        Assert.Equal("inst-9", ids["CarInstance"]);
        Net.Until(() => a.Events.Any(e => e.StartsWith("props 1", StringComparison.Ordinal)) && b.Events.Any(e => e.StartsWith("props 1", StringComparison.Ordinal)), a, b);
        var seen = b.Client.CurrentRoom.GetPlayer(a.Actor)!.CustomProperties;
        // Values come back boxed, so their types are compared too: a Score returned as a long 3
        // would not equal the int 3.
        Assert.Equal(("PF-A", "inst-9", true, 3, 1.5f), (seen["playfabID"], seen["CarInstance"], seen["IsPlayerReady"], seen["Score"], seen["Speed"]));

        // Only a player's own table may be set this way; for another player the call returns
        // false.
        Assert.False(b.Client.CurrentRoom.GetPlayer(a.Actor)!.SetCustomProperties(new PropertyTable { ["x"] = 1 }));
    }

    [Fact]
    public void Oversized_property_tables_are_refused_without_changing_the_local_table()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "big");
        var big = new PropertyTable();
        // Each text is at the length allowed for one value, so it is the size of the whole table
        // that breaks the rule.
        for (var i = 0; i < 4; i++) big[$"k{i}"] = new string('x', Limits.MaxTextValueLength);
        Assert.False(a.Local.SetCustomProperties(big));
        // The size is checked before the merge, so a refused set leaves no part of itself behind.
        Assert.Equal(0, a.Local.CustomProperties.Count);
        Assert.True(a.Logged("at most 4096 bytes"));

        // A table installed by assignment is checked by the server when it travels with a join.
        var c = Net.Connected(f, "c");
        // Assignment does not go through the size check in SetCustomProperties, so the oversized
        // table gets as far as the join request.
        c.Local.CustomProperties = big;
        c.Client.JoinRoom("big");
        Net.Until(() => c.Has("join failed InvalidRequest"), c);
    }

    [Fact]
    public void Outside_a_room_a_set_only_merges_locally()
    {
        using var f = new ServerFixture();
        var a = Net.Connected(f, "a");
        a.Local.SetCustomProperties(new PropertyTable { ["CarInstance"] = "c1" });
        a.Client.CreateRoom("later");
        Net.Until(() => a.Client.InRoom, a);
        var b = Net.InRoom(f, "b", "later", others: a);
        Assert.Equal("c1", b.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties["CarInstance"]);
        // The value travelled with the room's creation, so no separate property event is raised
        // for it.
        Assert.DoesNotContain(a.Events, e => e.StartsWith("props", StringComparison.Ordinal));
    }

    [Fact]
    public void A_master_that_leaves_passes_to_the_lowest_active_actor()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "m");
        var b = Net.InRoom(f, "b", "m", others: a);
        var c = Net.InRoom(f, "c", "m", others: [a, b]);
        // a and b must both know of actor 3 before the master goes, so that the handover is seen
        // by a settled room of three.
        Net.Until(() => a.Has("entered 3") && b.Has("entered 3"), a, b, c);
        // Leaving for good gives up the seat at once, so the player is gone from the room and the
        // event is plain "left 1", without "inactive". Of actors 2 and 3, the lower becomes
        // master.
        a.Client.LeaveRoom(becomeInactive: false);
        Net.Until(() => b.Has("master 2") && c.Has("master 2") && a.Has("left room"), a, b, c);
        Assert.True(b.Client.IsMasterClient);
        Assert.Equal(2, c.Client.MasterClient!.ActorNumber);
        Assert.Null(c.Client.CurrentRoom!.GetPlayer(1));
        Assert.Contains("left 1", c.Events);
    }

    [Fact]
    public void An_inactive_player_keeps_its_seat_for_the_time_to_live_then_goes_with_its_objects()
    {
        using var f = new ServerFixture();
        var ttl = new RoomOptions { MaxPlayers = 8, PlayerTtl = 1000 };
        var a = Net.InRoom(f, "a", "ttl", ttl);
        var b = Net.InRoom(f, "b", "ttl", ttl, a);
        var car = a.Spawn("Car");
        // A buffered call is run by those present and also kept for later joiners, which c relies
        // on below.
        a.Client.SendRpc(car.RootViewId, "RPC_HideCharacter", RpcTarget.AllBuffered, 0, car.RootViewId);
        Net.Until(() => b.Objects.ContainsKey(car.RootViewId) && b.Calls.Count == 1, a, b);

        a.Client.LeaveRoom(becomeInactive: true);
        Net.Until(() => b.Has("left 1 inactive") && b.Has("master 2"), a, b);
        Assert.True(b.Client.CurrentRoom!.GetPlayer(1)!.IsInactive);
        // PlayerList leaves inactive players out, while GetPlayer still finds them by number.
        Assert.DoesNotContain(b.Client.PlayerList, p => p.ActorNumber == 1);
        Assert.True(b.Objects.ContainsKey(car.RootViewId));
        // The owner is away, so the master steers its objects for as long as the seat is kept.
        Assert.True(b.Client.IsMine(car.RootViewId));

        // A player who joins while the seat is kept still gets the object and its calls.
        var c = Net.InRoom(f, "c", "ttl", ttl, b);
        // The room's cache follows the join: wait for its replay, then it must hold exactly the object and its call.
        Net.Until(() => c.Objects.ContainsKey(car.RootViewId) && c.Calls.Count >= 1, b, c);
        // A second copy of the call would have arrived by the end of the barrier, so the single
        // match below is not just a matter of looking too early.
        Net.Barrier(b, c);
        Assert.Single(c.Calls, call => call.StartsWith("RPC_HideCharacter", StringComparison.Ordinal));

        // The clock has stood still since a left, so this is 999 of the 1000 allowed and the seat
        // must still be held. One more brings it to exactly 1000, where it expires.
        f.Clock.Advance(999);
        Net.Barrier(b, c);
        Assert.True(b.Objects.ContainsKey(car.RootViewId));
        f.Clock.Advance(1);
        Net.Until(() => !b.Objects.ContainsKey(car.RootViewId) && !c.Objects.ContainsKey(car.RootViewId), b, c);
        Net.Until(() => b.Client.CurrentRoom.GetPlayer(1) is null, b, c);
        // The departure was announced when the player went inactive; expiry removes the seat
        // without a second "left 1".
        Assert.Single(b.Events, e => e.StartsWith("left 1", StringComparison.Ordinal));

        // Someone who joins after the expiry gets neither the car nor its buffered call, so both
        // left the room's cache with the seat.
        var d = Net.InRoom(f, "d", "ttl", ttl, b, c);
        Assert.Empty(d.Objects);
        Assert.Empty(d.Calls);
    }

    [Fact]
    public void A_lost_connection_leaves_the_player_inactive_and_the_last_departure_closes_the_room()
    {
        using var f = new ServerFixture();
        var ttl = new RoomOptions { MaxPlayers = 8, PlayerTtl = 1000 };
        var a = Net.InRoom(f, "a", "gone", ttl);
        var b = Net.InRoom(f, "b", "gone", ttl, a);
        Net.Until(() => a.Has("entered 2"), a);
        a.Client.Disconnect();
        Net.Until(() => a.Has("disconnected DisconnectByClient") && b.Has("left 1 inactive"), a, b);
        // A disconnect from inside a room reports leaving the room first and the lost connection
        // last.
        Assert.Equal(["master", "created", "joined", "entered 2", "left room", "disconnected DisconnectByClient"], a.Events);
        b.Client.LeaveRoom(becomeInactive: false);
        Net.Until(() => b.Has("left room"), b);
        // Nobody is connected to the room now, but a's kept seat still holds it open. Only when
        // that seat's 1000 run out does the count fall to 0.
        Assert.Equal(1, f.Server.RoomCount);
        f.Clock.Advance(1000);
        Net.Until(() => f.Server.RoomCount == 0, b);
    }
}
