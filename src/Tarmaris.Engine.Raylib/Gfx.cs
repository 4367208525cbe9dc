using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>Small conversions between the engine's values and raylib's.</summary>
internal static class Gfx
{
    public static RlColor ToRl(this Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public static Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(this Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Render textures are stored bottom-up; this source rectangle shows them the right way up.</summary>
    public static RlRectangle Flipped(RlTexture t) => new(0, 0, t.Width, -t.Height);

    /// <summary>Raylib's 1x1 white texture, used where a draw needs a texture but has none.</summary>
    public static RlTexture WhiteTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
    };
}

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
