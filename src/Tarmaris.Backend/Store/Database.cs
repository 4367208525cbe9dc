using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tarmaris.Backend.Store;

/// <summary>
/// The SQLite file: WAL journal, one writer, pooled connections for reads.
/// Writes go to a queue that one thread at a time works through, the caller that finds the writer free or a pool
/// thread after it: it takes every write waiting, runs each inside its own savepoint of one transaction and
/// commits them together. A write that throws is rolled back to its savepoint
/// alone; its neighbours commit. No write is answered before its commit, so an answered change is on disk.
/// A background thread copies the WAL back as it grows; once it holds enough, the writer starts it over between
/// two batches, so it stays bounded.
/// </summary>
internal sealed class Database : IDisposable
{
    private const int MaxBatch = 128;

    // The readers, the checkpointer and the health check open the same file read-write, never creating it.
    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly Dictionary<string, Tx.Statement> _writerCommands = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Write> _queue = new();
    // 1 while a thread runs a batch (or a checkpoint) on the writer connection; it alone touches the fields below.
    private int _running;
    // Set by the checkpoint thread when the WAL should start over, or by the writer after so many batches if that
    // thread did not get its turn; the writer does it between two batches.
    private int _checkpointWanted;
    private int _batchesSinceCheckpoint;
    // Callers between their check of _disposed and their write's place in the queue, which Dispose waits for.
    private int _arriving;
    private readonly Tx _writerTx;
    private int _disposed;

    /// <summary>How many frames (pages) the WAL holds before the writer starts it over: 16 MB.</summary>
    internal const int DefaultRestartFrames = 4096;

    /// <summary>After how many batches the writer starts the WAL over even if the checkpoint thread did not ask.</summary>
    internal const int DefaultRestartBatches = 2048;

    private readonly int _restartFrames;
    private readonly int _restartBatches;

