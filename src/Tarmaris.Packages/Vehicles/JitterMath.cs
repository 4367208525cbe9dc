using System.Numerics;
using Jitter2.LinearMath;

namespace Tarmaris.Packages.Vehicles;

/// <summary>Conversions between the engine's vectors and Jitter2's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    /// <summary>The rotation's heading about the vertical axis, in radians (0 faces +Z, positive turns right).</summary>
    public static float Yaw(this Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }

    public static Quaternion FromYaw(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);

    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Unit direction on the ground plane, or +Z when the vector has no horizontal length.</summary>
    public static Vector3 FlatDirection(this Vector3 v)
    {
        var f = v.Flat();
        var l = f.Length();
        return l > 1e-5f ? f / l : Vector3.UnitZ;
    }
}
