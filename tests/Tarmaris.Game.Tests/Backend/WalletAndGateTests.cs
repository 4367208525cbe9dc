/*
 * Drives a logged-in account through its wallet and its name gate, against the shared test
 * service. AccountRig loads a scene and logs in, and PlayfabManager fills the balance labels, the
 * prize wheel and the gate from the backend's answers. A request changes nothing on screen until
 * its answer has come, so the tests call Settle between asking and asserting. The gate is the name
 * popup together with the menu buttons in buttonsToControll, and it follows the owned-items answer
 * or a name sent from the popup itself.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Game.Tests.Backend;

public class WalletAndGateTests : BackendTest
{

    public WalletAndGateTests(ServiceFixture service) : base(service) { }

    /// <summary>
    /// A missing object or component is not reported by name here: the lookup is forced non-null,
    /// so a renamed button shows up as a null reference in the test.
    /// </summary>
    private static Button Gated(AccountRig rig, string name) => rig.Host.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void The_menu_shows_the_four_balances_and_hands_the_spins_to_the_prize_wheel()
    {
        var wheel = new FakeWheel();
        using var rig = new AccountRig(Service);
        // The fake must be in place before the login, since the login's wallet answer is what
        // hands the spins over.
        BackendSeams.Of(rig.Host).PrizeWheel = wheel;
        rig.LoggedIn();
        var m = rig.Manager;

        Assert.Equal((5000, 50, 1, 3), (m.goldAmount, m.diamoundAmount, m.ticketAmount, m.rouletteAmount));
        Assert.Equal("5000", Assert.Single(m.goldText).Value);
        Assert.Equal("50", Assert.Single(m.diamondText).Value);
        Assert.Equal("1", Assert.Single(m.ticketText).Value);
        Assert.Equal("3", Assert.Single(m.rouletteText).Value);
        // Tries matches the spin balance of 3, and the single refresh shows that one login updates
        // the wheel once.
        Assert.Equal(3, wheel.Tries);
        Assert.Equal(1, wheel.Refreshes);
    }

    [Fact]
    public void In_the_open_world_the_wallet_updates_and_leaves_the_wheel_alone()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var wheel = new FakeWheel();
        // Set after the Garage login on purpose: that login's own hand-over must not count, so
        // whatever reaches this wheel comes from the City.
        BackendSeams.Of(rig.Host).PrizeWheel = wheel;
        var m = rig.Load(GameScenes.City);
        rig.LoggedIn();

        Assert.Equal(5000, m.goldAmount);
        Assert.Equal(3, m.rouletteAmount);
        Assert.Equal("5000", Assert.Single(m.goldText).Value);
        // The City has no label for spins, so the balance is held in the manager and shown
        // nowhere.
        Assert.Empty(m.rouletteText);
        // These are the values of a fake nobody has called: -1 tells "never set" from a real
        // hand-over of 0 spins.
        Assert.Equal((-1, 0), (wheel.Tries, wheel.Refreshes));
    }

    [Fact]
    public void A_balance_of_millions_shows_every_digit_and_a_refresh_lands_only_with_its_answer()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        Service.Fund(rig.Client.PlayerId!, Currency.Gold, 3_000_000);
        m.RefreshCurrencies();
        rig.Settle();
        // 5,000 from the start plus 3,000,000 funded. The label must show plain digits, with no
        // shortening or separators.
        Assert.Equal(3_005_000, m.goldAmount);
        Assert.Equal("3005000", m.goldText[0].Value);

        m.SubtractCurrency(5_000, Currency.Gold);
        rig.Settle();
        // A subtraction refreshes nothing by itself.
        Assert.Equal(3_005_000, m.goldAmount);
        m.RefreshCurrencies();
        // Read before Settle: the request is out but its answer is not in, so the old amount must
        // stand.
        Assert.Equal(3_005_000, m.goldAmount);
        rig.Settle();
        // 3,005,000 less the 5,000 subtracted above, which the service had already booked.
        Assert.Equal(3_000_000, m.goldAmount);
    }

    [Fact]
    public void A_guest_without_a_name_gets_the_popup_and_disabled_menu_buttons_until_the_popup_sets_one()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        var leaderboard = Gated(rig, "LeaderboardButton");

        Assert.True(m.displayNamePopup!.ActiveSelf);
        Assert.All(m.buttonsToControll, b => Assert.False(b.Interactable));
        // Click reports whether the press was taken, so a disabled button is proved to refuse the
        // press and not just to look disabled.
        Assert.False(leaderboard.Click());

        // Every owned-items answer closes the gate again while there is no name.
        m.GetCars();
        rig.Settle();
        Assert.True(m.displayNamePopup.ActiveSelf);

        m.nameMainMenuInput!.Text = "Drifter";
        rig.Host.Find("SubmitNameMainMenuButton")!.GetComponent<Button>()!.Click();
        rig.Settle();

        Assert.False(m.displayNamePopup.ActiveSelf);
        Assert.All(m.buttonsToControll, b => Assert.True(b.Interactable));
        Assert.Equal("Drifter", m.displayName_MainMenu!.Value);
        Assert.Equal("Drifter", m.displayName_Profile!.Text);
        // The popup's name is not the online label's.
        Assert.Equal("", m.PlayerNamePhoton!.Value);
        // With a name set, the same answer that closed the gate earlier must now leave it open.
        m.GetCars();
        rig.Settle();
        Assert.False(m.displayNamePopup.ActiveSelf);
    }

    [Fact]
    public void A_name_set_in_the_profile_opens_the_gate_only_with_the_next_owned_items_answer()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        m.nameInput!.Text = "Sideways";
        m.SubmitNameButton();
        rig.Settle();

        // The name is known at once, yet the gate stays shut: the profile's submit does not touch
        // it, unlike the popup's.
        Assert.True(m.hasDisplayName);
        Assert.Equal("Sideways", m.PlayerNamePhoton!.Value);
        Assert.True(m.displayNamePopup!.ActiveSelf);
        Assert.All(m.buttonsToControll, b => Assert.False(b.Interactable));

        m.GetCars();
        rig.Settle();
        Assert.False(m.displayNamePopup.ActiveSelf);
        Assert.All(m.buttonsToControll, b => Assert.True(b.Interactable));
    }

    /// <summary>
    /// Three blanks would pass a plain count of characters and must still be refused, like the
    /// empty name and the one of two letters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ab")]
    public void A_refused_name_shows_the_backend_report_and_changes_no_gate(string name)
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        m.nameMainMenuInput!.Text = name;
        m.SubmitNameButtonMainMenu();
        rig.Settle();

        Assert.True(rig.ErrorShown);
        rig.AssertRefused("UpdateUserTitleDisplayName", "A display name is 3 to 25 characters, without control characters");
        Assert.False(m.hasDisplayName);
        Assert.True(m.displayNamePopup!.ActiveSelf);
    }

    [Fact]
    public void The_gate_skips_buttons_whose_objects_are_gone()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        var extra = rig.Host.CreateObject("Extra").AddComponent<Button>();
        m.buttonsToControll.Add(extra);
        rig.Host.Destroy(extra.GameObject);
        // A frame without game time passes, so the list holds a button whose object is destroyed
        // when the gate walks over it.
        rig.Host.Step(0f);
        m.ActivateButtons();
        Assert.True(Gated(rig, "LeaderboardButton").Interactable);
    }
}
