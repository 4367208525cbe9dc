using Microsoft.Data.Sqlite;
using Tarmaris.Backend.Store;

namespace Tarmaris.Backend.Tests;

public sealed class SchemaTests : IDisposable
{
    private readonly string _folder = TempFolders.Create();
    private string File => Path.Combine(_folder, "schema.db");

    public void Dispose() => TempFolders.Delete(_folder);

    private void Raw(string sql, string? file = null)
    {
        using var connection = new SqliteConnection($"Data Source={file ?? File};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private long Scalar(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={File};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void An_older_file_is_brought_up_to_date_and_keeps_its_rows()
    {
        new Database(File, durableCommits: false).Dispose();
        // Put the file back to the first schema, with a row in it.
        Raw("""
            DROP TABLE sessions;
            CREATE TABLE sessions (ticket_hash BLOB PRIMARY KEY, player_id TEXT NOT NULL, expires_unix INTEGER NOT NULL);
            CREATE INDEX sessions_player ON sessions(player_id); DROP TABLE paid_spins;
            DROP TABLE trade_offers;
            ALTER TABLE idempotency DROP COLUMN operation; ALTER TABLE idempotency DROP COLUMN request_hash;
            DROP TABLE reward_budgets; ALTER TABLE mail_outbox DROP COLUMN delivered_utc;
            ALTER TABLE mail_outbox DROP COLUMN attempts; ALTER TABLE mail_outbox DROP COLUMN last_error;
            INSERT INTO players (id, created_utc) VALUES ('P1', '2025-01-01T00:00:00Z');
            PRAGMA user_version = 1;
            """);

        new Database(File, durableCommits: false).Dispose();
        Assert.Equal(Schema.Version, Scalar("PRAGMA user_version"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM pragma_table_info('sessions') WHERE name = 'slot'"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM sqlite_master WHERE name = 'trade_offers'"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM pragma_table_info('idempotency') WHERE name = 'operation'"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM players"));
    }

    [Fact]
    public async Task Sessions_from_before_the_slots_keep_the_newest_sixteen_and_their_tickets_still_work()
    {
        string file = Path.Combine(_folder, BackendOptions.DatabaseFileName);
        new Database(file, durableCommits: false).Dispose();
        // The sessions as the step before the slots stored them: 20 logins of one player, two of another, two of
        // the first player's logins in the same second (the older row counts as the older login).
        long expires = new DateTimeOffset(2025, 3, 6, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        var sql = new System.Text.StringBuilder("""
            DROP TABLE sessions;
            CREATE TABLE sessions (ticket_hash BLOB PRIMARY KEY, player_id TEXT NOT NULL, expires_unix INTEGER NOT NULL);
            CREATE INDEX sessions_player_expiry ON sessions(player_id, expires_unix);
            INSERT INTO players (id, created_utc) VALUES ('P1', '2025-01-01T00:00:00Z'), ('P2', '2025-01-01T00:00:00Z');
            INSERT INTO devices (kind, device_id, player_id) VALUES ('Android', 'old-phone', 'P1');
            """);
        for (int i = 0; i < 20; i++)
            sql.Append($"INSERT INTO sessions VALUES (x'{Convert.ToHexString(Secrets.Hash($"p1-{i}"))}', 'P1', {expires + (i == 4 ? 3 : i)});\n");
        for (int i = 0; i < 2; i++)
            sql.Append($"INSERT INTO sessions VALUES (x'{Convert.ToHexString(Secrets.Hash($"p2-{i}"))}', 'P2', {expires + i});\n");
        sql.Append("PRAGMA user_version = 5;");
        Raw(sql.ToString(), file);

        await using var backend = await TestBackend.StartAsync(dataFolder: _folder);
        async Task<bool> Works(string player, string ticket) =>
            (await backend.Post(BackendRoutes.Inventory, new { }, new Player(player, ticket))).Ok;
        // The four oldest logins of P1 are gone (4 shares its second with 3 and came later), the rest still work.
        var p1 = new List<bool>();
        for (int i = 0; i < 20; i++) p1.Add(await Works("P1", $"p1-{i}"));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i is not (0 or 1 or 2 or 3)), p1);
        Assert.True(await Works("P2", "p2-0") && await Works("P2", "p2-1"));

        // The next login takes the place of the oldest kept one, and the count stays at the cap.
        var (fresh, _) = await backend.LoginDevice("old-phone", create: false);
        Assert.Equal("P1", fresh.Id);
        Assert.True(await Works("P1", fresh.Ticket));
        Assert.False(await Works("P1", "p1-4"));
        Assert.True(await Works("P1", "p1-5") && await Works("P1", "p1-19"));
        Assert.Equal(16, backend.Count("SELECT COUNT(*) FROM sessions WHERE player_id = 'P1'"));
    }

    [Fact]
    public void A_file_from_a_newer_backend_is_not_opened()
    {
        new Database(File, durableCommits: false).Dispose();
        Raw("PRAGMA user_version = 99");
        var error = Assert.Throws<InvalidOperationException>(() => new Database(File, durableCommits: false));
        Assert.Contains("newer backend", error.Message);
    }
}
