using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Game.Tests.Backend;

/// <summary>
/// The whole Garage started while its backend is down: "NO CONNECTION" shows, and once the backend comes up on
/// its address the game logs in and shows the wallet, the name popup and no stale error. Real services throughout;
/// only the backend's address is set, so the probe and the clock find it there too.
/// </summary>
public class ReconnectTests
{
    /// <summary>
    /// Steps frames until the condition holds: a tenth of a second each while nothing is on its way, so the probe's
    /// pauses pass, and no game time while a web request waits for its answer (which comes on the wall clock), so a
    /// loaded machine's slow answer is not overtaken by the probe's give-up, which counts frame time.
    /// </summary>
    private static void StepUntil(GameHost host, Func<bool> condition, string what) =>
        Pump.Until(condition, what, [Stepped.HoldingTimeForWeb(host, 0.1f)]);

    [Fact]
    public async Task A_game_started_against_a_dead_backend_logs_in_once_it_comes_up()
    {
        int port = LocalPorts.FreeTcp();
        var settings = new GameSettings { BackendAddress = $"http://127.0.0.1:{port}/" };
        Assert.Equal($"http://127.0.0.1:{port}/health", settings.ProbeAddress);

        using var game = new TestGame(null, new TestGameOptions { Seed = 5, Settings = settings, StartScene = GameScenes.Garage });
        var host = game.Host;
        var m = host.FindObjectOfType<PlayfabManager>()!;
        var noConnection = host.FindObjectOfType<Tarmaris.Game.Shell.InternetChecker>()!.NoConnectionPanel!;

        // Both start-up logins fail and the probe shows the panel. Both answers are awaited: a refusal still on its way
        // when the backend comes up would be a login in flight, and the restored connection rightly sends no other.
        StepUntil(host, () => noConnection.ActiveSelf && host.Log.Entries.Count(e => e.Message.Contains("LoginWithDeviceId failed", StringComparison.Ordinal)) >= 2,
            "the no-connection panel and both start-up logins refused");
        host.StepSeconds(3f, 0.1f);
        Assert.False(m.playfabInitilized);
        Assert.Equal("-", m.goldText[0].Value);

        await using var backend = await LocalServices.StartAsync(new LocalServicesOptions { BackendPort = port });

        StepUntil(host, () => m.playfabInitilized && m.goldText.All(t => t.Value == "5000") && m.displayNamePopup!.ActiveSelf,
            "the login after the backend came up");
        host.StepFrames(5);
        Assert.False(noConnection.ActiveSelf);
        Assert.False(m.universalErrorMessageUI!.ActiveSelf);
        Assert.Equal(new[] { "5000", "50", "1", "3" },
            new[] { m.goldText[0], m.diamondText[0], m.ticketText[0], m.rouletteText[0] }.Select(t => t.Value));
        Assert.True(host.Log.Contains("logging in"));
    }
}
