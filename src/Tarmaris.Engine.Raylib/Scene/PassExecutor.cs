/*
 * Plays a camera's recorded commands in order, one range of events at a time, so the scene
 * renderer can draw its meshes in between. Execute handles each command, Resolve turns a target id
 * into a raylib target, and Blit draws one target onto another through Draw. Temporaries last
 * until they are released or EndCamera is called, which must follow a camera's last Run. Global
 * textures and the scratch copy outlast the camera.
 */
using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Runs the command buffers the render pipeline recorded for a camera: temporary targets by shader id, blits
/// with a material's shader, global shader values and clears. A blit replaces its destination (no blending).
/// </summary>
internal sealed class PassExecutor
{
    private readonly RenderTargets _targets;
    private readonly ShaderLibrary _shaders;
    private readonly Reporter _report;
    /// <summary>
    /// Temporaries now rented, by shader id. An entry is removed whenever its target is returned,
    /// so no target goes back to the pool twice.
    /// </summary>
    private readonly Dictionary<int, RlRenderTexture> _temps = new();
    /// <summary>
    /// Holds ids, not targets: each blit resolves them afresh and so sees a temporary that was
    /// rented again under the same id.
    /// </summary>
    private readonly Dictionary<int, RenderTargetId> _globalTextures = new();
    private RlRenderTexture? _scratch;

    public PassExecutor(RenderTargets targets, ShaderLibrary shaders, Reporter report)
    {
        _targets = targets;
        _shaders = shaders;
        _report = report;
    }

    /// <summary>Runs the buffers recorded at events after <paramref name="afterEvent"/> up to <paramref name="upToEvent"/>.</summary>
    public void Run(RenderContext context, int afterEvent, int upToEvent, RlRenderTexture cameraTarget, GameHost host)
    {
        foreach (var (evt, buffer) in context.Buffers)
        {
            var e = (int)evt;
            // The range leaves out its start and includes its end, so back-to-back calls run a
            // buffer once: one at BeforeRenderingOpaques runs in the call ending there, not in the
            // call starting there.
            if (e <= afterEvent || e > upToEvent) continue;
            foreach (var cmd in buffer.Commands) Execute(cmd, cameraTarget, host);
        }
    }

    public static bool HasAny(RenderContext context, int afterEvent, int upToEvent) =>
        context.Buffers.Any(b => (int)b.Event > afterEvent && (int)b.Event <= upToEvent && b.Buffer.Commands.Count > 0);

    /// <summary>Temporaries a pass forgot to release go back to the pool when its camera is done.</summary>
    public void EndCamera()
    {
        foreach (var t in _temps.Values) _targets.ReturnTemporary(t);
        _temps.Clear();
    }

    private void Execute(RenderCommand cmd, RlRenderTexture camera, GameHost host)
    {
        switch (cmd)
        {
            case GetTemporaryCommand g:
                // Asking again for an id in use returns the old target first, so the pool can hand
                // it straight back if size and filter match. A reused target keeps its old picture
                // until it is cleared or blitted over.
                if (_temps.Remove(g.Id, out var old)) _targets.ReturnTemporary(old);
                _temps[g.Id] = _targets.RentTemporary(g.Width, g.Height, g.Filter);
                break;
            case ReleaseTemporaryCommand r:
                if (_temps.Remove(r.Id, out var t)) _targets.ReturnTemporary(t);
                break;
            case SetGlobalFloatCommand f:
                // Stored on the host, so the value outlives this camera and also reaches mesh
                // programs, which read the globals at their first use for a camera.
                host.Render.GlobalFloats[f.Id] = f.Value;
                break;
            case SetGlobalVectorCommand v:
                host.Render.GlobalVectors[v.Id] = v.Value;
                break;
            case SetGlobalTextureCommand gt:
                _globalTextures[gt.Id] = gt.Target;
                break;
            case ClearCommand c:
                if (Resolve(c.Target, camera) is { } target)
                {
                    RL.BeginTextureMode(target);
                    RL.ClearBackground(c.Color.ToRl());
                    RL.EndTextureMode();
                }
                break;
            case BlitCommand b:
                Blit(b, camera, host);
                break;
        }
    }

