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
