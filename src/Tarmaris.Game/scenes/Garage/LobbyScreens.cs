/*
 * Builds the multiplayer lobby window and fills in the references of the LobbyMainPanel that runs
 * it. Build registers the row templates, creates the hidden window and the lobby component, and
 * then lets one builder per panel create its controls, bind them to the lobby and store the panel
 * on it. The lobby component must exist before these builders run. Panels are chosen by object
 * name, so the names given here and the strings passed to SetActivePanel form one contract.
 * PanelSwitch separately opens and closes the whole window.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes.Common;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The menu lobby: a "MULTIPLAYER" button above the play button opens the lobby window, whose panels (nickname
/// and connect, home, create, join by name, joining random, room list, in room, connecting, servers full) the
/// lobby switches by their object names. Joining any room loads "Demo".
/// </summary>
public sealed class LobbyScreens : IScenePiece
{
    /// <summary>
    /// Sort order of the lobby's own canvas, which places it relative to the other canvases.
    /// </summary>
    public const int LobbySortOrder = 27;
    /// <summary>
    /// The two row keys are used twice, for registering the templates and as the prefab values the
    /// lobby creates its rows from.
    /// </summary>
    public const string RoomRowTemplate = "UI/Lobby/RoomListEntry";
    public const string PlayerRowTemplate = "UI/Lobby/PlayerListEntry";
    public static readonly Vector2 WindowSize = new(760, 560);
    /// <summary>
    /// Area of a switched panel. Centred in the 760 wide window it leaves 40 at each side, and
    /// starting at 88 it ends at 508 of 560.
    /// </summary>
    private static readonly Vector2 PanelSize = new(680, 420);

    public void Build(SceneContext ctx)
    {
        RegisterRowTemplates(ctx.Host.Templates);
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        // The account manager is optional here, which is why its uses below are null-conditional.
        var manager = ctx.Find(SceneKeys.PlayfabManager);

        var lobbyCanvas = UiFactory.Canvas(ctx.Host, "LobbyCanvas", LobbySortOrder);
        var root = UiFactory.Backdrop(lobbyCanvas, "LobbyWindow");
        var window = UiFactory.Window(root, "Lobby", "MULTIPLAYER", WindowSize, out var close);
        var switcher = root.GameObject.AddComponent<PanelSwitch>(p => p.panel = root.GameObject);
        Bind.Click(close, switcher, nameof(PanelSwitch.Close));

        // The lobby sits on its own object and not under the window, so closing the window does
        // not deactivate it.
        var lobby = ctx.Host.CreateObject("Lobby").AddComponent<LobbyMainPanel>(l =>
        {
            l.RoomListEntryPrefab = RoomRowTemplate;
            l.PlayerListEntryPrefab = PlayerRowTemplate;
            // The reference is read once, at build time. The account screens must therefore have
            // been built before, or the lobby gets null and has no online-name text to read.
            l.playerDisplayName = manager?.PlayerNamePhoton;
        });

        BuildLogin(window, lobby);
        BuildSelection(window, lobby);
        BuildCreate(window, lobby);
        BuildJoinByName(window, lobby);
        BuildJoinRandom(window, lobby);
        BuildRoomList(window, lobby);
        BuildInsideRoom(window, lobby);
        BuildConnecting(window, lobby);
        BuildServersFull(window, lobby);
        // Hides the backdrop root after everything is built. The panels keep their own active
        // states, so the first opening shows the login panel.
        root.GameObject.SetActive(false);

        // The factory caption is left empty and a separate label is added below, inset by 60 on
        // the left to make room for the icon.
        var open = UiFactory.Button(canvas, "MultiplayerButton", "", UiFactory.ButtonKind.Secondary);
        UiFactory.RectOf(open).Place(UiFactory.BottomRight, new Vector2(260, 60), new Vector2(-24, -114));
        ShellUi.LeadingIcon(open, "icon:user", Style.Diamond, 30, 22);
        var caption = UiFactory.Label(open, "Label", "MULTIPLAYER", Style.Heading, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(caption).Stretch(60, 4, 16, 4);
        Bind.Click(open, switcher, nameof(PanelSwitch.Open));
        manager?.buttonsToControll.Add(open);
    }

    /// <summary>
    /// Creates a transparent container for one lobby state. The name is also the key that
    /// SetActivePanel switches by, so renaming a panel means changing the strings that refer to it.
    /// Panels start hidden unless shown is set, as it is for the login panel.
    /// </summary>
    private static Image Panel(Component window, string name, bool shown = false)
    {
        var panel = UiFactory.Panel(window, name, Color.Clear, 0f);
        // The container is invisible, so it should not take pointer hits either.
        panel.RaycastTarget = false;
        UiFactory.RectOf(panel).Place(UiFactory.TopCenter, PanelSize, new Vector2(0, 88));
        panel.GameObject.SetActive(shown);
        return panel;
    }

    /// <summary>
    /// Colour is nullable because a style colour cannot be a default parameter value; leaving it
    /// out gives the secondary text colour.
    /// </summary>
    private static Text Caption(Component parent, string name, string text, float y, float size = Style.Body, Color? color = null)
    {
        var label = UiFactory.Label(parent, name, text, size, color ?? Style.TextSecondary);
        UiFactory.RectOf(label).Place(UiFactory.TopCenter, new Vector2(640, 36), new Vector2(0, y));
        return label;
    }

    /// <summary>
    /// A centred single field with a character limit, 32 unless the caller gives another. The y
    /// offset is measured down from the panel's top.
    /// </summary>
    private static InputField Field(Component parent, string name, string placeholder, float y, int limit = 32)
    {
        var field = UiFactory.Input(parent, name, placeholder, InputContentType.Standard, limit);
        UiFactory.RectOf(field).Place(UiFactory.TopCenter, new Vector2(420, 52), new Vector2(0, y));
        return field;
    }

    /// <summary>
    /// Only creates and places the button; the caller binds the click, since some operations need
    /// an argument and some buttons take two listeners.
    /// </summary>
    private static Button Action(Component parent, string name, string caption, Vector2 at, UiFactory.ButtonKind kind = UiFactory.ButtonKind.Primary, float width = 300)
    {
        var b = UiFactory.Button(parent, name, caption, kind);
        UiFactory.RectOf(b).Place(UiFactory.TopCenter, new Vector2(width, Style.ButtonHeight), at);
        return b;
    }

    /// <summary>
    /// By default the button passes "SelectionPanel" to SetActivePanel. Any other method is bound
    /// without an argument, so a method given here has to take none.
    /// </summary>
    private static void Back(Component panel, LobbyMainPanel lobby, float y, string method = nameof(LobbyMainPanel.SetActivePanel))
    {
        var back = Action(panel, "BackButton", "BACK", new Vector2(0, y), UiFactory.ButtonKind.Ghost, 200);
        if (method == nameof(LobbyMainPanel.SetActivePanel)) Bind.Click(back, lobby, method, "SelectionPanel");
        else Bind.Click(back, lobby, method);
    }

    /// <summary>
    /// The first panel shown. Its three buttons lead to different lobby operations: connecting with
    /// the typed nickname, connecting with the profile name, and offline play. Enter in the
    /// nickname field acts as CONNECT.
    /// </summary>
    private static void BuildLogin(Component window, LobbyMainPanel lobby)
    {
        var panel = Panel(window, "LoginPanel", shown: true);
        Caption(panel, "Hint", "Pick the name other drivers see in the room", 10);
        lobby.PlayerNameInput = Field(panel, "PlayerNameInput", "Nickname", 60);
        var connect = Action(panel, "LoginButton", "CONNECT", new Vector2(0, 136));
        Bind.Click(connect, lobby, nameof(LobbyMainPanel.OnLoginButtonClicked));
        lobby.PlayerNameInput.SubmitButton = connect;
        Bind.Click(Action(panel, "ProfileNameButton", "USE MY PROFILE NAME", new Vector2(0, 204), UiFactory.ButtonKind.Secondary),
            lobby, nameof(LobbyMainPanel.ConnectToPhoton));
        Bind.Click(Action(panel, "OfflineButton", "PLAY OFFLINE", new Vector2(0, 272), UiFactory.ButtonKind.Secondary),
            lobby, nameof(LobbyMainPanel.OfflineConnect));
        lobby.LoginPanel = panel.GameObject;
    }

    /// <summary>
    /// The home panel once connected. Its four main buttons are 300 wide and centred at -165 and
    /// 165, which leaves a gap of 30 between the columns and spans 630 of the panel's 680.
    /// </summary>
    private static void BuildSelection(Component window, LobbyMainPanel lobby)
    {
        var panel = Panel(window, "SelectionPanel");
        var online = UiFactory.Panel(panel, "OnlineChip", Style.PanelLight, 20f);
        UiFactory.RectOf(online).Place(UiFactory.TopCenter, new Vector2(300, 44), new Vector2(0, 0));
        var label = UiFactory.Label(online, "OnlineLabel", "PLAYERS ONLINE", Style.Caption, Style.TextSecondary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(label).Stretch(18, 0, 80, 0);
        // Shows "0" until the lobby writes a count into it.
        lobby.onlinePlayersText = UiFactory.Label(online, "OnlinePlayersText", "0", Style.Heading, Style.Success, TextAnchor.MiddleRight, bold: true);
        UiFactory.RectOf(lobby.onlinePlayersText).Stretch(180, 0, 18, 0);

        Bind.Click(Action(panel, "JoinRandomButton", "QUICK JOIN", new Vector2(-165, 70)), lobby, nameof(LobbyMainPanel.OnJoinRandomRoomButtonClicked));
        Bind.Click(Action(panel, "RoomListButton", "ROOM LIST", new Vector2(165, 70), UiFactory.ButtonKind.Secondary), lobby, nameof(LobbyMainPanel.OnRoomListButtonClicked));
        // The destination is passed as a string and must equal the object name given in
        // BuildCreate; the compiler does not check it.
        Bind.Click(Action(panel, "CreateRoomButton", "CREATE ROOM", new Vector2(-165, 140), UiFactory.ButtonKind.Secondary), lobby, nameof(LobbyMainPanel.SetActivePanel), "CreateRoomPanel");
        Bind.Click(Action(panel, "JoinByNameButton", "JOIN BY NAME", new Vector2(165, 140), UiFactory.ButtonKind.Secondary), lobby, nameof(LobbyMainPanel.SetActivePanel), "JoinByNamePanel");
        var disconnect = Action(panel, "DisconnectButton", "DISCONNECT", new Vector2(0, 230), UiFactory.ButtonKind.Danger, 240);
        // Two listeners: one ends the connection, the other returns the window to the login panel
        // so that a new connection can be started.
        Bind.Click(disconnect, lobby, nameof(LobbyMainPanel.DisconnectFromPhoton));
        Bind.Click(disconnect, lobby, nameof(LobbyMainPanel.SetActivePanel), "LoginPanel");
        lobby.SelectionPanel = panel.GameObject;
    }

    /// <summary>
    /// Asks for a room name and shows the capacity without letting the player change it. Enter in
    /// the name field creates the room.
    /// </summary>
    private static void BuildCreate(Component window, LobbyMainPanel lobby)
    {
        var panel = Panel(window, "CreateRoomPanel");
        Caption(panel, "Hint", "Leave the name empty for a numbered room of eight", 0);
        lobby.RoomNameInputField = Field(panel, "RoomNameInputField", "Room name", 50);
        lobby.MaxPlayersInputField = Field(panel, "MaxPlayersInputField", "8", 116, 1);
        // The text comes from the lobby's RoomCapacity and is set without raising the change
        // event. The hint above spells out "eight" and the field is limited to one character, so a
        // new capacity means checking both.
        lobby.MaxPlayersInputField.SetTextWithoutNotify(LobbyMainPanel.RoomCapacity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        lobby.MaxPlayersInputField.Interactable = false;
        var create = Action(panel, "CreateButton", "CREATE", new Vector2(0, 196));
        Bind.Click(create, lobby, nameof(LobbyMainPanel.OnCreateRoomButtonClicked));
        lobby.RoomNameInputField.SubmitButton = create;
        Back(panel, lobby, 266);
        lobby.CreateRoomPanel = panel.GameObject;
    }

    /// <summary>
    /// Joins a room by its typed name; Enter and the JOIN button run the same operation, and BACK
    /// returns to the home panel.
    /// </summary>
    private static void BuildJoinByName(Component window, LobbyMainPanel lobby)
    {
        var panel = Panel(window, "JoinByNamePanel");
        Caption(panel, "Hint", "The room's name, as its players see it", 0);
        lobby.JoinRoomNameInputField = Field(panel, "JoinRoomNameInputField", "Room name", 50);
        var join = Action(panel, "JoinButton", "JOIN", new Vector2(0, 130));
        Bind.Click(join, lobby, nameof(LobbyMainPanel.OnJoinRoomNameButtonClicked));
        lobby.JoinRoomNameInputField.SubmitButton = join;
        Back(panel, lobby, 200);
        lobby.JoinByNamePanel = panel.GameObject;
    }

    /// <summary>
    /// A waiting message with no buttons, so the lobby itself has to switch to another panel when
    /// the search ends.
    /// </summary>
    private static void BuildJoinRandom(Component window, LobbyMainPanel lobby)
    {
        var panel = Panel(window, "JoinRandomRoomPanel");
        Caption(panel, "Joining", "Finding a room...", 150, Style.Heading, Style.TextPrimary);
        lobby.JoinRandomRoomPanel = panel.GameObject;
    }

    private static void BuildRoomList(Component window, LobbyMainPanel lobby)
    {
        var panel = Panel(window, "RoomListPanel");
        // The two results have different uses: scroll is the visible frame to place, content is
        // the parent under which the lobby puts its room rows.
        var content = UiFactory.ScrollList(panel, "RoomList", out var scroll);
        UiFactory.RectOf(scroll).Place(UiFactory.TopCenter, new Vector2(640, 320), new Vector2(0, 0));
        lobby.RoomListContent = content.Transform;
        // Uses the lobby's own back operation instead of a bare panel switch. It sits at 340,
        // below the list's end at 320.
        Back(panel, lobby, 340, nameof(LobbyMainPanel.OnBackButtonClicked));
        lobby.RoomListPanel = panel.GameObject;
    }

    /// <summary>
    /// The room's panel. A vertical layout arranges its children, which is why the buttons here are
    /// created without any Place call.
    /// </summary>
    private static void BuildInsideRoom(Component window, LobbyMainPanel lobby)
    {
        var panel = Panel(window, "InsideRoomPanel");
        panel.GameObject.AddComponent<VerticalLayoutGroup>(l => { l.Spacing = 8f; l.ExpandCrossAxis = false; });
        var start = UiFactory.Button(panel, "StartGameButton", "START", UiFactory.ButtonKind.Primary);
        Bind.Click(start, lobby, nameof(LobbyMainPanel.OnStartGameButtonClicked));
        // START is hidden at first, and the stored reference lets the lobby show it when the game
        // may begin.
        start.GameObject.SetActive(false);
        lobby.StartGameButton = start;
        Bind.Click(UiFactory.Button(panel, "LeaveGameButton", "LEAVE", UiFactory.ButtonKind.Danger), lobby, nameof(LobbyMainPanel.OnLeaveGameButtonClicked));
        lobby.InsideRoomPanel = panel.GameObject;
    }

    /// <summary>
    /// Covers the entire window instead of the panel area, so it can lie over whichever panel is
    /// active without changing that choice.
    /// </summary>
    private static void BuildConnecting(Component window, LobbyMainPanel lobby)
    {
        var panel = UiFactory.Panel(window, "ConnectingPanel", Style.Panel);
        UiFactory.RectOf(panel).Stretch();
        var label = UiFactory.Label(panel, "Connecting", "Connecting...", Style.Title, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(label).Stretch();
        panel.GameObject.SetActive(false);
        lobby.connectingPanel = panel.GameObject;
    }

    /// <summary>
    /// Another cover over the whole window. It carries a PanelSwitch of its own, so OK hides just
    /// this notice and the panel beneath stays as it was.
    /// </summary>
    private static void BuildServersFull(Component window, LobbyMainPanel lobby)
    {
        var panel = UiFactory.Panel(window, "MaxPlayerReachedPanel", Style.Panel);
        UiFactory.RectOf(panel).Stretch();
        var title = UiFactory.Label(panel, "Title", "SERVERS FULL", Style.Title, Style.Danger, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(title).Place(UiFactory.Center, new Vector2(600, 50), new Vector2(0, -60));
        var body = UiFactory.Label(panel, "Body", "Too many drivers are online right now. Try again in a little while.", Style.Body, Style.TextSecondary);
        UiFactory.RectOf(body).Place(UiFactory.Center, new Vector2(560, 60), new Vector2(0, 0));
        var ok = UiFactory.Button(panel, "OkButton", "OK");
        UiFactory.RectOf(ok).Place(UiFactory.Center, new Vector2(200, Style.ButtonHeight), new Vector2(0, 80));
        var hide = panel.GameObject.AddComponent<PanelSwitch>(p => p.panel = panel.GameObject);
        Bind.Click(ok, hide, nameof(PanelSwitch.Close));
        panel.GameObject.SetActive(false);
        lobby.maxPlayerReachedPanel = panel.GameObject;
    }

    /// <summary>
    /// Takes only the template registry, so the row layouts can be registered without building the
    /// lobby window. Each builder receives the root object of a new row, adds the visuals, and
    /// finally adds the entry component with references to them.
    /// </summary>
    public static void RegisterRowTemplates(Templates templates)
    {
        templates.Register(RoomRowTemplate, root =>
        {
            var rect = RowBase(root, new Vector2(620, 56));
            var name = UiFactory.Label(rect, "RoomNameText", "", Style.Body, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            // Across the 620 wide row the name covers 18 to 320, the player count 330 to 460 and
            // the button 482 to 612, so none of them overlap.
            UiFactory.RectOf(name).Stretch(18, 0, 300, 0);
            var players = UiFactory.Label(rect, "RoomPlayersText", "", Style.Body, Style.TextSecondary, TextAnchor.MiddleRight);
            UiFactory.RectOf(players).Stretch(330, 0, 160, 0);
            var join = UiFactory.Button(rect, "JoinRoomButton", "JOIN");
            UiFactory.RectOf(join).Place(UiFactory.MiddleRight, new Vector2(130, 42), new Vector2(-8, 0));
            root.AddComponent<RoomListEntry>(e => { e.RoomNameText = name; e.RoomPlayersText = players; e.JoinRoomButton = join; });
        });
        templates.Register(PlayerRowTemplate, root =>
        {
            var rect = RowBase(root, new Vector2(620, 52));
            var name = UiFactory.Label(rect, "PlayerNameText", "", Style.Body, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            // Here the name ends at 420, the ready mark covers 428 to 450 and the button 472 to
            // 612.
            UiFactory.RectOf(name).Stretch(18, 0, 200, 0);
            var mark = UiFactory.Panel(rect, "PlayerReadyImage", Style.Success, 0f);
            mark.Shape = ImageShape.Circle;
            UiFactory.RectOf(mark).Place(UiFactory.MiddleRight, new Vector2(22, 22), new Vector2(-170, 0));
            // The mark starts hidden, so a new row reads as not ready until its entry component
            // shows it.
            mark.GameObject.SetActive(false);
            var ready = UiFactory.Button(rect, "PlayerReadyButton", "Ready?", UiFactory.ButtonKind.Secondary);
            UiFactory.RectOf(ready).Place(UiFactory.MiddleRight, new Vector2(140, 40), new Vector2(-8, 0));
            root.AddComponent<PlayerListEntry>(e =>
            {
                e.PlayerNameText = name;
                e.PlayerReadyButton = ready;
                // The button's caption is stored as well, so the entry can change the "Ready?"
                // text along with the state.
                e.PlayerReadyButtonText = ready.GetComponentInChildren<Text>();
                e.PlayerReadyImage = mark.GameObject;
            });
        });
    }

    /// <summary>The rounded card a list row is drawn on; returns its rectangle for the row's parts.</summary>
    public static RectTransform RowBase(GameObject root, Vector2 size, float radius = 10f)
    {
        // Adds the rectangle without looking for an existing one, so the root passed in should not
        // have one yet.
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        root.AddComponent<Image>(i => { i.Color = Style.PanelLight; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = radius; });
        return rect;
    }
}
