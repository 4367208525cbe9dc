namespace Tarmaris.Packages.PrizeWheel;

/// <summary>A repeatable source: the same seed gives the same picks (tests, replays).</summary>
public sealed class SeededWheelRandom : IWheelRandom
{
    private readonly Random _random;

    public SeededWheelRandom(int seed) { _random = new Random(seed); }

    public double NextDouble() => _random.NextDouble();
}
