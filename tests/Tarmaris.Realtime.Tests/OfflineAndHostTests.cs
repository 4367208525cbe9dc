/*
 * Covers the client without a remote server and the start of a local one. In offline mode the
 * client plays the server's part itself and raises the same events as online, but later and not
 * inside the call that caused them. RealtimeHost.StartOrJoin either opens a server on the port or,
 * if the port is taken, probes whether a server of this kind answers there. The remaining tests
 * check that requests made in the wrong state are refused without harm.
 */
using System.Net;
using System.Net.Sockets;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Tests;

public class OfflineAndHostTests
{
    [Fact]
    public void Offline_mode_runs_a_one_player_room_with_the_local_player_as_master()
    {
        // Nothing is ever contacted on port 1; offline mode opens no connection.
        var c = new TestClient(port: 1, "solo");
        c.Local.CustomProperties = new PropertyTable { ["playfabID"] = "PF" };
        // As the lobby's offline button: offline mode on and a random join in one go.
        c.Client.OfflineMode = true;
        Assert.True(c.Client.JoinRandomRoom());
        Assert.False(c.Client.ConnectUsingSettings());
        // Both calls have returned, yet no event is out: the game may finish its own setup before
        // "joined" arrives.
        Assert.Empty(c.Events);
        Net.Until(() => c.Client.InRoom, c);
        Assert.Equal(["master", "created", "joined"], c.Events);
        Assert.True(c.Client.IsMasterClient);
        Assert.Equal("Offline", c.Client.CurrentRoom!.Name);
        Assert.Same(c.Local, Assert.Single(c.Client.PlayerList));
        Assert.Equal("PF", c.Local.CustomProperties["playfabID"]);

        var car = c.Spawn("Car");
        c.Client.SendRpc(car.RootViewId, "RPC_HideCharacter", RpcTarget.AllBuffered, 0, car.RootViewId);
        // The call has already run locally when SendRpc returns, so no wait is needed, and it
        // comes from actor 1, the only player.
        Assert.Equal([$"RPC_HideCharacter({car.RootViewId}) from 1 on {car.RootViewId}"], c.Calls);
        c.Local.SetCustomProperties(new PropertyTable { ["CarInstance"] = "x" });
        Net.Until(() => c.Events.Any(e => e.StartsWith("props 1", StringComparison.Ordinal)), c);
        Assert.True(c.Client.RequestDestroy(car.RootViewId));
        Assert.Empty(c.Objects);

        c.Client.LeaveRoom();
        Net.Until(() => c.Has("left room"), c);
        c.Client.CreateRoom("Offline");
        Net.Until(() => c.Client.InRoom, c);
        // Switching offline mode off inside a room ends the session like a disconnect asked for by
        // the client.
        c.Client.OfflineMode = false;
        Net.Until(() => c.Has("disconnected DisconnectByClient"), c);
        Assert.Equal(ClientState.Disconnected, c.Client.State);
        Assert.False(c.OffThread);
    }

    [Fact]
    public void Offline_mode_is_switched_only_while_disconnected()
    {
        using var f = new ServerFixture();
        var c = Net.Connected(f, "online");
        // The setter doesn't throw while connected; it leaves the value false and writes a log
        // line.
        c.Client.OfflineMode = true;
        Assert.False(c.Client.OfflineMode);
        Assert.True(c.Logged("only be switched on while disconnected"));
    }

    [Fact]
    public void A_second_game_joins_the_server_that_already_holds_the_port()
    {
        var port = FreeUdpPort();
        using var first = RealtimeHost.StartOrJoin(new RealtimeServerOptions { Port = port });
        using var second = RealtimeHost.StartOrJoin(new RealtimeServerOptions { Port = port });
        Assert.True(first.IsOwnServer);
        Assert.False(second.IsOwnServer);
        Assert.Equal((first.Address, first.Port), (second.Address, second.Port));

        var a = new TestClient(second.Port, "a");
        a.Client.ConnectUsingSettings();
        Net.Until(() => a.Has("master"), a);
        // The client was given the second host's port, but the first host's server counts it, so
        // both lead to one server.
        Assert.Equal(1, first.Server!.ConnectionCount);
    }

    [Fact]
    public void A_port_held_by_something_else_is_reported()
    {
        // Holds the port but never answers, so the probe has to run out; 300 ms keeps that short.
        using var squatter = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)squatter.Client.LocalEndPoint!).Port;
        var ex = Assert.Throws<RealtimeHostException>(() => RealtimeHost.StartOrJoin(new RealtimeServerOptions { Port = port }, probeTimeoutMs: 300));
        Assert.Contains("not a Tarmaris realtime server", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Requests_in_the_wrong_state_are_refused_with_a_log_line()
    {
        var c = new TestClient(port: 1, "n");
        Assert.False(c.Client.JoinRandomRoom());
        Assert.False(c.Client.LeaveRoom());
        Assert.False(c.Client.SendRpc(1, "X", RpcTarget.All, 0));
        Assert.False(c.Client.RequestDestroy(100001));
        // Allocating ids has no false to return, so outside a room it throws.
        Assert.Throws<InvalidOperationException>(() => c.Client.AllocateViewIds(1));
        Assert.True(c.Logged("Cannot join a random room"));
    }

    /// <summary>
    /// Port 0 lets the system choose a port, which is released again on return so that the caller
    /// can bind it.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
