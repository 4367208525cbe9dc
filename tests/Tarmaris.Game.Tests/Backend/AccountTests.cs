/*
 * Exercises the account screens against the fixture's service: registration, e-mail login, device
 * login, password reset and the switching of the profile views. A test usually makes an account on
 * a separate client, starts an AccountRig as a guest, fills in the PlayfabManager's fields,
 * presses a button and calls Settle before checking. Checks cover what the player sees, what the
 * log says and how many requests went out. The service is shared by the tests of the class, so
 * account names and addresses are made unique.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;

namespace Tarmaris.Game.Tests.Backend;

public class AccountTests : BackendTest
{
    /// <summary>
    /// Eight characters, above the minimum of six that the first test pins down.
    /// </summary>
    private const string Password = "secret12";

    public AccountTests(ServiceFixture service) : base(service) { }

    /// <summary>
    /// Appends the first ten hex digits of a new GUID, so "reg" gives a 13-character name. A fixed
    /// name would collide with accounts that other tests left in the shared service.
    /// </summary>
    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..10];

    /// <summary>An e-mail account made on some other device, with or without a display name.</summary>
    private async Task<(string Id, string Email)> RegisteredElsewhereAsync(string? name)
    {
        // Uses a client of its own, so the account is not tied to the device of the rig under
        // test. The registration is awaited, and the address can be used for a login as soon as
        // this returns.
        var (client, id) = await Service.NewPlayerAsync(name);
        var email = Unique("driver") + "@example.com";
        await ServiceFixture.Call<AddUsernamePasswordResult>((ok, fail) =>
            client.AddUsernamePassword(Unique("u"), email, Password, ok, fail));
        return (id, email);
    }

    /// <summary>
    /// Only fills the form and sends nothing; the caller still has to press or call the login.
    /// </summary>
    private static void TypeLogin(PlayfabManager m, string email, string password = Password)
    {
        m.logEmail!.Text = email;
        m.logPassword!.Text = password;
    }

    /// <summary>
    /// Covers both sides of the limit: five characters must not cause a request at all, six must
    /// cause exactly one.
    /// </summary>
    [Theory]
    [InlineData("12345", false)]
    [InlineData("123456", true)]
    public void A_password_of_five_characters_is_refused_on_the_device_and_six_are_sent(string password, bool sent)
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        m.regEmailInput!.Text = Unique("reg") + "@example.com";
        m.regUsername!.Text = Unique("u");
        m.regPasswordInput!.Text = password;
        // The registration view has to be open first, because the checks below tell a refusal from
        // a success by whether it stays open.
        rig.Windows.OpenProfile();
        rig.Windows.ShowRegistration();
        m.AddUserPassword();
        rig.Settle();

        Assert.Equal(sent ? 1 : 0, rig.Http.Count(BackendRoutes.AddUsernamePassword));
        // The same panel carries both the refusal and the success message, so it is open in both
        // cases and only the text differs.
        Assert.True(rig.ErrorShown);
        if (!sent)
        {
            Assert.Equal(PlayfabManager.PasswordTooShort, rig.ErrorText);
            Assert.True(rig.Host.Log.Contains("Password Too Short"));
            Assert.True(m.userInfo_Registeration!.ActiveSelf);
            return;
        }
        Assert.Equal(PlayfabManager.AccountCreated, rig.ErrorText);
        Assert.False(m.userInfo_Registeration!.ActiveSelf);
        Assert.True(m.userInfo_Registered!.ActiveSelf);
        // The device login that follows finds the e-mail address.
        Assert.Equal(2, rig.Http.Count(BackendRoutes.LoginDevice));
        Assert.True(m.hasAccount);
    }

    [Fact]
    public async Task An_email_login_on_a_new_device_takes_over_the_account_resets_the_showroom_and_links_the_device()
    {
        var (id, email) = await RegisteredElsewhereAsync("Racer");
        using var rig = new AccountRig(Service).LoggedIn();
        var showroom = new FakeShowroom(rig.Host);
        BackendSeams.Of(rig.Host).Showroom = showroom;
        var m = rig.Manager;
        var guestId = m.ID;
        // Taken before the login, since the check further down needs the old model to see that it
        // was destroyed.
        var shownCar = showroom.Holder.Transform.GetChild(0).GameObject;
        rig.Windows.OpenProfile();
        rig.Windows.ShowLogin();
        TypeLogin(m, email);

        rig.Host.Find("LoginButton")!.GetComponent<Button>()!.Click();
        rig.Settle();

        Assert.Equal(id, m.ID);
        Assert.Equal(id, m.playerIDDiisplay_registered!.Value);
        Assert.Equal(id, m.IDS[PlayfabManager.PlayerIdProperty]);
        Assert.Equal(email, m.email_registered!.Value);
        Assert.Equal("Racer", m.displayName_MainMenu!.Value);
        Assert.Equal("Racer", m.displayName_Profile_Reg!.Text);
        Assert.Equal("Racer", m.PlayerNamePhoton!.Value);
        Assert.True(m.hasDisplayName);
        Assert.False(m.userInfo_Login!.ActiveSelf);
        Assert.True(m.userInfo_Registered!.ActiveSelf);
        Assert.True(shownCar.IsDestroyed);
        // The forced link writes its text into the panel without opening it.
        Assert.Equal(PlayfabManager.SuccessfullyLinked, rig.ErrorText);
        Assert.False(rig.ErrorShown);
        Assert.Equal(0, showroom.FreeCarShown);
        // Settle passes no game time, so the free car is still not shown after it. It comes only
        // once 0.6 seconds of game time have run.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(1, showroom.FreeCarShown);

        // From now on this device reaches the e-mail account; the guest is left behind.
        m = rig.Load(GameScenes.Garage);
        rig.LoggedIn();
        Assert.Equal(id, m.ID);
        Assert.NotEqual(guestId, m.ID);
        Assert.True(m.hasAccount);
    }

    [Fact]
    public async Task An_email_login_into_an_account_without_a_name_shows_Guest_and_opens_the_popup()
    {
        var (_, email) = await RegisteredElsewhereAsync(null);
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        // The guest gets a name first, which closes the popup. When it is open at the end, the
        // login into the nameless account is what opened it.
        m.nameMainMenuInput!.Text = "Temporary";
        m.SubmitNameButtonMainMenu();
        rig.Settle();
        Assert.False(m.displayNamePopup!.ActiveSelf);

        TypeLogin(m, email);
        m.LoginButton();
        rig.Settle();

        Assert.Equal(PlayfabManager.GuestName, m.displayName_MainMenu!.Value);
        Assert.Equal(PlayfabManager.GuestName, m.displayName_Profile!.Text);
        // The menu shows the Guest text, but the name for multiplayer stays empty and does not
        // take over that placeholder.
        Assert.Equal("", m.PlayerNamePhoton!.Value);
        Assert.False(m.hasDisplayName);
        Assert.True(m.displayNamePopup.ActiveSelf);
    }

    /// <summary>
    /// Checks the race between the two logins by holding their requests at the gate. The order
    /// matters: device login held, e-mail login asked for, device login released, e-mail login
    /// released.
    /// </summary>
    [Fact]
    public async Task A_device_login_still_on_its_way_when_the_email_login_starts_is_dropped_and_cannot_restore_the_guest()
    {
        var (id, email) = await RegisteredElsewhereAsync("Late");
        // Not started yet, because the hold must be in place before the scene sends its device
        // login.
        using var rig = new AccountRig(Service, start: false);
        var held = rig.Http.Hold(BackendRoutes.LoginDevice);
        var m = rig.Load(GameScenes.Garage);
        // A held request is already counted, so this waits for it to be sent and not for its
        // answer.
        rig.Pump(() => rig.Http.Count(BackendRoutes.LoginDevice) == 1, "the device login");

        TypeLogin(m, email);
        var emailHeld = rig.Http.Hold(BackendRoutes.LoginEmail);
        m.LoginButton();
        rig.Host.Step(0f);
        // The e-mail login waits for the device login in flight, so its session is the one that stays.
        Assert.Equal(0, rig.Http.Count(BackendRoutes.LoginEmail));
        held.Open();
        rig.Pump(() => rig.Http.Count(BackendRoutes.LoginEmail) == 1, "the e-mail login");
        // Nor does the start-up's retry send a device login while the e-mail login is on its way.
        rig.Host.StepSeconds(2.5f);
        Assert.True(rig.Host.Log.Contains("Device login not sent: an e-mail login is on its way"));
        emailHeld.Open();
        rig.Settle();

        Assert.True(rig.Host.Log.Contains("Device login answer dropped: an e-mail login has started since it was sent"));
        Assert.Equal(1, rig.Http.Count(BackendRoutes.LoginDevice));
        Assert.Equal(id, m.ID);
        Assert.Equal(id, rig.Client.PlayerId);
        // The dropped answer must not set this flag. LoggedIn waits for it, which is why the test
        // uses Settle instead.
        Assert.False(m.playfabInitilized);
        Assert.Equal("Late", m.displayName_MainMenu!.Value);
    }

    [Fact]
    public async Task A_wrong_password_is_reported_and_leaves_the_account_and_later_logins_as_they_were()
    {
        var (_, email) = await RegisteredElsewhereAsync("Someone");
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        var guest = m.ID;
        TypeLogin(m, email, "wrong-password");
        m.LoginButton();
        rig.Settle();

        rig.AssertRefused("LoginWithEmailAddress", "Invalid e-mail address or password");
        Assert.Equal(guest, m.ID);
        // Asks for another device login after the failure. It must go out as the second one and
        // lead back to the same guest.
        m.AynonLogin();
        rig.Settle();
        Assert.Equal(2, rig.Http.Count(BackendRoutes.LoginDevice));
        Assert.Equal(guest, m.ID);
    }

    [Fact]
    public async Task The_password_reset_sends_a_recovery_mail_to_the_login_forms_address()
    {
        var (_, email) = await RegisteredElsewhereAsync("Forgetful");
        using var rig = new AccountRig(Service).LoggedIn();
        rig.Manager.logEmail!.Text = email;
        rig.Windows.OpenProfile();
        rig.Windows.ShowLogin();
        // Pressing the scene's button by name also checks that it is wired to the manager. Only
        // the address is filled in, as no password is needed.
        rig.Host.Find("ResetPasswordButton")!.GetComponent<Button>()!.Click();
        rig.Settle();

        Assert.True(rig.Host.Log.Contains("Password reset successfully send"));
        Assert.Contains(Service.ServiceLog, l => l.StartsWith("Account recovery mail #", StringComparison.Ordinal));
        // The player hears that the mail is on its way, and what to do with it.
        Assert.True(rig.ErrorShown);
        Assert.Equal(PlayfabManager.RecoveryMailSent, rig.ErrorText);
    }

    [Fact]
    public async Task The_code_of_the_recovery_mail_sets_a_new_password_that_logs_in()
    {
        var (id, email) = await RegisteredElsewhereAsync("Forgetful");
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        rig.Windows.OpenProfile();
        rig.Windows.ShowLogin();
        m.logEmail!.Text = email;
        m.ResetPasswordButton();
        rig.Settle();
        rig.Host.Find("HaveCodeButton")!.GetComponent<Button>()!.Click();

        // A wrong code comes first, after the mail was sent. The real code must still work
        // afterwards, so a failed try does not use it up.
        m.resetCodeInput!.Text = "not-the-code";
        m.resetNewPasswordInput!.Text = "brand-new-1";
        rig.Host.Find("ResetWithCodeButton")!.GetComponent<Button>()!.Click();
        rig.Settle();
        rig.AssertRefused("ResetPassword", "The recovery code is not valid or has expired");

        // The service hands out the code it issued for this address, in place of reading the mail.
        m.resetCodeInput.Text = Service.RecoveryCode(email);
        m.ResetPasswordWithCode();
        rig.Settle();
        Assert.Equal(PlayfabManager.PasswordChanged, rig.ErrorText);

        TypeLogin(m, email, "brand-new-1");
        m.LoginButton();
        rig.Settle();
        Assert.Equal(id, m.ID);
    }

    /// <summary>
    /// A guest has no e-mail address, so the profile opens on the guest view, and Back must return
    /// there and not to the registered view.
    /// </summary>
    [Fact]
    public void The_account_views_follow_the_last_device_login()
    {
        using var rig = new AccountRig(Service).LoggedIn();
        var m = rig.Manager;
        rig.Windows.OpenProfile();
        Assert.True(m.userInfo_Guest!.ActiveSelf);
        rig.Windows.ShowLogin();
        Assert.True(m.userInfo_Login!.ActiveSelf);
        Assert.False(m.userInfo_Guest.ActiveSelf);
        rig.Host.Find("BackButton")!.GetComponent<Button>()!.Click();
        Assert.False(m.userInfo_Login.ActiveSelf);
        Assert.True(m.userInfo_Guest.ActiveSelf);
        Assert.False(m.userInfo_Registered!.ActiveSelf);

        m.LinkIOSID();
        rig.Settle();
        Assert.Equal(PlayfabManager.SuccessfullyLinked, rig.ErrorText);
        // The link reports success by writing its text while the panel stays closed, just as after
        // an e-mail login.
        Assert.False(rig.ErrorShown);
    }
}
