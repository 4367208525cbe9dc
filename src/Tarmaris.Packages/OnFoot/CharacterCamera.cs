using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.OnFoot;

/// <summary>
/// The third-person camera rig that follows the on-foot character: it orbits <see cref="Distance"/> behind and
/// above the character, turned by dragging the pointer (the "Mouse X" and "Mouse Y" axes while the right button,
/// or the left one away from the UI, is held), eases after it and pulls in where scenery stands in the way.
/// Put it on an object with a <see cref="Camera"/>; <see cref="IsLive"/> switches that camera.
/// </summary>
public sealed class CharacterCamera : Component
{
    private Transform? _target;
    private bool _snap = true;

    public Transform? Target => _target;

    public float Distance { get; set; } = 4.5f;

    /// <summary>Height above the character's feet that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.5f;

    /// <summary>Degrees about the vertical axis; 0 looks along +Z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees the camera looks down, kept between <see cref="MinPitch"/> and <see cref="MaxPitch"/>.</summary>
    public float Pitch { get; set; } = 18f;

    public float MinPitch { get; set; } = -10f;
    public float MaxPitch { get; set; } = 70f;

    /// <summary>Degrees per unit of the pointer axes.</summary>
    public float Sensitivity { get; set; } = 12f;

    public float Smoothing { get; set; } = 14f;

    /// <summary>Makes the camera follow <paramref name="target"/> (and turns the character's walking with the view).</summary>
    public void Follow(Transform? target)
    {
        _target = target;
        _snap = true;
        if (target is not null)
        {
            Yaw = target.Rotation.Yaw() * MathUtil.Rad2Deg;
            if (target.GameObject.GetComponent<CharacterMotor>() is { } motor) motor.ViewTransform = Transform;
        }
    }

    /// <summary>Whether this rig's cameras draw.</summary>
    public bool IsLive
    {
        get => GetComponentsInChildren<Camera>(includeInactive: true).Any(c => c.Enabled);
        set
        {
            foreach (var c in GetComponentsInChildren<Camera>(includeInactive: true)) c.Enabled = value;
            if (value) _snap = true;
        }
    }

    protected override void LateUpdate()
    {
        if (_target is null || _target.GameObject.IsDestroyed) return;
        var dragging = Input.GetMouseButton(1) || (Input.GetMouseButton(0) && !Host.Ui.IsPointerOverUi);
        if (dragging)
        {
            Yaw = (Yaw + Input.GetAxis("Mouse X") * Sensitivity) % 360f;
            Pitch -= Input.GetAxis("Mouse Y") * Sensitivity;
        }
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);

        var focus = _target.Position + Vector3.UnitY * LookHeight;
        var (back, distance) = ClearView(focus);
        var desired = focus + back * distance;
        Transform.Position = _snap ? desired : Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-Smoothing * Time.DeltaTime));
        Transform.LookAt(focus);
        _snap = false;
    }

    /// <summary>Closest the camera comes to the character's head before it rises over it instead.</summary>
    public float MinViewDistance { get; set; } = 2f;

    /// <summary>
    /// The way back from the focus at the player's pitch; where scenery (a wall behind a pavement) leaves less than
    /// <see cref="MinViewDistance"/> of it, the camera climbs towards <see cref="MaxPitch"/> and looks down over the
    /// character, rather than pulling into its head.
    /// </summary>
    private (Vector3 Back, float Distance) ClearView(Vector3 focus)
    {
        var best = (Back: Vector3.Zero, Distance: -1f);
        for (var pitch = Pitch; ; pitch = MathF.Min(MaxPitch, pitch + 10f))
        {
            var back = -Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(pitch, Yaw, 0f)));
            var distance = ClearDistance(focus, back, Distance);
            if (distance > best.Distance) best = (back, distance);
            if (distance >= MathF.Min(MinViewDistance, Distance) || pitch >= MaxPitch) break;
        }
        return best;
    }

    private float ClearDistance(Vector3 focus, Vector3 back, float distance)
    {
        if (VehicleWorld.Existing(Host) is not { } world) return distance;
        const int Samples = 8;
        for (var i = 1; i <= Samples; i++)
        {
            var d = distance * i / Samples;
            if (world.IsBlocked(focus + back * d, 0.2f)) return MathF.Max(0.5f, distance * (i - 1) / Samples);
        }
        return distance;
    }
}
