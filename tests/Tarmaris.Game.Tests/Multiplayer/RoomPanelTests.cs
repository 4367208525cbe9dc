/*
 * Checks the in-room HUD (player list, chat, room names, gift window) and the persistent chat view
 * with one to three RoomRig games running in one process. Except for the offline test, the games
 * meet through the lobby on the class's one realtime server. A test acts on one game, pumps frames
 * with RoomRig.StepUntil until the others show the result, and then reads their UI through Rows
 * and Lines. A game moves only while it is stepped, so each game whose answer matters must be
 * passed to the wait.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes.World;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Tests.Multiplayer;

public sealed class RoomPanelTests : MultiplayerTest
{
    public RoomPanelTests(RealtimeOnlyFixture server) : base(server) { }

    /// <summary>
    /// Reads the names in child order, which the tests take as room order. Rows already marked for
    /// destruction are left out even if they are still children of the container, so a leaver stops
    /// counting at once.
    /// </summary>
    private static string[] Rows(RoomRig g) =>
        g.Panel.playerListingContent[0].Children.Select(c => c.GameObject).Where(o => !o.IsPendingDestroy && !o.IsDestroyed)
            .Select(o => o.GetComponent<PlayerListingItem>()!._text!.Value).ToArray();

    private static string[] Lines(RoomRig g) =>
        ChatLines.Lines(g.Panel.chatLinesContent[0]).Select(o => o.GetComponentInChildren<Text>()!.Value).ToArray();

    /// <summary>
    /// Makes a loose input field, so that Panel.Chat can be fed a text directly without going
    /// through the HUD's own field and button.
    /// </summary>
    private static InputField Field(RoomRig g, string text)
    {
        var field = g.Host.CreateObject("Field").AddComponent<InputField>();
        field.Text = text;
        return field;
    }

    /// <summary>
    /// The order of the two joins matters: JoinThroughLobby creates the room when none of the other
    /// rigs is in it, so Ann creates and Ben joins, giving the order Ann, Ben. Each test uses its
    /// own room name because the class shares one server.
    /// </summary>
    private (RoomRig A, RoomRig B) Pair(string room)
    {
        var a = new RoomRig(Port, 1);
        var b = new RoomRig(Port, 2);
        a.JoinThroughLobby("Ann", room, b);
        b.JoinThroughLobby("Ben", room, a);
        return (a, b);
    }

    [Fact]
    public void Every_member_lists_every_player_in_room_order_and_a_leaver_disappears_from_all_lists()
    {
        var (a, b) = Pair("rows");
        var c = new RoomRig(Port, 3);
        c.JoinThroughLobby("Cat", "rows", a, b);
        RoomRig.StepUntil(() => Rows(a).Length == 3 && Rows(b).Length == 3, a, b, c);
        foreach (var g in new[] { a, b, c }) Assert.Equal(["Ann", "Ben", "Cat"], Rows(g));
        Assert.Equal("rows", a.Panel.roomNames[0].Value);
        Assert.Equal("rows", c.Panel.roomNames[1].Value);

        // Ben drops the whole connection rather than leaving the room, and the two remaining games
        // must learn of it from the server.
        b.Client.Disconnect();
        RoomRig.StepUntil(() => Rows(a).Length == 2 && Rows(c).Length == 2, a, b, c);
        Assert.Equal(["Ann", "Cat"], Rows(a));
        Assert.Equal(["Ann", "Cat"], Rows(c));
        // The panel's own bookkeeping must shrink too, not just the visible rows.
        Assert.Equal(2, a.Panel._listing.Count);
    }

    [Fact]
    public void Chat_reaches_everyone_coloured_with_the_room_s_own_name_and_keeps_the_last_ten_lines()
    {
        var (a, b) = Pair("chat");
        var field = a.Named("ChatInput").GetComponent<InputField>()!;
        // Sending an empty field must add no line; the check below for exactly one line would fail
        // otherwise.
        field.Text = "";
        a.Named("SendChatButton").GetComponent<Button>()!.Click();
        field.Text = "hello there";
        Assert.True(a.Named("SendChatButton").GetComponent<Button>()!.Click());
        Assert.Equal("hello there", field.Text);
        // No frame is stepped between the click and this check, so the sender's line has to appear
        // within the click itself.
        Assert.Equal(["Ann : hello there"], Lines(a));
        RoomRig.StepUntil(() => Lines(b).Length == 1, a, b);
        Assert.Equal(["Ann : hello there"], Lines(b));
        var preview = b.Panel.chatPreview[0];
        Assert.Equal("Ann : hello there", preview.Value);
        Assert.Equal(RCC_PhotonManager.NicknameColor, preview.Color);

        // A member cannot post under another's name, nor break the line.
        b.Panel.View!.Rpc(nameof(RCC_PhotonManager.RPCChat), RpcTarget.All, "Ann", "it was\nme");
        // The call claims to come from "Ann", but the line must carry the real sender's name, Ben,
        // and the line break must have become a space.
        RoomRig.StepUntil(() => Lines(a).Length == 2, a, b);
        Assert.Equal("Ben : it was me", Lines(a)[1]);

        for (var i = 0; i < 10; i++) a.Panel.Chat(Field(a, "line " + i));
        a.Host.Step(1f / 60f);
        Assert.Equal(10, Lines(a).Length);
        Assert.Equal("Ann : line 0", Lines(a)[0]);
        RoomRig.StepUntil(() => Lines(b).LastOrDefault() == "Ann : line 9", a, b);
        b.Host.Step(1f / 60f);
        Assert.Equal(10, Lines(b).Length);
    }

    [Fact]
    public void A_late_joiner_sees_the_whole_list_but_no_earlier_line_and_leaving_hides_the_chat()
    {
        var (a, b) = Pair("late");
        b.Panel.Chat(Field(b, "before"));
        RoomRig.StepUntil(() => Lines(a).Length == 1, a, b);
        var c = new RoomRig(Port, 3);
        c.JoinThroughLobby("Cat", "late", a, b);
        Assert.Equal(["Ann", "Ben", "Cat"], Rows(c));
        // Chat is not replayed to a newcomer, unlike the player list, which is complete on
        // arrival.
        Assert.Empty(Lines(c));

        c.Client.LeaveRoom();
        RoomRig.StepUntil(() => !c.Panel.chatLinesPanel[0].ActiveSelf, a, b, c);
        Assert.Equal(Realtime.Client.ClientState.ConnectedToMaster, c.Client.State);
        // Leaving hides the chat but does not clear the list, so the three rows remain.
        Assert.Equal(3, Rows(c).Length);
    }

    [Fact]
    public void A_row_aims_the_gift_window_at_its_player_s_backend_id()
    {
        var a = new RoomRig(Port, 1);
        var b = new RoomRig(Port, 2);
        // Set before the joins, so that both players enter the room with their properties already
        // in place.
        a.Client.LocalPlayer.CustomProperties = new PropertyTable { ["playfabID"] = "ANN-ID" };
        b.Client.LocalPlayer.CustomProperties = new PropertyTable { ["playfabID"] = "BEN-ID", ["CarInstance"] = "car-7" };
        a.JoinThroughLobby("Ann", "gift", b);
        b.JoinThroughLobby("Ben", "gift", a);
        RoomRig.StepUntil(() => Rows(a).Length == 2, a, b);

        var rows = a.Panel._listing;
        Assert.Equal("BEN-ID", rows[1].ID);
        Assert.Equal("car-7", rows[1].instanceID);
        var window = a.Named("GiftWindow");
        Assert.False(window.ActiveSelf);
        Assert.True(rows[1].SendMoneyButton!.Click());
        Assert.True(window.ActiveSelf);
        Assert.Equal("BEN-ID", window.GetComponent<PFSendMoney>()!.ReceiverIDLocal);
        // One window serves all rows: clicking another row while it is open must replace the
        // receiver.
        Assert.True(rows[0].SendMoneyButton!.Click());
        Assert.Equal("ANN-ID", window.GetComponent<PFSendMoney>()!.ReceiverIDLocal);
    }

    [Fact]
    public void A_second_room_panel_removes_itself_and_the_persistent_chat_view_outlives_scene_changes()
    {
        var (a, b) = Pair("dupes");
        // The registrations are each game's own: the other player's panel is not this game's, though made last.
        using var inA = a.Host.Enter();
        var first = a.Panel;
        Assert.Same(first, RCC_PhotonManager.Instance);
        Assert.NotSame(b.Panel, RCC_PhotonManager.Instance);
        var copy = a.Host.CreateObject("Copy").AddComponent<RCC_PhotonManager>();
        a.Host.Step(1f / 60f);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(first, RCC_PhotonManager.Instance);

        var chat = a.Host.CreateObject("PersistentChat");
        chat.AddComponent<NetworkView>(v => v.ViewId = 7300);
        var panel = chat.CreateChild("Panel");
        var view = chat.AddComponent<ChatPhoton>(c => { c.chatLinesPanel = panel; c.chatLinesContent = chat.CreateChild("Lines").Transform; c.chatLinePrefab = RoomsHud.ChatLineTemplate; });
        // Nine lines, m0 to m8, are sent and m2 must be the first left, so seven are kept. The
        // name "x" is ignored in favour of the sender in the call info.
        for (var i = 0; i < 9; i++) view.RPCChat("x", "m" + i, new RemoteCallInfo(a.Client.LocalPlayer, a.Client.LocalPlayer.ActorNumber, 7300));
        a.Host.Step(1f / 60f);
        Assert.Equal(ChatPhoton.LinesKept, ChatLines.Lines(view.chatLinesContent!).Count);
        Assert.Equal("Ann : m2", ChatLines.Lines(view.chatLinesContent!)[0].GetComponentInChildren<Text>()!.Value);

        a.Client.LeaveRoom();
        RoomRig.StepUntil(() => !panel.ActiveSelf, a);
        a.Host.Scenes.LoadNow(Scenes.GameScenes.Garage);
        Assert.False(chat.IsDestroyed);
        // A second chat view must not take over the instance from the one that came through the
        // scene change.
        a.Host.CreateObject("Second").AddComponent<ChatPhoton>();
        a.Host.Step(1f / 60f);
        Assert.Same(view, ChatPhoton.Instance);
    }

    [Fact]
    public void Offline_the_room_panel_lists_the_player_and_chat_and_emojis_show_at_once()
    {
        // The port is not the fixture's, because this game takes the offline road and needs no
        // server.
        var solo = new RoomRig(port: 1);
        solo.Lobby.PlayerNameInput!.Text = "Solo";
        solo.Client.NickName = "Solo";
        solo.Lobby.OfflineConnect();
        RoomRig.StepUntil(() => solo.SceneName == Scenes.GameScenes.Demo && !solo.Session.IsLoadingLevel && solo.Client.InRoom, solo);
        RoomRig.Settle(solo);
        Assert.Equal(["Solo"], Rows(solo));
        Assert.Equal(LobbyMainPanel.OfflineRoomName, solo.Panel.roomNames[0].Value);

        solo.Panel.Chat(Field(solo, "anyone?"));
        Assert.Equal(["Solo : anyone?"], Lines(solo));
        // SpawnCar also points the emoji popup at the new car's anchor, so it must run before
        // SpawnEmoji.
        var anchor = solo.SpawnCar().GetComponentInChildren<EmojiGO>()!.GameObject;
        solo.Find<EmojiPopup>().SpawnEmoji("Wow");
        Assert.Equal("Wow", anchor.Transform.Children.Single().GameObject.Name);
    }
}
