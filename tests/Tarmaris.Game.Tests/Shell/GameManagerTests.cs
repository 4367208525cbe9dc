/*
 * Covers the game manager's daily payout, scene loading, return to the menu and exit. A shared
 * builder makes a host, registers scenes if asked, wires the payout text and diverts grants into a
 * list, so that payouts can be compared with what was shown without a backend. Where order
 * matters, a callback records the state at the moment it is called, or the check is made before
 * the next frame is stepped.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Game.World;
using Tarmaris.Packages.DailyRewards;
using Tarmaris.Packages.Notifications;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;
using static Tarmaris.Game.Tests.Shell.ShellTestSupport;

namespace Tarmaris.Game.Tests.Shell;

public class GameManagerTests
{
    private static readonly int[] Amounts = { 5000, 7000, 9000, 12000 };

    private sealed class Shell
    {
        public required GameHost Host;
        public required GameManager Manager;
        public required Text Payout;
        public List<(int amount, string currency)> Grants { get; } = new();
    }

    /// <summary>
    /// Scenes are registered before the manager is built. The grant override is set only
    /// afterwards, so the list holds just the payouts that a test asks for.
    /// </summary>
    private static Shell Make(int seed = 7, Action<GameHost>? scenes = null)
    {
        var host = NewHost(seed);
        scenes?.Invoke(host);
        Text payout = null!;
        var go = Build(host, "GameManager", g =>
        {
            payout = host.CreateObject("Payout", g.Transform).AddComponent<Text>();
            g.AddComponent<GameManager>(m => m.uiTextNotifier = payout);
        });
        var shell = new Shell { Host = host, Manager = go.GetComponent<GameManager>()!, Payout = payout };
        shell.Manager.grantOverride = (a, c) => shell.Grants.Add((a, c));
        return shell;
    }

    [Fact]
    public void The_payout_shows_one_of_the_four_amounts_and_grants_that_same_amount_of_gold()
    {
        var s = Make();
        Assert.Same(s.Manager, GameManager.instance);
        // Text and grant must come from one draw. With two separate draws they would agree only
        // one time in four, so twenty matching rounds rule that out in practice.
        for (var i = 0; i < 20; i++)
        {
            s.Manager.DailyReward();
            var (amount, currency) = s.Grants[^1];
            Assert.Contains(amount, Amounts);
            Assert.Equal("CS", currency);
            Assert.Equal($"You Got: {amount} Golds", s.Payout.Value);
        }
    }

    [Fact]
    public void Over_many_payouts_each_amount_comes_up_about_a_quarter_of_the_time()
    {
        var s = Make(seed: 12345);
        for (var i = 0; i < 4000; i++) s.Manager.DailyReward();
        // 4000 payouts over four amounts give about 1000 each, and the range allows 12 percent
        // either way. The fixed seed makes the counts the same on every run.
        foreach (var amount in Amounts)
            Assert.InRange(s.Grants.Count(g => g.amount == amount), 880, 1120);
    }

    [Fact]
    public void The_payout_text_fades_out_over_ten_seconds_and_a_second_payout_starts_opaque_again()
    {
        var s = Make();
        s.Manager.DailyReward();
        Assert.Equal(1f, s.Payout.Color.A);
        s.Host.StepSeconds(5f, 0.1f);
        Assert.InRange(s.Payout.Color.A, 0.45f, 0.55f);

        // The second payout arrives halfway through the first fade. Five seconds later the first
        // fade would have reached zero, so a reading near 0.5 also shows that it no longer acts on
        // the text.
        s.Manager.DailyReward();
        Assert.Equal(1f, s.Payout.Color.A);
        s.Host.StepSeconds(5f, 0.1f);
        Assert.InRange(s.Payout.Color.A, 0.45f, 0.55f);
        s.Host.StepSeconds(5.2f, 0.1f);
        Assert.Equal(0f, s.Payout.Color.A);
        // The text ends fully transparent, but its object stays active.
        Assert.True(s.Payout.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_payout_is_shown_before_the_grant_and_without_a_backend_client_it_is_reported()
    {
        var s = Make();
        // This check runs inside the grant itself, so the text has to be set by then; looking
        // after DailyReward returns could not show the order.
        s.Manager.grantOverride = (_, _) => Assert.StartsWith("You Got: ", s.Payout.Value);
        s.Manager.DailyReward();

        // Without the override the grant takes its normal route, which finds no client here and
        // logs an error instead of throwing.
        s.Manager.grantOverride = null;
        s.Manager.DailyReward();
        Assert.Contains(s.Host.Log.Errors, e => e.Message.Contains("no backend client"));
    }

    private static void FourScenes(GameHost host)
    {
        // The order fixes the build indexes: Garage 0, Demo 1, City 2 and CityAddons 3. The
        // loading tests rely on 2 and 3, so a new scene belongs at the end.
        foreach (var name in new[] { "Garage", "Demo", "City", "CityAddons" })
            host.Scenes.Add(name, h => h.CreateObject(name + " ground"));
    }

    [Fact]
    public void The_play_button_loads_the_scene_and_schedules_the_reward_notification_in_the_same_press()
    {
        var s = Make(scenes: FourScenes);
        var host = s.Host;
        var notes = LocalNotifications.For(host);
        var timers = TimerButtonScript.GameTimers(host);
        var now = new DateTime(2024, 5, 17, 10, 0, 0, DateTimeKind.Utc);
        // The clock reads the captured variable, so moving now forward later also moves the
        // timer's time.
        timers.UtcNow = () => now;
        timers.Restart((int)TimerButtonIDs.Daily24);
        // 18:56:51 of the 24 hours are used up, which leaves 5:03:09, or 18189 seconds, until the
        // notification is due.
        now += new TimeSpan(18, 56, 51);
        var timer = Build(host, "Timer", g => g.AddComponent<TimerButtonScript>(t => t.buttonID = TimerButtonIDs.Daily24));
        s.Manager.timerRef = timer.GetComponent<TimerButtonScript>();

        s.Manager.PlayButton("City");

        var note = Assert.Single(notes.Scheduled);
        Assert.Equal(new TimeSpan(5, 3, 9).TotalSeconds, note.DueAt - host.Time.UnscaledTime, 3);
        Assert.Equal("Your daily reward is ready, come collect it", note.Text);
        // The note is checked before this step and the scene after it, which shows that scheduling
        // did not wait for the load.
        host.Step(0.016f);
        Assert.Equal("City", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void LoadMap_loads_the_open_world_in_the_background()
    {
        var s = Make(scenes: FourScenes);
        var op = s.Manager.LoadMap();
        Assert.NotNull(op);
        // The call returns while loading is still under way; the scene becomes active only as
        // frames are stepped.
        Assert.False(op.IsDone);
        Assert.True(s.Host.StepUntil(() => op.IsDone, 10));
        Assert.Equal(2, s.Host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_scene_holding_SceneLoading_gets_build_scene_three_added_once()
    {
        var host = NewHost();
        FourScenes(host);
        host.Scenes.Add("WithLoader", h => h.CreateObject("Loader").AddComponent<SceneLoading>());
        host.Scenes.LoadNow("WithLoader");
        host.StepFrames(20);
        Assert.Equal("WithLoader", host.Scenes.ActiveScene.Name);
        // The exact list shows that the extra scene was added beside the loader's own and, after
        // twenty frames, only once.
        Assert.Equal(new[] { "WithLoader", "CityAddons" }, host.Scenes.LoadedScenes.Select(x => x.Name));
    }

    /// <summary>
    /// Notes the camera mode at the moment of the disconnect callback, which is how the test proves
    /// that the camera was changed first.
    /// </summary>
    private sealed class DisconnectWatch(ChaseCamera camera) : IRealtimeCallbacks
    {
        public readonly List<string> Seen = new();
        public void OnDisconnected(DisconnectCause cause) => Seen.Add($"{cause} with camera {camera.Mode}");
    }

    [Fact]
    public void Returning_to_the_menu_puts_the_camera_in_third_person_then_disconnects_also_outside_a_room()
    {
        var s = Make();
        var camera = Build(s.Host, "Camera", g => g.AddComponent<ChaseCamera>(c => c.Mode = ChaseCameraMode.FirstPerson)).GetComponent<ChaseCamera>()!;
        // The client posts its callbacks to the host's main thread, so they arrive only while the
        // host is being stepped. Hence the frames after MainMenuReturn, before the watch is read.
        var client = new RealtimeClient(new RealtimeSettings(), s.Host.MainThread.Post) { OfflineMode = true };
        var watch = new DisconnectWatch(camera);
        client.AddCallbackTarget(watch);
        s.Manager.currentCamera = camera;
        s.Manager.realtimeClient = client;
        client.ConnectUsingSettings();
        Assert.True(s.Host.StepUntil(() => client.IsConnectedAndReady, 20));
        Assert.False(client.InRoom);

        s.Manager.MainMenuReturn();
        s.Host.StepFrames(3);

        Assert.Equal(ChaseCameraMode.ThirdPerson, camera.Mode);
        Assert.Equal(ClientState.Disconnected, client.State);
        Assert.Equal(new[] { "DisconnectByClient with camera ThirdPerson" }, watch.Seen);
        // A second return finds the client already disconnected and must not log an error.
        s.Manager.MainMenuReturn();
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void Returning_to_the_menu_without_a_camera_or_client_only_warns()
    {
        var s = Make();
        s.Manager.MainMenuReturn();
        Assert.Empty(s.Host.Log.Errors);
        // The missing client is reported in the log, but not as an error, so a menu without a
        // connection stays usable.
        Assert.True(s.Host.Log.Contains("nothing to disconnect"));
    }

    [Fact]
    public void Exit_quits_and_clear_ram_unloads_unused_assets()
    {
        var s = Make();
        s.Manager.ClearRam();
        Assert.True(s.Host.Log.Contains("Unused assets unloaded."));
        s.Manager.ExitGame();
        Assert.True(s.Host.QuitRequested);
    }
}
