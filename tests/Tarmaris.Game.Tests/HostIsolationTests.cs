/*
 * Runs several GameHosts in one process and checks that nothing leaks from one to another. Game
 * builds a host with offline settings and, if asked, a loaded scene; Connected builds one that is
 * joined to a local realtime server. Static registrations answer for the current host, which Enter
 * switches for a while, whereas seams, sessions and vehicle scenes are looked up with the host as
 * argument. One test scans the assemblies by reflection for statics that would be shared by the
 * whole process. The rest compare two hosts, or watch what ends when a host or its services are
 * disposed.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Shell;
using Tarmaris.Game.Showroom;
using Tarmaris.Game.World;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Game.Tests;

/// <summary>
/// Two games in one process, as two players' tests run them: each game's registrations, seams and services are its
/// own, and what a game holds ends with it.
/// </summary>
public class HostIsolationTests
{
    // A port nothing listens on: the login fails at once, whatever runs on this machine.
    private const string Nowhere = "http://127.0.0.1:1/";

    /// <summary>
    /// All three addresses are set, so neither the clock nor the probe reaches out to a real
    /// service.
    /// </summary>
    private static GameSettings Offline() => new() { BackendAddress = Nowhere, TimeEndpoint = Nowhere + "time", ProbeAddress = Nowhere + "health" };

    /// <summary>
    /// With a null scene the host has its services and scenes registered but nothing loaded, so it
    /// has no registrations. The host made last is the current one, which the tests below rely on.
    /// </summary>
    private static GameHost Game(string? scene, int seed = 5)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = seed });
        GameScenes.Register(host, new GameServices(host, Offline()));
        if (scene is null) return host;
        host.Scenes.LoadNow(scene);
        host.StepFrames(3);
        return host;
    }

    /// <summary>
    /// The cases carry the names only, and the test looks up the getter and the type itself, so
    /// each case is listed under a readable name.
    /// </summary>
    public static TheoryData<string> GarageRegistrations() => new(Registrations.Keys);

    /// <summary>
    /// The getters are kept as functions, not values, because the answer depends on which host is
    /// current at the moment of the call.
    /// </summary>
    private static readonly Dictionary<string, (Func<object?> Named, Type Type)> Registrations = new()
    {
        ["PlayfabManager.instance"] = (() => PlayfabManager.instance, typeof(PlayfabManager)),
        ["GameManager.instance"] = (() => GameManager.instance, typeof(GameManager)),
        ["PopupWindow.Instance"] = (() => PopupWindow.Instance, typeof(PopupWindow)),
        ["MusicControlScript.instance"] = (() => MusicControlScript.instance, typeof(MusicControlScript)),
        ["CarDisplay.instance"] = (() => CarDisplay.instance, typeof(CarDisplay)),
        ["Roulette.instance"] = (() => Roulette.instance, typeof(Roulette)),
        ["TimeManager.sharedInstance"] = (() => TimeManager.sharedInstance, typeof(TimeManager)),
    };

    [Theory]
    [MemberData(nameof(GarageRegistrations))]
    public void Two_garages_side_by_side_each_read_their_own_registration(string name)
    {
        var (named, type) = Registrations[name];
        var a = Game(GameScenes.Garage, seed: 5);
        var b = Game(GameScenes.Garage, seed: 6);
        // A bare game beside them, made last, has none.
        var bare = Game(scene: null);
        // Two garages have registered by now, so a static shared by the process would give one of
        // theirs here instead of null.
        Assert.Null(named());
        foreach (var host in new[] { a, b })
        {
            // Inactive objects are included because some windows start hidden. The type is
            // compared exactly, and Single fails on a second instance as well as on none.
            var own = host.FindObjectsOfType<Component>(includeInactive: true).Single(c => c.GetType() == type);
            using (host.Enter()) Assert.Same(own, named());
        }
        // Each Enter has been disposed, so the host that was current before the loop must be
        // current again.
        Assert.Same(bare, GameHost.Current);
    }

    [Fact]
    public void No_static_of_the_game_packages_or_engine_is_settable_but_the_named_registrations()
    {
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Each type stands for its assembly: the game, the vehicle package, the engine and the
        // realtime client.
        var assemblies = new[] { typeof(PlayfabManager), typeof(VehicleScene), typeof(GameHost), typeof(RealtimeSession) }.Select(t => t.Assembly);
        // Types the compiler generates, such as closures, keep writable static caches of their own
        // and would drown the result.
        var types = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !t.IsEnum && !t.IsInterface).ToArray();
        // Collects static fields that are neither readonly nor const, and static properties with a
        // setter. The hidden field behind an auto-property is skipped, because the property itself
        // is already listed.
        var settable = types.SelectMany(t => t.GetFields(Statics)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && f.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
                .Select(f => $"{t.Name}.{f.Name} (field)"))
            .Concat(types.SelectMany(t => t.GetProperties(Statics).Where(p => p.SetMethod is not null).Select(p => $"{t.Name}.{p.Name}")))
            .ToHashSet();
        // The named registrations: a component type's own, read and written through the current host's registry,
        // so never a property over a field of its own (that would be one for the whole process again).
        var named = types.SelectMany(t => t.GetProperties(Statics)
                .Where(p => p.SetMethod is not null && p.PropertyType == t && p.Name is "instance" or "Instance" or "sharedInstance"
                            && t.GetField($"<{p.Name}>k__BackingField", Statics) is null))
            .Select(p => $"{p.DeclaringType!.Name}.{p.Name}").ToHashSet();
        // Guards against a scan that finds nothing: without it, two empty sets would let the next
        // check pass.
        Assert.Contains("PlayfabManager.instance", named);
        // Fields carry the suffix " (field)", so they can never cancel against a registration.
        // Whatever is left is named in the failure message.
        Assert.Empty(settable.Except(named).Order());
    }

    [Fact]
    public void The_backend_seams_of_a_game_reach_its_own_showroom_wheel_and_banner()
    {
        var a = Game(GameScenes.Garage, seed: 5);
        var b = Game(GameScenes.Garage, seed: 6);
        foreach (var host in new[] { a, b })
        {
            var seams = BackendSeams.Of(host);
            Assert.Same(host.FindObjectOfType<CarDisplay>(), seams.Showroom);
            Assert.Same(host.FindObjectOfType<Roulette>(includeInactive: true), seams.PrizeWheel);
        }
        var bannersOfA = new List<string>();
        BackendSeams.Of(a).QueueBanner = bannersOfA.Add;
        var windowOfB = b.FindObjectOfType<PopupWindow>(includeInactive: true)!;
        // A banner may move from the queue to the screen, so the one being shown is counted along
        // with those waiting.
        var waiting = windowOfB.Waiting + (windowOfB.IsShowing ? 1 : 0);

        // This game's seam was not replaced, so the text must reach its own window and not the
        // list put into the first game.
        BackendSeams.Of(b).QueueBanner("for the second player");

        Assert.Empty(bannersOfA);
        Assert.Equal(waiting + 1, windowOfB.Waiting + (windowOfB.IsShowing ? 1 : 0));
    }

    [Fact]
    public void A_trading_seam_replaced_in_one_game_leaves_the_other_with_the_default()
    {
        var a = Game(scene: null);
        var b = Game(scene: null);
        var walker = b.CreateObject("Walker");
        // Only the first game gets the replacement that says yes to everything; the second must
        // still judge for itself, and a bare object is not on foot.
        TradingSeams.Of(a).IsOnFoot = _ => true;
        Assert.True(TradingSeams.Of(a).IsOnFoot(a.CreateObject("Anything")));
        Assert.False(TradingSeams.Of(b).IsOnFoot(walker));
    }

    [Theory]
    // The Garage shown in another game of the process only: this game's City was started on its own.
    [InlineData(false, true)]
    // This game showed its own Garage: the player spawns the car from the City's panel.
    [InlineData(true, false)]
    public void The_city_spawns_the_players_car_by_itself_only_when_this_game_never_showed_its_showroom(bool ownGarage, bool spawnsItself)
    {
        // The returned host is not needed. It is there so that a showroom has been shown somewhere
        // in the process, which a process-wide flag would mistake for this game's own.
        Game(GameScenes.Garage, seed: 4);
        var host = Game(ownGarage ? GameScenes.Garage : null);
        // The lobby's offline button switches the client before the scene loads, so the City's room is not the fallback's.
        RealtimeSession.For(host).Client.OfflineMode = true;
        host.Scenes.LoadNow(GameScenes.City);
        var fallback = host.FindObjectOfType<OfflineRoomFallback>()!;

        // Four seconds of game time let the fallback act before its choices are read; checking at
        // once would pass the negative case without proof.
        host.StepSeconds(4f);

        Assert.True(RealtimeSession.For(host).Client.InRoom);
        Assert.False(fallback.MadeRoom);
        Assert.Equal(spawnsItself, fallback.spawnCarItself);
        Assert.Equal(spawnsItself, VehicleScene.For(host).ActivePlayerCar is not null);
    }

    [Fact]
    public void An_ended_game_leaves_the_realtime_server_at_once_and_the_other_player_sees_it_go()
    {
        // A server that would wait ten minutes for a silent client: only a real goodbye ends the connection soon.
        var server = RealtimeServer.Start(new RealtimeServerOptions { Port = 0, TickIntervalMs = 2, DisconnectTimeoutMs = 600_000 });
        // The server listens on a real port, so it is stopped even when an assertion fails.
        try
        {
            var leaving = Connected(server.Port, "Leaving");
            var staying = Connected(server.Port, "Staying");
            var (leaver, stayer) = (RealtimeSession.For(leaving).Client, RealtimeSession.For(staying).Client);
            Assert.True(leaver.CreateRoom("farewell"));
            // Only the hosts passed in are stepped, so the second player stands still while the
            // room is made.
            Until(() => leaver.InRoom, "the room made", leaving);
            Assert.True(stayer.JoinRoom("farewell"));
            Until(() => stayer.InRoom && stayer.CurrentRoom!.PlayerCount == 2, "both in the room", leaving, staying);
            Assert.Equal(2, server.ConnectionCount);

            leaving.Dispose();

            // No frame is stepped between Dispose and this check: the client must be disconnected
            // by the time Dispose returns.
            Assert.False(leaver.IsConnectedAndReady);
            // The ended host is no longer passed in, so the news can reach the staying player only
            // through the server.
            Until(() => stayer.CurrentRoom!.PlayerCount == 1, "the other player to see the game leave", staying);
            Assert.Equal(1, server.ConnectionCount);
            Assert.True(stayer.InRoom);
        }
        finally { server.Stop(); }
    }

    /// <summary>
    /// The services are not returned, because the host owns them and RealtimeSession.For finds the
    /// session again. The host comes back already connected, so callers can open a room at once.
    /// </summary>
    private static GameHost Connected(int port, string nick)
    {
        var host = new GameHost();
        var services = new GameServices(host, Offline() with { RealtimePort = port });
        var client = services.Realtime.Client;
        client.NickName = nick;
        Assert.True(client.ConnectUsingSettings());
        Until(() => client.IsConnectedAndReady, nick + " connected", host);
        return host;
    }

    /// <summary>
    /// Waits in real time but steps the hosts a sixtieth of a second per turn, since answers are
    /// handled on their frames. The condition is checked first, so one already met costs no frame.
    /// Yield lets the network threads run between turns.
    /// </summary>
    private static void Until(Func<bool> condition, string what, params GameHost[] hosts)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > AnswerWait.Bound) throw new TimeoutException("Timed out waiting for " + what);
            foreach (var h in hosts) h.Step(1f / 60f);
            Thread.Yield();
        }
    }

    [Fact]
    public void Game_services_close_the_backend_client_they_made_and_leave_one_they_were_given_open()
    {
        var host = new GameHost();
        var own = new GameServices(host, Offline());
        // The game's services are its host's: the host's end ends them.
        Assert.Same(own, host.Services.Get<GameServices>());
        // The client posts its answers to the host's main thread, so the host must be stepped
        // before a callback arrives.
        using var given = new BackendClient(new BackendSettings { ServiceAddress = new Uri(Nowhere) }, host.MainThread.Post);
        var withGiven = new GameServices(host, Offline(), given);

        own.Dispose();
        withGiven.Dispose();

        // Both logins fail, and only the reason tells them apart: the services' own client refuses
        // because it is closed, while the given one still tries the address and finds nobody
        // there.
        Assert.Equal("the backend client was closed", FailureOf(host, own.Backend).Detail);
        Assert.StartsWith($"the backend at {Nowhere} cannot be reached", FailureOf(host, given).Detail);
    }

    /// <summary>
    /// The success callback does nothing, so a login that wrongly succeeded would end in the
    /// timeout of Until and not in a null result.
    /// </summary>
    private static BackendError FailureOf(GameHost host, BackendClient client)
    {
        BackendError? failure = null;
        client.LoginWithDeviceId(DeviceKind.Android, "isolation-test-device", true, _ => { }, e => failure = e);
        Until(() => failure is not null, "the login's failure", host);
        return failure!;
    }
}
