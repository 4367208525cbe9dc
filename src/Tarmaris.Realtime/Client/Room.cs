namespace Tarmaris.Realtime.Client;

/// <summary>The room the client is in.</summary>
public sealed class Room
{
    private readonly RealtimeClient _client;
    internal readonly SortedDictionary<int, Player> PlayersByActor = new();

    internal Room(RealtimeClient client, string name, int maxPlayers, int playerTtl, bool open, bool visible)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        PlayerTtl = playerTtl;
        IsOpenField = open;
        IsVisibleField = visible;
    }

    internal bool IsOpenField;
    internal bool IsVisibleField;

    public string Name { get; }
    public int MaxPlayers { get; }

    /// <summary>Milliseconds a departed player stays inactive before its seat, objects and calls go.</summary>
    public int PlayerTtl { get; }

    public int MasterClientId { get; internal set; }

    /// <summary>The scene the master client loaded for the room ("" until one is set).</summary>
    public string Scene { get; internal set; } = "";

    /// <summary>Every seat: active players and inactive ones waiting out their time-to-live.</summary>
    public IReadOnlyDictionary<int, Player> Players => PlayersByActor;

    /// <summary>Active players in the room.</summary>
    public int PlayerCount => PlayersByActor.Values.Count(p => !p.IsInactive);

    /// <summary>Open rooms take joins. Only the master client may change it; the room's members then see it.</summary>
    public bool IsOpen
    {
        get => IsOpenField;
        set => _client.SetRoomFlags(value, IsVisibleField);
    }

    /// <summary>Visible rooms are listed in the lobby and found by random joins.</summary>
    public bool IsVisible
    {
        get => IsVisibleField;
        set => _client.SetRoomFlags(IsOpenField, value);
    }

    public Player? GetPlayer(int actorNumber) => PlayersByActor.GetValueOrDefault(actorNumber);

    public override string ToString() => $"'{Name}' {PlayerCount}/{MaxPlayers}";
}
