using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Server;

/// <summary>How the server core reaches one client; the network host and the offline client supply it.</summary>
internal interface IClientLink
{
    void Send(NetDataWriter data, bool reliable);

    /// <summary>Largest unreliable packet that goes out whole; a sync batch is split below it.</summary>
    int MaxUnreliableBytes { get; }
    void Disconnect(DisconnectCause cause);
}
