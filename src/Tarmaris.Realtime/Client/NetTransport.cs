/*
 * Connects to the server over UDP and turns what arrives into Inbound records for the deliver
 * callback. The constructor starts the manager and connects with the encoded request; failures
 * there are delivered as a disconnect, not thrown. Sends share one writer under a lock and are
 * dropped until the peer is connected. Normally LiteNetLib's threads do the work, but in manual
 * mode nothing moves unless the owner keeps calling Service. Close ends the connection without
 * delivering a disconnect.
 */
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

/// <summary>The client's UDP connection. Packets are decoded on LiteNetLib's thread and handed on.</summary>
internal sealed class NetTransport : IClientTransport
{
    private readonly NetManager _net;
    private readonly NetDataWriter _w = new(true, 256);
    /// <summary>
    /// Guards the shared writer from encoding until the peer has been given the bytes; without it
    /// two senders could mix their packets.
    /// </summary>
    private readonly object _sendGate = new();
    private readonly Action<Inbound> _deliver;
    private NetPeer? _peer;
    /// <summary>
    /// Volatile because Close sets it on the caller's thread while OnDisconnected may read it on
    /// LiteNetLib's.
    /// </summary>
    private volatile bool _closedByUs;
    private readonly bool _manual;
    private readonly System.Diagnostics.Stopwatch _sinceService = new();
    private readonly SyncBatchPool _batches = new();
    // Packets arrive on one thread (LiteNetLib's, or the caller of Service), so one reader serves them all.
    private readonly WireReader _batchReader = new();

    public NetTransport(RealtimeSettings settings, ConnectRequest request, Action<Inbound> deliver)
    {
        _deliver = deliver;
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += OnReceive;
        listener.PeerDisconnectedEvent += OnDisconnected;
        // UnsyncedEvents raises events on the receiving thread instead of queueing them for a
        // poll. AutoRecycle takes the reader back after the handler returns, so packets must be
        // decoded inside it.
        _net = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
        };
        _manual = settings.ManualNetworkUpdate;
        // Port 0 lets the system pick a free local port.
        var started = _manual ? _net.StartInManualMode(IPAddress.Any, IPAddress.IPv6None, 0) : _net.Start(IPAddress.Any, IPAddress.IPv6None, 0);
        _sinceService.Start();
        if (!started)
        {
            // The peer stays null after this, so later sends are dropped quietly.
            deliver(new DisconnectedInbound(DisconnectCause.ConnectionFailed));
            return;
        }
        var data = new NetDataWriter();
        request.Write(data);
        _peer = _net.Connect(settings.Address, settings.Port, data);
        if (_peer is null) deliver(new DisconnectedInbound(DisconnectCause.ConnectionFailed));
    }

    public void Send(Message message, bool reliable)
    {
        if (ConnectedPeer() is not { } peer) return;
        lock (_sendGate)
        {
            Codec.Encode(message, _w);
            Put(peer, reliable);
        }
        Flush();
    }

    public void SendSync(ReadOnlySpan<SyncState> states)
    {
        if (ConnectedPeer() is not { } peer) return;
        lock (_sendGate)
        {
            Codec.EncodeSync(states, _w);
            Put(peer, reliable: false);
        }
        Flush();
    }

    private NetPeer? ConnectedPeer() => _peer is { ConnectionState: ConnectionState.Connected } peer ? peer : null;

    private void Put(NetPeer peer, bool reliable)
    {
        // Unreliable packets are not split by LiteNetLib, so one larger than the peer's limit is
        // dropped here instead of making Send throw. Reliable ones may be fragmented.
        if (!reliable && _w.Length > peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable)) return;
        peer.Send(_w, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    /// <summary>Flushes now rather than at the manager's next tick; a manual connection flushes in Service.</summary>
    private void Flush()
    {
        if (!_manual) _net.TriggerUpdate();
    }

    /// <summary>
    /// Does nothing unless the connection is manual. Handlers then run on the caller's thread,
    /// inside this call.
    /// </summary>
    public void Service()
    {
        if (!_manual) return;
        // Hands over the time since the last call and restarts the watch, so each stretch counts
        // once: calls 16 ms apart pass about 16.
        var elapsed = (float)_sinceService.Elapsed.TotalMilliseconds;
        _sinceService.Restart();
        // In manual mode the receive happens in PollEvents.
        _net.PollEvents();
        _net.ManualUpdate(elapsed);
    }

    public void Close()
    {
        // Must be set before stopping, so that a disconnect event raised by the stop is not
        // reported as a lost connection.
        _closedByUs = true;
        StopOnce(sendDisconnect: true);
    }

    private int _stopped;

    private void StopOnce(bool sendDisconnect)
    {
        // Close and the task queued by OnDisconnected can both get here, on different threads; the
        // exchange lets only the first stop the manager.
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try { _net.Stop(sendDisconnect); }
        catch (Exception ex) when (ex is NullReferenceException or ObjectDisposedException or InvalidOperationException)
        {
            // Stopping a manager whose threads are already winding down; nothing is left to release.
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // Looks at the kind byte without consuming it, so pose batches take the pooled path and
        // the other kinds go through the codec. An empty packet also goes to the codec.
        if (reader.AvailableBytes > 0 && reader.RawData[reader.Position] == (byte)MessageKind.SyncBatch)
        {
            ReceivePoses(reader);
            return;
        }
        Message m;
        try { m = Codec.Decode(reader.RawData, reader.Position, reader.AvailableBytes); }
        catch (ProtocolException ex)
        {
            _deliver(new BadPacketInbound(ex.Message));
            return;
        }
        _deliver(new MessageInbound(m));
    }

    /// <summary>Poses are decoded into a pooled batch: no message object, array or record per packet.</summary>
    private void ReceivePoses(NetPacketReader reader)
    {
        var batch = _batches.Take();
        try
        {
            _batchReader.Reset(reader.RawData, reader.Position, reader.AvailableBytes);
            batch.Count = Codec.ReadSyncBatch(_batchReader, batch.Senders, batch.States);
        }
        catch (ProtocolException ex)
        {
            // The batch goes back to the pool here because nobody else will receive it.
            batch.Return();
            _deliver(new BadPacketInbound(ex.Message));
            return;
        }
        // From here the batch belongs to the receiver; this method must not touch it again.
        _deliver(batch);
    }

    /// <summary>
    /// Reports the loss first, then stops the manager from a pool thread, so the stop does not run
    /// inside the manager's own callback.
    /// </summary>
    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_closedByUs) return;
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose => ReadCause(info),
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable
                or DisconnectReason.UnknownHost => DisconnectCause.ConnectionFailed,
            _ => DisconnectCause.DisconnectByServer,
        };
        _deliver(new DisconnectedInbound(cause));
        // The manager's threads are ours to end once the connection is gone.
        ThreadPool.QueueUserWorkItem(_ => StopOnce(sendDisconnect: false));
    }

    private static DisconnectCause ReadCause(DisconnectInfo info)
    {
        // Trusts the payload only if it is exactly one byte naming a defined cause; an empty one,
        // two bytes or an undefined value gives DisconnectByServer.
        if (info.AdditionalData is { AvailableBytes: 1 } data && data.TryGetByte(out var b) && Enum.IsDefined((DisconnectCause)b))
            return (DisconnectCause)b;
        return DisconnectCause.DisconnectByServer;
    }
}
