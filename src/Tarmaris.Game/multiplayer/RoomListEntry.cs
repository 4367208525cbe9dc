/*
 * Holds the room name that Initialize stores, so that a later click on the join button can ask the
 * realtime client for that room.
 */
using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Multiplayer;

/// <summary>One row of the lobby's room list: name, "players / capacity" and a join button.</summary>
public sealed class RoomListEntry : Component
{
    public Text? RoomNameText;
    public Text? RoomPlayersText;
    public Button? JoinRoomButton;

    private string _roomName = "";

    public string RoomName => _roomName;

    protected override void Awake() => JoinRoomButton?.OnClick.AddListener(OnJoinClicked, this);

    /// <summary>
    /// The name is stored even when a label is missing, so joining does not depend on the texts; 3
    /// and 8 show as "3 / 8".
    /// </summary>
    public void Initialize(string name, byte currentPlayers, byte maxPlayers)
    {
        _roomName = name;
        if (RoomNameText is not null) RoomNameText.Value = name;
        if (RoomPlayersText is not null) RoomPlayersText.Value = currentPlayers + " / " + maxPlayers;
    }

    public void OnJoinClicked()
    {
        var client = this.Realtime().Client;
        if (client.InLobby) client.LeaveLobby();
        client.JoinRoom(_roomName);
    }
}
