/*
 * Runs real clients against a server fixture to check what a room keeps for late joiners and whose
 * requests it accepts. Net.InRoom brings each client into a named room, and actor numbers follow
 * the order of joining, so the first client is actor 1 and the master. Messages arrive
 * asynchronously: Net.Until waits for a condition, while Net.Barrier waits until earlier traffic
 * from its first client has reached the others. Checks that something did not happen therefore
 * come after a barrier, or they would prove nothing.
 */
using System.Numerics;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Tests;

public class CacheTests
{
    [Fact]
    public void A_late_joiner_gets_exactly_the_cached_state_in_order()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "cache");
        a.Local.SetCustomProperties(new PropertyTable { ["playfabID"] = "PF-A" });
        var b = Net.InRoom(f, "b", "cache", others: a);
        // Each sender waits for the other's traffic to land, so the room's order is the order written here.
        var character = a.Spawn("Character");
        Net.Barrier(a, b);
        var car = b.Spawn("Car");
        Net.Barrier(b, a);
        var temp = a.Spawn("Pair");
        a.Client.SendRpc(character.RootViewId, "RPC_HideCharacter", RpcTarget.AllBuffered, 0, character.RootViewId);
        Net.Barrier(a, b);
        b.Client.SendRpc(car.RootViewId, "SellingCarPhoton", RpcTarget.AllBuffered, 0, "PF-B", true, "Agera", 500, "inst", car.RootViewId);
        Net.Barrier(b, a);
        // Buffered on a child view of the pair, so destroying the pair below must drop this call
        // too.
        a.Client.SendRpc(temp.ViewIds[1], "OnChild", RpcTarget.OthersBuffered, 0);
        a.Client.SendRpc(character.RootViewId, "RPCChat", RpcTarget.All, 0, "a", "not kept");
        // View 5 belongs to none of the spawned objects, yet its buffered call must be kept as
        // well.
        a.Client.SendRpc(5, "SlotCheckRPC", RpcTarget.AllBuffered, 0, true);
        a.Client.SendRpc(character.RootViewId, "RPC_ShowCharacter", RpcTarget.AllBuffered, 0, character.RootViewId);
        Assert.True(a.Client.RequestDestroy(temp.RootViewId));
        Net.Barrier(a, b);
        Net.Barrier(b, a);

        var late = Net.InRoom(f, "late", "cache", others: [a, b]);
        Net.Barrier(a, late);
        Net.Barrier(b, late);
        // What is left is in sending order. The pair and its OnChild call went with the
        // destruction, and RPCChat was sent to All without buffering. Barrier calls are filtered
        // out because they are only the test's own traffic.
        Assert.Equal(
        [
            $"new Character {character.RootViewId}",
            $"new Car {car.RootViewId}",
            "call RPC_HideCharacter",
            "call SellingCarPhoton",
            "call SlotCheckRPC",
            "call RPC_ShowCharacter",
        ], late.ObjectLog.Where(l => !l.StartsWith("call Barrier", StringComparison.Ordinal)));
        // The replayed call still names actor 2 as its sender and carries its arguments in order.
        Assert.Contains($"SellingCarPhoton(PF-B,True,Agera,500,inst,{car.RootViewId}) from 2 on {car.RootViewId}", late.Calls);
        Assert.Equal("PF-A", late.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties["playfabID"]);
        Assert.Equal([1, 2, 3], late.Client.PlayerList.Select(p => p.ActorNumber));
        Assert.Equal(1, late.Client.GetOwnerActor(character.RootViewId));
        Assert.False(late.Client.IsMine(car.RootViewId));
    }

    [Fact]
    public void Calls_to_all_run_at_once_on_the_sender_and_reach_the_others()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "calls");
        var b = Net.InRoom(f, "b", "calls", others: a);
        var c = Net.InRoom(f, "c", "calls", others: [a, b]);
        a.Client.SendRpc(3, "EmojiRPC", RpcTarget.All, 0, "Smile", 100002);
        // Asserted without any waiting: the sender runs its own call during SendRpc, not when the
        // server answers.
        Assert.Equal(["EmojiRPC(Smile,100002) from 1 on 3"], a.Calls);
        a.Client.SendRpc(3, "ReceiveInvitation", RpcTarget.Player, c.Actor);
        a.Client.SendRpc(3, "ToMe", RpcTarget.Player, a.Actor);
        Assert.Equal("ToMe() from 1 on 3", a.Calls[^1]);
        // After this barrier the earlier calls have landed, so the absence of the two targeted
        // calls at b is meaningful.
        Net.Barrier(a, b, c);
        Assert.Contains("EmojiRPC(Smile,100002) from 1 on 3", b.Calls);
        Assert.Contains("ReceiveInvitation() from 1 on 3", c.Calls);
        Assert.DoesNotContain(b.Calls, x => x.StartsWith("ReceiveInvitation", StringComparison.Ordinal));
        Assert.DoesNotContain(b.Calls, x => x.StartsWith("ToMe", StringComparison.Ordinal));
        // 2.5 is a double, which is not among the accepted argument types, so the client returns
        // false and logs the reason.
        Assert.False(a.Client.SendRpc(3, "Bad", RpcTarget.All, 0, 2.5));
        Assert.True(a.Logged("plain values"));
    }

    [Fact]
    public void Only_the_owner_or_the_master_after_the_owner_left_may_destroy()
    {
        using var f = new ServerFixture();
        // With a PlayerTtl, b can leave as inactive and its car stays in the room, which the
        // master's later destruction needs.
        var ttl = new Tarmaris.Realtime.Protocol.RoomOptions { MaxPlayers = 8, PlayerTtl = 60_000 };
        var a = Net.InRoom(f, "a", "destroy", ttl);
        var b = Net.InRoom(f, "b", "destroy", ttl, a);
        var c = Net.InRoom(f, "c", "destroy", ttl, a, b);
        var bCar = b.Spawn("Car");
        // Both other clients must know the car first, otherwise they would be refused because the
        // object is missing and not because of ownership.
        Net.Until(() => a.Objects.ContainsKey(bCar.RootViewId) && c.Objects.ContainsKey(bCar.RootViewId), a, b, c);

        // Neither another player nor the master may remove an active owner's car.
        Assert.False(c.Client.RequestDestroy(bCar.RootViewId));
        Assert.True(c.Logged($"Destroy of view {bCar.RootViewId} refused"));
        Assert.False(a.Client.RequestDestroy(bCar.RootViewId));
        Net.Barrier(c, a, b);
        Assert.True(b.Objects.ContainsKey(bCar.RootViewId) && c.Objects.ContainsKey(bCar.RootViewId));

        b.Client.LeaveRoom(becomeInactive: true);
        Net.Until(() => a.Has("left 2 inactive") && c.Has("left 2 inactive"), a, b, c);
        // Once the owner is inactive the right passes to the master a alone; c is still refused.
        Assert.False(c.Client.RequestDestroy(bCar.RootViewId));
        Assert.True(a.Client.RequestDestroy(bCar.RootViewId));
        Net.Until(() => !c.Objects.ContainsKey(bCar.RootViewId), a, c);
        // The object is already gone for a, so a repeated request returns false and logs a
        // different reason.
        Assert.False(a.Client.RequestDestroy(bCar.RootViewId));
        Assert.True(a.Logged("no such networked object"));
    }

    [Fact]
    public void The_server_refuses_a_destruction_the_client_rules_would_have_stopped()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "raw");
        var b = Net.InRoom(f, "b", "raw", others: a);
        var car = a.Spawn("Car");
        Net.Until(() => b.Objects.ContainsKey(car.RootViewId), a, b);
        // A modified client that skips its own check still changes nothing.
        var send = typeof(Tarmaris.Realtime.Client.RealtimeClient).GetMethod("Send", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        send.Invoke(b.Client, [new DestroyMsg(car.RootViewId), true]);
        Net.Until(() => b.Logged("refused Destroy"), b);
        // A destruction passed on by the server would reach a before this barrier call does, so
        // the car's presence afterwards shows that it was dropped.
        Net.Barrier(b, a);
        Assert.True(a.Objects.ContainsKey(car.RootViewId));
        Assert.True(f.Logged("only its owner"));
    }

    [Fact]
    public void Buffered_calls_of_a_destroyed_object_are_not_replayed()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "drop");
        var car = a.Spawn("Car");
        var character = a.Spawn("Character");
        a.Client.SendRpc(car.ViewIds[1], "EmojiAnchor", RpcTarget.AllBuffered, 0);
        a.Client.SendRpc(car.RootViewId, "SellingCarPhoton", RpcTarget.AllBuffered, 0, "PF", true, "Agera", 1, "i", car.RootViewId);
        // Sent on the character with the car's id only as an argument. Buffered calls are dropped
        // by the view they were sent on, so this one survives the car.
        a.Client.SendRpc(character.RootViewId, "DestoryCar", RpcTarget.AllBuffered, 0, car.RootViewId);
        // Gives a another client in the room, which the barrier after the destruction needs.
        var witness = Net.InRoom(f, "witness", "drop", others: a);
        Assert.True(a.Client.RequestDestroy(car.RootViewId));
        // The room has handled the removal once a call sent after it came through; a join before that could
        // still be given the car.
        Net.Barrier(a, witness);

        var late = Net.InRoom(f, "late", "drop", others: a);
        Net.Barrier(a, late);
        Assert.Equal([$"new Character {character.RootViewId}", "call DestoryCar"], late.ObjectLog.Where(l => !l.Contains("Barrier", StringComparison.Ordinal)));
        // The kept "DestoryCar" finds nothing to destroy on the late joiner and is dropped quietly.
        Assert.False(late.Client.RequestDestroy(car.RootViewId));
    }

    [Fact]
    public void Instantiation_is_refused_for_unregistered_templates_and_foreign_view_ids()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "tpl");
        var b = Net.InRoom(f, "b", "tpl", others: a);
        var ids = a.Client.AllocateViewIds(1);
        // The maker creates its object at once, before the server has judged the request, so a
        // refusal has to undo it locally.
        a.Instantiate(a.Client.PublishInstantiation("../../etc/passwd", Vector3.Zero, Quaternion.Identity, ids));
        Net.Until(() => a.Logged("not registered"), a);
        // What the room would not take is removed here as well.
        Assert.Empty(a.Objects);
        Assert.Null(a.Client.FindInstance(ids[0]));
        // Each actor has its own block of Limits.ViewIdsPerActor ids. This one lies 50 into b's
        // block, so a may not use it.
        a.Client.PublishInstantiation("Character", Vector3.Zero, Quaternion.Identity, [b.Actor * Limits.ViewIdsPerActor + 50]);
        Net.Until(() => a.Logged("is not free"), a);
        // Ids never come back: an id the room has seen is refused even after its object is gone.
        var car = a.Spawn("Character");
        Assert.True(a.Client.RequestDestroy(car.RootViewId));
        a.Client.PublishInstantiation("Character", Vector3.Zero, Quaternion.Identity, [car.RootViewId]);
        // The first such line came from the foreign id, so the second must be for the reused one.
        Net.Until(() => a.Log.Count(l => l.Contains("is not free", StringComparison.Ordinal)) == 2, a);
        Net.Barrier(a, b);
        Assert.Empty(b.Objects);
    }

    [Fact]
    public void State_sync_reaches_the_others_only_from_the_views_controller()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "sync");
        var b = Net.InRoom(f, "b", "sync", others: a);
        var car = a.Spawn("Car");
        Net.Until(() => b.Objects.ContainsKey(car.RootViewId), a, b);

        var state = new SyncState(car.RootViewId, 50, new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(10, 0, 0), Vector3.Zero);
        // b does not control the car. The position of 99 marks its state, so it would be
        // recognised if it were passed on.
        b.Client.SendSync([state with { Position = new Vector3(99, 99, 99) }]);
        // One sync is not relied on to arrive, so a sends the same state again for up to 20 rounds
        // until b has one.
        for (var i = 0; i < 20 && b.Syncs.Count == 0; i++)
        {
            a.Client.SendSync([state]);
            Net.Until(() => b.Syncs.Count > 0, 250, a, b);
        }
        Assert.All(b.Syncs, s => Assert.Equal((1, new Vector3(1, 2, 3)), (s.Sender, s.State.Position)));
        // Neither b's state nor an echo of its own may reach a.
        Assert.Empty(a.Syncs);
        Net.Until(() => f.Logged("views it does not control"), a, b);
    }

    [Fact]
    public void A_sync_mixing_own_and_foreign_views_passes_on_only_the_own_states_in_order()
    {
        using var f = new ServerFixture();
        var a = Net.InRoom(f, "a", "mixed");
        var b = Net.InRoom(f, "b", "mixed", others: a);
        var mine = a.Spawn("Car");
        var other = a.Spawn("Car");
        var theirs = b.Spawn("Car");
        Net.Until(() => b.Objects.ContainsKey(other.RootViewId) && a.Objects.ContainsKey(theirs.RootViewId), a, b);

        // X tells the states apart: 9 marks b's car, which a does not control, and 1 and 2 mark
        // a's own cars.
        SyncState At(int view, float x) => new(view, 50, new Vector3(x, 0, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero);
        for (var i = 0; i < 20 && b.Syncs.Count < 2; i++)
        {
            // Foreign states stand before and between the own ones, so the server has to turn 9,
            // 1, 9, 2 into 1, 2 without changing the order.
            a.Client.SendSync([At(theirs.RootViewId, 9), At(mine.RootViewId, 1), At(theirs.RootViewId, 9), At(other.RootViewId, 2)]);
            Net.Until(() => b.Syncs.Count >= 2, 250, a, b);
        }
        // Resending may bring the pair more than once, so only the first two states are compared.
        Assert.Equal(new[] { (mine.RootViewId, 1f), (other.RootViewId, 2f) }, b.Syncs.Take(2).Select(s => (s.State.ViewId, s.State.Position.X)));
        Assert.DoesNotContain(b.Syncs, s => s.State.ViewId == theirs.RootViewId);
        // The two foreign states of one message are counted together in a single log line.
        Net.Until(() => f.Logged("Dropped 2 sync states"), a, b);
    }
}
