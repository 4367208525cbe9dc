using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

public enum ChaseCameraMode { ThirdPerson, FirstPerson, Cinematic, TopDown }

/// <summary>
/// The camera that follows the player's car. In third person it sits <see cref="TPSDistance"/> behind and
/// <see cref="TPSHeight"/> above the target and looks at it; it moves after every frame's steps, once the car has moved.
/// </summary>
public sealed class ChaseCamera : Component
{
    public ChaseCameraMode Mode { get; set; } = ChaseCameraMode.ThirdPerson;

    /// <summary>The car followed; nothing moves while it is unset.</summary>
    public Transform? Target { get; set; }

    public float TPSDistance { get; set; } = 6.3f;
    public float TPSHeight { get; set; } = 1.8f;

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
    }

    private void FollowThirdPerson()
    {
        var back = Target!.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        Transform.Position = Target.Position - back * TPSDistance + Vector3.UnitY * TPSHeight;
        Transform.LookAt(Target.Position + Vector3.UnitY * (TPSHeight * 0.5f));
    }
}
