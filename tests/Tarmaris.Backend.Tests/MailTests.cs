/*
 * Follows recovery mails from the request to their delivery, by SMTP to a small relay in the same
 * process or as files in the outbox folder. Tests set Mail or PasswordIterations on the test
 * backend and then restart it, so the new values apply to the same stored data. Delivery runs
 * apart from the request that caused it, so tests wait for the relay's Received task or poll the
 * log with WaitFor. One further test covers rehashing a password at login.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarmaris.Backend.Tests;

/// <summary>Recovery mails reach the player: through the SMTP relay the settings name, or as files in the outbox.</summary>
public sealed class MailTests : BackendTest
{
    [Fact]
    public async Task With_a_relay_set_the_recovery_mail_goes_out_by_SMTP_and_its_code_resets_the_password()
    {
        using var relay = new FakeSmtpRelay();
        // The sender has a display name here, while the relay is expected to see only the bare
        // address in the envelope.
        _backend.Mail = new MailSettings { SmtpHost = "127.0.0.1", SmtpPort = relay.Port, Security = MailSecurity.None, From = "Tarmaris <help@example.com>" };
        await _backend.RestartAsync();

        var guest = await _backend.NewPlayer();
        await _backend.Post(BackendRoutes.AddUsernamePassword, new AddUsernamePasswordRequest("relayed", "relayed@example.com", "oldpass1"), guest);
        Assert.True((await _backend.Post(BackendRoutes.RecoveryEmail, new RecoveryEmailRequest(BackendOptions.DefaultTitleId, "relayed@example.com"))).Ok);

        // The request returns without waiting for delivery; the time limit turns a mail that never
        // arrives into a failure and not a hang.
        var received = await relay.Received.Task.WaitAsync(TimeSpan.FromSeconds(15));
        Assert.Equal(("<help@example.com>", "<relayed@example.com>"), (received.From, received.To));
        // Parsing the message undoes any transfer encoding, so the code is read as the player
        // would see it.
        var mail = MimeKit.MimeMessage.Load(new MemoryStream(Encoding.UTF8.GetBytes(received.Data)));
        // The code is the rest of the line after this phrase, and Trim drops the carriage return.
        // Rewording the mail text breaks this line: without the phrase there is no second piece to
        // index.
        string code = (mail.TextBody ?? "").Split("within an hour: ")[1].Split('\n')[0].Trim();
        // With a relay set, no copy of the mail may be written as a file.
        Assert.False(Directory.Exists(Path.Combine(_backend.DataFolder, "outbox")));

        Assert.True((await _backend.Post(BackendRoutes.ResetPassword, new ResetPasswordRequest(BackendOptions.DefaultTitleId, code, "newpass1"))).Ok);
        Assert.True((await _backend.Post(BackendRoutes.LoginEmail, new EmailLoginRequest(BackendOptions.DefaultTitleId, "relayed@example.com", "newpass1"))).Ok);
        // The relay has the mail before the backend hears its answer and logs the delivery.
        await WaitFor(() => _backend.LogLines().Any(l => l.Contains("delivered: sent through 127.0.0.1")));
    }

    [Fact]
    public async Task A_mail_the_relay_cannot_take_stays_queued_and_goes_out_later_as_a_file()
    {
        // A relay that is not there: the mail waits in the table, and the next start without a relay delivers it.
        _backend.Mail = new MailSettings { SmtpHost = "127.0.0.1", SmtpPort = FreePort(), Security = MailSecurity.None };
        await _backend.RestartAsync();
        var guest = await _backend.NewPlayer();
        await _backend.Post(BackendRoutes.AddUsernamePassword, new AddUsernamePasswordRequest("waiting", "waiting@example.com", "oldpass1"), guest);
        Assert.True((await _backend.Post(BackendRoutes.RecoveryEmail, new RecoveryEmailRequest(BackendOptions.DefaultTitleId, "waiting@example.com"))).Ok);
        // The failed attempt has to happen before the restart, or the test would not show that a
        // mail survives one.
        await WaitFor(() => _backend.LogLines().Any(l => l.Contains("not delivered yet")));
        // An undelivered row has no delivery time and still holds its body, which the later
        // delivery needs.
        Assert.Equal(1, _backend.Count("SELECT COUNT(*) FROM mail_outbox WHERE delivered_utc IS NULL AND body <> ''"));

        // Default settings name no relay, which selects delivery to the outbox folder.
        _backend.Mail = new MailSettings();
        await _backend.RestartAsync();
        var (_, mail) = Assert.Single(await _backend.OutboxMails(expected: 1));
        Assert.Equal("waiting@example.com", mail.To.Mailboxes.Single().Address);
    }

    [Fact]
    public async Task A_login_rehashes_a_password_kept_with_fewer_rounds()
    {
        var guest = await _backend.NewPlayer();
        await _backend.Post(BackendRoutes.AddUsernamePassword, new AddUsernamePasswordRequest("old_hash", "old@example.com", "secret12"), guest);
        // The stored hash carries its number of rounds between dollar signs. In LIKE only the
        // percent sign is a wildcard here, so the pattern fixes the scheme and the 1,000 rounds.
        Assert.Equal(1, _backend.Count("SELECT COUNT(*) FROM players WHERE password_hash LIKE 'pbkdf2-sha256$1000$%'"));

        _backend.PasswordIterations = 3000;
        await _backend.RestartAsync();
        var login = new EmailLoginRequest(BackendOptions.DefaultTitleId, "old@example.com", "secret12");
        // The old hash must still be checked with its own 1,000 rounds; only then can the login
        // store a new one with 3,000.
        Assert.True((await _backend.Post(BackendRoutes.LoginEmail, login)).Ok);
        Assert.Equal(1, _backend.Count("SELECT COUNT(*) FROM players WHERE password_hash LIKE 'pbkdf2-sha256$3000$%'"));
        // A second login proves that the rewritten hash still matches the same password.
        Assert.True((await _backend.Post(BackendRoutes.LoginEmail, login)).Ok);
        // Pins the default for a host that sets nothing, as the rounds above are the test
        // backend's own.
        Assert.Equal(600_000, new BackendOptions { DataFolder = "x" }.PasswordIterations);
    }

    /// <summary>
    /// Binds port 0 to have the system choose a port, then closes the listener so that a mail sent
    /// there finds nobody listening.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Polls every 20 ms and tests the condition before the time limit, so one that already holds
    /// returns at once. After 15 seconds it throws, which fails the test.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("the condition never held");
            await Task.Delay(20);
        }
    }

    /// <summary>An SMTP relay on a free loopback port that takes one mail and hands it over.</summary>
    private sealed class FakeSmtpRelay : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public FakeSmtpRelay()
        {
            // Listening starts before the constructor returns, so Port can be read right away and
            // a client may connect before the accept call runs.
            _listener.Start();
            // The task itself is not kept; its outcome, mail or error, reaches the test through
            // Received.
            _ = Task.Run(ServeAsync);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        /// <summary>
        /// Continuations run elsewhere, so the waiting test does not resume inside the serving loop
        /// and hold up the answer to QUIT.
        /// </summary>
        public TaskCompletionSource<(string From, string To, string Data)> Received { get; } =
            new(TaskCreationOptions.RunContinuationsAsynchronously);

        private async Task ServeAsync()
        {
            try
            {
                using var client = await _listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII);
                // SMTP lines end in CRLF, and each reply must be flushed at once because the
                // client waits for it before going on.
                await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
                // In SMTP the server speaks first; without this greeting the client would send
                // nothing.
                await writer.WriteLineAsync("220 fake relay ready");
                string from = "", to = "";
                while (await reader.ReadLineAsync() is { } line)
                {
                    string verb = line.Split(' ', ':')[0].ToUpperInvariant();
                    switch (verb)
                    {
                        case "EHLO" or "HELO": await writer.WriteLineAsync("250 fake relay"); break;
                        case "MAIL": from = line[(line.IndexOf(':') + 1)..].Trim(); await writer.WriteLineAsync("250 OK"); break;
                        case "RCPT": to = line[(line.IndexOf(':') + 1)..].Trim(); await writer.WriteLineAsync("250 OK"); break;
                        // From here on lines are mail text and not commands, up to a line holding
                        // a single dot. The inner loop reads them so that a text line starting
                        // with a verb is not answered.
                        case "DATA":
                            await writer.WriteLineAsync("354 go on");
                            var data = new StringBuilder();
                            while (await reader.ReadLineAsync() is { } body && body != ".") data.Append(body).Append("\r\n");
                            await writer.WriteLineAsync("250 queued");
                            // Completed only once the whole text is in; sender and recipient come
                            // from the earlier commands of the same session.
                            Received.TrySetResult((from, to, data.ToString()));
                            break;
                        case "QUIT": await writer.WriteLineAsync("221 bye"); return;
                        default: await writer.WriteLineAsync("250 OK"); break;
                    }
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // Hands a broken connection to the waiting test instead of leaving it to time out.
                // If the mail has already been handed over, this does nothing.
                Received.TrySetException(e);
            }
        }

        /// <summary>
        /// Stopping the listener also ends an accept that is still waiting, so the serving task
        /// does not outlive a test in which no mail came.
        /// </summary>
        public void Dispose() => _listener.Stop();
    }
}
