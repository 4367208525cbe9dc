using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Content;

/// <summary>
/// The moving parts of a car model: four wheel pivots that roll about their axle and whose front pair steers.
/// It only turns its own children; whoever drives the car sets <see cref="SpinDegreesPerSecond"/> and
/// <see cref="SteerAngle"/>. Both start at 0, so a model left alone stands still.
/// </summary>
public sealed class CarModelRig : Component
{
    private float _roll;

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public List<Transform> Wheels { get; } = new();

    public float WheelRadius { get; set; } = 0.35f;

    /// <summary>Degrees per second the wheels roll; positive rolls the car forwards.</summary>
    public float SpinDegreesPerSecond { get; set; }

    /// <summary>Degrees the front wheels are turned; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>The rolled angle of the wheels, in degrees.</summary>
    public float RollAngle => _roll;

    /// <summary>Rolls the wheels as a car moving at <paramref name="metresPerSecond"/> would.</summary>
    public void SetGroundSpeed(float metresPerSecond) =>
        SpinDegreesPerSecond = WheelRadius > 0f ? metresPerSecond / WheelRadius * MathUtil.Rad2Deg : 0f;

    protected override void LateUpdate()
    {
        _roll = (_roll + SpinDegreesPerSecond * Time.DeltaTime) % 360f;
        for (var i = 0; i < Wheels.Count; i++)
        {
            var steer = i < 2 ? SteerAngle : 0f;
            Wheels[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(steer * MathUtil.Deg2Rad, _roll * MathUtil.Deg2Rad, 0f);
        }
    }
}
