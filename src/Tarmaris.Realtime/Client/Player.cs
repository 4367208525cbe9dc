using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

/// <summary>
/// A room member. The local player's record exists from the client's creation on (actor number -1
/// until it is in a room) and is the same object in the room's player list.
/// </summary>
public sealed class Player
{
    private readonly RealtimeClient _client;
    private PropertyTable _properties = new();

    internal Player(RealtimeClient client, int actorNumber, string nickname, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickname;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; internal set; }

    /// <summary>The player's nickname: data to show as plain text, never markup.</summary>
    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>Left the room but keeps its seat until the room's player time-to-live runs out.</summary>
    public bool IsInactive { get; internal set; }

    public bool IsMasterClient => _client.CurrentRoom is { } room && room.MasterClientId == ActorNumber && room.Players.ContainsKey(ActorNumber);

    /// <summary>
    /// The player's custom properties. The local player's table can be replaced by assignment; that
    /// sends nothing, and the next room join carries it. Other players' tables follow the room.
    /// </summary>
    public PropertyTable CustomProperties
    {
        get => _properties;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!IsLocal) throw new InvalidOperationException("Only the local player's property table can be replaced.");
            _properties = value;
        }
    }

    internal void ReplaceRemoteProperties(PropertyTable table) => _properties = table;

    /// <summary>Merges the entries into the local player's properties and sends them while in a room.</summary>
    public bool SetCustomProperties(PropertyTable changes)
    {
        if (!IsLocal)
        {
            _client.LogError($"Properties of player {ActorNumber} can only be set by that player.");
            return false;
        }
        return _client.SetLocalPlayerProperties(changes);
    }

    public override string ToString() => $"#{ActorNumber} '{NickName}'{(IsLocal ? " (local)" : "")}{(IsInactive ? " (inactive)" : "")}";
}
