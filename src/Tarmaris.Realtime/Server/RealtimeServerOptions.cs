using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Server;

/// <summary>Settings of a realtime server. The defaults suit one game hosting on loopback.</summary>
public sealed class RealtimeServerOptions
{
    /// <summary>UDP port; 0 picks a free one (tests).</summary>
    public int Port { get; init; } = Limits.DefaultPort;

    /// <summary>Address to listen on: loopback for an in-process host, "0.0.0.0" for a LAN server.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>Only clients with this app id are let in.</summary>
    public string AppId { get; init; } = "tarmaris";

    /// <summary>When set, only clients of this game version are let in.</summary>
    public string? AppVersion { get; init; }

    /// <summary>Most connections at once; one more is refused with <see cref="DisconnectCause.MaxConcurrentUsers"/>.</summary>
    public int MaxConcurrentUsers { get; init; } = 500;

    /// <summary>Cap on a room's capacity; a room asked with 0 or more gets this.</summary>
    public int MaxPlayersPerRoom { get; init; } = 32;

    /// <summary>
    /// Checks the backend session ticket a client connects with (null when it has none); false refuses
    /// the connection. Runs on the server's thread. None by default: every ticket is let in.
    /// </summary>
    public Func<string?, bool>? TicketValidator { get; init; }

    /// <summary>
    /// The backend player id of the session ticket a client connects with; null refuses the connection. When
    /// set, the server stamps that id into the player's <see cref="IdentityProperty"/>, whatever the client
    /// puts there, so no peer can pass for another player. Runs on the server's thread.
    /// </summary>
    public Func<string?, string?>? TicketPlayer { get; init; }

    /// <summary>The player property that carries the backend player id stamped from the connection's ticket.</summary>
    public string IdentityProperty { get; init; } = "playfabID";

    /// <summary>Template names clients may instantiate; null lets any well-formed name through.</summary>
    public IReadOnlyCollection<string>? AllowedTemplates { get; init; }

    /// <summary>Where the server's log lines go (bad packets, refusals); null drops them.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Milliseconds clock for time-to-live and timers; null uses the system's tick count.</summary>
    public Func<long>? Clock { get; init; }

    /// <summary>Malformed packets a connection may send before it is disconnected.</summary>
    public int MaxStrikes { get; init; } = 8;

    /// <summary>Packets a connection may send in one second; the excess is dropped and counts as a strike.</summary>
    public int MaxPacketsPerSecond { get; init; } = 1000;

    public int MaxInstancesPerRoom { get; init; } = 4096;

    /// <summary>Buffered calls a room keeps in all; a late joiner is replayed at most this many.</summary>
    public int MaxBufferedCallsPerRoom { get; init; } = 2048;

    /// <summary>Bytes of buffered calls a room keeps; a late joiner receives all of them.</summary>
    public int MaxBufferedBytesPerRoom { get; init; } = 1024 * 1024;

    /// <summary>
    /// Each player's share of a room's buffered calls, so that one player filling its share leaves the others
    /// theirs. A call past it is refused and the sender told.
    /// </summary>
    public int MaxBufferedCallsPerPlayer { get; init; } = 256;

    public int MaxBufferedBytesPerPlayer { get; init; } = 128 * 1024;

    /// <summary>Rooms one player (its session, else its connection) may keep in existence at once.</summary>
    public int MaxRoomsPerPlayer { get; init; } = 4;

    /// <summary>Longest player time-to-live a room may ask for, in milliseconds; a longer one is cut to this.</summary>
    public int MaxPlayerTtlMs { get; init; } = 60_000;

    /// <summary>First wait imposed on a peer dropped for bad packets before it may connect again; doubles per repeat.</summary>
    public int ReconnectBackoffMs { get; init; } = 2_000;

    public int MaxReconnectBackoffMs { get; init; } = 120_000;

    /// <summary>Log lines of one kind of junk (bad connects, bad packets, refusals) per <see cref="JunkLogWindowMs"/>; the rest are counted.</summary>
    public int JunkLogLinesPerWindow { get; init; } = 20;

    public int JunkLogWindowMs { get; init; } = 10_000;

    /// <summary>Milliseconds without a packet before a connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>
    /// Milliseconds between the network's flushes of queued packets. Each handled packet asks for a flush
    /// at once as well; the interval bounds the wait when that request lands mid-flush.
    /// </summary>
    public int UpdateIntervalMs { get; init; } = 1;

    /// <summary>How often rooms' time-to-live, the lobby's room list and the online count are looked at.</summary>
    public int TickIntervalMs { get; init; } = 10;
}
