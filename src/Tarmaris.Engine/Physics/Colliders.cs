/*
 * Holds the collision shapes and the box arithmetic they share. A collider enters the physics
 * world when enabled and leaves it when disabled; in between, the world reads WorldBounds for
 * trigger overlaps and ray casts. Both shapes reduce to an axis-aligned Bounds, so those queries
 * test that box and not the exact shape.
 */
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    /// <summary>
    /// Boxes overlap only if their ranges meet on all three axes; touching faces count.
    /// </summary>
    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Distance along the ray to the box, or null when the ray misses it.</summary>
    public float? Raycast(Vector3 origin, Vector3 dir)
    {
        // The range of ray distances still inside every axis checked so far; each axis can only
        // narrow it.
        float tmin = 0f, tmax = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            var d = i == 0 ? dir.X : i == 1 ? dir.Y : dir.Z;
            var mn = i == 0 ? Min.X : i == 1 ? Min.Y : Min.Z;
            var mx = i == 0 ? Max.X : i == 1 ? Max.Y : Max.Z;
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < mn || o > mx) return null;
                continue;
            }
            // Distances at which the ray crosses the two faces, in multiples of dir, so they are
            // true lengths only for a unit dir. From X = 0 along +X, a box from 2 to 4 gives 2 and
            // 4.
            var t1 = (mn - o) / d;
            var t2 = (mx - o) / d;
            // A negative d meets the far face first, so the pair is put in entry, exit order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            // The ray leaves one axis's range before entering another's, so it is never inside all
            // three.
            if (tmin > tmax) return null;
        }
        return tmin;
    }

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);
}

/// <summary>A physics shape on an object. Triggers report contacts instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with: on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    public abstract Bounds WorldBounds { get; }

    protected override void OnEnable() => Host.Physics.Add(this);
    /// <summary>
    /// Removal also sends exit callbacks for contacts this collider still had.
    /// </summary>
    protected override void OnDisable() => Host.Physics.Remove(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds WorldBounds
    {
        get
        {
            // The box of the eight transformed corners: exact for unrotated boxes, a little larger for turned ones.
            var m = Transform.LocalToWorld;
            var h = Size * 0.5f;
            // Starts inverted, so the first corner replaces both values.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds(min, max);
        }
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override Bounds WorldBounds
    {
        get
        {
            var c = Transform.TransformPoint(Center);
            var s = Transform.LossyScale;
            // A sphere has one radius, so the largest absolute scale is used: radius 0.5 with
            // scale (1, -3, 2) gives 1.5. Taking absolute values keeps mirrored objects from
            // getting a negative radius.
            var r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Bounds(c - new Vector3(r), c + new Vector3(r));
        }
    }
}

/// <summary>
/// Point is in world space; Distance runs from the ray's origin.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
