/*
 * Moves an object under gravity, drag and its own velocity. While enabled it is registered with
 * the physics world, whose step calls Integrate before it tests trigger overlaps.
 */
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// A body the physics step moves. Kinematic bodies are moved by code only; dynamic ones get gravity,
/// their velocity and a simple ground contact at <see cref="GroundHeight"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float? GroundHeight { get; set; } = 0f;

    protected override void OnEnable() => Host.Physics.Add(this);
    protected override void OnDisable() => Host.Physics.Remove(this);

    /// <summary>
    /// Adds force / Mass * dt: force 10 on mass 2 for 0.5 s adds 2.5 to the velocity.
    /// </summary>
    public void AddForce(Vector3 force, float dt) { if (!IsKinematic && Mass > 0f) Velocity += force / Mass * dt; }

    public void MovePosition(Vector3 position) => Transform.Position = position;

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic || !IsActiveAndEnabled) return;
        var v = Velocity;
        if (UseGravity) v += gravity * dt;
        // Clamped at 0 so strong drag stops the body and can't reverse it: Drag 3 with dt 0.5
        // would give -0.5.
        if (Drag > 0f) v *= MathF.Max(0f, 1f - Drag * dt);
        var p = Transform.Position + v * dt;
        if (GroundHeight is { } ground && p.Y < ground)
        {
            p.Y = ground;
            // Only downward speed is cleared, so an upward launch survives.
            if (v.Y < 0f) v.Y = 0f;
        }
        Velocity = v;
        Transform.Position = p;
        if (AngularVelocity != Vector3.Zero)
        {
            var angle = AngularVelocity.Length() * dt;
            // Multiplying on the left spins about world axes; the angle is in radians.
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(AngularVelocity), angle) * Transform.Rotation);
        }
    }
}
