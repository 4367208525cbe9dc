/*
 * Takes the player from a nickname through the connection into a room, and from there into the
 * game scene. ConnectToPhoton or OnLoginButtonClicked sets the nickname and then connects;
 * OnConnectedToMaster opens the selection panel, whose buttons create, join or list rooms. The
 * client's answers arrive in the overridden callbacks, so a button handler only sends a request
 * and OnJoinedRoom loads the scene. Room rows are kept by room name and player rows by actor
 * number, and both are changed from those callbacks. Whether the start button shows is worked out
 * afresh from the players' ready properties after each change.
 */
using System.Collections;
using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The menu lobby: connects under a nickname, shows the players online, creates, joins or lists rooms, or plays
/// offline, and loads "Demo" as soon as the player is in a room. Panels are switched by their object names.
/// </summary>
public sealed class LobbyMainPanel : RealtimeBehaviour
{
    public const string RoomScene = "Demo";
    public const string OfflineRoomName = "Offline";
    public const string InvalidNameError = "Player Name is invalid.";
    public const byte RoomCapacity = 8;
    public const int RoomPlayerTtl = 1000;
    public const float OnlineRefreshSeconds = 6f;

    public GameObject? LoginPanel;
    public InputField? PlayerNameInput;
    public GameObject? SelectionPanel;
    public GameObject? CreateRoomPanel;
    public InputField? RoomNameInputField;
    /// <summary>Shown in the panel and never read: lobby rooms always hold 8.</summary>
    public InputField? MaxPlayersInputField;
    public GameObject? JoinByNamePanel;
    public InputField? JoinRoomNameInputField;
    public GameObject? JoinRandomRoomPanel;
    public GameObject? RoomListPanel;
    public Transform? RoomListContent;
    /// <summary>Template path of one room row (carries <see cref="RoomListEntry"/>).</summary>
    public string RoomListEntryPrefab = "";
    public GameObject? InsideRoomPanel;
    public Button? StartGameButton;
    /// <summary>Template path of one in-room player row (carries <see cref="PlayerListEntry"/>).</summary>
    public string PlayerListEntryPrefab = "";
    public Text? playerDisplayName;
    public Text? onlinePlayersText;
    public GameObject? connectingPanel;
    public GameObject? maxPlayerReachedPanel;

    public Dictionary<string, RoomInfo> cachedRoomList = new(StringComparer.Ordinal);
    public Dictionary<string, GameObject> roomListEntries = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a player enters or a player's properties change, and null again after the room is
    /// left, so check it before use.
    /// </summary>
    public Dictionary<int, GameObject>? playerListEntries;

    private RealtimeClient Client => Network.Client;

    /// <summary>
    /// Builds a new object per call. A room created by name and one created after a failed random
    /// join both take their options here, so they get the same capacity and player time to live.
    /// </summary>
    public static RoomOptions LobbyRoomOptions() => new() { MaxPlayers = RoomCapacity, PlayerTtl = RoomPlayerTtl };

    protected override void Awake()
    {
        Client.AutomaticallySyncScene = true;
        cachedRoomList = new Dictionary<string, RoomInfo>(StringComparer.Ordinal);
        roomListEntries = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        // Puts a usable name in the field before the player types; ConnectToPhoton falls back to
        // it when neither the label nor the backend has one.
        PlayerNameInput?.SetTextWithoutNotify("Player " + Random.Range(1000, 10000).ToString(CultureInfo.InvariantCulture));
    }

    // ---- connection ----

    public void ConnectToPhoton()
    {
        // The label is empty when the name was first given in the name popup: the backend's name is the same one.
        var name = ShownName(playerDisplayName?.Value) ?? ShownName(Backend.PlayfabManager.instance?.DisplayName) ?? ShownName(PlayerNameInput?.Text);
        // Null here means that all three sources were missing or blank; no panel or client state
        // has been touched yet.
        if (name is null)
        {
            Log.Error(InvalidNameError);
            return;
        }
        connectingPanel?.SetActive(true);
        // Offline mode has to end before the connect call below, and the nickname is set before it
        // too, so the connection starts with both in place.
        GoOnline();
        Client.NickName = name;
        Client.ConnectUsingSettings();
    }

