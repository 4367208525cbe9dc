/*
 * Plays the takeover through the real screens, with two complete games in one process. Embedded
 * starts a set of services, Named brings a game past its name popup, and IntoRoom presses the
 * lobby buttons until the player stands in Demo. The order of the Embedded calls decides the
 * roles: the first call on the ports hosts and the second joins. The two lists hold what is still
 * running, and Dispose closes whatever the test has not closed itself.
 */
using System.Collections.Concurrent;
using Tarmaris.App;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Game.Tests.Multiplayer;

/// <summary>
/// Two games on one machine as the desktop runs them: the first hosts the embedded backend and realtime server, the
/// second joins them. The host quits; the joined game starts its own services on the same ports over the same
/// database, reconnects, returns its player to the room and says what happened.
/// </summary>
public sealed class HostTakeoverTests : IDisposable
{
    /// <summary>
    /// Both sets of services get this folder, so the joined game's own backend opens the same
    /// database after the takeover and finds the same accounts.
    /// </summary>
    private readonly string _dataRoot = Directory.CreateTempSubdirectory("tarmaris-takeover-").FullName;
    /// <summary>
    /// Named steps every game in this list, so that earlier games keep running while a new one logs
    /// in.
    /// </summary>
    private readonly List<PlayedGame> _games = new();
    private readonly List<EmbeddedServices> _services = new();

    /// <summary>
    /// Callers must start their game with the returned settings, not with the ones passed in. The
    /// services are registered here so that Dispose also closes them after a failed assertion.
    /// </summary>
    private async Task<(EmbeddedServices, GameSettings)> Embedded(GameSettings settings, Log log)
    {
        var (services, served) = await EmbeddedServices.StartAsync(settings, new HashSet<string>(), _dataRoot, log);
        _services.Add(services);
        return (services, served);
    }

    private PlayedGame Named(string name, GameSettings settings, int seed)
    {
        var game = new PlayedGame(name, settings, seed);
        _games.Add(game);
        // PlayfabManager.instance is static while two games share the process, so it is read
        // inside the game's own Act.
        PlayedGame.StepUntil(() => game.Act(() => PlayfabManager.instance?.displayNamePopup?.ActiveSelf == true), name + "'s name popup", [.. _games]);
        game.Type("NameMainMenuInput", name);
        Assert.True(game.Press("SubmitNameMainMenuButton"));
        PlayedGame.StepUntil(() => game.Act(() => PlayfabManager.instance!.hasDisplayName), name + "'s name", [.. _games]);
        return game;
    }

    /// <summary>
    /// The array must contain g itself and the other games that should keep running during the
    /// wait.
    /// </summary>
    private static void IntoRoom(PlayedGame g, string room, bool create, params PlayedGame[] all)
    {
        Assert.True(g.Press("MultiplayerButton"));
        Assert.True(g.Press("ProfileNameButton"));
        PlayedGame.StepUntil(() => g.Client.IsConnectedAndReady, g.Name + " connecting", all);
        if (create)
        {
            Assert.True(g.Press("CreateRoomButton"));
            g.Type("RoomNameInputField", room);
            Assert.True(g.Press("CreateButton"));
        }
        else
        {
            Assert.True(g.Press("JoinByNameButton"));
            g.Type("JoinRoomNameInputField", room);
            Assert.True(g.Press("JoinButton"));
        }
        // Being in the room is not enough: the buttons and panels of Demo are usable only once the
        // scene has changed and the level load has ended.
        PlayedGame.StepUntil(() => g.SceneName == GameScenes.Demo && g.Client.InRoom && !g.Services.Realtime.IsLoadingLevel, g.Name + " in Demo", all);
    }

