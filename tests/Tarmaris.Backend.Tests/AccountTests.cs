/*
 * Drives the backend's account routes over HTTP: device and email login, registration, recovery,
 * device links, display names, bans and session lifetime. The tests go through the inherited
 * _backend, whose LoginDevice and NewPlayer hand back a Player holding an id and a ticket; passing
 * that Player to Post sends the request in its session. An answer is judged by status, error name
 * and message, and often by a second login that shows what the service really stored. Time moves
 * through _backend.Clock, so lifetimes are tested without waiting. Cases reuse the same names and
 * addresses, so each needs a backend of its own.
 */
using System.Net;

namespace Tarmaris.Backend.Tests;

public sealed class AccountTests : BackendTest
{
    /// <summary>
    /// The device id alone identifies a guest: the first login makes the account and a repeat finds
    /// it again.
    /// </summary>
    [Fact]
    public async Task Device_login_creates_a_guest_once_and_then_returns_the_same_account()
    {
        var (first, login) = await _backend.LoginDevice("phone-1");
        Assert.True(login.NewlyCreated);
        Assert.Null(login.InfoResultPayload.PlayerProfile.DisplayName);
        Assert.Null(login.InfoResultPayload.AccountInfo.Email);
        // An exact match works because the service stamps accounts from the test clock, which
        // stands still during the call.
        Assert.Equal(_backend.Clock.Now.UtcDateTime, login.InfoResultPayload.AccountInfo.Created);

        var (second, again) = await _backend.LoginDevice("phone-1");
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.Id, second.Id);
        // Same account but a new ticket, so a repeated login opens a second session instead of
        // handing out the first one again.
        Assert.NotEqual(first.Ticket, second.Ticket);

