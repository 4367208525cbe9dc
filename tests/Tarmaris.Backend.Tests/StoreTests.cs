using Microsoft.Data.Sqlite;
using Tarmaris.Backend.Store;

namespace Tarmaris.Backend.Tests;

/// <summary>
/// The store under the service: statements bind and read what they are given, a batch of writes keeps each write
/// whole, and the WAL file does not grow without end under a steady stream of writes and reads.
/// </summary>
public sealed class StoreTests : IDisposable
{
    private readonly string _folder = TempFolders.Create();
    private readonly Database _db;
    // The writer starts the WAL over after this many batches at the latest, whatever the checkpoint thread does.
    private const int RestartBatches = 128;

    public StoreTests()
    {
        _db = new Database(Path.Combine(_folder, "store.db"), durableCommits: false, restartBatches: RestartBatches);
        _db.WriteAsync(tx => tx.Exec("""
            CREATE TABLE t (k TEXT PRIMARY KEY, n INTEGER, r REAL, b BLOB, CHECK (n IS NULL OR n >= 0));
            INSERT INTO t (k, n) VALUES ('a', 1), ('b', 2), ('c', 3);
            """)).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _db.Dispose();
        TempFolders.Delete(_folder);
    }

    public static TheoryData<string, object?[], string> Statements => new()
    {
        // Parameters bind by their number, wherever they stand in the text.
        { "UPDATE t SET n = $2 WHERE k = $1 RETURNING n", ["a", 40L], "40" },
        { "SELECT $2 || $1 || $2", ["x", "y"], "yxy" },
        // Every kind of value goes in and comes back as it was.
        { "SELECT typeof($1) || ':' || $1", [7], "integer:7" },
        { "SELECT typeof($1) || ':' || $1", [true], "integer:1" },
        { "SELECT typeof($1) || ':' || $1", [2.5], "real:2.5" },
        { "SELECT typeof($1) || ':' || hex($1)", [new byte[] { 1, 0xAB }], "blob:01AB" },
        { "SELECT typeof($1)", [null], "null" },
        // A script runs statement after statement; the last one is read.
        { "CREATE TABLE IF NOT EXISTS s (v); DELETE FROM s; INSERT INTO s VALUES ($1); SELECT v FROM s", ["kept"], "kept" },
        // A change read for its first row still changes every row it names.
        { "UPDATE t SET n = 10 RETURNING n; SELECT group_concat(n, ',') FROM (SELECT n FROM t ORDER BY k)", [], "10,10,10" },
    };

    [Theory]
    [MemberData(nameof(Statements))]
    public async Task A_statement_binds_its_arguments_and_reads_its_answer(string sql, object?[] args, string expected)
    {
        Assert.Equal(expected, await _db.WriteAsync(tx => tx.Scalar<string>(sql, args)));
        // And again from the prepared statement, with nothing left over from the first run.
        Assert.Equal(expected, await _db.WriteAsync(tx => tx.Scalar<string>(sql, args)));
    }

    [Fact]
    public async Task Rows_are_read_with_their_nulls_and_a_refused_statement_names_its_fault()
    {
        var rows = _db.Read(tx => tx.Query("SELECT k, n, r, b FROM t ORDER BY k",
            r => (r.GetString(0), r.GetInt64(1), r.IsDBNull(2), r.IsDBNull(3)), []));
        Assert.Equal([("a", 1L, true, true), ("b", 2L, true, true), ("c", 3L, true, true)], rows);
        Assert.Null(_db.Read(tx => tx.One("SELECT k FROM t WHERE k = $1", r => r.GetString(0), "none")));

        var duplicate = await Assert.ThrowsAsync<SqliteException>(() => _db.WriteAsync(tx => tx.Exec("INSERT INTO t (k) VALUES ('a')")));
        Assert.Equal(19, duplicate.SqliteErrorCode);
        await Assert.ThrowsAsync<ArgumentException>(() => _db.WriteAsync(tx => tx.Exec("SELECT :named", 1)));
        await Assert.ThrowsAsync<ArgumentException>(() => _db.WriteAsync(tx => tx.Exec("SELECT $2", 1)));
        // The connection is still good after each refusal.
        Assert.Equal(3, _db.Read(tx => tx.Scalar<long>("SELECT COUNT(*) FROM t")));
    }

