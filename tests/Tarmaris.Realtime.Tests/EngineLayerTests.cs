/*
 * Checks the layer that ties networked objects to engine components: spawning, remote calls, level
 * loading, callbacks, destruction and pose sync. Most tests start a server and two GameFixture
 * clients, and one plays alone in offline mode. Clients make progress only while their hosts are
 * stepped, so ConnectAndJoin takes the other fixtures along and StepUntil steps the listed ones
 * until a condition holds. Fixture a joins first and is actor 1, which is why its first spawned
 * view has the id 100001.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// EventNotes.Order is static and shared by the hosts.
/// </summary>
[Collection("engine layer")]
public class EngineLayerTests
{
    [Fact]
    public void A_template_made_by_name_appears_everywhere_with_the_same_view_ids_and_its_maker_as_owner()
    {
        // Port 0 lets the system pick a free port, which the fixtures then read from
        // f.Server.Port.
        using var f = new ServerFixture(o => new Server.RealtimeServerOptions { Port = 0, AllowedTemplates = [GameFixture.CarPath, "Character"] });
        var a = new GameFixture(f.Server.Port, "a");
        var b = new GameFixture(f.Server.Port, "b");
        a.ConnectAndJoin("r", b);
        b.ConnectAndJoin("r", a);

        var car = a.Spawn(GameFixture.CarPath)!;
        // Inactive children are included because the second view sits on the hidden anchor.
        var views = car.GetComponentsInChildren<NetworkView>(includeInactive: true);
        Assert.Equal([100001, 100002], views.Select(v => v.ViewId));
        Assert.True(views[0].IsMine && views[0].AmOwner);
        Assert.Same(a.Client.LocalPlayer, views[0].Owner);

        GameFixture.StepUntil(() => b.Session.Find(100001) is not null, a, b);
        var copy = b.Session.Find(100001)!;
        Assert.Equal("Agera", copy.GameObject.Name);
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);
        Assert.False(copy.IsMine || copy.AmOwner);
        Assert.Equal(1, copy.OwnerActorNr);
        // Upward lookup finds the nearest view: the hidden anchor's own, the root's for a plain part.
        var anchor = b.Session.Find(100002)!;
        Assert.Same(anchor, NetworkView.Get(anchor.GameObject));
        Assert.Same(copy, NetworkView.Get(copy.GameObject.CreateChild("part")));

        // Spawn returns null for an unknown name and for a template without a view instead of
        // throwing.
        Assert.Null(a.Spawn("Nope"));
        Assert.Null(a.Spawn("NoView"));
        Assert.True(a.Host.Log.Contains("needs 1 to"));
    }

    [Fact]
    public void Remote_calls_reach_every_marked_method_of_that_name_also_on_hidden_objects_with_the_sender()
    {
        using var f = new ServerFixture(o => new Server.RealtimeServerOptions { Port = 0 });
        var a = new GameFixture(f.Server.Port, "a");
        var b = new GameFixture(f.Server.Port, "b");
        a.ConnectAndJoin("r", b);
        b.ConnectAndJoin("r", a);
        var character = a.Spawn("Character")!;
        var view = character.GetComponent<NetworkView>()!;
        GameFixture.StepUntil(() => b.Session.Find(view.ViewId) is not null, a, b);

        view.Rpc("RPC_HideCharacter", RpcTarget.AllBuffered, view.ViewId);
        Assert.False(character.ActiveSelf);
        // The first call has just hidden the object, so this one shows that an inactive object
        // still receives calls.
        view.Rpc("RPC_ShowCharacter", RpcTarget.AllBuffered, view.ViewId);
        Assert.True(character.ActiveSelf);
        view.Rpc("SetSpeed", RpcTarget.Others, 3);
        view.Rpc("Unmarked", RpcTarget.Others);
        var copy = b.Session.Find(view.ViewId)!.GameObject;
        var recorder = copy.GetComponent<CallRecorder>()!;
        // Three calls are expected although four were sent: Unmarked is not run, and b logs that
        // it found no method for it.
        GameFixture.StepUntil(() => recorder.Calls.Count == 3, a, b);
        Assert.Equal([$"hide {view.ViewId} from 1", $"show {view.ViewId}", "speed 3"], recorder.Calls);
        Assert.True(copy.ActiveSelf);
        GameFixture.StepUntil(() => b.Host.Log.Contains("found no remote-call method"), a, b);

        // A call for a view that is not there is dropped with a log line.
        a.Client.SendRpc(99_999, "RPC_HideCharacter", RpcTarget.Others, 0, 1);
        GameFixture.StepUntil(() => b.Host.Log.Contains("view 99999 dropped"), a, b);
    }

    [Fact]
    public void Every_component_with_the_method_runs_and_a_hidden_scene_view_still_receives()
    {
        var solo = new GameFixture(1, "solo");
        // Offline mode stands in for a server, so the fixture's port 1 is not used for a
        // connection.
        solo.Client.OfflineMode = true;
        solo.Client.JoinRandomRoom();
        GameFixture.StepUntil(() => solo.Client.InRoom, solo);
        solo.Session.LoadLevel("Demo");
        GameFixture.StepUntil(() => solo.Host.Scenes.ActiveScene.Name == "Demo" && !solo.Session.IsLoadingLevel, solo);

        var car = solo.Spawn(GameFixture.CarPath)!;
        var id = car.GetComponent<NetworkView>()!.ViewId;
        // The car carries two components with this method. One call must run in both, each keeping
        // its own record.
        car.GetComponent<NetworkView>()!.Rpc("RPC_HideCharacter", RpcTarget.All, 12345);
        Assert.Equal(["hide 12345 from 1"], car.GetComponent<CallRecorder>()!.Calls);
        Assert.Equal(["second hide 12345"], car.GetComponent<SecondRecorder>()!.Calls);

        var slot = solo.Session.Find(7)!;
        Assert.False(slot.GameObject.ActiveInHierarchy);
        Assert.True(slot.IsMine);
        slot.Rpc("SetSpeed", RpcTarget.AllBuffered, 1.5f);
        Assert.Equal(["speed 1.5"], slot.GetComponent<CallRecorder>()!.Calls);
        Assert.True(solo.Session.Destroy(car));
        // Destroy has accepted the request, but the object is checked after a step has carried out
        // the removal.
        solo.Host.Step(1f / 60f);
        Assert.True(car.IsDestroyed);
        Assert.Null(solo.Session.Find(id));
    }

    [Fact]
    public void Messages_wait_while_the_rooms_scene_loads_and_come_once_its_objects_have_started()
    {
        using var f = new ServerFixture(o => new Server.RealtimeServerOptions { Port = 0 });
        lock (EventNotes.Order) EventNotes.Order.Clear();
        var a = new GameFixture(f.Server.Port, "a");
        a.ConnectAndJoin("r");
        a.Session.LoadLevel("Demo");
        GameFixture.StepUntil(() => a.Host.Scenes.ActiveScene.Name == "Demo", a);
        a.Spawn(GameFixture.CarPath);

        var b = new GameFixture(f.Server.Port, "b");
        // Loading starts inside the joined callback, so the room's existing car has to wait for
        // the scene instead of appearing in the old one.
        b.Notes.OnJoined = n => n.Realtime().LoadLevel("Demo");
        // Cleared again so that the start and wake entries of a's own Demo scene are not mistaken
        // for b's.
        lock (EventNotes.Order) EventNotes.Order.Clear();
        b.ConnectAndJoin("r", a);
        GameFixture.StepUntil(() => b.Session.Find(100001) is not null, a, b);
        Assert.Equal("Demo", b.Session.Find(100001)!.GameObject.Scene.Name);
        lock (EventNotes.Order)
        {
            var order = EventNotes.Order.ToList();
            Assert.True(order.IndexOf("start Demo") < order.IndexOf("wake Agera in Demo"), string.Join(" | ", order));
        }
        // The room already existed when b joined, so there is no "created" entry.
        Assert.Equal(["master", "joined"], b.Notes.Events);
    }

    [Fact]
    public void Callback_components_hear_room_events_on_the_main_thread_and_disabled_ones_do_not()
    {
        using var f = new ServerFixture(o => new Server.RealtimeServerOptions { Port = 0 });
        var a = new GameFixture(f.Server.Port, "a");
        var b = new GameFixture(f.Server.Port, "b");
        var quiet = a.Host.CreateObject("quiet").AddComponent<EventNotes>();
        // Its list must stay empty while the enabled notes on the same host record the full
        // sequence.
        quiet.Enabled = false;
        a.ConnectAndJoin("events", b);
        b.ConnectAndJoin("events", a);
        GameFixture.StepUntil(() => a.Notes.Events.Contains("entered 2"), a, b);
        b.Client.Disconnect();
        GameFixture.StepUntil(() => a.Notes.Events.Contains("left 2") && b.Notes.Events.Contains("disconnected DisconnectByClient"), a, b);
        Assert.Equal(["master", "created", "joined", "entered 2", "left 2"], a.Notes.Events);
        Assert.Empty(quiet.Events);
    }

    [Fact]
    public void A_non_owner_destruction_is_refused_and_the_owners_takes_effect_everywhere()
    {
        using var f = new ServerFixture(o => new Server.RealtimeServerOptions { Port = 0 });
        var a = new GameFixture(f.Server.Port, "a");
        var b = new GameFixture(f.Server.Port, "b");
        a.ConnectAndJoin("d", b);
        b.ConnectAndJoin("d", a);
        var car = a.Spawn(GameFixture.CarPath)!;
        GameFixture.StepUntil(() => b.Session.Find(100001) is not null, a, b);
        var copy = b.Session.Find(100001)!.GameObject;
        Assert.False(b.Session.Destroy(copy));
        Assert.True(b.Host.Log.Contains("refused"));
        // A destruction that had been queued in spite of the refusal would show after this step.
        b.Host.Step(1f / 60f);
        Assert.False(copy.IsDestroyed);
        Assert.True(a.Session.Destroy(car));
        GameFixture.StepUntil(() => copy.IsDestroyed && car.IsDestroyed, a, b);
    }

    [Fact]
    public void The_owners_pose_reaches_the_copies_which_follow_it()
    {
        using var f = new ServerFixture(o => new Server.RealtimeServerOptions { Port = 0 });
        var a = new GameFixture(f.Server.Port, "a");
        var b = new GameFixture(f.Server.Port, "b");
        a.ConnectAndJoin("s", b);
        b.ConnectAndJoin("s", a);
        var car = a.Spawn(GameFixture.CarPath)!;
        GameFixture.StepUntil(() => b.Session.Find(100001) is not null, a, b);
        var copy = b.Session.Find(100001)!.Transform;
        car.Transform.Position = new Vector3(5, 0, 5);
        // The copy approaches the sent pose over several steps, so the test waits for it to come
        // within 0.05 units.
        GameFixture.StepUntil(() => Vector3.Distance(copy.Position, new Vector3(5, 0, 5)) < 0.05f, a, b);
        Assert.NotNull(copy.GameObject.GetComponent<NetworkTransform>()!.LastReceived);
        // The owner only sends its pose; nothing comes back to it, so it has no received state.
        Assert.Null(car.GetComponent<NetworkTransform>()!.LastReceived);
    }
}
