using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tarmaris.Backend.Store;

/// <summary>
/// Parameterized statements on one connection, inside whatever transaction the connection is in; arguments bind
/// to $1, $2, ... The writer and the readers keep their statements prepared between uses. Statements go straight
/// to SQLite: the ADO.NET command and reader around each cost more than the small statements of a request.
/// </summary>
internal sealed class Tx(SqliteConnection connection, Dictionary<string, Tx.Statement>? cache)
{
    private const int RowReady = 100;
    private const int Done = 101;

    private readonly sqlite3 _db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");

    /// <summary>
    /// One SQL text, prepared: its statements, and for each of their parameters the argument it takes. A statement
    /// is prepared when the one before it has run, so a script may use a table that it creates.
    /// </summary>
    internal sealed class Statement(sqlite3 db, string sql) : IDisposable
    {
        private readonly List<(sqlite3_stmt Stmt, int[] Args)> _parts = [];
        private string _rest = sql;

        /// <summary>The statement at <paramref name="index"/>, prepared now if need be; false past the last one.</summary>
        public bool TryGet(int index, out (sqlite3_stmt Stmt, int[] Args) part)
        {
            while (index >= _parts.Count && !string.IsNullOrWhiteSpace(_rest))
            {
#pragma warning disable CA2000 // kept in _parts, which Dispose empties, or disposed right here
                int rc = raw.sqlite3_prepare_v2(db, _rest, out var stmt, out string tail);
#pragma warning restore CA2000
                if (rc != 0)
                {
                    stmt?.Dispose();
                    throw Error(db, rc);
                }
                _rest = tail;
                // A tail of only a comment prepares to nothing.
                if (stmt is null || stmt.IsInvalid) continue;
                var args = new int[raw.sqlite3_bind_parameter_count(stmt)];
                for (int i = 0; i < args.Length; i++)
                {
                    string? name = raw.sqlite3_bind_parameter_name(stmt, i + 1).utf8_to_string();
                    if (name is null || name.Length < 2 || name[0] != '$'
                        || !int.TryParse(name.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        stmt.Dispose();
                        throw new ArgumentException($"parameters are written $1, $2, ...; this one is '{name}'", nameof(sql));
                    }
                    args[i] = n - 1;
                }
                _parts.Add((stmt, args));
            }
            part = index < _parts.Count ? _parts[index] : default;
            return index < _parts.Count;
        }

        public void Dispose()
        {
            foreach (var (stmt, _) in _parts) stmt.Dispose();
            _parts.Clear();
            _rest = "";
        }
    }

    /// <summary>A row being read; valid only inside the map it is handed to.</summary>
    internal readonly struct Row(sqlite3_stmt stmt)
    {
        public bool IsDBNull(int i) => raw.sqlite3_column_type(stmt, i) == raw.SQLITE_NULL;
        public string GetString(int i) => raw.sqlite3_column_text(stmt, i).utf8_to_string() ?? "";
        public long GetInt64(int i) => raw.sqlite3_column_int64(stmt, i);
        public bool GetBoolean(int i) => raw.sqlite3_column_int64(stmt, i) != 0;
        public double GetDouble(int i) => raw.sqlite3_column_double(stmt, i);
        public object this[int i] => Value(stmt, i) ?? DBNull.Value;
    }

