/*
 * Gives an object a box shape whose world bounds are recomputed from the Transform on every read,
 * so they follow any move, turn or scale.
 */
using System.Numerics;

namespace Tarmaris.Engine;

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
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                // Bits 0, 1 and 2 of i pick the X, Y and Z side: i = 5 gives (+h.X, -h.Y, +h.Z).
                var corner = Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds(min, max);
        }
    }
}
