/*
 * Drains the mail_outbox table in one background loop that runs from construction until disposal.
 * Each pass reads a batch of undelivered rows, builds a message for each in turn, hands it to the
 * SMTP relay or writes it as a file, and records the outcome in the same row before going on. The
 * table is the only queue: a wake carries no data and merely cuts the wait short, so a row is also
 * found by the next timed pass. Disposal cancels the loop and waits for it to end.
 */
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Tarmaris.Backend.Store;

/// <summary>
/// Delivers queued recovery mails: through the SMTP relay the settings name, or, with none, as standard .eml files
/// in the outbox folder of the data folder, where the host picks them up. A mail that could not go out stays queued
/// and is tried again later; once it went out its code is blanked in the table, so the database holds no live code.
/// </summary>
internal sealed class Mailer : IMailer, IAsyncDisposable
{
    public const string OutboxFolderName = "outbox";
    /// <summary>
    /// Success and failure both add one attempt, and a row that reaches this count undelivered
    /// stays in the table but is not selected again. With quick failures and no wakes, 20 tries
    /// span 19 waits of 30 seconds, about nine and a half minutes.
    /// </summary>
    private const int MaxAttempts = 20;

    private readonly Database _db;
    private readonly MailSettings _settings;
    private readonly string _outbox;
    private readonly Action<string> _log;
    private readonly TimeProvider _clock;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public Mailer(Database db, MailSettings settings, string dataFolder, TimeProvider clock, Action<string> log)
    {
        _db = db;
        _settings = settings;
        _outbox = Path.Combine(dataFolder, OutboxFolderName);
        _clock = clock;
        _log = log;
        // Started last, because the loop may run at once on another thread and reads the fields
        // set above.
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>
    /// The semaphore keeps count, so a wake that arrives during a pass is not lost: the next wait
    /// returns at once and the table is read again.
    /// </summary>
    public void Wake() => _wake.Release();

    private async Task LoopAsync()
    {
        // Anything left from before a restart goes first.
        while (!_stop.IsCancellationRequested)
        {
            try { await DeliverPendingAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A failed read or write of the database ends only this pass; rows not marked
                // delivered are selected again after the wait.
                _log($"Mail delivery failed: {e.GetType().Name}: {e.Message}");
            }
            // Timeout and wake are treated alike, as either leads to another pass; only
            // cancellation leaves the loop.
            try { await _wake.WaitAsync(TimeSpan.FromSeconds(30), _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    private sealed record Queued(long Id, string To, string Subject, string Body, string Created);

    private async Task DeliverPendingAsync()
    {
        // Oldest first, at most 50 a pass: of 120 waiting mails, the other 70 stay for later
        // passes.
        var queued = _db.Read(tx => tx.Query("""
            SELECT id, to_address, subject, body, created_utc FROM mail_outbox
            WHERE delivered_utc IS NULL AND attempts < $1 ORDER BY id LIMIT 50
            """, r => new Queued(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)), MaxAttempts));
        foreach (var mail in queued)
        {
            if (_stop.IsCancellationRequested) return;
            // Exactly one of these two is set by the time the row is updated, and a non-null
            // "where" is what marks the mail delivered.
            string? where = null;
            string? error = null;
            try
            {
                where = await DeliverAsync(mail).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SmtpCommandException
                or SmtpProtocolException or AuthenticationException or System.Net.Sockets.SocketException
                or SslHandshakeException or ServiceNotConnectedException or ServiceNotAuthenticatedException
                or OperationCanceledException or InvalidOperationException or ParseException)
            {
                // A listed exception costs this mail one attempt and the batch goes on. Any other
                // type leaves the count untouched and ends the pass in LoopAsync.
                error = $"{e.GetType().Name}: {e.Message}";
            }
            string now = Time.Format(_clock.GetUtcNow().UtcDateTime);
            // The stop token is not passed here, so a send cut off by shutdown still gets its
            // outcome recorded.
            await _db.WriteAsync(tx => where is not null
                ? tx.Exec("UPDATE mail_outbox SET delivered_utc = $2, body = '', attempts = attempts + 1, last_error = NULL WHERE id = $1", mail.Id, now)
                : tx.Exec("UPDATE mail_outbox SET attempts = attempts + 1, last_error = $2 WHERE id = $1", mail.Id, error)).ConfigureAwait(false);
            _log(where is not null ? $"Recovery mail #{mail.Id} delivered: {where}" : $"Recovery mail #{mail.Id} not delivered yet ({error})");
        }
    }

    private async Task<string> DeliverAsync(Queued mail)
    {
        using var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(_settings.From));
        message.To.Add(MailboxAddress.Parse(mail.To));
        message.Subject = mail.Subject;
        // Dated by the row's creation time, read as UTC, so a late retry still shows when the mail
        // was created.
        message.Date = new DateTimeOffset(Time.Parse(mail.Created), TimeSpan.Zero);
        message.MessageId = $"recovery-{mail.Id}-{Secrets.NewId()}@{BackendNames.ServiceName}";
        message.Body = new TextPart("plain") { Text = mail.Body };
        return _settings.SmtpHost is null ? WriteFile(mail, message) : await SendAsync(message).ConfigureAwait(false);
    }

    /// <summary>Writes the mail whole first and renames it, so a host never picks up half a file.</summary>
    private string WriteFile(Queued mail, MimeMessage message)
    {
        Directory.CreateDirectory(_outbox);
        // Built only from creation time and id, so a repeated delivery replaces the earlier file
        // instead of adding a second.
        string name = $"{Time.Parse(mail.Created):yyyyMMdd-HHmmss}-mail-{mail.Id}.eml";
        string path = Path.Combine(_outbox, name);
        string partial = path + ".part";
        // The stream must be closed before the move; a leftover partial file from a failed try is
        // overwritten here.
        using (var stream = File.Create(partial)) message.WriteTo(stream);
        File.Move(partial, path, overwrite: true);
        return path;
    }

    private async Task<string> SendAsync(MimeMessage message)
    {
        using var smtp = new SmtpClient { Timeout = 30_000 };
        var security = _settings.Security switch
        {
            MailSecurity.None => SecureSocketOptions.None,
            MailSecurity.StartTls => SecureSocketOptions.StartTls,
            MailSecurity.SslOnConnect => SecureSocketOptions.SslOnConnect,
            _ => SecureSocketOptions.Auto,
        };
        await smtp.ConnectAsync(_settings.SmtpHost!, _settings.SmtpPort, security, _stop.Token).ConfigureAwait(false);
        // A null or empty user name means the relay is used without logging in.
        if (_settings.UserName is { Length: > 0 } user)
            await smtp.AuthenticateAsync(user, _settings.Password ?? "", _stop.Token).ConfigureAwait(false);
        await smtp.SendAsync(message, _stop.Token).ConfigureAwait(false);
        await smtp.DisconnectAsync(quit: true, _stop.Token).ConfigureAwait(false);
        return $"sent through {_settings.SmtpHost}:{_settings.SmtpPort}";
    }

    /// <summary>
    /// The order matters: the loop uses both the token source and the semaphore, so they are
    /// disposed only after it has ended.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        try { await _loop.ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        _stop.Dispose();
        _wake.Dispose();
    }
}
