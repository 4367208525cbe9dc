using BenchmarkDotNet.Attributes;
using Tarmaris.Engine;

namespace Tarmaris.Engine.Bench;

/// <summary>
/// One frame of the engine with 10,000 active components that each do a little work per frame, beside a plain
/// loop of 10,000 virtual calls doing the same work: the price of the frame loop itself.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int Count = 10_000;
    private GameHost _host = null!;
    private Worker[] _plain = null!;
    private Component[] _same = null!;

    public abstract class Worker
    {
        public abstract void Tick();
    }

    public sealed class PlainWorker : Worker
    {
        public int Value;
        public override void Tick() => Value++;
    }

    public sealed class Spinner : Component
    {
        public int Value;
        protected override void Update() => Value++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions { RandomSeed = 1 });
        _host.Time.FixedDeltaTime = 1000f; // no physics steps: this measures the per-frame pass
        for (var i = 0; i < Count; i++) _host.CreateObject("o" + i).AddComponent<Spinner>();
        _host.Step(1f / 60f);
        _plain = new Worker[Count];
        for (var i = 0; i < Count; i++) _plain[i] = new PlainWorker();
        _same = _host.FindObjectsOfType<Spinner>().ToArray<Component>();
    }

    /// <summary>The same components' per-frame step called from a bare array: the loop's own cost is the difference.</summary>
    [Benchmark]
    public void SameComponentsPlainLoop()
    {
        var a = _same;
        for (var i = 0; i < a.Length; i++) a[i].RunUpdate();
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        var a = _plain;
        for (var i = 0; i < a.Length; i++) a[i].Tick();
    }

    [Benchmark]
    public void EngineFrame() => _host.Step(1f / 60f);

    private GameHost _empty = null!;

    [GlobalSetup(Target = nameof(EmptyEngineFrame))]
    public void SetupEmpty()
    {
        Setup();
        _empty = new GameHost(new GameHostOptions { RandomSeed = 1 });
        _empty.Time.FixedDeltaTime = 1000f;
    }

    /// <summary>The loop's fixed cost per frame, with nothing in the scene.</summary>
    [Benchmark]
    public void EmptyEngineFrame() => _empty.Step(1f / 60f);
}
