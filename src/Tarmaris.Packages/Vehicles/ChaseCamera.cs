using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// The camera that follows the player's car. In third person it sits <see cref="TPSDistance"/> behind and
/// <see cref="TPSHeight"/> above the target and looks at it, easing after the car's moves and turns; it moves
/// after every frame's steps, once the car has moved. The camera that wakes last is the car package's active one.
/// </summary>
public sealed class ChaseCamera : Component
{
    private Transform? _target;
    private Vector3 _heading = Vector3.UnitZ;
    private bool _snap = true;

    public ChaseCameraMode Mode { get; set; } = ChaseCameraMode.ThirdPerson;

    /// <summary>The car followed; nothing moves while it is unset. A new target is jumped to, not eased to.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _target = value;
            _snap = true;
        }
    }

    public float TPSDistance { get; set; } = 6.3f;
    public float TPSHeight { get; set; } = 1.8f;

    /// <summary>How quickly (per second) the camera closes on its place behind the car; 0 or less jumps there.</summary>
    public float PositionSmoothing { get; set; } = 10f;

    /// <summary>How quickly (per second) the camera swings round behind a turning car.</summary>
    public float RotationSmoothing { get; set; } = 4f;

    /// <summary>Further than this from its place (a teleport), the camera jumps instead of easing.</summary>
    public float SnapDistance { get; set; } = 40f;

    protected override void Awake() => VehicleScene.For(Host).ActiveCamera = this;

    public void SetTarget(GameObject? target) => Target = target?.Transform;

    /// <summary>Goes on to the next mode (third person, first person, cinematic, top-down, then round again).</summary>
    public void ChangeMode()
    {
        Mode = (ChaseCameraMode)(((int)Mode + 1) % 4);
        _snap = true;
    }

    /// <summary>The next frame puts the camera straight in its place.</summary>
    public void SnapNextFrame() => _snap = true;

    protected override void LateUpdate()
    {
        if (Target is null || Target.GameObject.IsDestroyed) return;
        switch (Mode)
        {
            case ChaseCameraMode.ThirdPerson:
                FollowThirdPerson();
                break;
            case ChaseCameraMode.FirstPerson:
                Transform.SetPositionAndRotation(Target.TransformPoint(new Vector3(0f, 1.1f, 0.2f)), Target.Rotation);
                break;
            case ChaseCameraMode.TopDown:
                Transform.Position = Target.Position + new Vector3(0f, 30f, 0f);
                Transform.LookAt(Target.Position);
                break;
            default:
                // Cinematic keeps its place and watches the car go by.
                Transform.LookAt(Target.Position);
                break;
        }
        _snap = false;
    }

    private void FollowThirdPerson()
    {
        var dt = Time.DeltaTime;
        var carHeading = Target!.Forward;
        carHeading.Y = 0f;
        carHeading = carHeading.LengthSquared() > 1e-6f ? Vector3.Normalize(carHeading) : _heading;
        _heading = _snap || RotationSmoothing <= 0f ? carHeading : Vector3.Normalize(Vector3.Lerp(_heading, carHeading, Ease(RotationSmoothing, dt)) + carHeading * 1e-4f);
        var desired = Target.Position - _heading * TPSDistance + Vector3.UnitY * TPSHeight;
        var far = Vector3.Distance(Transform.Position, desired) > SnapDistance;
        Transform.Position = _snap || far || PositionSmoothing <= 0f ? desired : Vector3.Lerp(Transform.Position, desired, Ease(PositionSmoothing, dt));
        Transform.LookAt(Target.Position + Vector3.UnitY * (TPSHeight * 0.5f));
    }

    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);
}
