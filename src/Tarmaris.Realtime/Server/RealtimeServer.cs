using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Server;

/// <summary>
/// The realtime room service on LiteNetLib. Packets are handled on the network thread under one lock;
/// a background loop runs the timers (time-to-live, lobby updates, online count).
/// </summary>
public sealed class RealtimeServer : IDisposable
{
    internal static readonly byte[] ProbeRequest = "TRMR?"u8.ToArray();
    internal static readonly byte[] ProbeAnswer = "TRMR!"u8.ToArray();

    private readonly object _gate = new();
    private readonly ServerCore _core;
    private readonly NetManager _net;
    private readonly RealtimeServerOptions _options;
    private readonly Thread _timers;
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _running;

    private RealtimeServer(RealtimeServerOptions options)
    {
        _options = options;
        _core = new ServerCore(options);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += _ => { };
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
        _net = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            UpdateTime = Math.Max(1, options.UpdateIntervalMs),
        };
#pragma warning disable RS0030 // the server's own timer thread; the game's loop never runs here
        _timers = new Thread(TimerLoop) { IsBackground = true, Name = "Tarmaris realtime timers" };
#pragma warning restore RS0030
    }

    public int Port => _net.LocalPort;
    public bool IsRunning => _running;

    public int ConnectionCount { get { lock (_gate) return _core.ConnectionCount; } }
    public int RoomCount { get { lock (_gate) return _core.RoomCount; } }

    /// <summary>Poses relayed since the start and the packets that carried them.</summary>
    public (long Poses, long Packets) SyncTraffic { get { lock (_gate) return (_core.SyncPosesSent, _core.SyncPacketsSent); } }

    /// <summary>Junk of a kind received since the start (counted always, logged only a few lines a window).</summary>
    public long JunkCount(JunkKind kind) { lock (_gate) return _core.JunkCount(kind); }

    /// <summary>Starts listening; throws <see cref="RealtimeHostException"/> when the port cannot be bound.</summary>
    public static RealtimeServer Start(RealtimeServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!IPAddress.TryParse(options.BindAddress, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
            throw new RealtimeHostException($"Bind address '{options.BindAddress}' is not an IPv4 address.");
        var server = new RealtimeServer(options);
        if (!server._net.Start(address, IPAddress.IPv6None, options.Port))
            throw new RealtimeHostException($"Could not listen on {options.BindAddress}:{options.Port}.");
        server._running = true;
        server._timers.Start();
        return server;
    }

    public void Stop()
    {
        if (!_running) return;
        _running = false;
        _stop.Cancel();
        _timers.Join(2000);
        _net.Stop(true);
    }

    public void Dispose()
    {
        Stop();
        // A timer loop that outlived the join still waits on the token; the collector takes it then.
        if (!_timers.IsAlive) _stop.Dispose();
    }

    private void TimerLoop()
    {
        Action tick = () => _core.Tick();
        while (!_stop.IsCancellationRequested)
        {
            Guard("timers", tick);
            _net.TriggerUpdate();
            ReturnMemoryWhenClientsLeft();
            _stop.Token.WaitHandle.WaitOne(_options.TickIntervalMs);
        }
    }

    /// <summary>Clients that leave together leave enough to give back.</summary>
    internal const int TrimAfterLeaving = 64;

    private int _peakConnections;
    private long _lastTrim = long.MinValue / 2;

    /// <summary>
    /// After most of a crowd has gone, a compacting collection hands the heap their traffic grew back to the
    /// system; without it the runtime keeps the memory for a load that is no longer there.
    /// </summary>
    private void ReturnMemoryWhenClientsLeft()
    {
        int now;
        lock (_gate) now = _core.ConnectionCount;
        if (now >= _peakConnections) { _peakConnections = now; return; }
        var left = _peakConnections - now;
        if (left < TrimAfterLeaving || now > _peakConnections / 2 || Environment.TickCount64 - _lastTrim < 10_000) return;
        _peakConnections = now;
        _lastTrim = Environment.TickCount64;
        var before = GC.GetTotalMemory(false);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _options.Log?.Invoke($"{left} clients left; heap {before / 1_000_000} MB -> {GC.GetTotalMemory(false) / 1_000_000} MB, memory handed back.");
    }

    /// <summary>Runs server work under the lock; a fault in it is logged and the server goes on.</summary>
    private void Guard(string what, Action work)
    {
        try
        {
            lock (_gate) work();
        }
        catch (Exception ex)
        {
            _options.Log?.Invoke($"Handling {what} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void OnConnectionRequest(ConnectionRequest request) => Guard("a connect request", () => Admit(request));

    private void Admit(ConnectionRequest request)
    {
        ConnectRequest req;
        try { req = ConnectRequest.Read(new WireReader(request.Data)); }
        catch (ProtocolException ex)
        {
            _core.NoteJunk(JunkKind.RefusedConnect, $"Refused a connection from {request.RemoteEndPoint}: {ex.Message}");
            Reject(request, DisconnectCause.InvalidRequest);
            return;
        }
        var address = request.RemoteEndPoint.Address.ToString();
        var cause = _core.Check(req, address, out var backendId);
        if (cause != DisconnectCause.None)
        {
            _core.NoteJunk(JunkKind.RefusedConnect, $"Refused a connection from {request.RemoteEndPoint}: {cause}.");
            Reject(request, cause);
            return;
        }
        var peer = request.Accept();
        var connection = _core.Connect(new PeerLink(this, peer), req, backendId, address);
        peer.Tag = connection;
        _options.Log?.Invoke($"Connection #{connection.Id} from {request.RemoteEndPoint} ({connection.Nickname}) accepted.");
        _net.TriggerUpdate();
    }

    private static void Reject(ConnectionRequest request, DisconnectCause cause)
    {
        var w = new NetDataWriter();
        w.Put((byte)cause);
        request.Reject(w);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Connection c) return;
        if (!c.Closed) _options.Log?.Invoke($"Connection #{c.Id} closed: {info.Reason}.");
        Guard("a disconnect", () => _core.Disconnected(c));
        _net.TriggerUpdate();
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not Connection c) return;
        // The hot path: no closure, the same guard as the rest.
        try
        {
            lock (_gate)
            {
                _core.Receive(c, reader.RawData, reader.Position, reader.AvailableBytes);
                // The end of this receive is the end of the server's round: the poses it relayed leave now, one
                // packet per peer. Waiting for more would only add their wait to every pose (see docs/realtime.md).
                _core.FlushSync();
            }
        }
        catch (Exception ex)
        {
            _options.Log?.Invoke($"Handling a packet failed: {ex.GetType().Name}: {ex.Message}");
        }
        _net.TriggerUpdate();
    }

    private void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        // Another game on this machine asks whether a Tarmaris server holds the port.
        if (type == UnconnectedMessageType.BasicMessage && reader.GetRemainingBytesSpan().SequenceEqual(ProbeRequest))
            _net.SendUnconnectedMessage(ProbeAnswer, from);
        else Guard("a stray datagram", () => _core.NoteJunk(JunkKind.StrayDatagram, $"Ignored a stray datagram from {from}."));
    }

    private sealed class PeerLink : IClientLink
    {
        private readonly RealtimeServer _server;
        private readonly NetPeer _peer;

        public PeerLink(RealtimeServer server, NetPeer peer)
        {
            _server = server;
            _peer = peer;
        }

        public void Send(NetDataWriter data, bool reliable)
        {
            // An unreliable packet over one datagram cannot go; the next state supersedes it anyway.
            if (!reliable && data.Length > _peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable)) return;
            _peer.Send(data, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        }

        public int MaxUnreliableBytes => _peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable);

        public void Disconnect(DisconnectCause cause)
        {
            var w = new NetDataWriter();
            w.Put((byte)cause);
            _server._net.DisconnectPeer(_peer, w);
        }
    }
}
