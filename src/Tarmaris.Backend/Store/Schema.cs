using Microsoft.Data.Sqlite;

namespace Tarmaris.Backend.Store;

/// <summary>
/// The tables, as numbered steps. The file's user_version records the last step applied; a start applies the
/// steps after it, each in its own transaction. Add a step at the end; never edit one that has shipped.
/// </summary>
internal static class Schema
{
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            created_utc TEXT NOT NULL,
            display_name TEXT,
            email TEXT UNIQUE COLLATE NOCASE,
            username TEXT UNIQUE COLLATE NOCASE,
            password_hash TEXT,
            banned_utc TEXT,
            ban_reason TEXT
        );
        CREATE TABLE devices (
            kind TEXT NOT NULL,
            device_id TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            PRIMARY KEY (kind, device_id)
        );
        CREATE TABLE sessions (
            ticket_hash BLOB PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            expires_unix INTEGER NOT NULL
        );
        CREATE INDEX sessions_player ON sessions(player_id);
        CREATE TABLE balances (
            player_id TEXT NOT NULL REFERENCES players(id),
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK (amount BETWEEN 0 AND 2147483647),
            PRIMARY KEY (player_id, currency)
        ) WITHOUT ROWID;
        CREATE TABLE items (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            instance_id TEXT NOT NULL UNIQUE,
            player_id TEXT NOT NULL REFERENCES players(id),
            item_id TEXT NOT NULL,
            acquired_utc TEXT NOT NULL
        );
        CREATE INDEX items_player ON items(player_id, seq);
        CREATE TABLE payments (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            sender_id TEXT NOT NULL,
            receiver_id TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK (amount > 0),
            created_unix INTEGER NOT NULL,
            revoked_instance TEXT,
            revoked_item TEXT,
            granted INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX payments_pair ON payments(sender_id, receiver_id);
        CREATE TABLE coupon_redemptions (
            code TEXT NOT NULL COLLATE NOCASE,
            player_id TEXT NOT NULL,
            redeemed_utc TEXT NOT NULL,
            PRIMARY KEY (code, player_id)
        );
        CREATE TABLE statistics (
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            player_id TEXT NOT NULL,
            value INTEGER NOT NULL,
            updated_ticks INTEGER NOT NULL,
            PRIMARY KEY (name, version, player_id)
        );
        CREATE INDEX statistics_rank ON statistics(name, version, value DESC, updated_ticks, player_id);
        CREATE TABLE mail_outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            to_address TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            created_utc TEXT NOT NULL
        );
        CREATE TABLE reset_tokens (
            token_hash BLOB PRIMARY KEY,
            player_id TEXT NOT NULL,
            expires_unix INTEGER NOT NULL
        );
        CREATE TABLE idempotency (
            player_id TEXT NOT NULL,
            request_key TEXT NOT NULL,
            response TEXT NOT NULL,
            created_unix INTEGER NOT NULL,
            PRIMARY KEY (player_id, request_key)
        );
        """,
        // Logins prune a player's sessions by expiry; without this index each login read all of them.
        """
        DROP INDEX sessions_player;
        CREATE INDEX sessions_player_expiry ON sessions(player_id, expires_unix);
        """,
        // Prize-wheel rewards are paid only against spins the player paid for with "PR".
        """
        CREATE TABLE paid_spins (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            unused INTEGER NOT NULL DEFAULT 0 CHECK (unused >= 0)
        );
        """,
        // A car changes hands only against an offer its seller registered, at no less than its price.
        """
        CREATE TABLE trade_offers (
            seller_id TEXT NOT NULL REFERENCES players(id),
            instance_id TEXT NOT NULL,
            price INTEGER NOT NULL CHECK (price > 0),
            created_unix INTEGER NOT NULL,
            PRIMARY KEY (seller_id, instance_id)
        );
        """,
        // A request key belongs to one operation and one request; rows from before carry none and match nothing.
        // Client-decided rewards draw on a budget per player and currency that refills over time.
        // Recovery mails are delivered (SMTP or a file) and marked, the code is blanked once it went out.
        """
        ALTER TABLE idempotency ADD COLUMN operation TEXT NOT NULL DEFAULT '';
        ALTER TABLE idempotency ADD COLUMN request_hash BLOB;
        CREATE TABLE reward_budgets (
            player_id TEXT NOT NULL REFERENCES players(id),
            currency TEXT NOT NULL,
            level REAL NOT NULL,
            updated_ms INTEGER NOT NULL,
            PRIMARY KEY (player_id, currency)
        ) WITHOUT ROWID;
        ALTER TABLE mail_outbox ADD COLUMN delivered_utc TEXT;
        ALTER TABLE mail_outbox ADD COLUMN attempts INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE mail_outbox ADD COLUMN last_error TEXT;
        """,
        // A player's sessions take 16 slots: a login writes the slot of its number modulo 16, which holds the
        // 16th newest login's session when there is one, so writing that one row both adds the ticket and keeps
        // the newest 16 (an insert and a delete through a third tree cost the one writer more). The rows moved
        // over are each player's newest 16.
        """
        CREATE TABLE session_slots (
            player_id TEXT NOT NULL REFERENCES players(id),
            slot INTEGER NOT NULL,
            seq INTEGER NOT NULL,
            ticket_hash BLOB NOT NULL UNIQUE,
            expires_unix INTEGER NOT NULL,
            PRIMARY KEY (player_id, slot)
        ) WITHOUT ROWID;
        INSERT INTO session_slots (player_id, slot, seq, ticket_hash, expires_unix)
        SELECT player_id, n % 16, n, ticket_hash, expires_unix FROM (
            SELECT player_id, ticket_hash, expires_unix,
                row_number() OVER (PARTITION BY player_id ORDER BY expires_unix, rowid) AS n,
                count(*) OVER (PARTITION BY player_id) AS total
            FROM sessions)
        WHERE n > total - 16;
        DROP TABLE sessions;
        ALTER TABLE session_slots RENAME TO sessions;
        """,
    ];

    public static int Version => Steps.Length;

    public static void Migrate(SqliteConnection connection)
    {
        var tx = new Tx(connection, null);
        long current = tx.Scalar<long>("PRAGMA user_version;");
        if (current > Steps.Length)
            throw new InvalidOperationException(
                $"the database was written by a newer backend (schema {current}, this one knows {Steps.Length})");
        for (long step = current; step < Steps.Length; step++)
        {
            tx.Exec("BEGIN IMMEDIATE");
            try
            {
                tx.Exec(Steps[step]);
                tx.Exec($"PRAGMA user_version = {step + 1};");
                tx.Exec("COMMIT");
            }
            catch
            {
                try { tx.Exec("ROLLBACK"); } catch (SqliteException) { }
                throw;
            }
        }
    }
}
