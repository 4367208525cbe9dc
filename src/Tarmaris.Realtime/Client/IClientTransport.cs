using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

internal interface IClientTransport
{
    void Send(Message message, bool reliable);

    /// <summary>Sends up to <see cref="Limits.MaxSyncEntries"/> poses unreliably, encoded without a message object.</summary>
    void SendSync(ReadOnlySpan<SyncState> states);
    void Close();
}
