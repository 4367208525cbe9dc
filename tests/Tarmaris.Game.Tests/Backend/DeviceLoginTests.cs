/*
 * Runs PlayfabManager's start-up device login against the service the fixture supplies, from a
 * guest's first start to what a scene change keeps or drops. An AccountRig holds the scene host,
 * the realtime player and an HTTP layer whose requests a test can hold, fail or count. Calls on
 * the manager only start requests, so Pump or Settle has to run before their results are asserted.
 * Loading a scene brings a new manager, so a test takes the one Load returns and calls LoggedIn
 * again before reading it.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Game.Tests.Backend;

public class DeviceLoginTests : BackendTest
{

    public DeviceLoginTests(ServiceFixture service) : base(service) { }

    [Fact]
    public void A_first_start_makes_a_guest_shows_its_id_and_publishes_it_as_playfabID()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;

        Assert.Same(m, PlayfabManager.instance);
        Assert.False(string.IsNullOrEmpty(m.ID));
        Assert.Equal(m.ID, m.playerIDDiisplay!.Value);
        Assert.Equal(m.ID, m.playerIDDiisplay_registered!.Value);
        Assert.True(m.userInfo_Guest!.ActiveSelf);
        Assert.False(m.userInfo_Registered!.ActiveSelf);
        Assert.False(m.hasAccount);
        // No display name yet: the names stay as the scene set them.
        Assert.False(m.hasDisplayName);
        Assert.Equal("Guest", m.displayName_MainMenu!.Value);
        var local = rig.Realtime.LocalPlayer.CustomProperties;
        // The table must be the very object installed on the local player, not an equal copy, so
        // that a later write to IDS shows there as well.
        Assert.Same(m.IDS, local);
        Assert.Equal(m.ID, local[PlayfabManager.PlayerIdProperty]);
        // The next room connection proves the player with this login's session.
        Assert.False(string.IsNullOrEmpty(rig.Realtime.AuthTicket));
        Assert.Equal(rig.Client.SessionTicket, rig.Realtime.AuthTicket);
        // Login finishes without game time moving, so the two-second retry has not come due in
        // this test.
        Assert.Equal(0f, rig.Host.Time.Time);
    }

    /// <summary>
    /// How the first login stands when the retry comes due at two seconds; BothFail makes the retry
    /// fail too.
    /// </summary>
    public enum Timing { AnswersBeforeRetry, PendingAtRetry, FirstFails, BothFail }

    [Theory]
    [InlineData(Timing.AnswersBeforeRetry, 1, true, 2)]
    [InlineData(Timing.PendingAtRetry, 2, true, 4)]
    [InlineData(Timing.FirstFails, 2, true, 2)]
    [InlineData(Timing.BothFail, 2, false, 0)]
    public void The_start_up_retries_once_at_two_seconds_only_when_no_login_succeeded(
        Timing timing, int deviceLogins, bool loggedIn, int inventoryReads)
    {
        // The scene is loaded by hand below, because the hold and the failures must be in place
        // before the first login goes out.
        using var rig = new AccountRig(Service, start: false);
        var first = timing == Timing.PendingAtRetry ? rig.Http.Hold(BackendRoutes.LoginDevice) : null;
        // Each call fails one request. BothFail passes this test and the next, which queues two
        // failures, one per attempt.
        if (timing is Timing.FirstFails or Timing.BothFail) rig.Http.FailNext(BackendRoutes.LoginDevice);
        if (timing is Timing.BothFail) rig.Http.FailNext(BackendRoutes.LoginDevice);
        var m = rig.Load(GameScenes.Garage);

        // Only the first case can wait for success; in the others the answer is held or failing,
        // so the wait ends once the request is sent.
        if (timing == Timing.AnswersBeforeRetry) rig.Pump(() => m.playfabInitilized, "the first login");
        else rig.Pump(() => rig.Http.Count(BackendRoutes.LoginDevice) == 1, "the first login to be sent");
        // The failure has to arrive before the clock moves, or the case would turn into a login
        // still pending at the retry.
        if (timing is Timing.FirstFails or Timing.BothFail) rig.Pump(() => rig.ErrorShown, "the first failure");

        // At 1.9 seconds there is still one request; the further 0.2 takes the clock to 2.1, just
        // past the retry.
        rig.Host.StepSeconds(1.9f);
        Assert.Equal(1, rig.Http.Count(BackendRoutes.LoginDevice));
        rig.Host.StepSeconds(0.2f);
        // Opened only after the retry was due, so the first login was still unanswered at that
        // moment. Null in the other cases.
        first?.Open();
        rig.Settle();
        // There is no third attempt.
        rig.Host.StepSeconds(10f);
        rig.Settle();

        Assert.Equal(deviceLogins, rig.Http.Count(BackendRoutes.LoginDevice));
        Assert.Equal(loggedIn, m.playfabInitilized);
        // Each successful login costs two inventory reads and one title-data read. With
        // PendingAtRetry both logins succeed, giving 4 and 2; with FirstFails only the retry does,
        // giving 2 and 1.
        Assert.Equal(inventoryReads, rig.Http.Count(BackendRoutes.Inventory));
        Assert.Equal(inventoryReads / 2, rig.Http.Count(BackendRoutes.TitleData));
        if (!loggedIn)
        {
            Assert.Null(m.ID);
            Assert.True(rig.ErrorShown);
            rig.AssertRefused("LoginWithDeviceId", "The backend is down for a moment");
        }
    }

    [Fact]
    public void A_failed_request_shows_its_report_in_the_shared_panel_until_the_player_closes_it()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        // A price of 1 does not match the 80000 the refusal names, so the service is bound to turn
        // this down.
        rig.Manager.PurchaseItemPF("Brava_Sedan", "CS", 1);
        rig.Pump(() => rig.ErrorShown, "the refusal");

        Assert.StartsWith("'Brava_Sedan' costs 80000 CS", rig.ErrorText);
        rig.AssertRefused("PurchaseItem");
        Assert.True(rig.Host.Log.Contains(rig.ErrorText));
        rig.Host.Find("ErrorOkButton")!.GetComponent<Button>()!.Click();
        Assert.False(rig.ErrorShown);
    }

    [Fact]
    public void A_registered_name_and_email_show_on_the_next_start_with_the_registered_panel()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        m.nameMainMenuInput!.Text = "Nightrider";
        m.SubmitNameButtonMainMenu();
        // A random address and user name keep the registration from colliding with an account
        // already in the service.
        var email = $"rider{Guid.NewGuid():N}@example.com";
        m.regEmailInput!.Text = email;
        m.regUsername!.Text = "rider" + Guid.NewGuid().ToString("N")[..8];
        m.regPasswordInput!.Text = "secret1";
        m.AddUserPassword();
        // Both the name and the registration must be answered before the scene changes, since a
        // replaced client's answers may be dropped.
        rig.Settle();
        var id = m.ID;

        // The next scene's client logs the same device in again.
        m = rig.Load(GameScenes.Garage);
        rig.LoggedIn();

        // These values are read from the new scene's manager, so they come from its own login and
        // not from the input fields filled above.
        Assert.Equal(id, m.ID);
        Assert.True(m.hasAccount);
        Assert.True(m.hasDisplayName);
        Assert.Equal("Nightrider", m.displayName_MainMenu!.Value);
        Assert.Equal("Nightrider", m.displayName_Profile!.Text);
        Assert.Equal("Nightrider", m.displayName_Profile_Reg!.Text);
        Assert.Equal("Nightrider", m.PlayerNamePhoton!.Value);
        Assert.Equal(email, m.email_registered!.Value);
        Assert.False(string.IsNullOrEmpty(m.dateCreated_registered!.Value));
        Assert.True(m.userInfo_Registered!.ActiveSelf);
        Assert.False(m.userInfo_Guest!.ActiveSelf);
    }

    [Fact]
    public void SetCarInstance_merges_the_selected_car_into_the_installed_table_which_keeps_it_across_logins()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        m.PFinstanceID = "instance-7";
        m.SetCarInstance();
        // A second login on the same manager writes the player id again and must leave the car's
        // key in the table.
        m.AynonLogin();
        rig.Settle();

        var table = rig.Realtime.LocalPlayer.CustomProperties;
        Assert.Same(m.IDS, table);
        Assert.Equal("instance-7", table[PlayfabManager.CarInstanceProperty]);
        Assert.Equal(m.ID, table[PlayfabManager.PlayerIdProperty]);

        // A new scene's client starts a fresh table, and the selected car goes on into it: a seller in the city
        // offers the car it chose in the garage.
        m = rig.Load(GameScenes.City);
        rig.LoggedIn();
        table = rig.Realtime.LocalPlayer.CustomProperties;
        Assert.Same(m.IDS, table);
        Assert.Equal("instance-7", m.PFinstanceID);
        // Compares the whole key set, so a stray key fails as well; sorting makes the check
        // independent of the table's own order.
        Assert.Equal(new[] { PlayfabManager.CarInstanceProperty, PlayfabManager.PlayerIdProperty }, table.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("instance-7", table[PlayfabManager.CarInstanceProperty]);
    }

    [Fact]
    public void Answers_for_a_client_whose_scene_is_gone_are_dropped_with_a_log_line()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var old = rig.Manager;
        var held = rig.Http.Hold(BackendRoutes.Inventory);
        old.GetVirtualCurrencies();
        // Login already made two inventory reads, so the third is the held wallet request.
        rig.Pump(() => rig.Http.Count(BackendRoutes.Inventory) == 3, "the wallet request");
        var city = rig.Load(GameScenes.City);
        // Released only after the city has loaded, so the answer reaches a manager whose scene no
        // longer exists.
        held.Open();
        rig.LoggedIn();

        Assert.True(rig.Host.Log.Contains("Wallet answer dropped: its scene is gone"));
        Assert.Empty(rig.Host.Log.Errors);
        Assert.NotSame(old, city);
        Assert.Same(city, PlayfabManager.instance);
    }
}
