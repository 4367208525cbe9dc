/*
 * Starts the complete Garage in a TestGame, waits for the login to reach the screen, and checks
 * wallet, popup, buttons, showroom and error log together.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Game.Tests.Backend;

/// <summary>The whole Garage, every subsystem's piece, on a fresh profile against the real service.</summary>
public class GarageSceneTests : BackendTest
{
    public GarageSceneTests(ServiceFixture service) : base(service) { }

    [Fact]
    public void A_fresh_profile_logs_in_and_the_Garage_shows_the_wallet_and_the_name_popup()
    {
        using var game = new TestGame(Service.Services, new TestGameOptions { Seed = 3, Frame = 0f, StartScene = GameScenes.Garage });
        var host = game.Host;
        var m = host.FindObjectOfType<PlayfabManager>()!;

        // The login flag alone is not enough: the wallet texts and the popup are awaited too,
        // since the checks below read them.
        game.Until(() => m.playfabInitilized && m.goldText.All(t => t.Value == "5000") && m.displayNamePopup!.ActiveSelf, "the Garage's login");
        host.StepFrames(5);

        Assert.Same(m, PlayfabManager.instance);
        Assert.Equal(new[] { "5000", "50", "1", "3" },
            new[] { m.goldText[0], m.diamondText[0], m.ticketText[0], m.rouletteText[0] }.Select(t => t.Value));
        // While the name popup is open, the buttons the manager controls must not react.
        Assert.All(m.buttonsToControll, b => Assert.False(b.Interactable));
        Assert.True(BackendSeams.Of(host).Showroom is { IsAlive: true });
        Assert.Empty(host.Log.Errors);
    }
}
