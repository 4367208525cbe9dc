using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Showroom;

/// <summary>Turns the showroom's turntable (and the car standing on it) slowly about the vertical axis.</summary>
public sealed class ShowroomTurntable : Component
{
    public float degreesPerSecond = 10f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.DeltaTime * MathUtil.Deg2Rad) * Transform.LocalRotation;
}
