using Tarmaris.Engine;

namespace Tarmaris.Packages.PrizeWheel;

/// <summary>Where a wheel's picks come from: a number in [0, 1).</summary>
public interface IWheelRandom
{
    double NextDouble();
}

/// <summary>A repeatable source: the same seed gives the same picks (tests, replays).</summary>
public sealed class SeededWheelRandom : IWheelRandom
{
    private readonly Random _random;

    public SeededWheelRandom(int seed) { _random = new Random(seed); }

    public double NextDouble() => _random.NextDouble();
}

/// <summary>Picks with the engine's random source (seeded by the host's options).</summary>
public sealed class GameWheelRandom : IWheelRandom
{
    private readonly GameRandom _random;

    public GameWheelRandom(GameRandom random) { _random = random ?? throw new ArgumentNullException(nameof(random)); }

    // The float draw can round up to 1; the pick treats 1 as the top of the range.
    public double NextDouble() => _random.Value;
}
