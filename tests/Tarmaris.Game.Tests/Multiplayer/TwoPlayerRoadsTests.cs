/*
 * Plays complete games through their own buttons and fields, from device login to chat, gifts and
 * driving, and checks what each player sees of the other. Every test gets a fresh realtime server
 * from the constructor, and Start brings up a logged-in, named game that points at it. From the
 * Garage a game goes either through the lobby into Demo or through the play button into the City.
 * The helpers then spawn a car, drive it and compare the other game's copy, matching objects
 * across games by view id. Waits must include every game involved, since a game that is not
 * stepped neither sends nor receives on its frames.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Content;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.World;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Game.Tests.Multiplayer;

/// <summary>
/// Two whole games against the real backend and the real realtime server (which admits only live backend sessions
/// and the game's own templates), played through the screens: the lobby road into "Demo" and the open world's own
/// road into the City.
/// </summary>
public sealed class TwoPlayerRoadsTests : IClassFixture<ServiceFixture>, IDisposable
{
    private readonly ServiceFixture _service;
    /// <summary>
    /// Filled by the realtime server's log callback; the two-player tests search it at the end for
    /// refusals.
    /// </summary>
    private readonly ConcurrentQueue<string> _serverLog = new();
    /// <summary>
    /// Not readonly, because the test of a dying server puts a second server here. Settings and
    /// Dispose use whichever server the field holds at that moment.
    /// </summary>
    private RealtimeServer _realtime;
    /// <summary>
    /// Holds every game made by Start, so that the waits during a later login keep the earlier
    /// games running and Dispose can close them all.
    /// </summary>
    private readonly List<PlayedGame> _games = new();

    public TwoPlayerRoadsTests(ServiceFixture service)
    {
        _service = service;
        // Must come after _service is set, as the server is made from the fixture's services.
        _realtime = Realtime();
    }

    /// <summary>A realtime server of the test's own that admits only live backend sessions and the game's own templates.</summary>
    private RealtimeServer Realtime(int port = 0) =>
        _service.Services.NewRealtimeServer(port, RealtimeAdmission.Sessions, NetworkTemplates.Names, log: _serverLog.Enqueue);

    /// <summary>
    /// Built anew on each read, so a game gets the port of the server that is current when it
    /// starts.
    /// </summary>
    private GameSettings Settings => _service.GameSettings() with { RealtimePort = _realtime.Port };

    /// <summary>A new game that logs in with its device and names its player in the first-name popup.</summary>
    private PlayedGame Start(string name, int seed, string displayName)
    {
        var game = new PlayedGame(name, Settings, seed);
        // Added before the first wait, because that wait steps the games in this list and would
        // otherwise never advance the new one. It also means Dispose closes the game if its login
        // times out.
        _games.Add(game);
        PlayedGame.StepUntil(() => game.Act(() => PlayfabManager.instance?.playfabInitilized == true), name + "'s device login", [.. _games]);
        NameInPopup(game, displayName);
        return game;
    }

    /// <summary>A new player names itself in the first-name popup, as the Garage asks it to.</summary>
    private void NameInPopup(PlayedGame game, string name)
    {
        PlayedGame.StepUntil(() => game.Act(() => PlayfabManager.instance!.displayNamePopup!.ActiveSelf), name + "'s name popup", [.. _games]);
        game.Type("NameMainMenuInput", name);
        Assert.True(game.Press("SubmitNameMainMenuButton"));
        // Waits for the name to be accepted and for the popup to close, so the Garage is free for
        // the next press.
        PlayedGame.StepUntil(() => game.Act(() => PlayfabManager.instance!.hasDisplayName && !PlayfabManager.instance.displayNamePopup!.ActiveSelf), name + "'s name", [.. _games]);
    }

    /// <summary>From the Garage: opens the lobby and connects under the profile name.</summary>
    private static void ConnectInLobby(PlayedGame g, string what, params PlayedGame[] all)
    {
        // Expects the game to be in the Garage with its name set, and g must be among the stepped
        // games or the connection never completes.
        Assert.True(g.Press("MultiplayerButton"));
        Assert.True(g.Press("ProfileNameButton"));
        PlayedGame.StepUntil(() => g.Client.IsConnectedAndReady, what, all);
    }

    /// <summary>In a room in "Demo", its level loaded.</summary>
    private static bool InDemo(PlayedGame g) => g.SceneName == GameScenes.Demo && g.Client.InRoom && !g.Services.Realtime.IsLoadingLevel;

    /// <summary>
    /// Throws instead of returning null, so a missing character fails with the game's name in the
    /// message.
    /// </summary>
    private static OnFootPlayer Walker(PlayedGame g) => g.Act(() => VehicleEntrySystem.For(g.Host).ActivePlayer) ?? throw new InvalidOperationException(g.Name + " has no on-foot player");

    private static CarController? OwnCar(PlayedGame g) => g.Act(() => VehicleScene.For(g.Host).ActivePlayerCar);

    /// <summary>The copy on <paramref name="viewer"/> of the object with that view id.</summary>
    private static GameObject? CopyOn(PlayedGame viewer, int viewId) => viewer.Act(() => RealtimeSession.For(viewer.Host).Find(viewId)?.GameObject);

    /// <summary>
    /// A view id names the same networked object in every game of a room, which is what lets CopyOn
    /// find the other player's copy.
    /// </summary>
    private static int ViewIdOf(GameObject go) => NetworkView.Get(go)!.ViewId;

    /// <summary>Spawns the player's car with the HUD's button, walks up to its door and gets in with GET IN, then drives a second.</summary>
    private void SpawnGetInAndDrive(PlayedGame g, params PlayedGame[] all)
    {
        Assert.True(g.Press("SpawnCarButton"), g.Name + " could not press SPAWN CAR");
        // Read straight after the press with no frame between, so the button must make the car the
        // active one at once.
        var car = OwnCar(g)!;
        Assert.NotNull(car);
        var walker = Walker(g);
        Assert.Same(g.Client.LocalPlayer, NetworkView.Get(walker.GameObject)!.Owner);
        // Its own character carries the car's id, not another player's copy.
        Assert.Equal(ViewIdOf(car.GameObject), walker.GetComponent<PV_Character>()!.carViewID);
        // The character is put at the car's exit position instead of being walked there; the
        // following 0.1 s, six frames, lets it pick the car as its target, which GET IN needs.
        g.Act(() => walker.Motor!.Teleport(car.GetComponent<EnterableVehicle>()!.ExitPosition()));
        PlayedGame.StepSeconds(0.1f, all);
        Assert.Same(car.GetComponent<EnterableVehicle>(), walker.TargetedVehicle);
        Assert.True(g.Press("GetInButton"), g.Name + " could not press GET IN");
        Assert.Same(car.GetComponent<EnterableVehicle>(), walker.CurrentVehicle);
        // The character counts as in the car right after the press, but the throttle waits another
        // 1.2 s, or 72 frames.
        PlayedGame.StepSeconds(1.2f, all);
        g.Act(() => g.Host.Input.SetAxis("Vertical", 1f));
        PlayedGame.StepSeconds(1.5f, all);
        // The axis keeps its value until it is set again, so without this the car would go on
        // accelerating through all later steps of the test.
        g.Act(() => g.Host.Input.SetAxis("Vertical", 0f));
        Assert.True(car.Speed > 1f, $"{g.Name}'s car drives at {car.Speed} km/h");
    }

    /// <summary>The other's copy of the car follows the driver's.</summary>
    private static void SeesCarMove(PlayedGame driver, PlayedGame viewer, Vector3 parked, params PlayedGame[] all)
    {
        // Expects the driver to be still in its car. The parked position is the spawn point, so a
        // distance above 2 shows that the copy moved and was not merely created.
        var car = OwnCar(driver)!;
        var id = ViewIdOf(car.GameObject);
        PlayedGame.StepUntil(() => CopyOn(viewer, id) is { } copy && Vector3.Distance(copy.Transform.Position, parked) > 2f,
            $"{viewer.Name} seeing {driver.Name}'s car move", all);
        PlayedGame.StepSeconds(0.5f, all);
        // The copy trails the driver's car over the network, so after another half second it has
        // to be near, within 4 units, and not equal.
        Assert.True(Vector3.Distance(CopyOn(viewer, id)!.Transform.Position, car.Transform.Position) < 4f);
    }

    /// <summary>
    /// Sorted by name, so the result does not depend on join order and two games' lists can be
    /// compared directly. Rows whose component no longer exists are skipped.
    /// </summary>
    private static string[] RowNames(PlayedGame g) => g.Act(() =>
        RCC_PhotonManager.Instance!._listing.Where(r => Component.Exists(r)).Select(r => r._text!.Value).Order().ToArray());

    private static string[] ChatLines(PlayedGame g) => g.Act(() =>
        RCC_PhotonManager.Instance!.chatLinesContent[0].Children.Select(c => c.GameObject.GetComponentInChildren<Text>()!.Value).ToArray());

    /// <summary>
    /// Reads the persistent chat view, which is separate from the room panel's chat. Lines awaiting
    /// destruction are left out.
    /// </summary>
    private static string[] PersistentLines(PlayedGame g) => g.Act(() =>
        ChatPhoton.Of(g.Host)!.chatLinesContent!.Children.Where(c => !c.GameObject.IsPendingDestroy).Select(c => c.GameObject.GetComponentInChildren<Text>()!.Value).ToArray());

    /// <summary>
    /// This is the amount the game itself last stored, not a fresh read from the backend, so it
    /// changes only after the game has refreshed its wallet.
    /// </summary>
    private static int Gold(PlayedGame g) => g.Act(() => PlayfabManager.instance!.goldAmount);

    /// <summary>Chat, an emoji over the sender's car, both rows; then the other way round.</summary>
    private void ChatAndEmoji(PlayedGame from, PlayedGame to, string line, params PlayedGame[] all)
    {
        from.Type("ChatInput", line);
        Assert.True(from.Press("SendChatButton"));
        var nick = from.Client.NickName;
        PlayedGame.StepUntil(() => ChatLines(to).Contains($"{nick} : {line}"), $"{to.Name} reading {from.Name}'s chat", all);
        // Not waited for: once the room panel shows the line, the persistent view must already
        // have it too.
        Assert.Contains($"{nick} : {line}", PersistentLines(to));
        Assert.Contains($"{nick} : {line}", ChatLines(from));

        var emoji = Emojis.All[1].Name;
        // The picker opens from the emoji button; the pick sends the emoji.
        Assert.True(from.Press("EmojiButton"));
        Assert.True(from.Press("Emoji " + emoji));
        // The emoji hangs under an anchor on the sender's car, so the sender must have spawned a
        // car first. The anchor has a view id of its own, by which the receiver's copy is found.
        var anchorId = from.Act(() => ViewIdOf(OwnCar(from)!.GetComponentInChildren<EmojiGO>(includeInactive: true)!.GameObject));
        // A missing anchor makes the count null, which compares as false, so the wait simply goes
        // on until the copy exists and has a child.
        PlayedGame.StepUntil(() => to.Act(() => RealtimeSession.For(to.Host).Find(anchorId)?.GameObject.Transform.Children.Count > 0),
            $"{to.Name} seeing {from.Name}'s emoji", all);
    }

    [Fact]
    public void Two_players_meet_through_the_lobby_in_Demo_chat_gift_gold_and_both_drive_their_own_cars()
    {
        var ann = Start("ann", 21, "Ann Road");
        var ben = Start("ben", 22, "Ben Road");
        PlayedGame[] both = [ann, ben];

        // Ann opens the lobby, connects under her profile name and creates a room; Ben joins it by name.
        ConnectInLobby(ann, "Ann connecting", both);
        Assert.Equal("Ann Road", ann.Client.NickName);
        Assert.True(ann.Press("CreateRoomButton"));
        ann.Type("RoomNameInputField", "Demo Road");
        Assert.True(ann.Press("CreateButton"));
        PlayedGame.StepUntil(() => InDemo(ann), "Ann in Demo", both);

        ConnectInLobby(ben, "Ben connecting", both);
        Assert.Equal("Ben Road", ben.Client.NickName);
        Assert.True(ben.Press("JoinByNameButton"));
        ben.Type("JoinRoomNameInputField", "Demo Road");
        Assert.True(ben.Press("JoinButton"));
        PlayedGame.StepUntil(() => InDemo(ben), "Ben in Demo", both);
        // Being in Demo does not mean both lists are complete, since Ann hears of Ben's arrival
        // over the network.
        PlayedGame.StepUntil(() => RowNames(ann).Length == 2 && RowNames(ben).Length == 2, "both rows", both);
        Assert.Equal(["Ann Road", "Ben Road"], RowNames(ann));
        Assert.Equal(["Ann Road", "Ben Road"], RowNames(ben));
        Assert.Equal("Demo Road", ben.Client.CurrentRoom!.Name);

        // Each on-foot player is its own, though each game also holds the other's character.
        PlayedGame.StepUntil(() => ann.Host.FindObjectsOfType<OnFootPlayer>(includeInactive: true).Count == 2 && ben.Host.FindObjectsOfType<OnFootPlayer>(includeInactive: true).Count == 2, "both characters everywhere", both);
        Assert.True(NetworkView.Get(Walker(ann).GameObject)!.AmOwner);
        Assert.True(NetworkView.Get(Walker(ben).GameObject)!.AmOwner);

        // Ann, first in the room, is expected at spawn point 0, and Ben below at point 1. The
        // position is read before the drive as the mark from which movement is measured.
        var annParked = ann.Act(() => CarSpawnLocationController.instance!.spawnPoints[0].Position);
        SpawnGetInAndDrive(ann, both);
        SeesCarMove(ann, ben, annParked, both);
        // The second player gets into its own car and drives it.
        var benParked = ben.Act(() => CarSpawnLocationController.instance!.spawnPoints[1].Position);
        SpawnGetInAndDrive(ben, both);
        SeesCarMove(ben, ann, benParked, both);
        // Hidden on foot while driving, on the other's screen too.
        PlayedGame.StepUntil(() => CopyOn(ann, ViewIdOf(Walker(ben).GameObject)) is { ActiveSelf: false }, "Ben's character hidden for Ann", both);

        ChatAndEmoji(ann, ben, "hello Ben", both);
        ChatAndEmoji(ben, ann, "hi Ann", both);

        // Ann gives Ben 700 gold from his row in her room panel.
        PlayedGame.StepUntil(() => Gold(ann) > 0 && Gold(ben) > 0, "both wallets", both);
        int annBefore = Gold(ann), benBefore = Gold(ben);
        // The row is found by its text, not by index, so the gift goes to Ben whatever the list
        // order.
        var benRow = ann.Act(() => RCC_PhotonManager.Instance!._listing.Single(r => r._text!.Value == "Ben Road"));
        Assert.True(ann.Act(() => benRow.GetComponentInChildren<Button>()!.Click()));
        ann.Type("AmountInput", "700");
        Assert.True(ann.Press("SendMoneyButton"));
        PlayedGame.StepUntil(() => Gold(ann) == annBefore - 700, "Ann's wallet after the gift", both);
        // Ben's game is told to fetch its currencies, as the check reads its stored amount. With
        // the gift of 700, his balance must end exactly 700 higher and Ann's exactly 700 lower.
        ben.Act(() => PlayfabManager.instance!.GetVirtualCurrencies());
        PlayedGame.StepUntil(() => Gold(ben) == benBefore + 700, "Ben's wallet after the gift", both);

        // The server admits only live sessions and known templates, so this shows that everything
        // the two games did stayed within those rules.
        Assert.DoesNotContain(_serverLog, l => l.Contains("Refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_players_meet_in_the_City_through_its_own_connector_and_both_drive_their_own_cars()
    {
        var cleo = Start("cleo", 31, "Cleo City");
        var dan = Start("dan", 32, "Dan City");
        PlayedGame[] both = [cleo, dan];

        // The players enter one after the other: the first is in a room with its character
        // requested before the second presses play, and the second must end up in that same room.
        foreach (var g in both)
        {
            Assert.True(g.Press("PlayButton"));
            PlayedGame.StepUntil(() => g.SceneName == GameScenes.City && g.Client.InRoom, g.Name + " in a City room", both);
            PlayedGame.StepUntil(() => g.Act(() => g.Button("SpawnCharacterButton") is not null), g.Name + "'s spawn button", both);
            Assert.True(g.Press("SpawnCharacterButton"));
        }
        Assert.Equal(cleo.Client.CurrentRoom!.Name, dan.Client.CurrentRoom!.Name);
        PlayedGame.StepUntil(() => RowNames(cleo).Length == 2 && RowNames(dan).Length == 2, "both rows", both);
        // RowNames sorts, so equal arrays mean the same two players whatever order each game lists
        // them in.
        Assert.Equal(RowNames(cleo), RowNames(dan));

        var cleoCar = cleo.Act(() => CarSpawnLocationController.instance!.spawnPoints[0].Position);
        SpawnGetInAndDrive(cleo, both);
        SeesCarMove(cleo, dan, cleoCar, both);
        var danCar = dan.Act(() => CarSpawnLocationController.instance!.spawnPoints[1].Position);
        SpawnGetInAndDrive(dan, both);
        SeesCarMove(dan, cleo, danCar, both);

        ChatAndEmoji(cleo, dan, "city hello", both);
        ChatAndEmoji(dan, cleo, "city hi", both);
        Assert.DoesNotContain(_serverLog, l => l.Contains("Refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records the banners queued from now on, so it must be called before the event whose banner a
    /// test waits for.
    /// </summary>
    private static ConcurrentQueue<string> Banners(PlayedGame g)
    {
        var banners = new ConcurrentQueue<string>();
        var seams = BackendSeams.Of(g.Host);
        // The earlier handler is kept in a local first and called after recording, so banners
        // still show. Reading the property inside the lambda instead would make it call itself.
        var show = seams.QueueBanner;
        seams.QueueBanner = text => { banners.Enqueue(text); show(text); };
        return banners;
    }

    [Fact]
    public void After_playing_offline_the_same_game_goes_online_from_the_lobby()
    {
        var eve = Start("eve", 51, "Eve Offline");
        Assert.True(eve.Press("MultiplayerButton"));
        Assert.True(eve.Press("OfflineButton"));
        PlayedGame.StepUntil(() => InDemo(eve), "Eve offline in Demo", eve);
        Assert.True(eve.Client.OfflineMode);
        // Shows that offline play opened no connection to the server, although it was running and
        // the game had its port.
        Assert.Equal(0, _realtime.ConnectionCount);

        Assert.True(eve.Press("MainMenuButton"));
        // The Garage is loaded anew, so the wait also covers the backend manager being ready again
        // before the lobby is used.
        PlayedGame.StepUntil(() => eve.SceneName == GameScenes.Garage && eve.Act(() => PlayfabManager.instance?.playfabInitilized == true), "Eve back in the Garage", eve);
        ConnectInLobby(eve, "Eve online", eve);
        Assert.False(eve.Client.OfflineMode);
        Assert.True(eve.Press("JoinRandomButton"));
        PlayedGame.StepUntil(() => InDemo(eve), "Eve online in Demo", eve);
        // The server had no rooms before, so joining at random must have led to a new one.
        Assert.Equal(1, _realtime.RoomCount);
        Assert.Equal("Eve Offline", eve.Client.NickName);
    }

    [Fact]
    public void A_server_that_dies_under_a_player_in_the_City_is_shown_and_the_player_is_back_in_a_room_when_it_returns()
    {
        var finn = Start("finn", 61, "Finn City");
        var banners = Banners(finn);
        Assert.True(finn.Press("PlayButton"));
        PlayedGame.StepUntil(() => finn.SceneName == GameScenes.City && finn.Client.InRoom, "Finn in a City room", finn);
        Assert.True(finn.Press("SpawnCharacterButton"));
        PlayedGame.StepSeconds(2f, finn);
        // Noted before the stop, because the game keeps the port it was started with and the
        // replacement must listen on the same one.
        var port = _realtime.Port;

        _realtime.Stop();
        PlayedGame.StepUntil(() => banners.Contains(RoomConnectionKeeper.LostRoomText), "the lost room shown", finn);
        Assert.False(finn.Client.InRoom);

        // Stored in the field so that Dispose stops the new server.
        _realtime = Realtime(port);
        // The game gets back by itself; the test presses nothing between the loss and this point.
        // Both the room and the banner are awaited, as either may come first.
        PlayedGame.StepUntil(() => finn.SceneName == GameScenes.City && finn.Client.InRoom && banners.Contains(RoomConnectionKeeper.BackOnlineText), "Finn back in a City room", finn);
        // The character does not carry over into the new room, so it is asked for again; Walker
        // throws if none appears.
        Assert.True(finn.Press("SpawnCharacterButton"));
        Assert.NotNull(Walker(finn));
    }

    public void Dispose()
    {
        // The games close while the server is still up, so their disconnects are not met by a
        // server that is already gone.
        foreach (var g in _games) g.Leave();
        _realtime.Stop();
    }
}
