using System.Collections.Concurrent;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

/// <summary>
/// Relayed poses decoded into kept buffers. Poses are most of what a room sends, so the buffers go back to the
/// transport's pool once the main thread has handled them instead of being made for each packet.
/// </summary>
internal sealed record SyncBatchInbound : Inbound
{
    private readonly SyncBatchPool _pool;

    public SyncBatchInbound(SyncBatchPool pool) { _pool = pool; }

    public int[] Senders { get; } = new int[Limits.MaxSyncBatchStates];
    public SyncState[] States { get; } = new SyncState[Limits.MaxSyncBatchStates];
    public int Count { get; set; }

    public void Return() => _pool.Return(this);
}

/// <summary>Batches ready for reuse; a queue held up by a scene load leaves no more than a few kept.</summary>
internal sealed class SyncBatchPool
{
    private const int Kept = 64;
    private readonly ConcurrentQueue<SyncBatchInbound> _free = new();
    private int _count;

    public SyncBatchInbound Take()
    {
        if (!_free.TryDequeue(out var b)) return new SyncBatchInbound(this);
        Interlocked.Decrement(ref _count);
        return b;
    }

    public void Return(SyncBatchInbound b)
    {
        if (Interlocked.Increment(ref _count) > Kept)
        {
            Interlocked.Decrement(ref _count);
            return;
        }
        b.Count = 0;
        _free.Enqueue(b);
    }
}
