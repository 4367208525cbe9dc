using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// An arcade car on a Jitter2 body: a box that slides on the ground without friction while this controller sets
/// its speed along and across its heading from the engine, the brakes and the tyres' grip, and its turn rate from
/// the steered front wheels. Buildings, other cars and walkers stop it through the physics world.
/// <para>
/// Inputs come from the engine's "Vertical" and "Horizontal" axes and the space bar (handbrake) while the car
/// takes the player's input (<see cref="CanControl"/> set, no <see cref="ExternalController"/>, not a remote
/// copy); otherwise code sets them. A brake set by code while the player drives holds for the next physics step,
/// so a component that brakes every step keeps the car braked.
/// </para>
/// <para>
/// A copy of another client's car (its network view is not this client's, or <see cref="RemoteCopyOverride"/>
/// says so) is not simulated: its body follows the object wherever the network sync puts it, and
/// <see cref="ApplyRemoteState"/> lets the sync hand over whole states to glide between.
/// </para>
/// </summary>
public sealed class CarController : Component, IVehicleWorldMember
{
    private const float KmhPerMs = 3.6f;

    private VehicleWorld? _world;
    private RigidBody? _body;
    private INetworkIdentity? _view;
    private Rigidbody? _engineBody;
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation = Quaternion.Identity;
    private Vector3 _expectedPlanar;
    private float? _startAt;
    private float _fuel;
    private bool _fuelSet;
    private float _capacity = 62f;
    private float _throttle, _brake, _steer, _handbrake;
    private bool _brakeFromCode;
    private float _yawRate;
    private float _roll;
    private bool _remote;
    private Vector3 _lastRemotePosition;
    private VehicleState? _remoteTarget;
    private float _remoteArrival;

    // --- control ---------------------------------------------------------------------------------

    /// <summary>The car answers its inputs. Off, it stands with the handbrake on (unless an external controller drives it).</summary>
    public bool CanControl { get; set; }

    /// <summary>Inputs are set by other code (AI, a remote driver), never read from the player's axes.</summary>
    public bool ExternalController { get; set; }

    /// <summary>
    /// Nobody sits in it (the enter/exit package keeps this): whatever the control flags say, it ignores every input
    /// and its parking brake holds it, so a walker at it neither drives nor shoves it.
    /// </summary>
    public bool Parked { get; set; }

    /// <summary>Metres per second squared with which the parking brake stops any roll or slide.</summary>
    public float ParkingBrakeDeceleration { get; set; } = 12f;

    /// <summary>Null follows the car's network view (a view that is not this client's makes a remote copy).</summary>
    public bool? RemoteCopyOverride { get; set; }

    /// <summary>This object mirrors another client's car and is not simulated here.</summary>
    public bool IsRemoteCopy => _remote;

    /// <summary>The car reads the player's input axes in each physics step.</summary>
    public bool TakesPlayerInput => CanControl && !ExternalController && !_remote && !Parked;

    // --- engine ----------------------------------------------------------------------------------

    /// <summary>The engine runs as soon as the car wakes (when the tank holds fuel).</summary>
    public bool StartEngineAtAwake { get; set; } = true;

    /// <summary>Seconds of game time between a start request and the engine running.</summary>
    public float EngineStartDelay { get; set; } = 1f;

    public bool EngineRunning { get; private set; }

    /// <summary>A start request is waiting for its delay.</summary>
    public bool EngineStarting => _startAt is not null;

    public event Action<CarController>? EngineStarted;
    public event Action<CarController>? EngineStopped;

    // --- fuel ------------------------------------------------------------------------------------

    public bool UseFuel { get; set; } = true;

