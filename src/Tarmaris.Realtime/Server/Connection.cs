using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Server;

internal sealed class Connection
{
    public Connection(int id, IClientLink link, string nickname, string? ticket = null, string address = "")
    {
        Id = id;
        Link = link;
        Nickname = nickname;
        Ticket = string.IsNullOrEmpty(ticket) ? null : ticket;
        Address = address;
    }

    /// <summary>The backend session the peer connected with; null without one.</summary>
    public string? Ticket { get; }

    /// <summary>The peer's network address (no port), for the reconnect back-off of peers without a session.</summary>
    public string Address { get; }

    /// <summary>Who the player is for per-player allowances: its session, else this connection.</summary>
    public string Identity => BackendId is { } account ? "A" + account : Ticket ?? "#" + Id;

    public int Id { get; }
    public IClientLink Link { get; }
    public string Nickname { get; set; }
    /// <summary>The backend player id proven by the connection's ticket; null when the server checks none.</summary>
    public string? BackendId { get; init; }
    public bool InLobby { get; set; }
    public ServerRoom? Room { get; set; }
    public RoomMember? Member { get; set; }
    public int Strikes { get; set; }
    public bool Closed { get; set; }
    public long WindowStart { get; set; }
    public int WindowPackets { get; set; }
    public int QuietLogs { get; set; }

    /// <summary>Poses relayed to this peer and not yet sent; they go out in one packet when the server has handled what arrived.</summary>
    public SyncBatchBuilder PendingSync { get; } = new();

    /// <summary>Whether the connection is on the server's list of peers with poses to send.</summary>
    public bool SyncQueued { get; set; }
}
