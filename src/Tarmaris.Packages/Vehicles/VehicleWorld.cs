using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// The Jitter2 world where cars, walkers and solid scenery meet: one per host, made on first use and kept across
/// scene loads (what a scene put in it leaves with that scene's objects). Each physics step it lets every member
/// set its velocities, steps the bodies once with the engine's fixed step, then lets the members write the new
/// poses back. A flat ground fills the world at <see cref="GroundHeight"/>. The bodies live in unmanaged
/// buffers, which the collector does not see: they go back when the world's object is removed or its host ends.
/// </summary>
public sealed class VehicleWorld : Component, IDisposable
{
    private sealed class Slot { public VehicleWorld? World; }

    private readonly World _world = new();
    private readonly List<IVehicleWorldMember> _members = new();
    private readonly List<SolidHandle> _solids = new();
    private IVehicleWorldMember[] _snapshot = Array.Empty<IVehicleWorldMember>();
    private bool _membersChanged;
    private RigidBody? _ground;
    private float _groundHeight;

    public VehicleWorld()
    {
        _world.Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f);
        // Parked cars are few; keeping every body awake saves waking them by hand on each input.
        _world.AllowDeactivation = false;
        MakeGround();
    }

    /// <summary>The host's world, made (on a kept object named "VehicleWorld") when there is none.</summary>
    public static VehicleWorld For(GameHost host)
    {
        var slot = host.Services.GetOrAdd(static _ => new Slot());
        if (slot.World is { } w && Exists(w)) return w;
        var go = host.CreateObject("VehicleWorld");
        host.Scenes.KeepAcrossLoads(go);
        slot.World = go.AddComponent<VehicleWorld>();
        return slot.World;
    }

    /// <summary>The host's world if one exists; null otherwise (nothing is made).</summary>
    public static VehicleWorld? Existing(GameHost host)
    {
        var w = host.Services.Get<Slot>()?.World;
        return w is not null && Exists(w) ? w : null;
    }

    internal World Jitter => _world;

    /// <summary>True once the bodies' buffers have been given back (the object removed, the host ended).</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Height of the flat ground's top; cars and walkers rest on it.</summary>
    public float GroundHeight
    {
        get => _groundHeight;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "ground height must be a finite number");
            _groundHeight = value;
            if (_ground is not null) _ground.Position = new Jitter2.LinearMath.JVector(0f, value - GroundThickness / 2f, 0f);
        }
    }

    private const float GroundThickness = 2f;
    private const float GroundSize = 20000f;

    /// <summary>Bodies in the world, the ground and the scenery included.</summary>
    public int BodyCount => _world.RigidBodies.Count;

    public IReadOnlyList<SolidHandle> Solids => _solids;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    private void MakeGround()
    {
        _ground = _world.CreateRigidBody();
        _ground.AddShape(new BoxShape(GroundSize, GroundThickness, GroundSize));
        _ground.Position = new Jitter2.LinearMath.JVector(0f, _groundHeight - GroundThickness / 2f, 0f);
        _ground.MotionType = MotionType.Static;
        _ground.Friction = 0f;
    }

    internal void Join(IVehicleWorldMember member)
    {
        if (_members.Contains(member)) return;
        _members.Add(member);
        _membersChanged = true;
    }

    internal void Leave(IVehicleWorldMember member)
    {
        if (_members.Remove(member)) _membersChanged = true;
    }

    internal RigidBody CreateBody()
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        return _world.CreateRigidBody();
    }

    internal void RemoveBody(RigidBody body)
    {
        // Released: the body went with the world.
        if (!IsReleased && body.IsValid) _world.Remove(body);
    }

    /// <summary>Adds a fixed box (a building, a wall) that cars and walkers cannot pass.</summary>
    public SolidHandle AddSolidBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !float.IsFinite(size.X + size.Y + size.Z))
            throw new ArgumentOutOfRangeException(nameof(size), size, "a solid box needs a positive finite size");
        ObjectDisposedException.ThrowIf(IsReleased, this);
        var body = _world.CreateRigidBody();
        body.AddShape(new BoxShape(size.X, size.Y, size.Z));
        body.Position = center.ToJ();
        body.Orientation = Quaternion.Normalize(rotation).ToJ();
        body.MotionType = MotionType.Static;
        body.Friction = 0f;
        var handle = new SolidHandle(body, TurnedBounds(center, size, rotation));
        _solids.Add(handle);
        return handle;
    }

    public void RemoveSolid(SolidHandle? handle)
    {
        if (handle is null || handle.IsRemoved) return;
        handle.IsRemoved = true;
        _solids.Remove(handle);
        RemoveBody(handle.Body);
    }

    /// <summary>True when a sphere of <paramref name="radius"/> at <paramref name="point"/> overlaps solid scenery.</summary>
    public bool IsBlocked(Vector3 point, float radius)
    {
        var probe = new Bounds(point - new Vector3(radius), point + new Vector3(radius));
        foreach (var s in _solids)
            if (s.Bounds.Intersects(probe)) return true;
        return false;
    }

    private static Bounds TurnedBounds(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var h = size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = center + Vector3.Transform(corner, rotation);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return new Bounds(min, max);
    }

    protected override void FixedUpdate() => StepOnce(Time.FixedDeltaTime);

    /// <summary>One step of <paramref name="dt"/> seconds: members set velocities, the bodies move, members read back.</summary>
    internal void StepOnce(float dt)
    {
        if (!(dt > 0f) || IsReleased) return;
        if (_membersChanged)
        {
            _snapshot = _members.ToArray();
            _membersChanged = false;
        }
        var members = _snapshot;
        foreach (var m in members) Guard(m, static (x, d) => x.PreStep(d), dt, "PreStep");
        _world.Step(dt, false);
        StepCount++;
        foreach (var m in members) Guard(m, static (x, d) => x.PostStep(d), dt, "PostStep");
    }

    private void Guard(IVehicleWorldMember m, Action<IVehicleWorldMember, float> call, float dt, string what)
    {
        // One broken member must not stop every car in the city.
        try { call(m, dt); }
        catch (Exception ex) { Log.Error($"{what} of {m} failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    protected override void OnDestroy() => Release();

    /// <summary>Ends the world now and removes its object; the host makes a new one when next asked.</summary>
    public void Dispose()
    {
        Release();
        if (!GameObject.IsDestroyed) Host.Destroy(GameObject);
    }

    /// <summary>
    /// Gives the bodies' buffers back. Members still holding this world remove their bodies from it harmlessly;
    /// a car finds the host's new world on its next frame.
    /// </summary>
    private void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        _members.Clear();
        _snapshot = Array.Empty<IVehicleWorldMember>();
        _solids.Clear();
        _ground = null;
        // Cleared first, so a member still holding a body gets an exception, not freed memory.
        _world.Clear();
        _world.Dispose();
    }
}
