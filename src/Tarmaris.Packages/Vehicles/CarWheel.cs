using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>One wheel of a car: the pivot that steers and rolls, and its radius.</summary>
public sealed class CarWheel
{
    public CarWheel(Transform pivot, bool steers, float radius)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "wheel radius must be positive");
        Pivot = pivot;
        Steers = steers;
        Radius = radius;
    }

    public Transform Pivot { get; }
    public bool Steers { get; }
    public float Radius { get; internal set; }

    /// <summary>The wheel set last put on this wheel; null while it keeps the model's own looks.</summary>
    public WheelModel? Model { get; internal set; }
}