        // Both sessions stay usable, and a new account starts with the content's balances.
        var balances = (await _backend.Inventory(first)).VirtualCurrency;
        Assert.Equal(new Dictionary<string, int> { ["CS"] = 5000, ["DM"] = 50, ["TC"] = 1, ["PR"] = 3, ["RU"] = 0 }, balances);
        Assert.Equal(balances, (await _backend.Inventory(second)).VirtualCurrency);
    }

    [Fact]
    public async Task Login_refusals_name_the_reason()
    {
        // With CreateAccount false an unknown device is only looked up, so the answer is 404 and
        // not a new guest.
        var noAccount = await _backend.Post(BackendRoutes.LoginDevice,
            new DeviceLoginRequest(BackendOptions.DefaultTitleId, "never-seen", DeviceKind.Android, CreateAccount: false));
        Assert.Equal((HttpStatusCode.NotFound, "AccountNotFound"), (noAccount.Status, noAccount.Error));

        // CreateAccount is true here so that the title id is the only thing left to refuse; the
        // message must quote the id that was sent.
        var wrongTitle = await _backend.Post(BackendRoutes.LoginDevice,
            new DeviceLoginRequest("someone-else", "phone", DeviceKind.Android, CreateAccount: true));
        Assert.Equal("UnknownTitle", wrongTitle.Error);
        Assert.Contains("someone-else", wrongTitle.Message);
    }

    [Fact]
    public async Task Registration_then_email_login_reaches_the_same_account_and_shows_its_details()
    {
        var (guest, _) = await _backend.LoginDevice("phone-reg");
        // The guest's session goes along with the request, which is how the address gets attached
        // to the existing account instead of a new one.
        var added = await _backend.Post(BackendRoutes.AddUsernamePassword,
            new AddUsernamePasswordRequest("racer_one", "Racer@Example.com", "secret12"), guest);
        Assert.True(added.Ok, added.Body.ToString());

        var (_, device) = await _backend.LoginDevice("phone-reg");
        // The address is shown with the capitals it was registered with, although the login below
        // finds it in lower case. Storage keeps the spelling and lookup ignores case.
        Assert.Equal("Racer@Example.com", device.InfoResultPayload.AccountInfo.Email);
        Assert.Equal("racer_one", device.InfoResultPayload.AccountInfo.Username);

        var email = await _backend.Post(BackendRoutes.LoginEmail,
            new EmailLoginRequest(BackendOptions.DefaultTitleId, "racer@example.com", "secret12"));
        Assert.True(email.Ok, email.Body.ToString());
        Assert.Equal(guest.Id, email.As<LoginResponse>().Login.PlayerId);
    }

    /// <summary>
    /// The three rows are a wrong password, an unknown address and an empty password. They must be
    /// indistinguishable in status, error and message, because a difference would tell the caller
    /// whether an address is registered.
    /// </summary>
    [Theory]
    [InlineData("racer@example.com", "wrong-password")]
    [InlineData("nobody@example.com", "secret12")]
    [InlineData("racer@example.com", "")]
    public async Task A_failed_email_login_says_the_same_for_a_wrong_address_or_password(string email, string password)
    {
        var (guest, _) = await _backend.LoginDevice("phone-pw");
        await _backend.Post(BackendRoutes.AddUsernamePassword, new AddUsernamePasswordRequest("racer", "racer@example.com", "secret12"), guest);

        var answer = await _backend.Post(BackendRoutes.LoginEmail, new EmailLoginRequest(BackendOptions.DefaultTitleId, email, password));
        Assert.Equal(HttpStatusCode.Unauthorized, answer.Status);
        Assert.Equal(("InvalidCredentials", "Invalid e-mail address or password"), (answer.Error, answer.Message));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other two values acceptable, so the error name can
    /// only come from that rule. "12345" is too short as a password, "x" too short as a username,
    /// and "bad name!" holds characters a username may not have. The last two rows differ from the
    /// owner's details only in capitals, so uniqueness must ignore case for both address and
    /// username.
    /// </summary>
    [Theory]
    [InlineData("new_name", "new@example.com", "12345", "InvalidPassword")]
    [InlineData("new_name", "not-an-address", "secret12", "InvalidEmail")]
    [InlineData("x", "new@example.com", "secret12", "InvalidUsername")]
    [InlineData("bad name!", "new@example.com", "secret12", "InvalidUsername")]
    [InlineData("new_name", "TAKEN@example.com", "secret12", "EmailTaken")]
    [InlineData("Taken_Name", "new@example.com", "secret12", "UsernameTaken")]
    public async Task Registration_refusals(string username, string email, string password, string error)
    {
        var owner = await _backend.NewPlayer();
        // Checked for success because the two "taken" rows mean nothing unless the owner really
        // holds the name and address.
        Assert.True((await _backend.Post(BackendRoutes.AddUsernamePassword,
            new AddUsernamePasswordRequest("taken_name", "taken@example.com", "secret12"), owner)).Ok);

        var (guest, _) = await _backend.LoginDevice("guest-phone");
        var answer = await _backend.Post(BackendRoutes.AddUsernamePassword, new AddUsernamePasswordRequest(username, email, password), guest);
        Assert.Equal(error, answer.Error);
        // Logging in again reads the stored account: a refused registration must leave the guest
        // without an address.
        Assert.Null((await _backend.LoginDevice("guest-phone")).Login.InfoResultPayload.AccountInfo.Email);

        // A registered account cannot register a second address.
        var twice = await _backend.Post(BackendRoutes.AddUsernamePassword,
            new AddUsernamePasswordRequest("other_name", "other@example.com", "secret12"), owner);
        Assert.Equal("AccountAlreadyRegistered", twice.Error);
    }

    [Fact]
    public async Task Recovery_mail_goes_to_the_outbox_with_a_code_that_resets_the_password()
    {
        var guest = await _backend.NewPlayer();
        await _backend.Post(BackendRoutes.AddUsernamePassword, new AddUsernamePasswordRequest("lost_one", "lost@example.com", "oldpass1"), guest);

        // Asked without a session, since someone who lost the password may have no way to log in.
        Assert.True((await _backend.Post(BackendRoutes.RecoveryEmail, new RecoveryEmailRequest(BackendOptions.DefaultTitleId, "lost@example.com"))).Ok);
        // An unknown address gets the same answer and no mail.
        Assert.True((await _backend.Post(BackendRoutes.RecoveryEmail, new RecoveryEmailRequest(BackendOptions.DefaultTitleId, "who@example.com"))).Ok);

        // With no SMTP relay set the mail lands as a standard .eml file in the data folder's outbox.
        var (path, mail) = Assert.Single(await _backend.OutboxMails(expected: 1));
        Assert.Equal("lost@example.com", mail.To.Mailboxes.Single().Address);
        Assert.Equal("Tarmaris account recovery", mail.Subject);
        string body = mail.TextBody ?? "";
        Assert.DoesNotContain("oldpass1", body);
        // Takes the text between the first and second ": " and keeps its first line, so "Code:
        // abc\nBye" yields "abc"; Trim also drops a carriage return. A mail text with an earlier
        // ": " would make this pick up the wrong words.
        string code = body.Split(": ")[1].Split('\n')[0].Trim();
        // The log may say where the mail was written but not the code, since the code alone is
        // enough to set a new password.
        Assert.DoesNotContain(_backend.LogLines(), line => line.Contains(code));
        Assert.Contains(_backend.LogLines(), line => line.Contains(path));
        // Once delivered, the database keeps no live code.
        Assert.Equal(0, _backend.Count("SELECT COUNT(*) FROM mail_outbox WHERE body <> '' OR delivered_utc IS NULL"));

        Assert.True((await _backend.Post(BackendRoutes.ResetPassword, new ResetPasswordRequest(BackendOptions.DefaultTitleId, code, "newpass1"))).Ok);
        var login = await _backend.Post(BackendRoutes.LoginEmail, new EmailLoginRequest(BackendOptions.DefaultTitleId, "lost@example.com", "newpass1"));
        Assert.True(login.Ok);
        // The code works once, and the old sessions ended with the change.
        var reuse = await _backend.Post(BackendRoutes.ResetPassword, new ResetPasswordRequest(BackendOptions.DefaultTitleId, code, "other123"));
        Assert.Equal("InvalidResetToken", reuse.Error);
        // The guest's ticket dates from before the reset. It must stop working, or someone holding
        // an old session would stay in after the owner changed the password.
        Assert.Equal("NotLoggedIn", (await _backend.Post(BackendRoutes.Inventory, new { }, guest)).Error);
    }

    [Fact]
    public async Task A_device_linked_elsewhere_moves_only_with_force()
    {
        // Logging in on the phone makes home its owner; other is an unrelated account that then
        // asks for the same phone.
        var (home, _) = await _backend.LoginDevice("shared-phone");
        var other = await _backend.NewPlayer();

        var refused = await _backend.Post(BackendRoutes.LinkDevice, new LinkDeviceRequest("shared-phone", DeviceKind.Android, ForceLink: false), other);
        Assert.Equal((HttpStatusCode.Conflict, "DeviceLinkedToOtherAccount"), (refused.Status, refused.Error));
        // The refusal must also leave the link untouched, so the phone still logs in to home.
        Assert.Equal(home.Id, (await _backend.LoginDevice("shared-phone")).Player.Id);

        Assert.True((await _backend.Post(BackendRoutes.LinkDevice, new LinkDeviceRequest("shared-phone", DeviceKind.Android, ForceLink: true), other)).Ok);
        // After the forced link the phone reaches the other account, so the link was moved and not
        // duplicated.
        Assert.Equal(other.Id, (await _backend.LoginDevice("shared-phone")).Player.Id);

        // The same id of the other platform is a different device.
        Assert.True((await _backend.Post(BackendRoutes.LinkDevice, new LinkDeviceRequest("shared-phone", DeviceKind.IOS, ForceLink: false), home)).Ok);
    }

    /// <summary>
    /// The first row is trimmed from 14 characters to 10 and accepted. The others are too short
    /// with 2 characters, too long with 35, and refused for the tab inside. For refused names the
    /// expected shown value is null, as the account had no name before.
    /// </summary>
    [Theory]
    [InlineData("  Drift King  ", true, "Drift King")]
    [InlineData("ab", false, null)]
    [InlineData("a name that is far too long to show", false, null)]
    [InlineData("tab\there", false, null)]
    public async Task Display_name_is_checked_and_then_shown_by_every_login(string name, bool accepted, string? shown)
    {
        var (player, _) = await _backend.LoginDevice("name-phone");
        var answer = await _backend.Post(BackendRoutes.DisplayName, new DisplayNameRequest(name), player);
        Assert.Equal(accepted, answer.Ok);
        if (accepted) Assert.Equal(shown, answer.As<DisplayNameResult>().DisplayName);
        else Assert.Equal("InvalidDisplayName", answer.Error);
        // Read back through a new login, so the stored name is checked and not just the answer to
        // the change.
        Assert.Equal(shown, (await _backend.LoginDevice("name-phone")).Login.InfoResultPayload.PlayerProfile.DisplayName);
    }

    [Fact]
    public async Task A_tamper_report_bans_the_caller_and_its_login_is_refused_with_a_reason()
    {
        var (cheater, _) = await _backend.LoginDevice("cheat-phone");
        Assert.True((await _backend.Post(BackendRoutes.ReportTamper, new ReportTamperRequest("gold value changed in memory"), cheater)).Ok);

        // The ban takes effect on the session that sent the report, not only at the next login.
        var request = await _backend.Post(BackendRoutes.Inventory, new { }, cheater);
        Assert.Equal((HttpStatusCode.Unauthorized, "NotLoggedIn"), (request.Status, request.Error));
        // Posted directly instead of through LoginDevice, because the test needs the refusal's
        // status, error and message.
        var login = await _backend.Post(BackendRoutes.LoginDevice,
            new DeviceLoginRequest(BackendOptions.DefaultTitleId, "cheat-phone", DeviceKind.Android, true));
        Assert.Equal((HttpStatusCode.Forbidden, "AccountBanned"), (login.Status, login.Error));
        Assert.Contains("tampering detected: gold value changed in memory", login.Message);
    }

    [Fact]
    public async Task A_session_ends_after_its_lifetime()
    {
        var player = await _backend.NewPlayer();
        // At 23 hours the session still works; at 25 hours it is refused although it was used two
        // hours earlier. Use therefore does not extend it, and the lifetime counts from the login.
        _backend.Clock.Advance(TimeSpan.FromHours(23));
        Assert.True((await _backend.Post(BackendRoutes.Inventory, new { }, player)).Ok);
        _backend.Clock.Advance(TimeSpan.FromHours(2));
        var answer = await _backend.Post(BackendRoutes.Inventory, new { }, player);
        Assert.Equal((HttpStatusCode.Unauthorized, "SessionExpired"), (answer.Status, answer.Error));
    }

    [Fact]
    public async Task A_player_keeps_only_its_newest_sessions()
    {
        var tickets = new List<Player>();
        // The loop includes the limit itself, so it makes one login too many: a limit of 3 would
        // give 4 sessions and push out the first.
        for (int i = 0; i <= Store.Accounts.MaxSessionsPerPlayer; i++)
        {
            tickets.Add((await _backend.LoginDevice("busy-phone")).Player);
            // Gives each session its own login time, so which one is the oldest is not a matter of
            // chance.
            _backend.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.Equal("NotLoggedIn", (await _backend.Post(BackendRoutes.Inventory, new { }, tickets[0])).Error);
        foreach (var newer in tickets.Skip(1)) Assert.True((await _backend.Post(BackendRoutes.Inventory, new { }, newer)).Ok);
    }

    [Fact]
    public async Task Tickets_and_passwords_are_never_in_the_log_or_stored_in_the_clear()
    {
        var (player, _) = await _backend.LoginDevice("secret-phone");
        await _backend.Post(BackendRoutes.AddUsernamePassword, new AddUsernamePasswordRequest("keeper", "keeper@example.com", "hunter22"), player);
        await _backend.Post(BackendRoutes.Inventory, new { }, player);
        // The answers to this and the next request are ignored; they are sent for the log lines
        // they may cause.
        await _backend.Post(BackendRoutes.Purchase, new PurchaseRequest("Falcon_GT", "CS", 1), player);
        // The bad ticket contains the real one, so a log line quoting the refused ticket would be
        // caught by the search below.
        await _backend.Post(BackendRoutes.Inventory, new { }, new Player(player.Id, player.Ticket + "x"));

        Assert.DoesNotContain(_backend.LogLines(), line => line.Contains(player.Ticket) || line.Contains("hunter22"));
        // The service is stopped first, so the search covers the files as it leaves them.
        await _backend.Handle.StopAsync();
        foreach (var file in Directory.GetFiles(_backend.DataFolder))
        {
            // Latin1 turns each byte into exactly one character, so plain text inside a binary
            // file can be found by a string search. UTF-8 decoding would replace bytes it cannot
            // read.
            string bytes = System.Text.Encoding.Latin1.GetString(await File.ReadAllBytesAsync(file));
            Assert.DoesNotContain(player.Ticket, bytes);
            Assert.DoesNotContain("hunter22", bytes);
        }
    }
}
