using Microsoft.Data.Sqlite;

namespace Tarmaris.Backend.Store;

/// <summary>
/// Parameterized commands on one connection and transaction; arguments bind to $1, $2, ... The writer keeps
/// its commands prepared between uses.
/// </summary>
internal sealed class Tx(SqliteConnection connection, SqliteTransaction? transaction, Dictionary<string, SqliteCommand>? cache)
{
    private SqliteCommand Command(string sql, object?[] args)
    {
        if (cache is null || !cache.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            for (int i = 0; i < args.Length; i++)
                command.Parameters.Add(new SqliteParameter("$" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null));
            cache?.Add(sql, command);
        }
        command.Transaction = transaction;
        for (int i = 0; i < args.Length; i++) command.Parameters[i].Value = args[i] ?? DBNull.Value;
        return command;
    }

    private void Done(SqliteCommand command)
    {
        if (cache is null) command.Dispose();
    }

    public int Exec(string sql, params object?[] args)
    {
        var command = Command(sql, args);
        try { return command.ExecuteNonQuery(); }
        finally { Done(command); }
    }

    /// <summary>The first column of the first row, or default when there is no row or it is null.</summary>
    public T? Scalar<T>(string sql, params object?[] args)
    {
        var command = Command(sql, args);
        try
        {
            var value = command.ExecuteScalar();
            if (value is null || value is DBNull) return default;
            return (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        finally { Done(command); }
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args)
    {
        var command = Command(sql, args);
        try
        {
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read()) rows.Add(map(reader));
            return rows;
        }
        finally { Done(command); }
    }

    public T? One<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args) where T : class
    {
        var command = Command(sql, args);
        try
        {
            using var reader = command.ExecuteReader();
            return reader.Read() ? map(reader) : null;
        }
        finally { Done(command); }
    }
}
