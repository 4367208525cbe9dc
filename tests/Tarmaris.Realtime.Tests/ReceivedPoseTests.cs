using System.Net;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Tests.Support;

namespace Tarmaris.Realtime.Tests;

/// <summary>
/// What a client does with the poses a server relays. A stand-in server on a free port speaks the protocol and sends
/// batches a real server never would, so the client's own checks are what is left to keep them out.
/// </summary>
public sealed class ReceivedPoseTests : IDisposable
{
    private readonly NetManager _net;
    private readonly NetDataWriter _w = new();
    private NetPeer? _client;
    private readonly List<byte[]> _afterJoin = new();

    public ReceivedPoseTests()
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += r => _client = r.Accept();
        listener.PeerConnectedEvent += p => Send(p, new WelcomeMsg(1, 0));
        listener.NetworkReceiveEvent += (p, reader, _, _) =>
        {
            if (Codec.Decode(reader.GetRemainingBytes()) is not CreateRoomMsg) return;
            // Actor 1 is the client and the master, 2 plays, 3 has left and keeps its seat.
            Send(p, new JoinedRoomMsg(true, 1, "r", 8, 1000, true, true, 1, "",
                [new PlayerInfo(1, "me", false, new PropertyTable()), new PlayerInfo(2, "two", false, new PropertyTable()), new PlayerInfo(3, "gone", true, new PropertyTable())]));
            Send(p, new InstantiatedMsg(2, "Car", Vector3.Zero, Quaternion.Identity, [200001, 200002]));
            Send(p, new InstantiatedMsg(3, "Car", Vector3.Zero, Quaternion.Identity, [300001]));
            // Everything goes reliable and ordered here, so the batches cannot overtake the room they belong to.
            foreach (var packet in _afterJoin) p.Send(packet, DeliveryMethod.ReliableOrdered);
            _net!.TriggerUpdate();
        };
        _net = new NetManager(listener) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false };
        if (!_net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0)) throw new InvalidOperationException("No local port for the stand-in server.");
    }

    private void Send(NetPeer p, Message m)
    {
        lock (_w)
        {
            Codec.Encode(m, _w);
            p.Send(_w, DeliveryMethod.ReliableOrdered);
        }
        _net.TriggerUpdate();
    }

    private static SyncEntry Pose(int sender, int view, int time) =>
        new(sender, new SyncState(view, time, new Vector3(time, 0, 0), Quaternion.Identity, Vector3.Zero, Vector3.Zero));

    [Fact]
    public void A_pose_counts_only_from_the_member_who_steers_its_view_and_each_senders_order_is_kept()
    {
        var batch = Codec.ToBytes(new SyncBatchMsg([
            Pose(2, 200001, 1),
            Pose(2, 200002, 2),
            Pose(9, 200001, 3),   // nobody in the room
            Pose(3, 300001, 4),   // a member who left
            Pose(1, 200001, 5),   // the client's own actor
            Pose(2, 300001, 6),   // a view the master steers now its owner left
            Pose(2, 7, 7),        // a scene view: the master's
            Pose(2, 200001, 8),
        ]));
        _afterJoin.Add(batch);
        // A broken batch between two good ones costs nothing but a log line; the buffers serve the next one whole.
        _afterJoin.Add(batch[..^3]);
        _afterJoin.Add(batch);

        var c = new TestClient(_net.LocalPort, "me");
        c.Client.ConnectUsingSettings();
        Net.Until(() => c.Has("master"), c);
        c.Client.CreateRoom("r");
        Net.Until(() => c.Syncs.Count >= 6 && c.Logged("malformed"), c);

        Assert.Equal([1, 2, 8, 1, 2, 8], c.Syncs.Select(s => s.State.Time));
        Assert.All(c.Syncs, s => Assert.Equal(2, s.Sender));
        Assert.True(c.Client.InRoom);
        c.Client.Disconnect();
    }

    public void Dispose() => _net.Stop();
}
