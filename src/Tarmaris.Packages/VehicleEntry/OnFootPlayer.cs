using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.VehicleEntry;

/// <summary>
/// The on-foot player of the enter/exit package, on the character's root beside its <see cref="CharacterMotor"/>.
/// On foot it targets the nearest car it stands at (within <see cref="InteractionDistance"/> of the car's side);
/// in a car it is hidden and rides along in the seat. The first player switched on becomes the host's active
/// player (copies of other clients' characters excepted; a networked one decides at its first run, once its view id is set).
/// </summary>
public sealed class OnFootPlayer : Component
{
    private readonly List<Component> _hidden = new();
    private Vehicles.CarController? _lastCar;

    /// <summary>The player walks under the player's input; off, the character stands. Ignored while seated.</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>The car it stands at; null when none is near or while seated.</summary>
    public EnterableVehicle? TargetedVehicle { get; private set; }

    /// <summary>The car it sits in; null on foot.</summary>
    public EnterableVehicle? CurrentVehicle { get; private set; }

    public bool IsInVehicle => CurrentVehicle is not null;

    /// <summary>The camera that follows this character on foot.</summary>
    public CharacterCamera? CharacterCamera
    {
        get => Exists(_camera) ? _camera : null;
        set => _camera = value;
    }

    private CharacterCamera? _camera;

    /// <summary>Metres from the car's box within which the player can get in.</summary>
    public float InteractionDistance { get; set; } = 1.6f;

    /// <summary>A car the player starts seated in (through the package's own get-in road).</summary>
    public EnterableVehicle? StartSeatedIn { get; set; }

    public CharacterMotor? Motor => GetComponent<CharacterMotor>();

    private bool _started;

    protected override void OnEnable()
    {
        // A networked character is given its network id after it wakes: until its first run it cannot tell whether
        // it is another client's copy, so a networked one decides then.
        if (!_started && GetComponentInParent<INetworkIdentity>(includeInactive: true) is not null && GetComponent<CharacterMotor>()?.RemoteCopyOverride is null) return;
        OfferUnlessCopy();
    }

    private void OfferUnlessCopy()
    {
        // Copies of other clients' characters never become this client's player on their own.
        INetworkIdentity? view = null;
        if (!NetworkCopies.IsCopy(GameObject, ref view, GetComponent<CharacterMotor>()?.RemoteCopyOverride))
            VehicleEntrySystem.For(Host).Offer(this);
    }

    protected override void Start()
    {
        var decideNow = !_started && GetComponentInParent<INetworkIdentity>(includeInactive: true) is not null && GetComponent<CharacterMotor>()?.RemoteCopyOverride is null;
        _started = true;
        if (decideNow) OfferUnlessCopy();
        if (StartSeatedIn is { } car && Exists(car)) VehicleEntrySystem.For(Host).RouteGetIn(this, car);
    }

    protected override void Update()
    {
        var system = VehicleEntrySystem.For(Host);
        if (Motor is { } motor) motor.CanControl = CanControl && !IsInVehicle;
        TargetedVehicle = IsInVehicle ? null : FindTarget(system);
        if (system.ActivePlayer == this && !IsInVehicle && TargetedVehicle is not null && Input.GetKeyDown(system.InteractKey))
            system.InteractKeyPressed();
    }

    protected override void LateUpdate()
    {
        if (CurrentVehicle is { } car && Exists(car)) Transform.SetPositionAndRotation(car.SeatPosition(), car.Transform.Rotation);
    }

    private EnterableVehicle? FindTarget(VehicleEntrySystem system)
    {
        EnterableVehicle? best = null;
        var bestDistance = float.MaxValue;
        var at = Transform.Position;
        foreach (var v in system.Vehicles)
        {
            if (!v.IsActiveAndEnabled || v.Driver is not null) continue;
            var d = v.DistanceFrom(at);
            if (d <= InteractionDistance && d < bestDistance)
            {
                best = v;
                bestDistance = d;
            }
        }
        return best;
    }

    internal void Seat(EnterableVehicle car)
    {
        CurrentVehicle = car;
        TargetedVehicle = null;
        _lastCar = car.Car;
        _hidden.Clear();
        // Off the street: the figure, its trigger box and its walking body go away until it gets out.
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (r.Enabled) Hide(r);
        foreach (var c in GetComponentsInChildren<Collider>())
            if (c.Enabled) Hide(c);
        if (Motor is { Enabled: true } motor) Hide(motor);
        Transform.SetPositionAndRotation(car.SeatPosition(), car.Transform.Rotation);
    }

    private void Hide(Component c)
    {
        c.Enabled = false;
        _hidden.Add(c);
    }

    internal void Unseat(Vector3 at, Quaternion facing)
    {
        CurrentVehicle = null;
        Transform.SetPositionAndRotation(at, JitterMath.FromYaw(facing.Yaw()));
        foreach (var c in _hidden)
            if (Exists(c)) c.Enabled = true;
        _hidden.Clear();
        if (Motor is { } motor) motor.Teleport(at);
        CharacterCamera?.Follow(Transform);
    }

    /// <summary>The car last sat in (kept after getting out).</summary>
    public Vehicles.CarController? LastCar => Exists(_lastCar) ? _lastCar : null;
}
