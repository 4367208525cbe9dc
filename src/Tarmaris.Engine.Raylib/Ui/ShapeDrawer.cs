using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Draws UI shapes and letters. Plain shapes (rectangles, rounded boxes, ellipses, rings) and letters go into
/// raylib's batch with ui-batch.fs, their parameters in the vertices, so a run of them is one draw call however
/// they interleave (a new font atlas only starts a new draw within the batch). Icons (icon.fs), fills, pictures
/// and outlines keep their parameters in uniforms (ui.fs), so the batch is flushed before each. Without the
/// programs it falls back to raylib's own shapes and text.
/// </summary>
internal sealed class ShapeDrawer
{
    private readonly GpuShader? _batch;
    private readonly GpuShader? _shapes;
    private readonly GpuShader? _icons;
    private GpuShader? _active;

    public ShapeDrawer(GpuShader? batch, GpuShader? shapes, GpuShader? icons)
    {
        _batch = batch;
        _shapes = shapes;
        _icons = icons;
    }

    /// <summary>The z a batched shape's kind is told by in ui-batch.fs (a filled ellipse lies between -0.5 and 0).</summary>
    private const float FilledEllipse = -0.25f;

    public void Draw(in ShapeSpec s)
    {
        if (s.Color.A <= 0.002f || s.Size.X <= 0f || s.Size.Y <= 0f) return;
        if (s.Fill != FillMethod.None && s.FillAmount <= 0f) return;
        if (_batch is not null && s.Texture is null && s.Fill == FillMethod.None && s.Code is >= ShapeSpec.Rectangle and <= ShapeSpec.Ring)
        {
            Use(_batch);
            var z = s.Code switch
            {
                ShapeSpec.RoundedRectangle => MathF.Max(0f, s.Radius),
                ShapeSpec.Circle => FilledEllipse,
                ShapeSpec.Ring => -MathF.Max(0.5f, s.Thickness),
                _ => 0f,
            };
            // The shape does not use what it samples, but a software rasteriser reads it for every pixel of the
            // program (both sides of its branch run): raylib's 1x1 texture, unfiltered, costs a fraction of a
            // filtered read from the font atlas. Switching texture only starts a new draw within the batch.
            Rlgl.SetTexture(Gfx.WhiteTexture.Id);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Quad(s, new Vector3(s.Size.X * 0.5f, s.Size.Y * 0.5f, z), batched: true);
            Rlgl.End();
            return;
        }

        var icon = s.Code >= ShapeSpec.IconBase;
        var shader = icon ? _icons : _shapes;
        if (shader is null) { Fallback(s); return; }

        Rlgl.DrawRenderBatchActive();
        Use(shader);
        var half = s.Size * 0.5f;
        shader.Set("halfSize", half);
        shader.Set("fillMethod", (int)s.Fill);
        shader.Set("fillAmount", s.FillAmount);
        if (icon) shader.Set("icon", s.Code - ShapeSpec.IconBase);
        else
        {
            shader.Set("shape", s.Code);
            shader.Set("radius", MathF.Max(0f, s.Radius));
            shader.Set("thickness", MathF.Max(0.5f, s.Thickness));
            shader.Set("useTexture", s.Texture is null ? 0 : 1);
            shader.Set("uvRect", s.UvRect == Vector4.Zero ? new Vector4(0, 0, 1, 1) : s.UvRect);
        }
        Rlgl.SetTexture((s.Texture ?? Gfx.WhiteTexture).Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Quad(s, Vector3.UnitZ, batched: false);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// One shape's quad: texture coordinates are the pixel's place from its centre, unturned. Batched, the shape's
    /// parameters go in the normal; raylib keeps normals unit length, so their length rides in the vertices' z.
    /// </summary>
    private static void Quad(in ShapeSpec s, Vector3 normal, bool batched)
    {
        var length = batched ? MathF.Sqrt(normal.X * normal.X + normal.Y * normal.Y + normal.Z * normal.Z) : 0f;
        // One pixel of margin so the smoothed edge is not cut off.
        var ex = s.Size.X * 0.5f + 1f;
        var ey = s.Size.Y * 0.5f + 1f;
        var (sin, cos) = MathF.SinCos(s.AngleCw * MathF.PI / 180f);
        var center = s.Center;
        var c = s.Color.ToRl();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
        Vertex(-ex, -ey);
        Vertex(-ex, ey);
        Vertex(ex, ey);
        Vertex(ex, -ey);

        void Vertex(float x, float y)
        {
            var p = center + new Vector2(x * cos - y * sin, x * sin + y * cos);
            Rlgl.TexCoord2f(x, y);
            if (batched) Rlgl.Vertex3f(p.X, p.Y, length);
            else Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>
    /// One line of text from its top-left corner, turned <paramref name="angleCw"/> degrees about it. Letters are
    /// placed as raylib's DrawTextEx places them (the same arithmetic), so the picture stays the same.
    /// </summary>
    public void DrawText(FontAtlas atlas, string line, Vector2 position, float fontSize, RlColor tint, float angleCw)
    {
        if (_batch is null)
        {
            End();
            if (angleCw == 0f) RL.DrawTextEx(atlas.Font, line, position, fontSize, 0f, tint);
            else RL.DrawTextPro(atlas.Font, line, position, Vector2.Zero, angleCw, fontSize, 0f, tint);
            return;
        }
        Use(_batch);
        var font = atlas.Font;
        var scale = fontSize / font.BaseSize;
        var pad = (float)font.GlyphPadding;
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        var turned = angleCw != 0f;
        var (sin, cos) = turned ? MathF.SinCos(angleCw * MathF.PI / 180f) : (0f, 1f);
        var offset = 0f;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // x < 0 marks a letter for ui-batch.fs.
        Rlgl.Normal3f(-1f, -1f, 0f);
        foreach (var rune in line.EnumerateRunes())
        {
            var g = atlas.Glyph(rune.Value);
            if (rune.Value is not (' ' or '\t'))
            {
                // Relative to the line's start when turned; then turned about it.
                var ox = turned ? 0f : position.X;
                var oy = turned ? 0f : position.Y;
                var x = ox + offset + g.OffsetX * scale - pad * scale;
                var y = oy + g.OffsetY * scale - pad * scale;
                var w = (g.Width + 2f * pad) * scale;
                var h = (g.Height + 2f * pad) * scale;
                var sx = g.AtlasX - pad;
                var sy = g.AtlasY - pad;
                var sw = g.Width + 2f * pad;
                var sh = g.Height + 2f * pad;
                Corner(x, y, sx / tw, sy / th);
                Corner(x, y + h, sx / tw, (sy + sh) / th);
                Corner(x + w, y + h, (sx + sw) / tw, (sy + sh) / th);
                Corner(x + w, y, (sx + sw) / tw, sy / th);
            }
            offset += g.AdvanceX * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            if (!turned) Rlgl.Vertex3f(x, y, 1f);
            else Rlgl.Vertex3f(position.X + x * cos - y * sin, position.Y + x * sin + y * cos, 1f);
        }
    }

    private void Use(GpuShader shader)
    {
        if (_active == shader) return;
        RL.BeginShaderMode(shader.Shader);
        _active = shader;
    }

    /// <summary>Draws what is batched and leaves the UI programs, so raylib's own drawing follows.</summary>
    public void End()
    {
        if (_active is null) return;
        RL.EndShaderMode();
        _active = null;
    }

    private static void Fallback(in ShapeSpec s)
    {
        var c = s.Color.ToRl();
        var rect = new RlRectangle(s.Center.X - s.Size.X * 0.5f, s.Center.Y - s.Size.Y * 0.5f, s.Size.X, s.Size.Y);
        var r = MathF.Min(s.Size.X, s.Size.Y) * 0.5f;
        switch (s.Code)
        {
            case ShapeSpec.Circle:
            case >= ShapeSpec.IconBase:
                RL.DrawCircleV(s.Center, r, c);
                break;
            case ShapeSpec.Ring:
                RL.DrawRing(s.Center, MathF.Max(0f, r - s.Thickness), r, 0f, 360f, 48, c);
                break;
            case ShapeSpec.RoundedRectangle:
                RL.DrawRectangleRounded(rect, r > 0 ? MathF.Min(1f, s.Radius / r) : 0f, 8, c);
                break;
            case ShapeSpec.RoundedOutline:
                RL.DrawRectangleRoundedLinesEx(rect, r > 0 ? MathF.Min(1f, s.Radius / r) : 0f, 8, s.Thickness, c);
                break;
            default:
                RL.DrawRectanglePro(new RlRectangle(s.Center.X, s.Center.Y, s.Size.X, s.Size.Y), s.Size * 0.5f, s.AngleCw, c);
                break;
        }
    }
}
