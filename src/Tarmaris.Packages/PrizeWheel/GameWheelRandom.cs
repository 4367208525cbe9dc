using Tarmaris.Engine;

namespace Tarmaris.Packages.PrizeWheel;

/// <summary>Picks with the engine's random source (seeded by the host's options).</summary>
public sealed class GameWheelRandom : IWheelRandom
{
    private readonly GameRandom _random;

    public GameWheelRandom(GameRandom random) { _random = random ?? throw new ArgumentNullException(nameof(random)); }

    // The float draw can round up to 1; the pick treats 1 as the top of the range.
    public double NextDouble() => _random.Value;
}
