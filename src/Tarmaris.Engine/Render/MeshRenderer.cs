/*
 * Ties a mesh and a material to an object's pose, registering with the host's renderer on enable
 * and unregistering on disable. WorldBounds is worked out anew on each read.
 */
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;

    protected override void OnEnable() => Host.Render.Register(this);
    protected override void OnDisable() => Host.Render.Unregister(this);

    public Bounds WorldBounds
    {
        get
        {
            // Without a mesh the box shrinks to the object's origin.
            var lb = Mesh?.LocalBounds ?? new Bounds(Vector3.Zero, Vector3.Zero);
            var m = Transform.LocalToWorld;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                // The low three bits of i pick min or max per axis: i = 5 takes max x, min y, max
                // z. Rotation can make any corner the outermost, so all eight are transformed.
                var c = new Vector3((i & 1) == 0 ? lb.Min.X : lb.Max.X, (i & 2) == 0 ? lb.Min.Y : lb.Max.Y, (i & 4) == 0 ? lb.Min.Z : lb.Max.Z);
                var w = Vector3.Transform(c, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds(min, max);
        }
    }
}
