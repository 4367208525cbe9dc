using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>A 2D affine map for UI drawn under rotated images (the prize wheel turns its children too).</summary>
internal readonly record struct Affine2(float A, float B, float C, float D, float Tx, float Ty, float AngleCw)
{
    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0, 0);

    public bool IsIdentity => AngleCw == 0f && Tx == 0f && Ty == 0f && A == 1f && D == 1f;

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>This map after turning by <paramref name="degreesCw"/> (clockwise on screen) about <paramref name="pivot"/>.</summary>
    public Affine2 RotatedAbout(Vector2 pivot, float degreesCw)
    {
        var r = degreesCw * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        // Local map: p -> R(p - pivot) + pivot, then this map.
        var la = c; var lb = s; var lc = -s; var ld = c;
        var ltx = pivot.X - (la * pivot.X + lc * pivot.Y);
        var lty = pivot.Y - (lb * pivot.X + ld * pivot.Y);
        return new Affine2(
            A * la + C * lb, B * la + D * lb,
            A * lc + C * ld, B * lc + D * ld,
            A * ltx + C * lty + Tx, B * ltx + D * lty + Ty,
            AngleCw + degreesCw);
    }

    /// <summary>The axis-aligned box around a rectangle after the map (for scissoring).</summary>
    public Rect Bounds(Rect r)
    {
        if (IsIdentity) return r;
        Span<Vector2> c = stackalloc Vector2[] { Apply(new(r.X, r.Y)), Apply(new(r.XMax, r.Y)), Apply(new(r.X, r.YMax)), Apply(new(r.XMax, r.YMax)) };
        var min = c[0];
        var max = c[0];
        foreach (var p in c) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
