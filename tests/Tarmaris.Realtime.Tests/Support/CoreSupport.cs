using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Tests.Support;

/// <summary>A client link that keeps what the server core sends and how it ended the connection.</summary>
internal sealed class RecordingLink : IClientLink
{
    public DisconnectCause? Cause;
    public readonly List<byte[]> Sent = new();
    public readonly List<byte[]> SentUnreliable = new();
    public int MaxUnreliableBytes { get; set; } = 1200;

    public void Send(NetDataWriter data, bool reliable)
    {
        Sent.Add(data.CopyData());
        if (!reliable) SentUnreliable.Add(data.CopyData());
    }

    public void Disconnect(DisconnectCause cause) => Cause = cause;
}

internal static class CoreFeed
{
    public static Connection Join(this ServerCore core, RecordingLink link, string nickname) =>
        core.Connect(link, new ConnectRequest("tarmaris", "1.0", nickname, null));

    /// <summary>Hands the core a request as the network would: encoded bytes.</summary>
    public static void Feed(this ServerCore core, Connection c, Message m)
    {
        var bytes = Codec.ToBytes(m);
        core.Receive(c, bytes, 0, bytes.Length);
    }
}