    private static object? Value(sqlite3_stmt stmt, int i) => raw.sqlite3_column_type(stmt, i) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, i),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, i),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(stmt, i).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, i).ToArray(),
        _ => null,
    };

    private static SqliteException Error(sqlite3 db, int rc) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string() ?? $"SQLite error {rc}", rc, raw.sqlite3_extended_errcode(db));

    private void Bind(sqlite3_stmt stmt, int[] map, object?[] args)
    {
        for (int i = 0; i < map.Length; i++)
        {
            if (map[i] >= args.Length)
                throw new ArgumentException($"the statement takes ${map[i] + 1}, {args.Length} arguments were given", nameof(args));
            int index = i + 1;
            int rc = args[map[i]] switch
            {
                null => raw.sqlite3_bind_null(stmt, index),
                string s => raw.sqlite3_bind_text(stmt, index, s),
                long l => raw.sqlite3_bind_int64(stmt, index, l),
                int n => raw.sqlite3_bind_int64(stmt, index, n),
                bool b => raw.sqlite3_bind_int64(stmt, index, b ? 1 : 0),
                double d => raw.sqlite3_bind_double(stmt, index, d),
                byte[] bytes => raw.sqlite3_bind_blob(stmt, index, bytes),
                float f => raw.sqlite3_bind_double(stmt, index, f),
                short or ushort or uint or byte or sbyte => raw.sqlite3_bind_int64(stmt, index, Convert.ToInt64(args[map[i]], System.Globalization.CultureInfo.InvariantCulture)),
                var other => throw new ArgumentException($"a {other.GetType().Name} cannot be stored", nameof(args)),
            };
            if (rc != 0) throw Error(_db, rc);
        }
    }

    /// <summary>
    /// Runs every statement of <paramref name="sql"/>; their rows go to <paramref name="onRow"/> until it answers
    /// false, and <paramref name="restart"/> drops them when the next statement begins. Statements are reset
    /// afterwards, so none keeps a transaction open.
    /// </summary>
    private void Run(string sql, object?[] args, Func<sqlite3_stmt, bool>? onRow, Action? restart = null)
    {
        if (cache is null)
        {
            using var once = new Statement(_db, sql);
            Run(once, args, onRow, restart);
            return;
        }
        if (!cache.TryGetValue(sql, out var statement))
        {
#pragma warning disable CA2000 // the cache owns it; its owner disposes the cache's statements
            statement = new Statement(_db, sql);
#pragma warning restore CA2000
            cache.Add(sql, statement);
        }
        Run(statement, args, onRow, restart);
    }

    private void Run(Statement statement, object?[] args, Func<sqlite3_stmt, bool>? onRow, Action? restart)
    {
        for (int p = 0; statement.TryGet(p, out var part); p++)
        {
            var (stmt, map) = part;
            // Only the last statement's rows count: each statement's rows replace those of the one before.
            if (p > 0) restart?.Invoke();
            bool reading = onRow is not null;
            try
            {
                Bind(stmt, map, args);
                while (true)
                {
                    int rc = raw.sqlite3_step(stmt);
                    if (rc == Done) break;
                    if (rc != RowReady) throw Error(_db, rc);
                    if (!reading || onRow!(stmt)) continue;
                    // A read may stop at the row it wanted; a change (with RETURNING) runs to its end.
                    if (raw.sqlite3_stmt_readonly(stmt) != 0) break;
                    reading = false;
                }
            }
            finally
            {
                raw.sqlite3_reset(stmt);
                raw.sqlite3_clear_bindings(stmt);
            }
        }
    }

    public int Exec(string sql, params object?[] args)
    {
        Run(sql, args, null);
        return raw.sqlite3_changes(_db);
    }

    /// <summary>The first column of the first row, or default when there is no row or it is null.</summary>
    public T? Scalar<T>(string sql, params object?[] args)
    {
        object? value = null;
        Run(sql, args, stmt =>
        {
            value = Value(stmt, 0);
            return false;
        }, () => value = null);
        if (value is null) return default;
        return (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<Row, T> map, params object?[] args)
    {
        var rows = new List<T>();
        Run(sql, args, stmt =>
        {
            rows.Add(map(new Row(stmt)));
            return true;
        }, rows.Clear);
        return rows;
    }

    public T? One<T>(string sql, Func<Row, T> map, params object?[] args) where T : class
    {
        T? row = null;
        Run(sql, args, stmt =>
        {
            row = map(new Row(stmt));
            return false;
        }, () => row = null);
        return row;
    }
}
