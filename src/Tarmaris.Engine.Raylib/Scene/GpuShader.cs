/*
 * Sends values to one compiled shader program by uniform name. The setters all go through Loc and
 * send nothing when the program lacks the uniform, so callers can offer the same values to any
 * program without first checking what it declares. The scene renderer compares CameraStamp with
 * its own counter to skip values already sent for the current camera.
 */
using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>A compiled GLSL program and its uniform locations by name.</summary>
internal sealed class GpuShader
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GpuShader(string name, RlShader shader)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; }
    public RlShader Shader { get; }

    /// <summary>Bumped by the scene renderer so per-camera values are sent once per camera.</summary>
    public int CameraStamp { get; set; } = -1;

    /// <summary>
    /// A miss is cached as well: raylib answers -1 for an unknown name, and that is kept, so the
    /// driver is asked once per name.
    /// </summary>
    public int Loc(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var loc)) _locations[uniform] = loc = RL.GetShaderLocation(Shader, uniform);
        return loc;
    }

    public void Set(string uniform, float v) { var l = Loc(uniform); if (l >= 0) RL.SetShaderValue(Shader, l, v, Raylib_cs.ShaderUniformDataType.Float); }
    public void Set(string uniform, int v) { var l = Loc(uniform); if (l >= 0) RL.SetShaderValue(Shader, l, v, Raylib_cs.ShaderUniformDataType.Int); }
    public void Set(string uniform, Vector2 v) { var l = Loc(uniform); if (l >= 0) RL.SetShaderValue(Shader, l, v, Raylib_cs.ShaderUniformDataType.Vec2); }
    public void Set(string uniform, Vector3 v) { var l = Loc(uniform); if (l >= 0) RL.SetShaderValue(Shader, l, v, Raylib_cs.ShaderUniformDataType.Vec3); }
    public void Set(string uniform, Vector4 v) { var l = Loc(uniform); if (l >= 0) RL.SetShaderValue(Shader, l, v, Raylib_cs.ShaderUniformDataType.Vec4); }

    /// <summary>
    /// Sends the first count elements, so count must not exceed the array's length. With a count of
    /// 0 the program keeps its former values.
    /// </summary>
    public void Set(string uniform, Vector3[] values, int count)
    {
        var l = Loc(uniform);
        if (l >= 0 && count > 0) RL.SetShaderValueV(Shader, l, values, Raylib_cs.ShaderUniformDataType.Vec3, count);
    }

    public void Set(string uniform, float[] values, int count)
    {
        var l = Loc(uniform);
        if (l >= 0 && count > 0) RL.SetShaderValueV(Shader, l, values, Raylib_cs.ShaderUniformDataType.Float, count);
    }

    /// <summary>Binds a texture to a sampler uniform for the next draw.</summary>
    public void SetTexture(string uniform, RlTexture texture)
    {
        var l = Loc(uniform);
        // Raylib holds the texture only until the batch is drawn, so it has to be set again for
        // later draws.
        if (l >= 0) RL.SetShaderValueTexture(Shader, l, texture);
    }
}
