using Jitter2.Dynamics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>A fixed box of scenery (a building) in the <see cref="VehicleWorld"/>; remove it through the world.</summary>
public sealed class SolidHandle
{
    internal SolidHandle(RigidBody body, Bounds bounds)
    {
        Body = body;
        Bounds = bounds;
    }

    internal RigidBody Body { get; }

    /// <summary>The box's extent in the world (axis-aligned; a little larger for a turned box).</summary>
    public Bounds Bounds { get; }

    public bool IsRemoved { get; internal set; }
}
