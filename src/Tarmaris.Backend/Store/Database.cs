using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tarmaris.Backend.Store;

/// <summary>
/// The SQLite file: WAL journal, one writer connection behind a lock (so writes queue instead of failing as
/// busy), pooled connections for reads. Every write runs as one transaction: it commits whole or not at all.
/// </summary>
internal sealed class Database : IDisposable
{
    private readonly string _readConnectionString;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private bool _disposed;

    public Database(string path, bool durableCommits)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            DefaultTimeout = 10,
        };
        builder.Pooling = false;
        _writer = new SqliteConnection(builder.ToString());
        _writer.Open();
        // WAL lets readers work beside the writer; NORMAL still survives a crash of this process, FULL also
        // a power cut, at the price of a disk flush per commit.
        new Tx(_writer, null).Exec("PRAGMA journal_mode=WAL;");
        new Tx(_writer, null).Exec(durableCommits ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        Schema.Migrate(_writer);

        builder.Pooling = true;
        builder.Mode = SqliteOpenMode.ReadWrite;
        _readConnectionString = builder.ToString();
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction; an exception rolls everything back.</summary>
    public async Task<T> WriteAsync<T>(Func<Tx, T> work)
    {
        await _writeLock.WaitAsync().ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var transaction = _writer.BeginTransaction(deferred: false);
            var result = work(new Tx(_writer, transaction));
            transaction.Commit();
            return result;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    /// <summary>
    /// A write that a retry cannot repeat: when the player already sent <paramref name="key"/>, the stored answer
    /// of that request comes back and nothing runs again. Refusals are not stored, so a retry is checked anew.
    /// </summary>
    public Task<T> WriteOnceAsync<T>(string playerId, string? key, long nowUnix, Func<Tx, T> work) where T : notnull
    {
        if (key is null) return WriteAsync(work);
        return WriteAsync(tx =>
        {
            string? stored = tx.Scalar<string>(
                "SELECT response FROM idempotency WHERE player_id = $1 AND request_key = $2", playerId, key);
            if (stored is not null) return JsonSerializer.Deserialize<T>(stored, Wire.Options)!;
            var result = work(tx);
            tx.Exec("INSERT INTO idempotency (player_id, request_key, response, created_unix) VALUES ($1, $2, $3, $4)",
                playerId, key, JsonSerializer.Serialize(result, Wire.Options), nowUnix);
            return result;
        });
    }

    /// <summary>Runs <paramref name="work"/> on a consistent snapshot of the committed data.</summary>
    public T Read<T>(Func<Tx, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = new SqliteConnection(_readConnectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction(deferred: true);
        var result = work(new Tx(connection, transaction));
        transaction.Commit();
        return result;
    }

    public void Dispose()
    {
        _writeLock.Wait();
        try
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
            SqliteConnection.ClearAllPools();
        }
        finally
        {
            _writeLock.Release();
        }
    }
}

/// <summary>Parameterized commands on one connection and transaction; arguments bind to $1, $2, ...</summary>
internal sealed class Tx(SqliteConnection connection, SqliteTransaction? transaction)
{
    private SqliteCommand Command(string sql, object?[] args)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        for (int i = 0; i < args.Length; i++)
            command.Parameters.AddWithValue("$" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), args[i] ?? DBNull.Value);
        return command;
    }

    public int Exec(string sql, params object?[] args)
    {
        using var command = Command(sql, args);
        return command.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row, or default when there is no row or it is null.</summary>
    public T? Scalar<T>(string sql, params object?[] args)
    {
        using var command = Command(sql, args);
        var value = command.ExecuteScalar();
        if (value is null || value is DBNull) return default;
        return (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args)
    {
        using var command = Command(sql, args);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(map(reader));
        return rows;
    }

    public T? One<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args) where T : class
    {
        using var command = Command(sql, args);
        using var reader = command.ExecuteReader();
        return reader.Read() ? map(reader) : null;
    }
}
