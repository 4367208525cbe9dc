namespace Tarmaris.Packages.PrizeWheel;

/// <summary>Where a wheel's picks come from: a number in [0, 1).</summary>
public interface IWheelRandom
{
    double NextDouble();
}