    private RlRenderTexture? Resolve(RenderTargetId id, RlRenderTexture camera)
    {
        if (id.IsCameraTarget) return camera;
        // For also marks the texture as shown this frame, which keeps a camera that draws into it
        // from being skipped as unseen.
        if (id.Texture is { } tex) return _targets.For(tex);
        if (_temps.TryGetValue(id.TemporaryId, out var t)) return t;
        _report.Warn($"target:{id.TemporaryId}", $"Window: a pass used the render target '{id}', which it never asked for; the command was skipped.");
        return null;
    }

    private void Blit(BlitCommand b, RlRenderTexture camera, GameHost host)
    {
        // If either end cannot be resolved, the whole blit is skipped.
        if (Resolve(b.Source, camera) is not { } src || Resolve(b.Destination, camera) is not { } dst) return;
        if (src.Id == dst.Id)
        {
            // Reading and writing one texture at once is undefined; read from a copy.
            var copy = Scratch(src.Texture.Width, src.Texture.Height);
            Draw(src, copy, _shaders.Copy, null);
            src = copy;
        }
        // Without a material the picture is just copied. A null shader makes Draw use raylib's
        // default one.
        var shader = b.Material is null ? _shaders.Copy : _shaders.Blit(b.Material.Shader);
        Draw(src, dst, shader, s => SetUniforms(s, b, src, dst, camera, host));
    }

    /// <summary>
    /// Keeps a single copy target and replaces it when the size changes, so the result is valid
    /// only until the next call.
    /// </summary>
    private RlRenderTexture Scratch(int w, int h)
    {
        if (_scratch is { } s && s.Texture.Width == w && s.Texture.Height == h) return s;
        if (_scratch is { } old) RL.UnloadRenderTexture(old);
        var t = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(t.Texture, Raylib_cs.TextureFilter.Bilinear);
        _scratch = t;
        return t;
    }

    private static void Draw(RlRenderTexture src, RlRenderTexture dst, GpuShader? shader, Action<GpuShader>? uniforms)
    {
        RL.BeginTextureMode(dst);
        // Queued draws take the blend state in force when they are flushed, so the batch is
        // flushed before blending goes off and again before it comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (shader is not null)
        {
            RL.BeginShaderMode(shader.Shader);
            // Uniforms are set after BeginShaderMode, because switching shaders flushes the batch
            // and that would drop the sampler textures.
            uniforms?.Invoke(shader);
        }
        RL.DrawTexturePro(src.Texture, Gfx.Flipped(src.Texture), new RlRectangle(0, 0, dst.Texture.Width, dst.Texture.Height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        if (shader is not null) RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RL.EndTextureMode();
    }

    private void SetUniforms(GpuShader s, BlitCommand b, RlRenderTexture src, RlRenderTexture dst, RlRenderTexture camera, GameHost host)
    {
        // Resolution measures the destination and texelSize the source: from 800x600 to 400x300
        // they are (400, 300) and (1/800, 1/600).
        s.Set("resolution", new Vector2(dst.Texture.Width, dst.Texture.Height));
        s.Set("texelSize", new Vector2(1f / src.Texture.Width, 1f / src.Texture.Height));
        s.Set("time", host.Time.UnscaledTime);
        s.Set("pass", b.Pass);
        // Globals go first and the material's values last, so the material wins where both set the
        // same name.
        foreach (var (id, v) in host.Render.GlobalFloats) s.Set(ShaderIds.NameOf(id), v);
        foreach (var (id, v) in host.Render.GlobalVectors) s.Set(ShaderIds.NameOf(id), v);
        // The location is checked before resolving, so a texture the program does not sample
        // causes no warning and is not marked as shown.
        foreach (var (id, target) in _globalTextures)
            if (s.Loc(ShaderIds.NameOf(id)) >= 0 && Resolve(target, camera) is { } t) s.SetTexture(ShaderIds.NameOf(id), t.Texture);
        if (b.Material is not { } m) return;
        s.Set("_Color", m.Color.Rgba());
        foreach (var (id, v) in m.Floats) s.Set(ShaderIds.NameOf(id), v);
        foreach (var (id, v) in m.Vectors) s.Set(ShaderIds.NameOf(id), v);
        foreach (var (id, target) in m.Textures)
            if (s.Loc(ShaderIds.NameOf(id)) >= 0 && Resolve(target, camera) is { } t) s.SetTexture(ShaderIds.NameOf(id), t.Texture);
    }

    public void Dispose()
    {
        // Temporaries go back to the pool, which frees them; only the scratch copy is freed here.
        EndCamera();
        if (_scratch is { } s) RL.UnloadRenderTexture(s);
        _scratch = null;
    }
}
