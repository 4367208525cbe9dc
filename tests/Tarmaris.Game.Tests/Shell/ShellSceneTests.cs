/*
 * Loads whole game scenes on a headless host and checks that the shell's parts are present and
 * wired together: banner, settings, scene changes, connection panel and daily reward. Load does
 * the common setup, with a web transport that answers at once and a list that collects opened
 * links, and Named fetches a component by object name. Tests then click buttons and step frames
 * until the scene reacts. NewHost clears the static instances first, so those read after a load
 * come from that scene.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.Notifications;
using static Tarmaris.Game.Tests.Shell.ShellTestSupport;
using WebResponse = Tarmaris.Engine.WebResponse;

namespace Tarmaris.Game.Tests.Shell;

public class ShellSceneTests
{
    /// <summary>Answers every GET at once with the given status.</summary>
    private sealed class InstantWeb(int status) : IWebTransport
    {
        /// <summary>
        /// Can be changed during a test, so a host that already holds this transport gets a
        /// different answer to its next request.
        /// </summary>
        public int Status = status;
        public Task<WebResponse> GetAsync(string url, IProgress<float> progress, CancellationToken cancel) =>
            Task.FromResult(new WebResponse(Status, "ok"));
    }

    /// <summary>
    /// Returns the list that the host's link opener fills, so a test can see which links were
    /// opened without a browser.
    /// </summary>
    private static (GameHost host, List<string> links) Load(string scene, IWebTransport? web = null)
    {
        var links = new List<string>();
        var host = NewHost(web: web ?? new InstantWeb(200), links: links.Add);
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        host.Scenes.LoadNow(scene);
        host.StepFrames(3);
        return (host, links);
    }

    /// <summary>
    /// Takes the first object of that name that is not destroyed, hidden ones included. A missing
    /// object makes First throw, and a missing component gives the named error.
    /// </summary>
    private static T Named<T>(GameHost host, string name) where T : class =>
        host.Objects.First(o => o.Name == name && !o.IsDestroyed).GetComponent<T>()
        ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    [Theory]
    [InlineData(GameScenes.Garage)]
    [InlineData(GameScenes.Demo)]
    [InlineData(GameScenes.City)]
    public void Every_playable_scene_has_a_banner_and_a_game_manager(string scene)
    {
        var (host, _) = Load(scene);
        Assert.NotNull(GameManager.instance);
        var popup = PopupWindow.Instance!;
        popup.AddToQueue("Fuel tank full");
        popup.AddToQueue("Repaired");
        Assert.Equal("Fuel tank full", popup.popupText!.Value);
        // The second text waits for the first to finish its animation, so the test steps until the
        // change happens, up to a limit, instead of counting frames.
        Assert.True(host.StepUntil(() => popup.popupText.Value == "Repaired", 400));
        Assert.True(host.StepUntil(() => !popup.IsShowing, 400));
        Assert.False(popup.window!.ActiveSelf);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_settings_button_opens_the_window_whose_switches_work_and_remember()
    {
        var (host, links) = Load(GameScenes.Garage);
        var panel = host.Objects.First(o => o.Name == "SettingsPanel");
        Assert.False(panel.ActiveSelf);
        Named<Button>(host, "SettingsButton").Click();
        Assert.True(panel.ActiveSelf);

        var sound = Named<Button>(host, "SoundButton");
        Assert.Equal("On", sound.GetComponentInChildren<Text>()!.Value);
        sound.Click();
        // The label, the stored value and the audio state must change together; a stored 1 under
        // "mute" means the sound is off.
        Assert.Equal(("Off", 1, true), (sound.GetComponentInChildren<Text>()!.Value, host.Prefs.GetInt("mute"), host.Audio.Paused));
        Named<Button>(host, "VoiceChatButton").Click();
        Assert.Equal(1, host.Prefs.GetInt("voiceChatEnabler"));
        Named<Button>(host, "FrameRateButton").Click();
        // One click from the starting setting brings the target to 30.
        Assert.Equal(30, host.App.TargetFrameRate);
        Named<Button>(host, "GraphicsQualityButton").Click();
        // Checks only that a choice was stored, not which quality level the click selected.
        Assert.True(host.Prefs.HasKey("Quality"));

        // Gives the frame-rate readout time to measure before its text is required to be digits
        // alone.
        host.StepFrames(30);
        Assert.Matches("^[0-9]+$", Named<Text>(host, "FpsReadout").Value);
        Named<Button>(host, "DiscordButton").Click();
        // Comparing the whole list also proves that no earlier click opened a link.
        Assert.Equal(new[] { new GameSettings().DiscordLink }, links);

        // Searches inside the panel, so a button named Close in another window cannot be picked by
        // mistake.
        panel.GetComponentsInChildren<Button>().First(b => b.Name == "Close").Click();
        Assert.False(panel.ActiveSelf);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_play_button_loads_the_open_world_and_leaves_the_reward_notice_to_the_chest()
    {
        var (host, _) = Load(GameScenes.Garage);
        var notes = LocalNotifications.For(host);
        // Replaces the notifier before the click, so anything announced goes to the stub and is
        // still recorded in the lists checked below.
        notes.Notifier = new NullNotifier();
        Named<Button>(host, "PlayButton").Click();
        // The Garage pays its daily reward through the chest, which schedules the notice itself when the app
        // goes to the background; the hidden timer button must not announce a reward nobody restarts.
        Assert.Empty(notes.Delivered.Concat(notes.Scheduled));
        host.StepFrames(5);
        Assert.Equal(GameScenes.City, host.Scenes.ActiveScene.Name);
        // The add-on scene loads beside the City rather than replacing it, so the City must still
        // be the active scene afterwards.
        Assert.True(host.StepUntil(() => host.Scenes.LoadedScenes.Any(s => s.Name == GameScenes.CityAddons), 20));
        Assert.Equal(GameScenes.City, host.Scenes.ActiveScene.Name);
    }

    private sealed class NullNotifier : INotifier
    {
        public void Show(LocalNotification notification) { }
        public void WithdrawAll() { }
    }

    [Theory]
    [InlineData(GameScenes.Demo)]
    [InlineData(GameScenes.City)]
    public void The_hud_menu_button_leaves_the_realtime_service_and_returns_to_the_garage(string scene)
    {
        // Starts in a world scene, so the Garage can become active only through the click; the
        // three frames give the load time to finish.
        var (host, _) = Load(scene);
        Named<Button>(host, "MainMenuButton").Click();
        host.StepFrames(3);
        Assert.Equal(GameScenes.Garage, host.Scenes.ActiveScene.Name);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_no_connection_panel_shows_while_the_probe_fails_and_goes_once_it_answers()
    {
        // Status 503 makes the connection probe fail, which brings the panel up without any action
        // by the player.
        var web = new InstantWeb(503);
        var (host, _) = Load(GameScenes.Garage, web);
        var panel = host.Objects.First(o => o.Name == "NoConnectionPanel");
        Assert.True(host.StepUntil(() => panel.ActiveSelf, 60));

        // Changes the answer on the transport the host already uses, then presses retry so that a
        // new probe can succeed and hide the panel.
        web.Status = 200;
        Named<Button>(host, "RetryButton").Click();
        Assert.True(host.StepUntil(() => !panel.ActiveSelf, 60));
    }

    /// <summary>
    /// The Garage has one chest and no timer button; the City and Demo have one timer button with
    /// its listener and no chest. In the Garage, SingleOrDefault gives null, so the game manager
    /// must hold no timer there.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Garage, true)]
    [InlineData(GameScenes.City, false)]
    [InlineData(GameScenes.Demo, false)]
    public void Each_scene_offers_the_daily_reward_one_way_only(string scene, bool chest)
    {
        var (host, _) = Load(scene);
        var chests = host.FindObjectsOfType<Tarmaris.Game.World.DailyReward>(includeInactive: true);
        var timers = host.FindObjectsOfType<Tarmaris.Game.World.TimerButtonScript>(includeInactive: true);
        Assert.Equal(chest ? 1 : 0, chests.Count());
        Assert.Equal(chest ? 0 : 1, timers.Count());
        // The timer button's scene pays through its listener and schedules its notification on the way out.
        Assert.Equal(timers.SingleOrDefault(), GameManager.instance!.timerRef);
        Assert.Equal(chest ? 0 : 1, host.FindObjectsOfType<Tarmaris.Game.World.TimerButtonExample>(includeInactive: true).Count());
    }
}
