using System.Net;

namespace Tarmaris.Backend.Tests;

/// <summary>Password guessing slows down per account and per address, even when the guesses come all at once.</summary>
public sealed class LoginThrottleTests : BackendTest
{
    private const string Password = "right-one";

    private async Task<string> Registered(string name)
    {
        var guest = await _backend.NewPlayer();
        string email = $"{name}@example.com";
        var added = await _backend.Post(BackendRoutes.AddUsernamePassword, new AddUsernamePasswordRequest(name, email, Password), guest);
        Assert.True(added.Ok, added.Body.ToString());
        return email;
    }

    private Task<Answer> Login(string email, string password) =>
        _backend.Post(BackendRoutes.LoginEmail, new EmailLoginRequest(BackendOptions.DefaultTitleId, email, password));

    [Fact]
    public async Task A_thousand_parallel_guesses_at_one_account_check_only_a_handful()
    {
        string email = await Registered("target");
        var guesses = await Task.WhenAll(Enumerable.Range(0, 1000).Select(i => Login(email, $"guess-{i}")));

        int checkedGuesses = guesses.Count(g => g.Error == "InvalidCredentials");
        Assert.InRange(checkedGuesses, 1, 6);
        Assert.All(guesses.Where(g => g.Error != "InvalidCredentials"),
            g => Assert.Equal((HttpStatusCode.TooManyRequests, "TooManyAttempts"), (g.Status, g.Error)));
        Assert.Matches(@"^Too many failed logins in a short time: wait \d+ seconds? and try again$",
            guesses.First(g => g.Error == "TooManyAttempts").Message);

        // Even the right password waits out the pause: it must not tell a guesser that it was right.
        Assert.Equal("TooManyAttempts", (await Login(email, Password)).Error);
    }

    [Fact]
    public async Task The_wait_doubles_with_each_further_guess_and_the_owner_is_kept_out_a_minute_at_most()
    {
        string email = await Registered("owner");
        for (int i = 0; i < 5; i++) Assert.Equal("InvalidCredentials", (await Login(email, "wrong-one")).Error);
        Assert.Equal("InvalidCredentials", (await Login(email, "wrong-one")).Error);

        // Probing once a second: how long each further guess had to wait before it was checked.
        var waits = new List<int>();
        for (int round = 0; round < 8; round++)
        {
            int seconds = 0;
            Answer answer;
            while ((answer = await Login(email, "wrong-one")).Error == "TooManyAttempts")
            {
                _backend.Clock.Advance(TimeSpan.FromSeconds(1));
                seconds++;
            }
            Assert.Equal("InvalidCredentials", answer.Error);
            waits.Add(seconds);
        }
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], waits);

        // The owner, a minute after the last guess, gets in, and the account starts afresh.
        _backend.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await Login(email, Password)).Ok);
        for (int i = 0; i < 5; i++) Assert.Equal("InvalidCredentials", (await Login(email, "wrong-one")).Error);
    }

    [Fact]
    public async Task One_address_guessing_at_many_accounts_is_slowed_down_too()
    {
        var emails = new List<string>();
        for (int i = 0; i < 25; i++) emails.Add(await Registered($"many{i}"));
        var answers = new List<string>();
        foreach (var email in emails) answers.Add((await Login(email, "wrong-one")).Error);

        // Twenty free tries for the address, whatever the accounts; then it waits.
        Assert.All(answers.Take(21), a => Assert.Equal("InvalidCredentials", a));
        Assert.All(answers.Skip(21), a => Assert.Equal("TooManyAttempts", a));
        // Quiet for an hour, the address is forgotten.
        _backend.Clock.Advance(TimeSpan.FromHours(1));
        Assert.True((await Login(emails[^1], Password)).Ok);
    }

    [Fact]
    public async Task Recovery_mails_to_one_address_are_limited()
    {
        string email = await Registered("mailbox");
        var answers = new List<Answer>();
        for (int i = 0; i < 6; i++)
            answers.Add(await _backend.Post(BackendRoutes.RecoveryEmail, new RecoveryEmailRequest(BackendOptions.DefaultTitleId, email)));
        Assert.True(answers.Take(4).All(a => a.Ok));
        Assert.All(answers.Skip(4), a => Assert.Equal("TooManyAttempts", a.Error));
        Assert.Equal(4, (await _backend.OutboxMails(expected: 4)).Count);
    }
}