    /// <summary>
    /// Turns blank text into null so that the ?? chain in ConnectToPhoton moves on to the next
    /// source. Text that is not blank comes back untrimmed: " Ann " keeps its spaces.
    /// </summary>
    private static string? ShownName(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    public void OnLoginButtonClicked()
    {
        // Only the input field counts here; the label and the backend's name are not consulted.
        var name = PlayerNameInput?.Text ?? "";
        if (name.Length == 0)
        {
            Log.Error(InvalidNameError);
            return;
        }
        GoOnline();
        Client.NickName = name;
        Client.ConnectUsingSettings();
    }

    /// <summary>A game that played offline before connects to the service again.</summary>
    private void GoOnline()
    {
        if (Client.OfflineMode) Client.OfflineMode = false;
    }

    public void DisconnectFromPhoton()
    {
        Client.Disconnect();
        // LoginPanel and InsideRoomPanel are not in this list and keep the state they had.
        foreach (var panel in new[] { connectingPanel, SelectionPanel, CreateRoomPanel, JoinByNamePanel, JoinRandomRoomPanel, RoomListPanel })
            panel?.SetActive(false);
    }

    /// <summary>
    /// Plays offline: the local room is joined, and joining loads "Demo" as for every room. The local room
    /// answers through the message queue, so loading at once would start the scene outside the room, where
    /// nothing networked can be made.
    /// </summary>
    public void OfflineConnect()
    {
        // The mode must be set before the join, or the request would go to the online service.
        // Should the random join fail, OnJoinRandomFailed creates a room instead.
        Client.OfflineMode = true;
        Client.JoinRandomRoom();
    }

    public void OfflineLevel()
    {
        Client.CreateRoom(OfflineRoomName);
        Client.JoinRoom(OfflineRoomName);
    }

    public override void OnConnectedToMaster()
    {
        if (Client.OfflineMode) Log.Info("Now Offline");
        // Closed by hand because SetActivePanel does not handle this panel.
        connectingPanel?.SetActive(false);
        SetActivePanel(SelectionPanel?.Name ?? "");
        ShowOnlineCount();
        StartCoroutine(RefreshOnlineCount());
    }

    private IEnumerator RefreshOnlineCount()
    {
        while (true)
        {
            // Waits first, since OnConnectedToMaster has just shown the count itself.
            yield return Wait.Seconds(OnlineRefreshSeconds);
            ShowOnlineCount();
        }
    }

    private void ShowOnlineCount()
    {
        if (onlinePlayersText is not null) onlinePlayersText.Value = Client.CountOfPlayers.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.MaxConcurrentUsers) maxPlayerReachedPanel?.SetActive(true);
    }

    // ---- choosing a room ----

    public void OnCreateRoomButtonClicked()
    {
        var name = RoomNameInputField?.Text ?? "";
        // An empty field gets a random number as the room name; any other text is used exactly as
        // typed.
        Client.CreateRoom(name.Length == 0 ? RandomRoomName() : name, LobbyRoomOptions());
    }

    public void OnJoinRoomNameButtonClicked() => Client.JoinRoom(JoinRoomNameInputField?.Text ?? "");

    public void OnJoinRandomRoomButtonClicked()
    {
        SetActivePanel(JoinRandomRoomPanel?.Name ?? "");
        Client.JoinRandomRoom();
    }

    public void OnRoomListButtonClicked()
    {
        // The panel opens at once, while its rows come later through OnRoomListUpdate. A client
        // already in the lobby does not join again, so the rows it has stay.
        if (!Client.InLobby) Client.JoinLobby();
        SetActivePanel(RoomListPanel?.Name ?? "");
    }

    public void OnBackButtonClicked()
    {
        if (Client.InLobby) Client.LeaveLobby();
        SetActivePanel(SelectionPanel?.Name ?? "");
    }

    public void OnLeaveGameButtonClicked() => Client.LeaveRoom(becomeInactive: true);

    public void OnStartGameButtonClicked()
    {
        // Only the master closes and hides the room, and it does so before loading. Lobby clients
        // that receive the change then drop the room's row, because OnRoomListUpdate removes a
        // room as soon as either flag is false.
        if (Client.CurrentRoom is { } room && Client.IsMasterClient)
        {
            room.IsOpen = false;
            room.IsVisible = false;
        }
        Network.LoadLevel(RoomScene);
    }

    private string RandomRoomName() => Random.Range(100000, 900000).ToString(CultureInfo.InvariantCulture);

    public override void OnCreateRoomFailed(ErrorCode code, string message) => SetActivePanel(SelectionPanel?.Name ?? "");

    public override void OnJoinRoomFailed(ErrorCode code, string message) => SetActivePanel(SelectionPanel?.Name ?? "");

    /// <summary>
    /// Finding no room to join is not an end: the player opens one with the usual options, and
    /// OnJoinedRoom carries on from there.
    /// </summary>
    public override void OnJoinRandomFailed(ErrorCode code, string message) =>
        Client.CreateRoom(RandomRoomName(), LobbyRoomOptions());

    public override void OnJoinedRoom()
    {
        Log.Info($"Joined room '{Client.CurrentRoom!.Name}' as player {Client.LocalPlayer.ActorNumber} of {Client.PlayerList.Length}.");
        cachedRoomList.Clear();
        Network.LoadLevel(RoomScene);
    }

    public override void OnLeftRoom()
    {
        // Done before the null check, so the panel changes even when no player row was ever made.
        SetActivePanel(SelectionPanel?.Name ?? "");
        if (playerListEntries is null) return;
        foreach (var row in playerListEntries.Values) Host.Destroy(row);
        playerListEntries.Clear();
        playerListEntries = null;
    }

    // ---- room list ----

