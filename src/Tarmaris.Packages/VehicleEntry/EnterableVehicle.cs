using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.VehicleEntry;

/// <summary>
/// Makes a car of the car package enterable: where the driver sits and where it gets out (the left side, or the
/// right when scenery blocks the left). Put it on the car's root beside its <see cref="CarController"/>.
/// </summary>
public sealed class EnterableVehicle : Component
{
    private OnFootPlayer? _driver;

    public CarController? Car => GetComponent<CarController>() ?? GetComponentInParent<CarController>();

    /// <summary>The player seated in it; null when empty.</summary>
    public OnFootPlayer? Driver
    {
        get => Exists(_driver) ? _driver : null;
        internal set
        {
            _driver = value;
            if (Car is { } car) car.Parked = value is null;
        }
    }

    /// <summary>The seat, relative to the car.</summary>
    public Vector3 SeatOffset { get; set; } = new(-0.38f, 0.45f, 0.1f);

    /// <summary>Metres beside the car's body where the driver steps out.</summary>
    public float ExitGap { get; set; } = 0.7f;

    /// <summary>Speed of the car in km/h (0 without one).</summary>
    public float Speed => Car?.Speed ?? 0f;

    protected override void OnEnable()
    {
        VehicleEntrySystem.For(Host).Add(this);
        if (Car is { } car) car.Parked = Driver is null;
    }

    protected override void OnDisable() => VehicleEntrySystem.For(Host).Remove(this);

    protected override void OnDestroy()
    {
        if (Driver is { } driver) VehicleEntrySystem.For(Host).Eject(driver, this);
    }

    protected override void Update()
    {
        // A driver removed while seated leaves the car empty, so parked again.
        if (_driver is not null && !Exists(_driver)) Driver = null;
        var system = VehicleEntrySystem.For(Host);
        if (Driver is { } d && d == system.ActivePlayer && Input.GetKeyDown(system.InteractKey)) system.InteractKeyPressed();
    }

    public Vector3 SeatPosition() => Transform.TransformPoint(SeatOffset);

    private Vector3 HalfSize => (Car?.BodySize ?? new Vector3(1.8f, 1.3f, 4.2f)) * 0.5f;

    /// <summary>Where the driver stands after getting out: beside the driver's door unless scenery is there.</summary>
    public Vector3 ExitPosition()
    {
        var h = HalfSize;
        var world = VehicleWorld.Existing(Host);
        var candidates = new[]
        {
            new Vector3(-(h.X + ExitGap), 0f, 0.3f),
            new Vector3(h.X + ExitGap, 0f, 0.3f),
            new Vector3(0f, 0f, -(h.Z + ExitGap)),
            new Vector3(0f, 0f, h.Z + ExitGap),
        };
        foreach (var local in candidates)
        {
            var p = Transform.TransformPoint(local);
            if (world is null || !world.IsBlocked(p + Vector3.UnitY, 0.35f)) return p;
        }
        // Boxed in on every side: out through the roof.
        return Transform.TransformPoint(new Vector3(0f, h.Y * 2f + 0.2f, 0f));
    }

    /// <summary>Metres from <paramref name="point"/> to the car's body on the ground plane (0 inside it).</summary>
    public float DistanceFrom(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(point);
        var h = HalfSize;
        var dx = MathF.Max(0f, MathF.Abs(local.X) - h.X);
        var dz = MathF.Max(0f, MathF.Abs(local.Z) - h.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
