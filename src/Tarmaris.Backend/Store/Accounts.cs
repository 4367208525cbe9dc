using Microsoft.Data.Sqlite;
using Tarmaris.Backend.Service;

namespace Tarmaris.Backend.Store;

/// <summary>Accounts, devices, sessions, passwords, recovery mail and bans.</summary>
internal sealed class Accounts(Database db, Wallet wallet, PasswordHasher passwords, TimeProvider clock,
    TimeSpan sessionLifetime, Action<string> log, IMailer mailer)
{
    // Guessing a password: an account's owner waits a minute at most, an address that keeps guessing a quarter hour.
    private readonly LoginThrottle _logins = new(clock,
        perAccount: new ThrottleRule(5, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(15)),
        perAddress: new ThrottleRule(20, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(15), TimeSpan.FromHours(1)),
        "failed logins");

    // Recovery mails: a few per address and account, so nobody can flood a mailbox through the game.
    private readonly LoginThrottle _recoveries = new(clock,
        perAccount: new ThrottleRule(3, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(30), TimeSpan.FromHours(1)),
        perAddress: new ThrottleRule(10, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(30), TimeSpan.FromHours(1)),
        "recovery mails");

    private const string BadCredentials = "Invalid e-mail address or password";

    /// <summary>
    /// How many devices or scenes of one player may hold a valid ticket at once. The stored sessions' slots are
    /// numbered by it, so another figure needs a schema step that numbers them anew.
    /// </summary>
    public const int MaxSessionsPerPlayer = 16;

    private DateTimeOffset Now => clock.GetUtcNow();

    public async Task<LoginResponse> LoginWithDeviceAsync(DeviceKind kind, string deviceId, bool create)
    {
        Validate.DeviceId(deviceId);
        // Worked out before the write queues: the one writer runs only what needs the transaction.
        var ticket = NewTicket();
        string kindName = kind.ToString();
        var login = await db.WriteAsync(tx =>
        {
            var account = tx.One($"""
                SELECT {AccountColumns} FROM devices d JOIN players p ON p.id = d.player_id
                WHERE d.kind = $1 AND d.device_id = $2
                """, ReadAccount, kindName, deviceId);
            if (account is not null) return StartSession(tx, account, created: false, ticket);
            if (!create)
                throw new BackendException(BackendErrorCode.AccountNotFound, "No account is linked to this device");
            string playerId = CreatePlayer(tx);
            tx.Exec("INSERT INTO devices (kind, device_id, player_id) VALUES ($1, $2, $3)", kindName, deviceId, playerId);
            log($"New player {playerId} created ({kind} device)");
            return StartSession(tx, Account(tx, playerId), created: true, ticket);
        }, SessionStarted).ConfigureAwait(false);
        return login.Response;
    }

    public async Task<LoginResponse> LoginWithEmailAsync(string email, string password, string? clientAddress)
    {
        // Refused before the hash is worked out, so a flood of guesses costs the service nothing.
        var attempt = _logins.Begin(email, clientAddress);
        // Hashing is slow on purpose, so it runs before the write lock is taken.
        var row = db.Read(tx => tx.One("SELECT id, password_hash FROM players WHERE email = $1",
            r => new { Id = r.GetString(0), Hash = r.IsDBNull(1) ? null : r.GetString(1) }, email.Trim()));
        if (!passwords.Verify(password, row?.Hash) || row is null)
            throw new BackendException(BackendErrorCode.InvalidCredentials, BadCredentials);
        _logins.Succeeded(attempt);
        // A hash made with fewer rounds than today's setting is made anew now that the password is at hand.
        string? rehash = passwords.NeedsRehash(row.Hash!) ? passwords.Hash(password) : null;
        var ticket = NewTicket();
        var login = await db.WriteAsync(tx =>
        {
            if (rehash is not null)
                tx.Exec("UPDATE players SET password_hash = $2 WHERE id = $1 AND password_hash = $3", row.Id, rehash, row.Hash);
            return StartSession(tx, Account(tx, row.Id), created: false, ticket);
        }, SessionStarted).ConfigureAwait(false);
        return login.Response;
    }

    private string CreatePlayer(Tx tx)
    {
        string id = Secrets.NewId();
        tx.Exec("INSERT INTO players (id, created_utc) VALUES ($1, $2)", id, Time.Format(Now.UtcDateTime));
        wallet.OpenAccount(tx, id);
        return id;
    }

    /// <summary>A login's answer, and what the session cache learns of its ticket.</summary>
    private sealed record StartedSession(LoginResponse Response, byte[] TicketHash, long ExpiresUnix);

    /// <summary>A session ticket and the hash under which it is stored.</summary>
    private readonly record struct Ticket(string Text, byte[] Hash);

    private static Ticket NewTicket()
    {
        string text = Secrets.NewToken();
        return new Ticket(text, Secrets.Hash(text));
    }

    /// <summary>Starts the session of a ticket for the account; a banned account is refused with the reason.</summary>
    private StartedSession StartSession(Tx tx, AccountRow account, bool created, Ticket newTicket)
    {
        if (account.BannedAt is not null)
            throw new BackendException(BackendErrorCode.AccountBanned,
                $"This account is banned since {Time.Parse(account.BannedAt):yyyy-MM-dd HH:mm} UTC ({account.BanReason})");
        string playerId = account.Info.PlayerProfile.PlayerId;
        string ticket = newTicket.Text;
        byte[] ticketHash = newTicket.Hash;
        long expires = Time.Unix(Now) + (long)sessionLifetime.TotalSeconds;
        // A player keeps its newest sessions only, so logins cannot pile up tickets without end. The login's number
        // picks its slot: the slot holds the session of the login 16 before this one, if that is still there, and
        // this one takes its place (an expired one is taken over the same way, or goes at the next start).
        long seq = tx.Scalar<long>("SELECT coalesce(max(seq), 0) + 1 FROM sessions WHERE player_id = $1", playerId);
        if (tx.Exec("UPDATE sessions SET seq = $3, ticket_hash = $4, expires_unix = $5 WHERE player_id = $1 AND slot = $2",
                playerId, seq % MaxSessionsPerPlayer, seq, ticketHash, expires) == 0)
            tx.Exec("INSERT INTO sessions (player_id, slot, seq, ticket_hash, expires_unix) VALUES ($1, $2, $3, $4, $5)",
                playerId, seq % MaxSessionsPerPlayer, seq, ticketHash, expires);
        return new StartedSession(new LoginResponse(ticket, new LoginResult(playerId, created, account.Info)), ticketHash, expires);
    }

    /// <summary>What a login answers with (profile and account), and the account's ban.</summary>
    private sealed record AccountRow(LoginInfo Info, string? BannedAt, string BanReason);

    private const string AccountColumns =
        "p.id, p.created_utc, p.display_name, p.email, p.username, p.banned_utc, p.ban_reason";

    private static AccountRow ReadAccount(Tx.Row r)
    {
        string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        var info = new LoginInfo(
            new PlayerProfile(r.GetString(0), Text(2)),
            new AccountInfo(r.GetString(0), Text(3), Text(4), Time.Parse(r.GetString(1))));
        return new AccountRow(info, Text(5), Text(6) ?? "");
    }

    private static AccountRow Account(Tx tx, string playerId) =>
        tx.One($"SELECT {AccountColumns} FROM players p WHERE p.id = $1", ReadAccount, playerId)
        ?? throw new BackendException(BackendErrorCode.UnknownPlayer, $"There is no player {playerId}");

    /// <summary>
    /// Live sessions seen lately, by ticket hash, so that most requests need no read to learn who calls. An entry is
    /// trusted for a few seconds, and only when no change to its player's sessions (a ban, a new password, a login
    /// that may prune old ones) was committed after the entry's read began; another process's ban shows within
    /// those seconds.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, CachedSession> _sessions = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _changedAt = new(StringComparer.Ordinal);
    private long _changes;
    private int _cachedSessions;
    private static readonly TimeSpan SessionTrust = TimeSpan.FromSeconds(5);
    private const int MaxCachedSessions = 50_000;

    private sealed record CachedSession(string Player, long ExpiresUnix, long ReadAt, DateTimeOffset Checked);

    /// <summary>
    /// Called as a login commits, in commit order: the player's other cached sessions are read afresh (this login
    /// may have pruned one), and the new ticket is known at once, so the player's next request needs no read. A
    /// ban or a new password committed after it comes later in that order and makes this entry stale too.
    /// </summary>
    private void SessionStarted(StartedSession started)
    {
        string player = started.Response.Login.PlayerId;
        SessionsChanged(player);
        Cache(Convert.ToHexString(started.TicketHash),
            new CachedSession(player, started.ExpiresUnix, Interlocked.Read(ref _changes), Now));
    }

    private void Cache(string key, CachedSession session)
    {
        // Counted by hand: asking the dictionary for its count takes all of its locks.
        if (Interlocked.Increment(ref _cachedSessions) > MaxCachedSessions)
        {
            _sessions.Clear();
            Interlocked.Exchange(ref _cachedSessions, 0);
        }
        _sessions[key] = session;
    }

    /// <summary>Called once a change to the player's sessions is committed: cached ones are read afresh.</summary>
    private void SessionsChanged(string playerId)
    {
        long change = Interlocked.Increment(ref _changes);
        _changedAt.AddOrUpdate(playerId, change, (_, before) => Math.Max(before, change));
    }

    /// <summary>The player a ticket belongs to; refuses unknown and expired tickets and banned players.</summary>
    public string Authenticate(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket))
            throw new BackendException(BackendErrorCode.NotLoggedIn, "You are not logged in; log in first");
        var now = Now;
        byte[] hash = Secrets.Hash(ticket);
        string key = Convert.ToHexString(hash);
        if (_sessions.TryGetValue(key, out var cached) && now - cached.Checked < SessionTrust
            && _changedAt.GetValueOrDefault(cached.Player) <= cached.ReadAt && cached.ExpiresUnix > Time.Unix(now))
            return cached.Player;

        // Taken before the read: a change committed later than this makes the entry stale.
        long readAt = Interlocked.Read(ref _changes);
        var session = db.Read(tx => tx.One("""
            SELECT s.player_id, s.expires_unix, p.banned_utc IS NOT NULL
            FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.ticket_hash = $1
            """, r => new { Player = r.GetString(0), Expires = r.GetInt64(1), Banned = r.GetBoolean(2) }, hash));
        if (session is null)
        {
            _sessions.TryRemove(key, out _);
            throw new BackendException(BackendErrorCode.NotLoggedIn, "Your login is no longer valid; log in again");
        }
        if (session.Banned)
            throw new BackendException(BackendErrorCode.AccountBanned, "This account is banned");
        if (session.Expires <= Time.Unix(now))
            throw new BackendException(BackendErrorCode.SessionExpired, "Your login has expired; log in again");
        Cache(key, new CachedSession(session.Player, session.Expires, readAt, now));
        return session.Player;
    }

    public async Task AddUsernamePasswordAsync(string playerId, string username, string email, string password)
    {
        username = Validate.Username(username);
        email = Validate.Email(email);
        Validate.Password(password);
        string hash = passwords.Hash(password);
        await db.WriteAsync(tx =>
        {
            if (tx.Scalar<string>("SELECT email FROM players WHERE id = $1", playerId) is not null)
                throw new BackendException(BackendErrorCode.AccountAlreadyRegistered, "This account already has an e-mail address");
            if (tx.Scalar<long>("SELECT COUNT(*) FROM players WHERE email = $1", email) > 0)
                throw new BackendException(BackendErrorCode.EmailTaken, "This e-mail address is already in use");
            if (tx.Scalar<long>("SELECT COUNT(*) FROM players WHERE username = $1", username) > 0)
                throw new BackendException(BackendErrorCode.UsernameTaken, "This user name is already taken");
            try
            {
                tx.Exec("UPDATE players SET email = $2, username = $3, password_hash = $4 WHERE id = $1",
                    playerId, email, username, hash);
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 19)
            {
                // Another process registered the same address between the check and the update.
                throw new BackendException(BackendErrorCode.EmailTaken, "This e-mail address or user name is already in use");
            }
            return 0;
        }).ConfigureAwait(false);
        log($"Player {playerId} registered an e-mail address");
    }

    /// <summary>
    /// Queues a recovery mail with a one-hour reset token. The answer is the same whether or not an account
    /// has the address, so the request cannot be used to find out who plays.
    /// </summary>
    public async Task SendRecoveryEmailAsync(string email, string? clientAddress)
    {
        email = Validate.Email(email);
        _recoveries.Begin(email, clientAddress);
        string token = Secrets.NewToken();
        long? mail = await db.WriteAsync(tx =>
        {
            string? playerId = tx.Scalar<string>("SELECT id FROM players WHERE email = $1", email);
            if (playerId is null) return (long?)null;
            tx.Exec("INSERT INTO reset_tokens (token_hash, player_id, expires_unix) VALUES ($1, $2, $3)",
                Secrets.Hash(token), playerId, Time.Unix(Now) + 3600);
            tx.Exec("INSERT INTO mail_outbox (to_address, subject, body, created_utc) VALUES ($1, $2, $3, $4)",
                email, "Tarmaris account recovery",
                $"Someone asked to reset the password of your Tarmaris account. To choose a new one, enter this code in the game within an hour: {token}\nIf it was not you, ignore this mail.",
                Time.Format(Now.UtcDateTime));
            return tx.Scalar<long>("SELECT last_insert_rowid()");
        }).ConfigureAwait(false);
        log(mail is null
            ? "Account recovery asked for an address without an account; no mail sent"
            : $"Account recovery mail #{mail} queued in the outbox");
        if (mail is not null) mailer.Wake();
    }

    public async Task ResetPasswordAsync(string token, string newPassword)
    {
        Validate.Password(newPassword);
        string hash = passwords.Hash(newPassword);
        string playerId = await db.WriteAsync(tx =>
        {
            byte[] tokenHash = Secrets.Hash(token);
            string? player = tx.Scalar<string>(
                "SELECT player_id FROM reset_tokens WHERE token_hash = $1 AND expires_unix > $2", tokenHash, Time.Unix(Now));
            if (player is null)
                throw new BackendException(BackendErrorCode.InvalidResetToken, "The recovery code is not valid or has expired");
            tx.Exec("DELETE FROM reset_tokens WHERE player_id = $1", player);
            tx.Exec("UPDATE players SET password_hash = $2 WHERE id = $1", player, hash);
            tx.Exec("DELETE FROM sessions WHERE player_id = $1", player);
            return player;
        }).ConfigureAwait(false);
        SessionsChanged(playerId);
        log($"Player {playerId} chose a new password");
    }

    public async Task LinkDeviceAsync(string playerId, DeviceKind kind, string deviceId, bool force)
    {
        Validate.DeviceId(deviceId);
        await db.WriteAsync(tx =>
        {
            string? owner = tx.Scalar<string>(
                "SELECT player_id FROM devices WHERE kind = $1 AND device_id = $2", kind.ToString(), deviceId);
            if (owner == playerId) return 0;
            if (owner is not null && !force)
                throw new BackendException(BackendErrorCode.DeviceLinkedToOtherAccount,
                    "This device is linked to another account; link with force to move it here");
            tx.Exec("""
                INSERT INTO devices (kind, device_id, player_id) VALUES ($1, $2, $3)
                ON CONFLICT (kind, device_id) DO UPDATE SET player_id = excluded.player_id
                """, kind.ToString(), deviceId, playerId);
            return 0;
        }).ConfigureAwait(false);
    }

    public async Task<string> SetDisplayNameAsync(string playerId, string displayName)
    {
        displayName = Validate.DisplayName(displayName);
        await db.WriteAsync(tx => tx.Exec("UPDATE players SET display_name = $2 WHERE id = $1", playerId, displayName))
            .ConfigureAwait(false);
        return displayName;
    }

    /// <summary>Bans the player and ends its sessions; its next login is refused.</summary>
    public async Task BanAsync(string playerId, string reason)
    {
        reason = Validate.Reason(reason);
        await db.WriteAsync(tx =>
        {
            tx.Exec("UPDATE players SET banned_utc = COALESCE(banned_utc, $2), ban_reason = COALESCE(ban_reason, $3) WHERE id = $1",
                playerId, Time.Format(Now.UtcDateTime), reason);
            return tx.Exec("DELETE FROM sessions WHERE player_id = $1", playerId);
        }).ConfigureAwait(false);
        SessionsChanged(playerId);
        log($"Player {playerId} banned: {reason}");
    }
}
