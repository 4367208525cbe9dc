/*
 * Describes a box by its two corners and answers overlap, containment and ray queries on it. The
 * tests expect Min to be no greater than Max on each axis, and count the faces as part of the box.
 */
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Distance along the ray to the box, or null when the ray misses it.</summary>
    public float? Raycast(Vector3 origin, Vector3 dir)
    {
        // Starting at 0 drops hits behind the origin and makes a ray that starts inside return 0.
        float tmin = 0f, tmax = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            var d = i == 0 ? dir.X : i == 1 ? dir.Y : dir.Z;
            var mn = i == 0 ? Min.X : i == 1 ? Min.Y : Min.Z;
            var mx = i == 0 ? Max.X : i == 1 ? Max.Y : Max.Z;
            // A ray parallel to this pair of faces can't be divided by d; it misses unless its
            // origin already lies between them.
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < mn || o > mx) return null;
                continue;
            }
            var t1 = (mn - o) / d;
            var t2 = (mx - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        return tmin;
    }

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);
}
