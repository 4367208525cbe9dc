using LiteNetLib.Utils;

namespace Tarmaris.Realtime.Protocol;

/// <summary>
/// The poses waiting for one peer, kept already encoded as the <see cref="SyncBatchMsg"/> they will go out as.
/// Poses of the sender added last extend its run; the buffer is reused, so adding allocates nothing.
/// </summary>
internal sealed class SyncBatchBuilder
{
    private const int RunHeaderBytes = 5;
    private const int RunsAt = 1;
    private int _runs;
    private int _lastSender;
    private int _runCountAt;

    public NetDataWriter Data { get; } = new(true, 512);

    public int States { get; private set; }
    public bool IsEmpty => States == 0;

    /// <summary>Whether <paramref name="count"/> more poses of <paramref name="sender"/> fit in a packet of at most <paramref name="maxBytes"/>.</summary>
    public bool Fits(int sender, int count, int maxBytes)
    {
        if (IsEmpty) return true;
        var newRun = !Extends(sender, count);
        if (newRun && _runs == byte.MaxValue) return false;
        if (States + count > Limits.MaxSyncBatchStates) return false;
        return Data.Length + (newRun ? RunHeaderBytes : 0) + count * Limits.SyncStateBytes <= maxBytes;
    }

    /// <summary>Appends <paramref name="count"/> poses of <paramref name="sender"/>, encoded in <paramref name="states"/>.</summary>
    public void Add(int sender, byte[] states, int length, int count)
    {
        if (count is < 1 or > Limits.MaxSyncEntries || length != count * Limits.SyncStateBytes)
            throw new ArgumentException($"A run takes 1 to {Limits.MaxSyncEntries} encoded poses.", nameof(count));
        if (States + count > Limits.MaxSyncBatchStates) throw new InvalidOperationException("The batch is full; send it first.");
        if (IsEmpty)
        {
            Data.Reset();
            Data.Put((byte)MessageKind.SyncBatch);
            Data.Put((byte)0);
            _runs = 0;
        }
        if (Extends(sender, count)) Data.Data[_runCountAt] += (byte)count;
        else
        {
            if (_runs == byte.MaxValue) throw new InvalidOperationException("The batch is full; send it first.");
            Data.Data[RunsAt] = (byte)++_runs;
            Data.Put(sender);
            _runCountAt = Data.Length;
            Data.Put((byte)count);
            _lastSender = sender;
        }
        Data.Put(states, 0, length);
        States += count;
    }

    public void Clear()
    {
        States = 0;
        _runs = 0;
    }

    private bool Extends(int sender, int count) => _runs > 0 && sender == _lastSender && Data.Data[_runCountAt] + count <= byte.MaxValue;
}