    public override void OnJoinedLobby()
    {
        cachedRoomList.Clear();
        ClearRoomListView();
        Log.Info(Client.LocalPlayer.CustomProperties[Backend.PlayfabManager.PlayerIdProperty]?.ToString() ?? "");
    }

    public override void OnLeftLobby()
    {
        cachedRoomList.Clear();
        ClearRoomListView();
    }

    /// <summary>
    /// Applies the changed rooms to the rows already shown: a gone room loses its row, a known one has its row
    /// refilled, a new one gets a row. Rows of rooms that did not change are left alone, so a lobby of thousands of
    /// rooms costs per update only what changed.
    /// </summary>
    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        foreach (var info in rooms)
        {
            // A closed or hidden room is treated just like a removed one, so a game that has
            // started leaves the list while it still runs.
            if (!info.IsOpen || !info.IsVisible || info.RemovedFromList)
            {
                cachedRoomList.Remove(info.Name);
                if (roomListEntries.Remove(info.Name, out var gone)) Host.Destroy(gone);
                continue;
            }
            cachedRoomList[info.Name] = info;
            // A row object destroyed elsewhere counts as missing and is built again under the same
            // name.
            if (!roomListEntries.TryGetValue(info.Name, out var row) || !GameObject.Exists(row))
            {
                // Without a row the room stays in the cache only; its next update tries the
                // template again.
                if (Templates.Instantiate(RoomListEntryPrefab, RoomListContent) is not { } made) continue;
                made.Transform.LocalScale = System.Numerics.Vector3.One;
                roomListEntries[info.Name] = row = made;
            }
            // Capped before the cast, because a byte would wrap: 300 players show as 255, where a
            // bare cast would give 44.
            row.GetComponent<RoomListEntry>()?.Initialize(info.Name, (byte)Math.Min(info.PlayerCount, 255), (byte)Math.Min(info.MaxPlayers, 255));
        }
        ShowOnlineCount();
    }

    private void ClearRoomListView()
    {
        foreach (var row in roomListEntries.Values) Host.Destroy(row);
        roomListEntries.Clear();
    }

    // ---- players in the room ----

    public override void OnPlayerEnteredRoom(Player newPlayer)
    {
        // Rows are added here alone, so a player gets one by entering while this client is in the
        // room.
        if (Templates.Instantiate(PlayerListEntryPrefab, InsideRoomPanel?.Transform) is { } row)
        {
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.GetComponent<PlayerListEntry>()?.Initialize(newPlayer.ActorNumber, newPlayer.NickName);
            playerListEntries ??= new Dictionary<int, GameObject>();
            playerListEntries[newPlayer.ActorNumber] = row;
        }
        // Runs even when no row could be made: a newcomer who has not set the ready property hides
        // the master's start button.
        ShowStartButton();
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        if (playerListEntries is not null && playerListEntries.Remove(otherPlayer.ActorNumber, out var row)) Host.Destroy(row);
        // A departure can also bring the button up, when the one who left was the last player not
        // ready.
        ShowStartButton();
    }

    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        // Other clients need no check, as CheckPlayersReady is false for anyone but the master.
        if (newMasterClient.ActorNumber == Client.LocalPlayer.ActorNumber) ShowStartButton();
    }

    public override void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps)
    {
        playerListEntries ??= new Dictionary<int, GameObject>();
        // The row changes only if it exists and this update carries the ready property as a bool;
        // other property changes leave it alone.
        if (playerListEntries.TryGetValue(targetPlayer.ActorNumber, out var row)
            && changedProps.TryGetValue(PlayerListEntry.PlayerReadyProperty, out var ready) && ready is bool isReady)
            row.GetComponent<PlayerListEntry>()?.SetPlayerReady(isReady);
        ShowStartButton();
    }

    public void LocalPlayerPropertiesUpdated() => ShowStartButton();

    private void ShowStartButton() => StartGameButton?.GameObject.SetActive(CheckPlayersReady());

    /// <summary>
    /// True only on the master, and only when each player in the room, the master included, has the
    /// ready property set to true. A missing or non-bool value counts as not ready: with three
    /// players, two ready and one who never set it, the result is false.
    /// </summary>
    private bool CheckPlayersReady()
    {
        if (!Client.IsMasterClient) return false;
        foreach (var p in Client.PlayerList)
            if (!p.CustomProperties.TryGetValue(PlayerListEntry.PlayerReadyProperty, out var ready) || ready is not true) return false;
        return true;
    }

    // ---- panels ----

    public void SetActivePanel(string activePanel)
    {
        // Each panel is switched on or off by comparing names, so the panels need distinct names,
        // and a name that matches none hides them all. connectingPanel and maxPlayerReachedPanel
        // are not in the list and can stay open over the chosen panel.
        foreach (var panel in new[] { LoginPanel, SelectionPanel, CreateRoomPanel, JoinByNamePanel, JoinRandomRoomPanel, RoomListPanel, InsideRoomPanel })
            panel?.SetActive(panel.Name == activePanel);
    }
}
