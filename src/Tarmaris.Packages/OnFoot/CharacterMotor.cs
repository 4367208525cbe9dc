using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.OnFoot;

/// <summary>
/// The on-foot character's locomotion: walks (or runs with shift) where the "Horizontal" and "Vertical" axes point,
/// seen from its camera, turns to face where it goes and falls under gravity. Its body is an upright capsule in the
/// <see cref="VehicleWorld"/>, so buildings stop it and cars shove it; a box collider of the same size carries it
/// into the game's triggers. A copy of another client's character only follows its object.
/// </summary>
public sealed class CharacterMotor : Component, IVehicleWorldMember
{
    private VehicleWorld? _world;
    private RigidBody? _body;
    private INetworkIdentity? _view;
    private Vector3 _written;
    private Vector3 _lastCopyPosition;
    private bool _remote;
    private float _yaw;
    private Vector2 _move;

    /// <summary>Reads the player's axes and keys; off, the character stands (and still falls).</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>Null follows the character's network view (a view that is not this client's makes a copy).</summary>
    public bool? RemoteCopyOverride { get; set; }

    public bool IsRemoteCopy => _remote;

    public float WalkSpeed { get; set; } = 2.4f;
    public float RunSpeed { get; set; } = 6f;

    /// <summary>Metres per second squared towards the wanted speed.</summary>
    public float Acceleration { get; set; } = 18f;

    /// <summary>Degrees per second the character turns to face its way.</summary>
    public float TurnSpeed { get; set; } = 600f;

    public float Radius { get; set; } = 0.35f;
    public float Height { get; set; } = 1.8f;
    public float Mass { get; set; } = 75f;

    /// <summary>Whose heading turns the input: "forward" is where this looks. Unset, forward is +Z.</summary>
    public Transform? ViewTransform { get; set; }

    /// <summary>The move asked for: x right, y forward, each -1 to 1 (read from the axes while controlled).</summary>
    public Vector2 MoveInput
    {
        get => _move;
        set => _move = new Vector2(Axis(value.X), Axis(value.Y));
    }

    public bool Running { get; set; }

    public Vector3 Velocity { get; private set; }

    /// <summary>Metres per second on the ground plane.</summary>
    public float GroundSpeed => Velocity.Flat().Length();

    public bool IsGrounded { get; private set; }

    private static float Axis(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);

    protected override void Awake()
    {
        _yaw = Transform.Rotation.Yaw();
        // The body walks on the vehicle world's capsule; this box only reports contacts, so it is a trigger: a walker
        // at a car (whose box is solid) is then seen by both.
        if (GetComponent<Collider>() is null)
            GameObject.AddComponent<BoxCollider>(b => { b.Size = new Vector3(Radius * 2f, Height, Radius * 2f); b.Center = new Vector3(0f, Height / 2f, 0f); b.IsTrigger = true; });
    }

    protected override void OnEnable()
    {
        _world = VehicleWorld.For(Host);
        var b = _world.CreateBody();
        b.AddShape(new CapsuleShape(Radius, MathF.Max(0f, Height - 2f * Radius)));
        b.SetMassInertia(MathF.Max(1f, Mass));
        b.AllowedMotion = MotionAxes.Linear;
        b.Friction = 0f;
        b.Restitution = 0f;
        b.Damping = (0f, 0f);
        b.Tag = this;
        if (_remote) b.MotionType = MotionType.Kinematic;
        _body = b;
        Place(Transform.Position);
        _world.Join(this);
    }

    protected override void OnDisable()
    {
        if (_world is not null)
        {
            _world.Leave(this);
            if (_body is not null) _world.RemoveBody(_body);
        }
        _world = null;
        _body = null;
        Velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        if (_world is null || !Exists(_world))
        {
            OnDisable();
            OnEnable();
        }
    }

    /// <summary>Puts the character at a position, standing still.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
        if (_body is not null) Place(position);
    }

    private void Place(Vector3 position)
    {
        _body!.Position = (position + new Vector3(0f, Height / 2f, 0f)).ToJ();
        if (_body.MotionType != MotionType.Static) _body.Velocity = default;
        _written = position;
    }

    void IVehicleWorldMember.PreStep(float dt)
    {
        if (_body is null) return;
        var remote = NetworkCopies.IsCopy(GameObject, ref _view, RemoteCopyOverride);
        if (remote != _remote)
        {
            _remote = remote;
            _body.MotionType = remote ? MotionType.Kinematic : MotionType.Dynamic;
            _lastCopyPosition = Transform.Position;
            if (!remote) Place(Transform.Position);
        }
        if (_remote)
        {
            var target = Transform.Position + new Vector3(0f, Height / 2f, 0f);
            _body.Velocity = ((target - _body.Position.ToV()) / dt).ToJ();
            Velocity = (Transform.Position - _lastCopyPosition) / dt;
            _lastCopyPosition = Transform.Position;
            return;
        }
        if (Vector3.DistanceSquared(Transform.Position, _written) > 1e-8f) Place(Transform.Position);

        if (CanControl)
        {
            MoveInput = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
            Running = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        }
        var move = CanControl ? _move : Vector2.Zero;
        var viewYaw = ViewTransform is { } view && !view.GameObject.IsDestroyed ? view.Rotation.Yaw() : 0f;
        var forward = new Vector3(MathF.Sin(viewYaw), 0f, MathF.Cos(viewYaw));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var wish = forward * move.Y + right * move.X;
        if (wish.LengthSquared() > 1f) wish = Vector3.Normalize(wish);
        var wanted = wish * (Running ? RunSpeed : WalkSpeed);

        var v = _body.Velocity.ToV();
        var planar = v.Flat();
        var change = wanted - planar;
        var step = Acceleration * dt;
        planar = change.Length() <= step ? wanted : planar + Vector3.Normalize(change) * step;
        _body.Velocity = new Jitter2.LinearMath.JVector(planar.X, v.Y, planar.Z);

        if (wish.LengthSquared() > 1e-4f)
        {
            var goal = MathF.Atan2(wish.X, wish.Z);
            var delta = MathUtil.WrapAngle((goal - _yaw) * MathUtil.Rad2Deg);
            _yaw += MathUtil.MoveTowards(0f, delta, TurnSpeed * dt) * MathUtil.Deg2Rad;
        }
    }

    void IVehicleWorldMember.PostStep(float dt)
    {
        if (_body is null || _remote) return;
        var pos = _body.Position.ToV() - new Vector3(0f, Height / 2f, 0f);
        Transform.SetPositionAndRotation(pos, JitterMath.FromYaw(_yaw));
        _written = Transform.Position;
        Velocity = _body.Velocity.ToV();
        IsGrounded = pos.Y <= _world!.GroundHeight + 0.05f || MathF.Abs(Velocity.Y) < 0.05f;
    }
}
