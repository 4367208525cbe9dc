using System.Net;
using LiteNetLib;

namespace Tarmaris.Realtime.Server;

/// <summary>Starts the realtime server in-process, or finds the one another game on this machine runs.</summary>
public static class RealtimeHost
{
    /// <summary>
    /// Starts a server on the options' address and port. When the port is taken by another Tarmaris
    /// realtime server, returns a handle that points at it instead, so two games on one machine meet.
    /// Throws <see cref="RealtimeHostException"/> when the port is held by anything else.
    /// </summary>
    public static RealtimeHostHandle StartOrJoin(RealtimeServerOptions options, int probeTimeoutMs = 1000)
    {
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            var server = RealtimeServer.Start(options);
            return new RealtimeHostHandle(ClientAddress(options.BindAddress), server.Port, server);
        }
        catch (RealtimeHostException) when (options.Port != 0)
        {
            var address = ClientAddress(options.BindAddress);
            if (Probe(address, options.Port, probeTimeoutMs)) return new RealtimeHostHandle(address, options.Port, null);
            throw new RealtimeHostException($"Port {options.Port} is in use by something that is not a Tarmaris realtime server.");
        }
    }

    private static string ClientAddress(string bind) => bind == "0.0.0.0" ? "127.0.0.1" : bind;

    /// <summary>True when a Tarmaris realtime server answers on that address and port.</summary>
    public static bool Probe(string address, int port, int timeoutMs)
    {
        using var answered = new ManualResetEventSlim();
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += (_, reader, _) =>
        {
            if (reader.GetRemainingBytesSpan().SequenceEqual(RealtimeServer.ProbeAnswer)) answered.Set();
        };
        var net = new NetManager(listener) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, IPv6Enabled = false };
        if (!net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0)) return false;
        try
        {
            var target = new IPEndPoint(IPAddress.Parse(address), port);
            var deadline = Environment.TickCount64 + timeoutMs;
            while (Environment.TickCount64 < deadline)
            {
                net.SendUnconnectedMessage(RealtimeServer.ProbeRequest, target);
                if (answered.Wait(100)) return true;
            }
            return false;
        }
        finally { net.Stop(); }
    }
}
