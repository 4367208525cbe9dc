namespace Tarmaris.Realtime.Server;

internal sealed class Connection
{
    public Connection(int id, IClientLink link, string nickname)
    {
        Id = id;
        Link = link;
        Nickname = nickname;
    }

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
}