    [Fact]
    public async Task A_joined_game_takes_over_the_servers_when_its_host_quits_and_its_player_is_back_in_the_room()
    {
        // Free ports are chosen at run time, and the same object goes to both Embedded calls,
        // which is how the second finds the first.
        var ports = new GameSettings { BackendPort = LocalPorts.FreeTcp(), RealtimePort = LocalPorts.FreeUdp() };
        var hostLog = new Log();
        var joinedLog = new Log();
        var (hostServices, hostSettings) = await Embedded(ports, hostLog);
        var (joinedServices, joinedSettings) = await Embedded(ports, joinedLog);
        Assert.True(hostServices.Realtime!.IsOwnServer);
        Assert.False(hostServices.JoinedAnother);
        Assert.True(joinedServices.JoinedAnother);
        Assert.Equal(hostSettings.BackendAddress, joinedSettings.BackendAddress);

        var hoster = Named("Hoster", hostSettings, 41);
        var joiner = Named("Joiner", joinedSettings, 42);
        // The id is kept to prove later that the login after the takeover reaches the same account
        // and not a new one.
        var id = joiner.Act(() => PlayfabManager.instance!.ID);
        Assert.False(string.IsNullOrEmpty(id));
        var banners = new ConcurrentQueue<string>();
        var seams = BackendSeams.Of(joiner.Host);
        var show = seams.QueueBanner;
        // The wrapper records each banner and still passes it on, so the game shows it as usual.
        // It must be in place before the watch and the rooms begin.
        seams.QueueBanner = text => { banners.Enqueue(text); show(text); };
        // The watch's text is posted to the game's main thread rather than shown directly from the
        // callback. The seam is looked up when the text arrives, so the recording wrapper is the
        // one called.
        joinedServices.WatchHost(text => joiner.Host.MainThread.Post(() => seams.QueueBanner(text)), TimeSpan.FromMilliseconds(200));
        PlayedGame[] both = [hoster, joiner];
        IntoRoom(hoster, "Takeover Room", create: true, both);
        IntoRoom(joiner, "Takeover Room", create: false, both);

        // The hosting game quits: its client goes, then its services.
        hoster.Leave();
        // Taking the game and its services out of the lists keeps Dispose from closing them a
        // second time.
        _games.Remove(hoster);
        await hostServices.DisposeAsync();
        _services.Remove(hostServices);

        // The queue keeps all banners, so these two waits require both texts but not a particular
        // order between them.
        PlayedGame.StepUntil(() => banners.Contains(RoomConnectionKeeper.LostRoomText), "the lost room told", joiner);
        PlayedGame.StepUntil(() => banners.Contains(EmbeddedServices.TookOverText), "the takeover told", joiner);
        // The watch takes each service over on a round of its own (a port the quitting host still holds waits a round).
        PlayedGame.StepUntil(() => joinedServices.Realtime!.IsOwnServer && !joinedServices.Backend!.Joined, "both services taken over", joiner);
        Assert.True(joinedServices.Realtime!.IsOwnServer);
        Assert.False(joinedServices.Backend!.Joined);
        Assert.False(joinedServices.JoinedAnother);
        // The port has to be the same one, because the joined game's client reconnects to the
        // address it already had.
        Assert.Equal(ports.RealtimePort, joinedServices.Realtime.Port);

        PlayedGame.StepUntil(() => banners.Contains("Reconnected: back in room Takeover Room.") && joiner.SceneName == GameScenes.Demo
            && !joiner.Services.Realtime.IsLoadingLevel && joiner.Client.InRoom, "the player back in the room", joiner);
        Assert.Equal("Takeover Room", joiner.Client.CurrentRoom!.Name);
        // The former host is gone, so the returning player is the one in charge of the room.
        Assert.True(joiner.Client.IsMasterClient);
        // The backend over the same database knows the player: the Demo's fresh login is the same account, and its
        // realtime server took the session ticket.
        PlayedGame.StepUntil(() => joiner.Act(() => PlayfabManager.instance is { playfabInitilized: true, goldAmount: > 0 }), "the wallet after the takeover", joiner);
        Assert.Equal(id, joiner.Act(() => PlayfabManager.instance!.ID));
        Assert.Equal("Joiner", joiner.Client.NickName);
        // One row means that the panel lists the returned player and no longer the one who quit.
        PlayedGame.StepUntil(() => joiner.Act(() => RCC_PhotonManager.Instance?._listing.Count == 1), "the room panel's row", joiner);
    }

    public void Dispose()
    {
        // Games leave before their services stop, the same order in which the hosting game quits
        // in the test.
        foreach (var g in _games) g.Leave();
        // Dispose cannot await, so it blocks until each set of services has closed and let go of
        // its files.
        foreach (var s in _services) s.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // A file that is still held leaves the temporary folder behind instead of failing the
        // test. Exceptions other than IOException still surface.
        try { Directory.Delete(_dataRoot, recursive: true); }
        catch (IOException) { }
    }
}
