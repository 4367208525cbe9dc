using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Client;

/// <summary>
/// Offline play: the same room rules, run in-process by a private server core. Requests go straight
/// into it; its answers are encoded and decoded as on the network and handed to the main thread.
/// </summary>
internal sealed class OfflineTransport : IClientTransport
{
    private readonly ServerCore _core;
    private readonly Connection _connection;
    private readonly NetDataWriter _w = new(true, 256);
    private readonly Action<Inbound> _deliver;
    private bool _closed;

    public OfflineTransport(ConnectRequest request, Action<Inbound> deliver)
    {
        _deliver = deliver;
        _core = new ServerCore(new RealtimeServerOptions { AppId = request.AppId, MaxConcurrentUsers = 1 }, offline: true);
        _connection = _core.Connect(new Link(deliver), request);
    }

    public void Send(Message message, bool reliable)
    {
        if (_closed) return;
        Codec.Encode(message, _w);
        Handle(message.Kind);
    }

    public void SendSync(ReadOnlySpan<SyncState> states)
    {
        if (_closed) return;
        Codec.EncodeSync(states, _w);
        Handle(MessageKind.Sync);
    }

    private void Handle(MessageKind kind)
    {
        try
        {
            _core.Receive(_connection, _w.Data, 0, _w.Length);
            _core.FlushSync();
        }
        catch (Exception ex)
        {
            // The room service runs on the game's thread here; its fault must not become the caller's.
            _deliver(new BadPacketInbound($"the offline room service failed on {kind}: {ex.GetType().Name}: {ex.Message}"));
        }
    }

    public void Close()
    {
        _closed = true;
        _core.Disconnected(_connection);
    }

    private sealed class Link : IClientLink
    {
        private readonly Action<Inbound> _deliver;
        public Link(Action<Inbound> deliver) { _deliver = deliver; }

        public void Send(NetDataWriter data, bool reliable) => _deliver(new MessageInbound(Codec.Decode(data.Data, 0, data.Length)));

        public int MaxUnreliableBytes => Limits.MaxPacketBytes;

        public void Disconnect(DisconnectCause cause) => _deliver(new DisconnectedInbound(cause));
    }
}
