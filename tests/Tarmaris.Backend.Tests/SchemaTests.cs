using Microsoft.Data.Sqlite;
using Tarmaris.Backend.Store;

namespace Tarmaris.Backend.Tests;

public sealed class SchemaTests : IDisposable
{
    private readonly string _folder = TempFolders.Create();
    private string File => Path.Combine(_folder, "schema.db");

    public void Dispose() => TempFolders.Delete(_folder);

    private void Raw(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={File};Pooling=False");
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
            DROP INDEX sessions_player_expiry; CREATE INDEX sessions_player ON sessions(player_id); DROP TABLE paid_spins;
            DROP TABLE trade_offers;
            ALTER TABLE idempotency DROP COLUMN operation; ALTER TABLE idempotency DROP COLUMN request_hash;
            DROP TABLE reward_budgets; ALTER TABLE mail_outbox DROP COLUMN delivered_utc;
            ALTER TABLE mail_outbox DROP COLUMN attempts; ALTER TABLE mail_outbox DROP COLUMN last_error;
            INSERT INTO players (id, created_utc) VALUES ('P1', '2025-01-01T00:00:00Z');
            PRAGMA user_version = 1;
            """);

        new Database(File, durableCommits: false).Dispose();
        Assert.Equal(Schema.Version, Scalar("PRAGMA user_version"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM sqlite_master WHERE name = 'sessions_player_expiry'"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM sqlite_master WHERE name = 'trade_offers'"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM pragma_table_info('idempotency') WHERE name = 'operation'"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM players"));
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
