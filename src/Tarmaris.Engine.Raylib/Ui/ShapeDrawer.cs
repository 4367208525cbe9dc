using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Draws UI shapes (ui.fs) and icons (icon.fs) from distance fields: one quad per shape, its parameters in
/// uniforms (so the batch is flushed before each). Without the programs it falls back to raylib's own shapes.
/// </summary>
internal sealed class ShapeDrawer
{
    private readonly GpuShader? _shapes;
    private readonly GpuShader? _icons;
    private GpuShader? _active;

    public ShapeDrawer(GpuShader? shapes, GpuShader? icons)
    {
        _shapes = shapes;
        _icons = icons;
    }

    public void Draw(in ShapeSpec s)
    {
        if (s.Color.A <= 0.002f || s.Size.X <= 0f || s.Size.Y <= 0f) return;
        if (s.Fill != FillMethod.None && s.FillAmount <= 0f) return;
        var icon = s.Code >= ShapeSpec.IconBase;
        var shader = icon ? _icons : _shapes;
        if (shader is null) { Fallback(s); return; }

        Rlgl.DrawRenderBatchActive();
        if (_active != shader)
        {
            RL.BeginShaderMode(shader.Shader);
            _active = shader;
        }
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

        // One pixel of margin so the smoothed edge is not cut off.
        var ex = half.X + 1f;
        var ey = half.Y + 1f;
        var (sin, cos) = MathF.SinCos(s.AngleCw * MathF.PI / 180f);
        var center = s.Center;
        var c = s.Color.ToRl();
        Rlgl.SetTexture((s.Texture ?? Gfx.WhiteTexture).Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(-ex, -ey);
        Vertex(-ex, ey);
        Vertex(ex, ey);
        Vertex(ex, -ey);
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(float x, float y)
        {
            var p = center + new Vector2(x * cos - y * sin, x * sin + y * cos);
            Rlgl.TexCoord2f(x, y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Leaves the shape program so text and textures draw with raylib's own.</summary>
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