    [Fact]
    public async Task A_write_that_fails_inside_a_batch_undoes_only_itself()
    {
        // The first write holds the writer, so the others queue up and run together as one batch.
        using var running = new ManualResetEventSlim();
        using var hold = new ManualResetEventSlim();
        var first = Task.Run(() => _db.WriteAsync(tx =>
        {
            running.Set();
            hold.Wait();
            return tx.Exec("UPDATE t SET n = n + 1 WHERE k = 'a'");
        }));
        running.Wait();
        var writes = Enumerable.Range(0, 9).Select(i => _db.WriteAsync(tx =>
        {
            tx.Exec("UPDATE t SET n = n + 1 WHERE k = 'b'");
            // The middle write changes a row and then fails: its change must not stay.
            if (i == 4)
            {
                tx.Exec("UPDATE t SET n = 1000 WHERE k = 'c'");
                tx.Exec("UPDATE t SET n = -1 WHERE k = 'a'"); // refused by the CHECK
            }
            return i;
        })).ToList();
        hold.Set();

        Assert.Equal(1, await first);
        for (int i = 0; i < writes.Count; i++)
        {
            if (i == 4) Assert.Equal(19, (await Assert.ThrowsAsync<SqliteException>(() => writes[i])).SqliteErrorCode);
            else Assert.Equal(i, await writes[i]);
        }
        var values = _db.Read(tx => tx.Query("SELECT n FROM t ORDER BY k", r => r.GetInt64(0), []));
        Assert.Equal([2L, 10L, 3L], values);
    }

    [Fact]
    public async Task Commit_listeners_hear_the_writes_in_commit_order_and_never_a_refused_one()
    {
        var heard = new List<long>();
        var writes = Enumerable.Range(0, 40).Select(i => Task.Run(() => _db.WriteAsync(tx =>
        {
            long n = tx.Scalar<long>("UPDATE t SET n = n + 1 WHERE k = 'a' RETURNING n");
            if (i % 10 == 3) throw new InvalidOperationException("refused");
            return n;
        }, n =>
        {
            lock (heard) heard.Add(n);
        }))).ToList();
        var answers = new List<long>();
        foreach (var write in writes)
        {
            try
            {
                long n = await write;
                lock (heard) Assert.Contains(n, heard);
                answers.Add(n);
            }
            catch (InvalidOperationException) { }
        }

        // Each answered write was heard once, before its answer (above), and in the order the counter went up.
        Assert.Equal(36, answers.Count);
        Assert.Equal(answers.Order(), heard);
        Assert.Equal(heard.Order(), heard);
        Assert.Equal(heard.Max(), _db.Read(tx => tx.Scalar<long>("SELECT n FROM t WHERE k = 'a'")));
    }

    [Fact]
    public async Task The_wal_starts_over_under_steady_writes_beside_steady_reads()
    {
        using var stop = new CancellationTokenSource();
        // A reader that never pauses keeps a checkpoint beside the writer from ever finishing.
        var reader = Task.Run(() =>
        {
            long reads = 0;
            while (!stop.IsCancellationRequested) reads += _db.Read(tx => tx.Scalar<long>("SELECT n FROM t WHERE k = 'a'"));
            return reads;
        });
        string blob = new('x', 3000);
        // One write after the other, each run at once by its caller: the checkpoint still gets its turn.
        for (int i = 0; i < 20 * RestartBatches; i++)
            await _db.WriteAsync(tx => tx.Exec("UPDATE t SET n = n + 1, b = $1 WHERE k = 'a'", blob + i));
        await stop.CancelAsync();
        await reader;

        // Each write adds a page or two; without the WAL starting over, these writes alone would be 10 MB and more.
        long wal = new FileInfo(Path.Combine(_folder, "store.db-wal")).Length;
        Assert.True(wal < 4 * 1024 * 1024, $"the WAL holds {wal / 1024} KB");
    }

    [Fact]
    public async Task The_checkpoint_thread_has_the_wal_started_over_once_it_holds_enough()
    {
        // No restart after so many batches here: only the checkpoint thread's look at the WAL can start it over.
        string file = Path.Combine(_folder, "frames.db");
        using var db = new Database(file, durableCommits: false, restartFrames: 64, restartBatches: int.MaxValue);
        await db.WriteAsync(tx => tx.Exec("CREATE TABLE t (k TEXT PRIMARY KEY, b BLOB); INSERT INTO t VALUES ('a', NULL);"));
        string blob = new('x', 3000);
        // A page or more a commit, one commit after the other: without a look that starts it over the WAL only grows.
        // The writes go on until it has started over a few times, however late a loaded machine gives the thread
        // its turns, up to 30,000 commits (120 MB of WAL if it never started over).
        int written = 0;
        for (; written < 30_000 && db.WalRestarts < 3; written++)
            await db.WriteAsync(tx => tx.Exec("UPDATE t SET b = $1 WHERE k = 'a'", blob + written));

        Assert.True(db.WalRestarts >= 3, $"the WAL started over {db.WalRestarts} times in {written} commits");
    }
}
