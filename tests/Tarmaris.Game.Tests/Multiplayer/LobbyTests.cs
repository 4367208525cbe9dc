/*
 * Tests the multiplayer lobby in the Garage: logging in, creating, finding and joining rooms,
 * switching panels, offline play and the ready state of players. Most tests call the panel's
 * button handlers on a RoomRig and step all taking part until the server's answer has changed the
 * screen. Tests that depend on which rooms or users exist start their own server; the rest share
 * one and keep apart by room name. Some call the panel's methods directly, with no server involved
 * in the step under test.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.Garage;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Tests.Multiplayer;

public sealed class LobbyTests : MultiplayerTest
{
    public LobbyTests(RealtimeOnlyFixture server) : base(server) { }

    [Fact]
    public void A_fresh_lobby_offers_a_four_digit_player_name_and_refuses_an_empty_one()
    {
        // The suggested name depends on the seed, so forty seeds are tried. The pattern refuses a
        // leading zero, which limits the number to 1000 to 9999.
        for (var seed = 0; seed < 40; seed++)
        {
            var text = new RoomRig(Port, seed).Lobby.PlayerNameInput!.Text;
            Assert.Matches(@"^Player [1-9]\d{3}$", text);
        }

        var game = new RoomRig(Port);
        game.Lobby.PlayerNameInput!.Text = "";
        game.Lobby.OnLoginButtonClicked();
        Assert.True(game.Host.Log.Contains(LobbyMainPanel.InvalidNameError));
        // The client has not even begun to connect, so the empty name was stopped before any
        // network call.
        Assert.Equal(Realtime.Client.ClientState.Disconnected, game.Client.State);
    }

    [Fact]
    public void Quick_join_creates_a_numbered_room_of_eight_and_a_second_player_finds_it_in_the_room_list()
    {
        // A server of its own: a random join would take any open room of the other tests.
        using var server = NewServer();
        var a = new RoomRig(server.Port, 3);
        var b = new RoomRig(server.Port, 4);
        a.Lobby.PlayerNameInput!.Text = "Ann";
        a.Lobby.OnLoginButtonClicked();
        RoomRig.StepUntil(() => a.Lobby.SelectionPanel!.ActiveSelf, a, b);
        Assert.False(a.Lobby.LoginPanel!.ActiveSelf);
        Assert.Matches(@"^\d+$", a.Lobby.onlinePlayersText!.Value);

        a.Lobby.OnJoinRandomRoomButtonClicked();
        Assert.True(a.Lobby.JoinRandomRoomPanel!.ActiveSelf);
        // The room is joined before the scene has finished loading, so the wait asks for both the
        // Demo scene and the end of the load.
        RoomRig.StepUntil(() => a.SceneName == GameScenes.Demo && !a.Session.IsLoadingLevel, a, b);
        var room = a.Client.CurrentRoom!;
        // Both ends are included, so the name always has six digits.
        Assert.InRange(int.Parse(room.Name, System.Globalization.CultureInfo.InvariantCulture), 100000, 899999);
        Assert.Equal(8, room.MaxPlayers);
        Assert.Equal(1000, room.PlayerTtl);

        // The second player logs in only now, when the room already exists, so the row must come
        // from the list the server sends.
        b.Lobby.PlayerNameInput!.Text = "Ben";
        b.Lobby.OnLoginButtonClicked();
        RoomRig.StepUntil(() => b.Client.IsConnectedAndReady, a, b);
        Assert.True(b.Named("MultiplayerButton").GetComponent<Button>()!.Click());
        b.Lobby.OnRoomListButtonClicked();
        Assert.True(b.Lobby.RoomListPanel!.ActiveSelf);
        RoomRig.StepUntil(() => b.Lobby.roomListEntries.ContainsKey(room.Name), a, b);
        var row = b.Lobby.roomListEntries[room.Name].GetComponent<RoomListEntry>()!;
        // Only the creator is inside at this point, hence one of eight.
        Assert.Equal("1 / 8", row.RoomPlayersText!.Value);
        Assert.Same(b.Lobby.RoomListContent, row.Transform.Parent);

        Assert.True(row.JoinRoomButton!.Click());
        RoomRig.StepUntil(() => b.SceneName == GameScenes.Demo && !b.Session.IsLoadingLevel, a, b);
        Assert.Equal(room.Name, b.Client.CurrentRoom!.Name);
        // The creator is still in the room and stays its master, so the second player joined and
        // did not make a room of the same name.
        Assert.False(b.Client.IsMasterClient);
    }

    [Fact]
    public void The_room_list_drops_closed_rooms_and_shows_only_open_visible_ones()
    {
        var host = new RoomRig(Port, 5);
        // The viewer is stepped along while the two rooms are made but logs in only afterwards, so
        // it sees both rooms open before one closes.
        var viewer = new RoomRig(Port, 6);
        host.JoinThroughLobby("Host", "ClosedSoon", viewer);
        var other = new RoomRig(Port, 7);
        other.JoinThroughLobby("Other", "StaysOpen", host, viewer);

        viewer.Lobby.PlayerNameInput!.Text = "Viewer";
        viewer.Lobby.OnLoginButtonClicked();
        RoomRig.StepUntil(() => viewer.Client.IsConnectedAndReady, host, viewer, other);
        viewer.Lobby.OnRoomListButtonClicked();
        RoomRig.StepUntil(() => viewer.Lobby.roomListEntries.ContainsKey("ClosedSoon") && viewer.Lobby.roomListEntries.ContainsKey("StaysOpen"), host, viewer, other);

        // Closing travels through the server to the viewer's list, so the row disappears some
        // steps later and not at once.
        host.Client.CurrentRoom!.IsOpen = false;
        RoomRig.StepUntil(() => !viewer.Lobby.roomListEntries.ContainsKey("ClosedSoon"), host, viewer, other);
        // The lobby keeps the room data and the rows in two dictionaries, and a closed room must
        // leave both.
        Assert.False(viewer.Lobby.cachedRoomList.ContainsKey("ClosedSoon"));
        Assert.True(viewer.Lobby.roomListEntries.ContainsKey("StaysOpen"));

        viewer.Lobby.OnBackButtonClicked();
        Assert.True(viewer.Lobby.SelectionPanel!.ActiveSelf);
        // The panel switches at once, but leaving the lobby needs the server's answer, and the
        // rows are checked only after that.
        RoomRig.StepUntil(() => !viewer.Client.InLobby, host, viewer, other);
        Assert.Empty(viewer.Lobby.roomListEntries);
    }

    /// <summary>
    /// The second value is the panel expected to be visible. Null means none: an unknown name hides
    /// all the panels.
    /// </summary>
    [Theory]
    [InlineData("SelectionPanel", "SelectionPanel")]
    [InlineData("RoomListPanel", "RoomListPanel")]
    [InlineData("NoSuchPanel", null)]
    public void Panels_switch_by_their_object_names(string name, string? shown)
    {
        var lobby = new RoomRig(Port).Lobby;
        lobby.SetActivePanel(name);
        var panels = new[] { lobby.LoginPanel, lobby.SelectionPanel, lobby.CreateRoomPanel, lobby.JoinByNamePanel, lobby.JoinRandomRoomPanel, lobby.RoomListPanel, lobby.InsideRoomPanel };
        // The whole list of visible panels is compared, so a second panel left open fails as well.
        Assert.Equal(shown is null ? [] : [shown], panels.Where(p => p!.ActiveSelf).Select(p => p!.Name));
    }

    [Fact]
    public void A_failed_join_by_name_goes_back_home_and_a_full_service_shows_its_panel()
    {
        var game = new RoomRig(Port);
        game.Lobby.PlayerNameInput!.Text = "Lost";
        game.Lobby.OnLoginButtonClicked();
        RoomRig.StepUntil(() => game.Client.IsConnectedAndReady, game);
        game.Lobby.SetActivePanel("JoinByNamePanel");
        game.Lobby.JoinRoomNameInputField!.Text = "nobody-here";
        game.Lobby.OnJoinRoomNameButtonClicked();
        // The selection panel comes back only after the server has refused the join, and the scene
        // must not have changed in the meantime.
        RoomRig.StepUntil(() => game.Lobby.SelectionPanel!.ActiveSelf, game);
        Assert.Equal(GameScenes.Garage, game.SceneName);

        // There is room for one user only, so the second connection has to be refused.
        using var full = NewServer(maxUsers: 1);
        var first = new RoomRig(full.Port, 1);
        var second = new RoomRig(full.Port, 2);
        first.Lobby.ConnectToPhoton();
        Assert.True(first.Lobby.connectingPanel!.ActiveSelf);
        // The first player must hold the only place before the second starts to connect, or the
        // refusal could fall on either of them.
        RoomRig.StepUntil(() => first.Client.IsConnectedAndReady, first, second);
        Assert.False(first.Lobby.connectingPanel.ActiveSelf);
        second.Lobby.ConnectToPhoton();
        RoomRig.StepUntil(() => second.Lobby.maxPlayerReachedPanel!.ActiveSelf, first, second);
        Assert.False(first.Lobby.maxPlayerReachedPanel!.ActiveSelf);
    }

    [Fact]
    public void Offline_play_makes_the_local_room_and_loads_Demo_with_offline_mode_kept()
    {
        // Port 1 is not the port of the test server, so reaching the room shows that offline play
        // does not depend on it.
        var game = new RoomRig(port: 1);
        game.Lobby.OfflineConnect();
        RoomRig.StepUntil(() => game.SceneName == GameScenes.Demo && !game.Session.IsLoadingLevel && game.Client.InRoom, game);
        // The flag must survive the scene load, since the game in Demo still relies on the local
        // room.
        Assert.True(game.Client.OfflineMode);
        Assert.Equal(LobbyMainPanel.OfflineRoomName, game.Client.CurrentRoom!.Name);
        Assert.True(game.Client.IsMasterClient);
    }

    [Fact]
    public void The_online_count_is_refreshed_every_six_seconds_of_game_time()
    {
        var game = new RoomRig(Port);
        game.Lobby.PlayerNameInput!.Text = "Counter";
        game.Lobby.OnLoginButtonClicked();
        RoomRig.StepUntil(() => game.Client.IsConnectedAndReady, game);
        // The marker is overwritten by the next refresh, which makes the moment of the refresh
        // visible.
        game.Lobby.onlinePlayersText!.Value = "stale";
        // At 5.9 seconds the marker must still be there; the further 0.2 make 6.1 and cross the
        // six-second mark.
        game.Host.StepSeconds(5.9f);
        Assert.Equal("stale", game.Lobby.onlinePlayersText.Value);
        game.Host.StepSeconds(0.2f);
        Assert.Matches(@"^\d+$", game.Lobby.onlinePlayersText.Value);
    }

    [Fact]
    public void In_a_room_the_lobby_rows_follow_other_players_and_the_start_button_needs_everyone_ready()
    {
        var a = new RoomRig(Port, 8);
        var b = new RoomRig(Port, 9);
        a.JoinThroughLobby("Ann", "ready-room", b);
        // A lobby that stays in the room's scene, as a scene without the load would keep it.
        LobbyScreens.RegisterRowTemplates(a.Host.Templates);
        var panel = a.Host.CreateObject("InsideRoomPanel");
        var start = a.Host.CreateObject("StartGameButton").AddComponent<Button>();
        // The lobby is created after Ann has joined, so it learns of Ben only through the
        // callbacks that follow.
        var lobby = a.Host.CreateObject("Lobby").AddComponent<LobbyMainPanel>(l =>
        {
            l.InsideRoomPanel = panel;
            l.StartGameButton = start;
            l.PlayerListEntryPrefab = LobbyScreens.PlayerRowTemplate;
        });
        // The dictionary does not exist until a player has to be listed, which is why the wait
        // below reads it with a null check.
        Assert.Null(lobby.playerListEntries);

        b.JoinThroughLobby("Ben", "ready-room", a);
        RoomRig.StepUntil(() => lobby.playerListEntries?.Count == 1, a, b);
        // Rows are keyed by the player's actor number in the room, not by name, so two players
        // with the same name would not collide.
        var row = lobby.playerListEntries![b.Client.LocalPlayer.ActorNumber].GetComponent<PlayerListEntry>()!;
        Assert.Equal("Ben", row.PlayerNameText!.Value);
        Assert.False(start.GameObject.ActiveSelf);
        // The row hides its ready button a frame later. Ben's row on Ann's screen must not offer
        // one, because only Ben may say that he is ready.
        a.Host.Step(1f / 60f);
        Assert.False(row.PlayerReadyButton!.GameObject.ActiveSelf);

        // Readiness is a custom property of the player. Ben sets it on his own client, and the row
        // on Ann's side changes when it arrives.
        b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [PlayerListEntry.PlayerReadyProperty] = true });
        RoomRig.StepUntil(() => row.IsPlayerReady, a, b);
        Assert.Equal("Ready!", row.PlayerReadyButtonText!.Value);
        Assert.True(row.PlayerReadyImage!.ActiveSelf);
        // Ben is ready but Ann is not, and the local player counts too, so the start button stays
        // hidden until she sets the property as well.
        Assert.False(start.GameObject.ActiveSelf);
        a.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [PlayerListEntry.PlayerReadyProperty] = true });
        RoomRig.StepUntil(() => start.GameObject.ActiveSelf, a, b);

        b.Client.Disconnect();
        RoomRig.StepUntil(() => lobby.playerListEntries.Count == 0, a, b);
        // The entry leaves the dictionary first; one more frame is stepped so that the row object
        // is really destroyed.
        a.Host.Step(1f / 60f);
        Assert.True(row.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_room_list_update_changes_only_the_rows_of_the_rooms_it_names()
    {
        var game = new RoomRig(Port, 12);
        var lobby = game.Lobby;
        // Builds a room with eight places; removed marks a room that the update takes off the
        // list.
        RoomInfo Room(string name, int players, bool removed = false) => new(name, true, true, removed, players, 8);
        // The update is handed over directly, without a server, so the test decides exactly which
        // rooms it names.
        lobby.OnRoomListUpdate([Room("alpha", 1), Room("beta", 2), Room("gamma", 3)]);
        // A copy is taken because the lobby changes its own dictionary, and the old row objects
        // are needed for the comparisons below.
        var rows = lobby.roomListEntries.ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(3, lobby.RoomListContent!.Children.Count);

        // Each room stands for one case: beta changes its count, alpha is removed, delta is new,
        // and gamma is not mentioned and must stay.
        lobby.OnRoomListUpdate([Room("beta", 5), Room("alpha", 0, removed: true), Room("delta", 1)]);
        game.Host.Step(1f / 60f);
        Assert.True(rows["alpha"].IsDestroyed);
        // The same object means that the row was updated in place and not destroyed and built
        // again.
        Assert.Same(rows["beta"], lobby.roomListEntries["beta"]);
        Assert.Same(rows["gamma"], lobby.roomListEntries["gamma"]);
        Assert.Equal("5 / 8", rows["beta"].GetComponent<RoomListEntry>()!.RoomPlayersText!.Value);
        Assert.Equal("3 / 8", rows["gamma"].GetComponent<RoomListEntry>()!.RoomPlayersText!.Value);
        // Keys are sorted because a dictionary promises no order.
        Assert.Equal(["beta", "delta", "gamma"], lobby.roomListEntries.Keys.Order());
        Assert.Equal(["beta", "delta", "gamma"], lobby.cachedRoomList.Keys.Order());
        // Three rows less alpha plus delta makes three again, so no old row is left under the
        // content object.
        Assert.Equal(3, lobby.RoomListContent.Children.Count);
    }

    [Fact]
    public void After_offline_play_the_lobby_goes_online_again_in_the_same_game()
    {
        // This rig gets the real port although it starts offline, because the same game has to
        // connect to the server later.
        var game = new RoomRig(Port, 13);
        var other = new RoomRig(Port, 14);
        game.Lobby.OfflineConnect();
        RoomRig.StepUntil(() => game.SceneName == GameScenes.Demo && !game.Session.IsLoadingLevel && game.Client.InRoom, game);
        Assert.True(game.Client.OfflineMode);

        // Back to the menu, as the world's menu button does: the client disconnects and the Garage loads.
        game.Client.Disconnect();
        game.Host.Scenes.LoadScene(GameScenes.Garage);
        // Both the scene and the client state are awaited, so that the new login does not start
        // while the offline room is still being left.
        RoomRig.StepUntil(() => game.SceneName == GameScenes.Garage && game.Client.State == Realtime.Client.ClientState.Disconnected, game);

        // The other player makes the room first, so the game that was offline joins a room that
        // exists on the server.
        other.JoinThroughLobby("Host", "back-online");
        game.JoinThroughLobby("Was offline", "back-online", other);
        Assert.False(game.Client.OfflineMode);
        Assert.Equal("back-online", game.Client.CurrentRoom!.Name);
        // The count is read from the other player's side, which proves that the game reached the
        // server and is not in another local room.
        Assert.Equal(2, other.Client.PlayerList.Length);
    }
}
