/*
 * Measures encoding and decoding of a pose batch with one entry and of a remote call with six
 * mixed arguments. Setup builds both messages and their bytes once, so the benchmarks time the
 * codec and not the making of its input. The two encode benchmarks write into the same writer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Bench;

/// <summary>Cost of the wire format for the two messages a room carries most: pose sync and remote calls.</summary>
[MemoryDiagnoser]
public class CodecBenchmarks
{
    private readonly NetDataWriter _w = new(true, 512);
    private byte[] _sync = [];
    private byte[] _call = [];
    private SyncBatchMsg _syncMsg = null!;
    private RemoteCallEventMsg _callMsg = null!;

    [GlobalSetup]
    public void Setup()
    {
        _syncMsg = new SyncBatchMsg([new SyncEntry(3, new SyncState(300001, 1234, new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(10, 0, 0), Vector3.Zero))]);
        _callMsg = new RemoteCallEventMsg(3, 300001, "SellingCarPhoton", ["PF-123456", true, "Agera", 32767, "instance-abcdef", 300001]);
        _sync = Codec.ToBytes(_syncMsg);
        _call = Codec.ToBytes(_callMsg);
    }

    /// <summary>
    /// Each benchmark returns its result, which BenchmarkDotNet consumes, so the JIT cannot drop
    /// the work as unused.
    /// </summary>
    [Benchmark] public int EncodeSync() { Codec.Encode(_syncMsg, _w); return _w.Length; }
    [Benchmark] public Message DecodeSync() => Codec.Decode(_sync);
    [Benchmark] public int EncodeCall() { Codec.Encode(_callMsg, _w); return _w.Length; }
    [Benchmark] public Message DecodeCall() => Codec.Decode(_call);
}
