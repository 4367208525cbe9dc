using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// Makes its object a fixed obstacle for cars and walkers: a box of <see cref="Size"/> around <see cref="Center"/>
/// (local, scaled with the object), placed when the component is switched on and removed when it is switched off.
/// </summary>
public sealed class SolidBox : Component
{
    private SolidHandle? _handle;
    private VehicleWorld? _world;

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public SolidHandle? Handle => _handle;

    protected override void OnEnable()
    {
        _world = VehicleWorld.For(Host);
        var scale = Transform.LossyScale;
        var size = Vector3.Abs(Size * scale);
        _handle = _world.AddSolidBox(Transform.TransformPoint(Center), size, Transform.Rotation);
    }

    protected override void OnDisable()
    {
        _world?.RemoveSolid(_handle);
        _handle = null;
    }
}