    public Database(string path, bool durableCommits, int restartFrames = DefaultRestartFrames,
        int restartBatches = DefaultRestartBatches)
    {
        _restartFrames = restartFrames;
        _restartBatches = restartBatches;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 10,
            Pooling = false,
        };
        _writer = new SqliteConnection(builder.ToString());
        try
        {
            OpenWaiting(_writer);
            // WAL lets readers work beside the writer; NORMAL still survives a crash of this process, FULL
            // also a power cut, at the price of a disk flush per commit.
            var setup = new Tx(_writer, null);
            setup.Exec("PRAGMA journal_mode=WAL;");
            setup.Exec(durableCommits ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            // Checkpoints run on their own thread, so no commit waits for the WAL to be copied back.
            setup.Exec("PRAGMA wal_autocheckpoint=0;");
            // A WAL that a slow reader let grow is cut back to this when it starts over.
            setup.Exec("PRAGMA journal_size_limit=67108864;");
            // Statement journals (a savepoint per write) stay in memory instead of temporary files.
            setup.Exec("PRAGMA temp_store=MEMORY;");
            Schema.Migrate(_writer);
            _writerTx = new Tx(_writer, _writerCommands);
        }
        catch
        {
            _writer.Dispose();
            throw;
        }

        builder.Mode = SqliteOpenMode.ReadWrite;
        _connectionString = builder.ToString();

#pragma warning disable RS0030 // the service's own store: one checkpointer thread, never the game's loop
        _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "Tarmaris backend checkpoint" };
        _checkpointer.Start();
#pragma warning restore RS0030
    }

    private readonly Thread _checkpointer;
    private readonly ManualResetEventSlim _stopping = new();
    // Set by the writer after each batch; the checkpoint thread clears it when it looks at the WAL.
    private readonly ManualResetEventSlim _committed = new();
    private long _walRestarts;

    /// <summary>How many times the writer has started the WAL over (for the tests).</summary>
    internal long WalRestarts => Interlocked.Read(ref _walRestarts);

    /// <summary>
    /// Copies the WAL back into the database file beside the writer and the readers, every 10 ms while writes
    /// commit: the copy and its two disk flushes then happen here, not in the writer's pause. Once the WAL holds
    /// <see cref="_restartFrames"/> frames it asks the writer to start it over.
    /// </summary>
    private void CheckpointLoop()
    {
        using var connection = new SqliteConnection(_connectionString);
        OpenWaiting(connection);
        var tx = new Tx(connection, null);
        while (true)
        {
            // Idle until the writer commits again: a burst after a quiet spell is looked at from its first batch.
            _committed.Wait(TimeSpan.FromSeconds(1));
            if (_stopping.IsSet) break;
            _committed.Reset();
            // The statement, not sqlite3_wal_checkpoint_v2: a connection that has read nothing yet does not know the
            // file is in WAL mode, and the call then does nothing and says so only with a frame count of -1.
            long frames;
            try { frames = tx.Query("PRAGMA wal_checkpoint(PASSIVE);", r => r.GetInt64(1)).DefaultIfEmpty(-1).First(); }
            catch (SqliteException) { frames = -1; } // busy or faulty: the next round tries again
            if (frames >= _restartFrames && Interlocked.Exchange(ref _checkpointWanted, 1) == 0)
                // An idle writer has nobody to run it otherwise.
                ThreadPool.UnsafeQueueUserWorkItem(static db => db.RunWaiting(fromPool: true), this, preferLocal: false);
            if (_stopping.Wait(TimeSpan.FromMilliseconds(10))) break;
        }
        try { tx.Exec("PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException) { }
    }

    private const int BusyTimeoutMs = 10_000;

    /// <summary>Opens a connection that waits up to 10 s for another process's lock, as the ADO.NET commands did.</summary>
    private static void OpenWaiting(SqliteConnection connection)
    {
        connection.Open();
        SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, BusyTimeoutMs);
    }

    /// <summary>
    /// Runs <paramref name="work"/> as one write; an exception undoes all it did and reaches the caller. Once it is
    /// committed, <paramref name="committed"/> hears its result before anyone else does: such calls come in the
    /// order of the commits.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<Tx, T> work, Action<T>? committed = null)
    {
        var write = new Write<T>(work, committed);
        Interlocked.Increment(ref _arriving);
        try
        {
            ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
            _queue.Enqueue(write);
        }
        finally
        {
            Interlocked.Decrement(ref _arriving);
        }
        RunWaiting(fromPool: false);
        return write.Task;
    }

    /// <summary>A request key as the player sent it, with the operation it was sent for and a hash of the request.</summary>
    public readonly record struct RequestKey(string PlayerId, string? Key, string Operation, byte[] Fingerprint);

    /// <summary>
    /// A write that a retry cannot repeat: when the player already sent this key for the same operation and the
    /// same request, the stored answer of that request comes back and nothing runs again. The same key sent with
    /// another operation or another request is refused, so a reused key never reads back a stranger's answer
    /// nor reports success for work that was not done. Refusals are not stored, so a retry is checked anew.
    /// </summary>
    public Task<T> WriteOnceAsync<T>(RequestKey request, long nowUnix, Func<Tx, T> work) where T : notnull
    {
        if (request.Key is null) return WriteAsync(work);
        return WriteAsync(tx =>
        {
            var stored = tx.One("SELECT response, operation, request_hash FROM idempotency WHERE player_id = $1 AND request_key = $2",
                r => new { Response = r.GetString(0), Operation = r.GetString(1), Hash = r.IsDBNull(2) ? [] : (byte[])r[2] },
                request.PlayerId, request.Key);
            if (stored is not null)
            {
                if (stored.Operation != request.Operation || !stored.Hash.AsSpan().SequenceEqual(request.Fingerprint))
                    throw new Service.BackendException(BackendErrorCode.IdempotencyKeyReused,
                        "This request key was already used for a different request; send a new key");
                return JsonSerializer.Deserialize<T>(stored.Response, Wire.Options)!;
            }
            var result = work(tx);
            tx.Exec("""
                INSERT INTO idempotency (player_id, request_key, response, created_unix, operation, request_hash)
                VALUES ($1, $2, $3, $4, $5, $6)
                """, request.PlayerId, request.Key, JsonSerializer.Serialize(result, Wire.Options), nowUnix,
                request.Operation, request.Fingerprint);
            return result;
        });
    }

    /// <summary>Runs <paramref name="work"/> on a consistent snapshot of the committed data.</summary>
    public T Read<T>(Func<Tx, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed != 0, this);
#pragma warning disable CA2000 // a reader is given back to the idle queue, which the database disposes; or disposed here
        var reader = _readers.TryDequeue(out var idle) ? idle : Reader.Open(_connectionString);
#pragma warning restore CA2000
        if (ReferenceEquals(reader, idle)) Interlocked.Decrement(ref _idleReaders);
        bool reusable = false;
        try
        {
            reader.Tx.Exec("BEGIN DEFERRED");
            try
            {
                var result = work(reader.Tx);
                reader.Tx.Exec("COMMIT");
                reusable = true;
                return result;
            }
            catch
            {
                // A reader whose transaction cannot be ended is not kept.
                try
                {
                    reader.Tx.Exec("ROLLBACK");
                    reusable = true;
                }
                catch (SqliteException) { }
                throw;
            }
        }
        finally
        {
            if (!reusable || !GiveBack(reader)) reader.Dispose();
        }
    }

    /// <summary>Keeps an idle reader for the next read, unless enough are kept already.</summary>
    private bool GiveBack(Reader reader)
    {
        if (_disposed != 0) return false;
        if (Interlocked.Increment(ref _idleReaders) > MaxIdleReaders)
        {
            Interlocked.Decrement(ref _idleReaders);
            return false;
        }
        _readers.Enqueue(reader);
        return true;
    }

    /// <summary>Opens the database file afresh and reads from it: true when it is there and answers.</summary>
    public bool Answers()
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            OpenWaiting(connection);
            new Tx(connection, null).Scalar<long>("SELECT COUNT(*) FROM sqlite_master");
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private const int MaxIdleReaders = 64;
    private readonly ConcurrentQueue<Reader> _readers = new();
    private int _idleReaders;

    /// <summary>
    /// A read connection kept open with its statements prepared: opening a connection and parsing the same SQL on
    /// every request cost more than the reads themselves.
    /// </summary>
    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly Dictionary<string, Tx.Statement> _commands = new(StringComparer.Ordinal);

        private Reader(SqliteConnection connection)
        {
            _connection = connection;
            Tx = new Tx(connection, _commands);
        }

        public Tx Tx { get; }

        public static Reader Open(string connectionString)
        {
            var connection = new SqliteConnection(connectionString);
            try
            {
                OpenWaiting(connection);
                return new Reader(connection);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            foreach (var command in _commands.Values) command.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>
    /// Runs the waiting writes on this thread, unless another thread is running a batch. The caller that finds the
    /// writer free does the work at once: a writer thread of its own had to be woken for each batch that found it
    /// idle, which on a busy machine took longer than the batch. A caller runs one batch, so its own answer does
    /// not wait behind later ones; writes that arrive meanwhile go to a pool thread, which keeps going while
    /// writes wait, and which alone runs the checkpoint, so no caller waits for the copy.
    /// </summary>
    private void RunWaiting(bool fromPool)
    {
        // While a checkpoint is due, callers leave the writer to the pool thread that runs it, or under a steady
        // stream of writes it would never get its turn.
        if (!fromPool && Volatile.Read(ref _checkpointWanted) != 0) return;
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        try
        {
            if (fromPool && _checkpointWanted != 0)
            {
                // One that could not finish is asked for again by the checkpoint thread, or after as many batches.
                if (Volatile.Read(ref _disposed) == 0) CheckpointBetweenBatches();
                _batchesSinceCheckpoint = 0;
                Volatile.Write(ref _checkpointWanted, 0);
            }
            for (int i = 0; i < (fromPool ? PoolBatches : 1) && _checkpointWanted == 0 && TakeBatch() is { } batch; i++)
            {
                try
                {
                    RunBatch(batch);
                }
                catch (Exception e)
                {
                    // Whatever went wrong, each write of the batch is answered: none may hang.
                    foreach (var write in batch) write.Fail(e);
                }
                foreach (var write in batch) write.Finish();
                // Answered writes are not held on to until the next batch.
                batch.Clear();
                if (!_committed.IsSet) _committed.Set();
                if (++_batchesSinceCheckpoint >= _restartBatches) Volatile.Write(ref _checkpointWanted, 1);
            }
        }
        finally
        {
            // A full fence: a write queued after the look below finds the writer free and runs itself.
            Interlocked.Exchange(ref _running, 0);
        }
        if (Volatile.Read(ref _checkpointWanted) != 0 || !_queue.IsEmpty)
            ThreadPool.UnsafeQueueUserWorkItem(static db => db.RunWaiting(fromPool: true), this, preferLocal: false);
    }

    /// <summary>How many batches in a row a pool thread runs before it hands the writer on.</summary>
    private const int PoolBatches = 8;

    // Only the thread holding _running fills and runs it, so one list serves every batch.
    private readonly List<Write> _batch = new(MaxBatch);

    private List<Write>? TakeBatch()
    {
        _batch.Clear();
        while (_batch.Count < MaxBatch && _queue.TryDequeue(out var next)) _batch.Add(next);
        return _batch.Count == 0 ? null : _batch;
    }

    /// <summary>
    /// The WAL starts over only once it was copied back whole, and a checkpoint beside a busy writer never catches
    /// up with it: the file then grows without end and every read searches all of it (hundreds of MB within
    /// seconds under load). Between two batches nothing is being added, so this one finishes; it then waits for
    /// the few reads still on the old WAL (new ones read the database file) and starts it over. The checkpoint
    /// thread has copied most of it back by then, so little is left to copy and flush while the writes wait. The file keeps its
    /// length and the next frames overwrite it from the start: emptying it made every later commit grow the file
    /// again, and the file system's work for that was a third of each commit's time. Answered writes were sent
    /// before it.
    /// </summary>
    private void CheckpointBetweenBatches()
    {
        // Busy (the checkpoint thread is at it, or a read outlasted the wait) or faulty: the WAL stays as it is and
        // the checkpoint thread asks again. It waits for reads only briefly: a long one must not hold up every write.
        SQLitePCL.raw.sqlite3_busy_timeout(_writer.Handle, 50);
        try
        {
            if (SQLitePCL.raw.sqlite3_wal_checkpoint_v2(_writer.Handle, "main", SQLitePCL.raw.SQLITE_CHECKPOINT_RESTART, out _, out _) == SQLitePCL.raw.SQLITE_OK)
                _walRestarts++;
        }
        finally
        {
            SQLitePCL.raw.sqlite3_busy_timeout(_writer.Handle, BusyTimeoutMs);
        }
    }

    private void RunBatch(List<Write> batch)
    {
        var tx = _writerTx;
        try
        {
            tx.Exec("BEGIN IMMEDIATE");
        }
        catch (Exception e)
        {
            foreach (var write in batch) write.Fail(e);
            return;
        }
        bool broken = false;
        // A write alone in its batch needs no savepoint: its failure rolls back the whole transaction.
        bool alone = batch.Count == 1;
        foreach (var write in batch)
        {
            if (broken)
            {
                write.Fail(new InvalidOperationException("the write could not run after a database fault"));
                continue;
            }
            try
            {
                if (!alone) tx.Exec("SAVEPOINT w");
                write.Run(tx);
                if (!alone) tx.Exec("RELEASE w");
            }
            catch (Exception e)
            {
                write.Fail(e);
                if (alone)
                {
                    broken = true;
                    continue;
                }
                try
                {
                    tx.Exec("ROLLBACK TO w");
                    tx.Exec("RELEASE w");
                }
                catch (SqliteException)
                {
                    broken = true;
                }
            }
        }
        try
        {
            if (broken) throw new InvalidOperationException("the transaction was given up");
            tx.Exec("COMMIT");
        }
        catch (Exception e)
        {
            // Nothing of this batch is on disk: none of it may be answered as done.
            foreach (var write in batch) write.Fail(e);
            try { tx.Exec("ROLLBACK"); } catch (SqliteException) { }
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        // Every write already queued is still run and answered; later ones are refused.
        var spin = new SpinWait();
        while (Volatile.Read(ref _arriving) != 0 || !_queue.IsEmpty || Volatile.Read(ref _running) != 0)
        {
            RunWaiting(fromPool: true);
            spin.SpinOnce();
        }
        _stopping.Set();
        _committed.Set();
        _checkpointer.Join();
        _stopping.Dispose();
        _committed.Dispose();
        foreach (var command in _writerCommands.Values) command.Dispose();
        _writer.Dispose();
        while (_readers.TryDequeue(out var reader)) reader.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private abstract class Write
    {
        public abstract void Run(Tx tx);
        public abstract void Fail(Exception error);
        public abstract void Finish();
    }

    private sealed class Write<T>(Func<Tx, T> work, Action<T>? committed) : Write
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public override void Run(Tx tx) => _result = work(tx);

        // The first failure counts: a refusal stays a refusal even if the commit fails afterwards.
        public override void Fail(Exception error) => _error ??= error;

        public override void Finish()
        {
            if (_error is not null)
            {
                _done.SetException(_error);
                return;
            }
            try
            {
                committed?.Invoke(_result!);
            }
#pragma warning disable CA1031 // the write is on disk whatever its listener did, and every write of the batch must be answered
            catch (Exception)
            {
            }
#pragma warning restore CA1031
            _done.SetResult(_result!);
        }
    }
}