    /// <summary>Litres the tank holds; lowering it below the fuel in the tank lowers the fuel too.</summary>
    public float FuelCapacity
    {
        get => _capacity;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "tank capacity must be zero or a positive finite number");
            _capacity = value;
            if (_fuelSet) _fuel = ClampFuel(_fuel);
        }
    }

    /// <summary>Litres in the tank, kept between 0 and <see cref="FuelCapacity"/>; anything at or below 0 (or NaN) is exactly 0.</summary>
    public float Fuel
    {
        get => _fuelSet ? _fuel : _capacity;
        set
        {
            _fuel = ClampFuel(value);
            _fuelSet = true;
        }
    }

    public bool IsTankEmpty => Fuel == 0f;

    /// <summary>Litres per second burnt with the engine idling.</summary>
    public float FuelPerSecondIdle { get; set; } = 0.004f;

    /// <summary>Litres per second burnt at full throttle (on top of idling).</summary>
    public float FuelPerSecondFullThrottle { get; set; } = 0.06f;

    private float ClampFuel(float v) => v > 0f ? MathF.Min(v, _capacity) : 0f;

    // --- inputs ----------------------------------------------------------------------------------

    /// <summary>0 to 1.</summary>
    public float ThrottleInput { get => _throttle; set => _throttle = Unit(value); }

    /// <summary>0 to 1. Brakes while rolling forwards; reverses once stopped (with the engine running).</summary>
    public float BrakeInput
    {
        get => _brake;
        set
        {
            _brake = Unit(value);
            _brakeFromCode = true;
        }
    }

    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float SteerInput { get => _steer; set => _steer = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); }

    /// <summary>0 to 1: locks the rear wheels, which lose their grip (drifts).</summary>
    public float HandbrakeInput { get => _handbrake; set => _handbrake = Unit(value); }

    private static float Unit(float v) => float.IsNaN(v) ? 0f : MathUtil.Clamp01(v);

    // --- motion ----------------------------------------------------------------------------------

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Speed in kilometres per hour: the length of the velocity in metres per second times 3.6.</summary>
    public float Speed => Velocity.Length() * KmhPerMs;

    /// <summary>Metres per second along the car's heading; negative while reversing.</summary>
    public float ForwardSpeed => Vector3.Dot(Velocity, Transform.Forward.FlatDirection());

    /// <summary>Metres per second across the heading (positive to the right).</summary>
    public float SidewaysSpeed => Vector3.Dot(Velocity, Vector3.Cross(Vector3.UnitY, Transform.Forward.FlatDirection()));

    /// <summary>The tyres slide sideways faster than <see cref="DriftSlip"/> while the car moves.</summary>
    public bool IsDrifting { get; private set; }

    /// <summary>Degrees the front wheels are turned; positive to the right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>0 (as new) to 1 (wrecked); impacts add to it, <see cref="Repair"/> clears it.</summary>
    public float Damage { get; private set; }

    /// <summary>Raised after an impact with the speed lost in it (km/h).</summary>
    public event Action<CarController, float>? Collided;

    public event Action<CarController>? Repaired;

    // --- tuning ----------------------------------------------------------------------------------

    public float MaxSpeedKmh { get; set; } = 180f;
    public float MaxReverseKmh { get; set; } = 30f;

    /// <summary>Metres per second squared at full throttle from standstill.</summary>
    public float Acceleration { get; set; } = 7.5f;

    public float ReverseAcceleration { get; set; } = 4f;
    public float BrakeDeceleration { get; set; } = 14f;
    public float HandbrakeDeceleration { get; set; } = 5f;
    public float RollingResistance { get; set; } = 0.35f;
    public float AirDrag { get; set; } = 0.0012f;

    /// <summary>How fast sideways sliding dies away (per second); the handbrake lowers it to <see cref="HandbrakeGrip"/>.</summary>
    public float Grip { get; set; } = 9f;

    public float HandbrakeGrip { get; set; } = 1.1f;

    /// <summary>Sideways metres per second above which the car counts as drifting.</summary>
    public float DriftSlip { get; set; } = 2.2f;

    public float MaxSteerAngle { get; set; } = 34f;

    /// <summary>Share of the steering angle left at top speed.</summary>
    public float HighSpeedSteer { get; set; } = 0.3f;

    /// <summary>Degrees per second the front wheels turn towards the steering input.</summary>
    public float SteerSpeed { get; set; } = 160f;

    public float Wheelbase { get; set; } = 2.6f;
    public float Mass { get; set; } = 1200f;

    /// <summary>Speed lost in one step beyond which an impact counts (m/s), and damage per m/s beyond it.</summary>
    public float ImpactThreshold { get; set; } = 3f;

    public float DamagePerImpact { get; set; } = 0.025f;

    /// <summary>Size of the body's box; <see cref="BodyCenter"/> is its middle relative to the car's origin (on the ground).</summary>
    public Vector3 BodySize { get; set; } = new(1.8f, 1.3f, 4.2f);

    public Vector3 BodyCenter { get; set; } = new(0f, 0.65f, 0f);

    /// <summary>Front wheels first; the controller rolls and steers their pivots.</summary>
    public List<CarWheel> Wheels { get; } = new();

    /// <summary>Degrees the wheels have rolled.</summary>
    public float WheelRollAngle => _roll;

    // --- lifecycle -------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (!_fuelSet) Fuel = _capacity;
        if (StartEngineAtAwake && (!UseFuel || Fuel > 0f)) EngineRunning = true;
    }

    protected override void OnEnable()
    {
        _engineBody = GetComponent<Rigidbody>();
        // The engine must not move the car a second time; its body only mirrors this one's motion.
        if (_engineBody is not null) _engineBody.IsKinematic = true;
        Attach();
        VehicleScene.For(Host).Add(this);
    }

    protected override void OnDisable()
    {
        Detach();
        VehicleScene.For(Host).Remove(this);
    }

    private void Attach()
    {
        _world = VehicleWorld.For(Host);
        var b = _world.CreateBody();
        b.AddShape(new BoxShape(BodySize.X, BodySize.Y, BodySize.Z));
        b.SetMassInertia(MathF.Max(1f, Mass));
        b.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
        b.Friction = 0f;
        b.Restitution = 0.05f;
        b.Damping = (0f, 0f);
        b.Tag = this;
        _body = b;
        if (_remote) b.MotionType = MotionType.Kinematic;
        PlaceBody(Transform.Position, Upright(Transform.Rotation));
        _world.Join(this);
    }

    private void Detach()
    {
        if (_world is not null)
        {
            _world.Leave(this);
            if (_body is not null) _world.RemoveBody(_body);
        }
        _world = null;
        _body = null;
    }

    protected override void Update()
    {
        // A world lost with its object (a test removing it) is replaced so the car keeps driving.
        if (_world is null || !Exists(_world))
        {
            Detach();
            Attach();
        }
        if (_startAt is { } at && Time.Time >= at)
        {
            _startAt = null;
            if (!UseFuel || Fuel > 0f)
            {
                EngineRunning = true;
                EngineStarted?.Invoke(this);
            }
        }
        if (_remote && _remoteTarget is not null) FollowRemoteState();
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        _roll = (_roll + ForwardSpeed / WheelRadiusForRoll() * MathUtil.Rad2Deg * dt) % 360f;
        foreach (var w in Wheels)
        {
            if (w.Pivot.GameObject.IsDestroyed) continue;
            var steer = w.Steers ? SteerAngle : 0f;
            w.Pivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(steer * MathUtil.Deg2Rad, _roll * MathUtil.Deg2Rad, 0f);
        }
    }

    private float WheelRadiusForRoll() => Wheels.Count > 0 && Wheels[0].Radius > 0f ? Wheels[0].Radius : 0.35f;

    // --- requests --------------------------------------------------------------------------------

    /// <summary>Asks the engine to start: ignored while it runs (or is already starting); otherwise it runs <see cref="EngineStartDelay"/> seconds later, if the tank then holds fuel.</summary>
    public void StartEngine()
    {
        if (EngineRunning || _startAt is not null) return;
        _startAt = Time.Time + MathF.Max(0f, EngineStartDelay);
    }

    /// <summary>Stops the engine at once (and any start under way); the throttle goes to 0.</summary>
    public void StopEngine()
    {
        _startAt = null;
        _throttle = 0f;
        if (!EngineRunning) return;
        EngineRunning = false;
        EngineStopped?.Invoke(this);
    }

    /// <summary>Starts a stopped engine, stops a running (or starting) one.</summary>
    public void ToggleEngine()
    {
        if (EngineRunning || EngineStarting) StopEngine();
        else StartEngine();
    }

    /// <summary>Undoes all damage.</summary>
    public void Repair()
    {
        Damage = 0f;
        Repaired?.Invoke(this);
    }

    /// <summary>Puts the car at a pose, standing still (only the turn about the vertical axis is kept).</summary>
    public void Transport(Vector3 position, Quaternion rotation)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z)) throw new ArgumentOutOfRangeException(nameof(position), position, "position must be finite");
        var upright = Upright(rotation);
        Transform.SetPositionAndRotation(position, upright);
        Velocity = Vector3.Zero;
        _yawRate = 0f;
        if (_body is not null) PlaceBody(position, upright);
    }

    /// <summary>Puts <paramref name="model"/> on every wheel; with <paramref name="applyRadius"/> the wheels take its radius (and stand on the ground with it).</summary>
    public void ChangeWheels(WheelModel model, bool applyRadius)
    {
        ArgumentNullException.ThrowIfNull(model);
        foreach (var w in Wheels)
        {
            if (w.Pivot.GameObject.IsDestroyed) continue;
            foreach (var child in w.Pivot.Children.ToArray()) Host.Destroy(child.GameObject);
            foreach (var r in w.Pivot.GameObject.GetComponents<MeshRenderer>()) r.Enabled = false;
            if (applyRadius)
            {
                var p = w.Pivot.LocalPosition;
                w.Pivot.LocalPosition = p with { Y = p.Y + (model.Radius - w.Radius) };
                w.Radius = model.Radius;
            }
            model.BuildVisual(w.Pivot, w.Radius);
            w.Model = model;
        }
    }

    // --- network seam ----------------------------------------------------------------------------

    public VehicleState GetState() => new(Transform.Position, Transform.Rotation, Velocity, _yawRate,
        _throttle, _brake, _steer, _handbrake, EngineRunning, IsDrifting);

    /// <summary>Gives a remote copy the owner's latest state; the copy glides towards it (ignored on a car simulated here).</summary>
    public void ApplyRemoteState(VehicleState state)
    {
        RefreshRemote();
        if (!_remote) return;
        _remoteTarget = state;
        _remoteArrival = Time.UnscaledTime;
        _throttle = Unit(state.Throttle);
        _brake = Unit(state.Brake);
        SteerInput = state.Steer;
        _handbrake = Unit(state.Handbrake);
        IsDrifting = state.Drifting;
        if (state.EngineRunning != EngineRunning)
        {
            EngineRunning = state.EngineRunning;
            (EngineRunning ? EngineStarted : EngineStopped)?.Invoke(this);
        }
    }

    private void FollowRemoteState()
    {
        var s = _remoteTarget!.Value;
        var ahead = MathF.Min(Time.UnscaledTime - _remoteArrival, 0.25f);
        var goal = s.Position + s.Velocity * ahead;
        if (Vector3.Distance(Transform.Position, goal) > 10f)
        {
            Transform.SetPositionAndRotation(goal, s.Rotation);
            return;
        }
        var t = 1f - MathF.Exp(-15f * Time.UnscaledDeltaTime);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, goal, t), Quaternion.Slerp(Transform.Rotation, s.Rotation, t));
    }

    // --- physics step ----------------------------------------------------------------------------

    void IVehicleWorldMember.PreStep(float dt)
    {
        if (_body is null) return;
        RefreshRemote();
        if (_remote)
        {
            FollowObject(dt);
            return;
        }

        // Someone moved the object (a spawn, a test): the body jumps there.
        if (Vector3.DistanceSquared(Transform.Position, _writtenPosition) > 1e-8f || !SameRotation(Transform.Rotation, _writtenRotation))
        {
            var upright = Upright(Transform.Rotation);
            PlaceBody(Transform.Position, upright);
        }

        if (TakesPlayerInput) ReadPlayerInput();
        BurnFuel(dt);
        Drive(dt);
    }

    void IVehicleWorldMember.PostStep(float dt)
    {
        if (_body is null || _remote) return;
        var rot = _body.Orientation.ToQ();
        var pos = _body.Position.ToV() - Vector3.Transform(BodyCenter, rot);
        Transform.SetPositionAndRotation(pos, rot);
        _writtenPosition = Transform.Position;
        _writtenRotation = Transform.Rotation;
        var v = _body.Velocity.ToV();
        Velocity = v;
        _yawRate = _body.AngularVelocity.Y;
        if (_engineBody is not null)
        {
            _engineBody.Velocity = v;
            _engineBody.AngularVelocity = new Vector3(0f, _yawRate, 0f);
        }
        _brakeFromCode = false;

        var lost = (_expectedPlanar - v.Flat()).Length();
        if (lost > ImpactThreshold)
        {
            Damage = MathUtil.Clamp01(Damage + (lost - ImpactThreshold) * DamagePerImpact);
            Collided?.Invoke(this, lost * KmhPerMs);
        }
    }

    private void ReadPlayerInput()
    {
        var vertical = Input.GetAxis("Vertical");
        _throttle = Unit(vertical);
        var axisBrake = Unit(-vertical);
        // A brake set by code since the last step wins over a lighter pedal.
        _brake = _brakeFromCode ? MathF.Max(_brake, axisBrake) : axisBrake;
        SteerInput = Input.GetAxis("Horizontal");
        _handbrake = Input.GetKey(Key.Space) ? 1f : 0f;
    }

    private void BurnFuel(float dt)
    {
        if (!EngineRunning || !UseFuel) return;
        Fuel = Fuel - (FuelPerSecondIdle + FuelPerSecondFullThrottle * _throttle) * dt;
        if (Fuel == 0f)
        {
            // A dry tank stalls the engine; only a refill and a new start bring it back.
            EngineRunning = false;
            EngineStopped?.Invoke(this);
        }
    }

    private void Drive(float dt)
    {
        var body = _body!;
        var v = body.Velocity.ToV();
        var yaw = body.Orientation.ToQ().Yaw();
        var fwd = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var vF = Vector3.Dot(v, fwd);
        var vR = Vector3.Dot(v, right);

        var driven = (CanControl || ExternalController) && !Parked;
        var throttle = driven ? _throttle : 0f;
        var brake = driven || _brakeFromCode ? _brake : 0f;
        var hand = driven ? _handbrake : 1f;
        var steer = driven ? _steer : 0f;

        var bottom = body.Position.Y - BodySize.Y / 2f;
        var grounded = bottom <= _world!.GroundHeight + 0.3f;
        var maxF = MathF.Max(1f, MaxSpeedKmh / KmhPerMs * (1f - 0.3f * Damage));
        var maxR = MathF.Max(1f, MaxReverseKmh / KmhPerMs);

        if (grounded)
        {
            if (EngineRunning && throttle > 0f)
            {
                if (vF < -0.5f) vF = MathUtil.MoveTowards(vF, 0f, BrakeDeceleration * throttle * dt);
                else vF += Acceleration * throttle * Falloff(vF / maxF) * dt;
            }
            if (brake > 0f)
            {
                if (vF > 0.5f || !EngineRunning || throttle > 0f) vF = MathUtil.MoveTowards(vF, 0f, BrakeDeceleration * brake * dt);
                else vF -= ReverseAcceleration * brake * Falloff(-vF / maxR) * dt;
            }
            if (hand > 0f) vF = MathUtil.MoveTowards(vF, 0f, HandbrakeDeceleration * hand * dt);
            if (Parked)
            {
                vF = MathUtil.MoveTowards(vF, 0f, ParkingBrakeDeceleration * dt);
                vR = MathUtil.MoveTowards(vR, 0f, ParkingBrakeDeceleration * dt);
            }
            vF = MathUtil.MoveTowards(vF, 0f, (RollingResistance + AirDrag * vF * vF) * dt);

            var grip = Grip + (HandbrakeGrip - Grip) * hand;
            vR *= MathF.Exp(-MathF.Max(0f, grip) * dt);

            var steerShare = 1f + (HighSpeedSteer - 1f) * MathUtil.Clamp01(MathF.Abs(vF) / maxF);
            SteerAngle = MathUtil.MoveTowards(SteerAngle, steer * MaxSteerAngle * steerShare, SteerSpeed * dt);
            var yawRate = vF / MathF.Max(0.5f, Wheelbase) * MathF.Tan(SteerAngle * MathUtil.Deg2Rad);
            // A locked rear end swings the tail out.
            if (hand > 0f && MathF.Abs(vF) > 3f) yawRate *= 1f + 0.6f * hand;
            body.AngularVelocity = new Jitter2.LinearMath.JVector(0f, yawRate, 0f);

            var planar = fwd * vF + right * vR;
            body.Velocity = new Jitter2.LinearMath.JVector(planar.X, v.Y, planar.Z);
            _expectedPlanar = planar;
            IsDrifting = MathF.Abs(vR) > DriftSlip && planar.Length() > 4f;
        }
        else
        {
            _expectedPlanar = v.Flat();
            IsDrifting = false;
        }
    }

    private static float Falloff(float share) => share <= 0f ? 1f : MathUtil.Clamp01(1f - share * share);

    private void RefreshRemote()
    {
        var remote = NetworkCopies.IsCopy(GameObject, ref _view, RemoteCopyOverride);
        if (remote != _remote) SwitchRemote(remote);
    }

    private void SwitchRemote(bool remote)
    {
        _remote = remote;
        if (_body is null) return;
        _body.MotionType = remote ? MotionType.Kinematic : MotionType.Dynamic;
        _lastRemotePosition = Transform.Position;
        if (!remote)
        {
            _remoteTarget = null;
            PlaceBody(Transform.Position, Upright(Transform.Rotation));
        }
    }

    private void FollowObject(float dt)
    {
        // The sync moves the object; the body is carried there so local cars still bump into the copy.
        var rot = Upright(Transform.Rotation);
        var target = Transform.Position + Vector3.Transform(BodyCenter, rot);
        _body!.Velocity = ((target - _body.Position.ToV()) / dt).ToJ();
        _body.Orientation = rot.ToJ();
        var moved = (Transform.Position - _lastRemotePosition) / dt;
        _lastRemotePosition = Transform.Position;
        Velocity = _engineBody is { } eb && eb.Velocity != Vector3.Zero ? eb.Velocity : moved;
        IsDrifting = _remoteTarget?.Drifting ?? false;
    }

    private void PlaceBody(Vector3 position, Quaternion rotation)
    {
        var body = _body!;
        body.Position = (position + Vector3.Transform(BodyCenter, rotation)).ToJ();
        body.Orientation = rotation.ToJ();
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
        _writtenPosition = position;
        _writtenRotation = rotation;
        _expectedPlanar = Vector3.Zero;
    }

    private static Quaternion Upright(Quaternion rotation) => JitterMath.FromYaw(Quaternion.Normalize(rotation).Yaw());

    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;
}
