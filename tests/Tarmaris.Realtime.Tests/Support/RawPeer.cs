using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Tests.Support;

/// <summary>
/// A peer that speaks LiteNetLib but not the game: it connects with whatever bytes it is given and sends raw
/// packets, as a modified client would.
/// </summary>
public sealed class RawPeer : IDisposable
{
    private readonly NetManager _net;
    private readonly ManualResetEventSlim _connected = new();
    private readonly ManualResetEventSlim _ended = new();
    private NetPeer? _peer;

    public RawPeer()
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => _connected.Set();
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            Cause = info.AdditionalData is { AvailableBytes: 1 } d && d.TryGetByte(out var b) ? (DisconnectCause)b : DisconnectCause.DisconnectByServer;
            _ended.Set();
        };
        _net = new NetManager(listener) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 5000 };
        if (!_net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0)) throw new InvalidOperationException("No local port for the raw peer.");
    }

    public DisconnectCause? Cause { get; private set; }

    public static byte[] Request(string nick, string? ticket)
    {
        var w = new NetDataWriter();
        new ConnectRequest("tarmaris", "1.0", nick, ticket).Write(w);
        return w.CopyData();
    }

    /// <summary>Connects with the given connection data; true when let in, false when refused or timed out.</summary>
    public bool Connect(int port, byte[] data, int timeoutMs = 5000)
    {
        _connected.Reset();
        _ended.Reset();
        Cause = null;
        var w = new NetDataWriter();
        w.Put(data);
        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), w);
        WaitHandle.WaitAny([_connected.WaitHandle, _ended.WaitHandle], timeoutMs);
        return _connected.IsSet && !_ended.IsSet;
    }

    public void Send(byte[] packet) => _peer!.Send(packet, DeliveryMethod.ReliableOrdered);

    public bool WaitEnded(int timeoutMs = 5000) => _ended.Wait(timeoutMs);

    /// <summary>Datagrams from a plain socket, outside any connection.</summary>
    public static void Spray(int port, int count, int seed)
    {
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var rng = new Random(seed);
        var target = new IPEndPoint(IPAddress.Loopback, port);
        for (var i = 0; i < count; i++)
        {
            var junk = new byte[rng.Next(1, 200)];
            rng.NextBytes(junk);
            udp.Send(junk, junk.Length, target);
        }
    }

    public void Dispose() => _net.Stop();
}
