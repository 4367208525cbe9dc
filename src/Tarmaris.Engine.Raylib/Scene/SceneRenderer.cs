using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Draws every enabled camera in depth order into its target (its render texture, or an offscreen picture the
/// size of its part of the window), with the pipeline's passes around the meshes: passes up to
/// BeforeRenderingOpaques, the opaque meshes, passes up to BeforeRenderingTransparents, the see-through meshes
/// back to front, then the rest. Window cameras are then put on the window in the same order.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxDirectional = 4;
    private const int MaxPoint = RenderQuality.MaxPointLights;
    private static readonly Material DefaultMaterial = new(new Color(0.7f, 0.7f, 0.72f));

    private readonly ShaderLibrary _shaders;
    private readonly RenderTargets _targets;
    private readonly MeshCache _meshes;
    private readonly PassExecutor _passes;
    private readonly Dictionary<uint, RlMaterial> _materials = new();
    /// <summary>Meshes this big (ground, roads, their markings) keep the order they were made in.</summary>
    private const float LayeredRadius = 60f;

    /// <summary>A mesh to draw for the camera: its renderer, where it is, and how far from the eye.</summary>
    private readonly record struct Drawn(MeshRenderer Renderer, Matrix4x4 World, float Distance);

    private readonly List<Drawn> _opaque = new();
    private readonly List<Drawn> _layered = new();
    private readonly List<Drawn> _transparent = new();
    private readonly Vector3[] _dirDirection = new Vector3[MaxDirectional];
    private readonly Vector3[] _dirColor = new Vector3[MaxDirectional];
    private readonly Vector3[] _pointPosition = new Vector3[MaxPoint];
    private readonly Vector3[] _pointColor = new Vector3[MaxPoint];
    private readonly float[] _pointRange = new float[MaxPoint];
    private readonly float[] _pointDistance = new float[MaxPoint];
    private readonly RenderContext _context = new();
    private readonly Dictionary<Camera, CameraData> _cameraData = new(ReferenceEqualityComparer.Instance);
    private readonly Vector4[] _planes = new Vector4[6];
    private int _dirCount;
    private int _pointCount;
    private int _cameraStamp;
    private RenderQuality _quality = RenderQuality.Levels[0];

    public SceneRenderer(ShaderLibrary shaders, RenderTargets targets, MeshCache meshes, PassExecutor passes)
    {
        _shaders = shaders;
        _targets = targets;
        _meshes = meshes;
        _passes = passes;
    }

    /// <summary>
    /// For the benchmarks: when set, called after each map camera and each composite so their time can be told
    /// apart (it finishes the GL work queued so far); ticks land in <see cref="MapTicks"/> and <see cref="CompositeTicks"/>.
    /// </summary>
    internal Action? FinishForTiming { get; set; }
    internal bool FxaaInOnePass { get; set; }
    internal long MapTicks { get; private set; }
    internal long CompositeTicks { get; private set; }

    public void Draw(GameHost host)
    {
        var cameras = host.Render.Cameras();
        if (cameras.Count == 0) return;
        var renderers = host.Render.Renderers;
        var lights = host.Render.Lights;
        var sw = Math.Max(1, host.Screen.Width);
        var sh = Math.Max(1, host.Screen.Height);
        _quality = host.Render.Quality;
        var scale = Math.Clamp(_quality.RenderScale, 0.1f, 4f);
        // Rows the game asked for (so many, whatever the window's height, at the window's width) are the level's
        // base; the window keeps the size the player gave it, and cameras its proportions.
        var rowScale = scale;
        if (host.Screen.RenderResolution is { Height: > 0 } asked) rowScale *= asked.Height / (float)sh;
        var windowCovered = false;

        foreach (var cam in cameras)
        {
            if (!Component.Exists(cam)) continue;
            RlRenderTexture target;
            RlRectangle onWindow = default;
            if (cam.TargetTexture is { } tex)
            {
                if (_targets.ForCamera(tex, _quality.TextureCameraEvery) is not { } due) continue;
                target = due;
            }
            else
            {
                var vp = cam.Viewport;
                var x0 = Math.Clamp(vp.X, 0f, 1f) * sw;
                var y0 = Math.Clamp(vp.Y, 0f, 1f) * sh;
                var x1 = Math.Clamp(vp.X + vp.Width, 0f, 1f) * sw;
                var y1 = Math.Clamp(vp.Y + vp.Height, 0f, 1f) * sh;
                var w = (int)MathF.Round(x1 - x0);
                var h = (int)MathF.Round(y1 - y0);
                if (w < 1 || h < 1) continue;
                // The picture is drawn at the level's scale and stretched (or shrunk) onto its part of the window.
                target = _targets.CameraColor(cam, Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * rowScale)));
                onWindow = new RlRectangle(MathF.Round(x0), MathF.Round(y0), w, h);
            }
            var started = FinishForTiming is null ? 0 : Stamp();
            var aspect = cam.TargetTexture is null ? onWindow.Width / onWindow.Height : target.Texture.Width / (float)target.Texture.Height;
            DrawCamera(host, cam, target, aspect, renderers, lights);
            if (cam.TargetTexture is not null)
            {
                if (FinishForTiming is not null) MapTicks += Stamp() - started;
                continue;
            }
            if (FinishForTiming is not null) started = Stamp();
            // The first picture over the whole window replaces the cleared black instead of blending onto it (the
            // same colours, as a camera's picture is opaque), which spares a software rasteriser reading the window.
            var whole = onWindow is { X: 0, Y: 0 } && (int)onWindow.Width == sw && (int)onWindow.Height == sh;
            var exact = target.Texture.Width == (int)onWindow.Width && target.Texture.Height == (int)onWindow.Height;
            var replace = whole && !windowCovered && cam.ClearColor.A >= 1f;
            if (_quality.Fxaa && replace && !FxaaInOnePass && _shaders.FxaaPasses(exact) is var (flat, edges)) FxaaInTwoPasses(target, onWindow, flat, edges);
            else Composite(target, onWindow, !_quality.Fxaa ? _shaders.Composite : exact ? _shaders.FxaaExact : _shaders.Fxaa, replace);
            if (FinishForTiming is not null) CompositeTicks += Stamp() - started;
            windowCovered |= whole;
        }
    }

    private long Stamp()
    {
        Rlgl.DrawRenderBatchActive();
        FinishForTiming!();
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private void DrawCamera(GameHost host, Camera cam, RlRenderTexture target, float aspect, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Light> lights)
    {
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        var context = _context;
        if (!_cameraData.TryGetValue(cam, out var data) || data.Width != w || data.Height != h)
        {
            if (_cameraData.Count > 64) _cameraData.Clear();
            _cameraData[cam] = data = new CameraData(cam, w, h);
        }
        host.Render.RecordPasses(data, context);
        var view = cam.ViewMatrix;
        var proj = Projection(cam, aspect, DrawnFar(cam));
        ExtractPlanes(view * proj);
        CollectLights(lights, cam.Transform.Position);
        Collect(renderers, cam);
        _cameraStamp++;

        RL.BeginTextureMode(target);
        RL.ClearBackground(cam.ClearColor.ToRl());
        RL.EndTextureMode();

        const int opaqueAt = (int)RenderPassEvent.BeforeRenderingOpaques;
        const int transparentAt = (int)RenderPassEvent.BeforeRenderingTransparents;
        try
        {
            _passes.Run(context, int.MinValue, opaqueAt, target, host);
            // Near to far, so hidden surfaces fail the depth test before their lighting is computed; then the
            // flat layers lying on each other (markings a centimetre over the road), told apart by their order
            // where depth cannot, and hidden wherever something stands on them.
            _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
            DrawList(host, cam, target, view, proj, _opaque);
            _layered.Sort(static (a, b) => a.Renderer.GameObject.Id.CompareTo(b.Renderer.GameObject.Id));
            DrawList(host, cam, target, view, proj, _layered);
            _passes.Run(context, opaqueAt, transparentAt, target, host);
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            DrawList(host, cam, target, view, proj, _transparent);
            _passes.Run(context, transparentAt, int.MaxValue, target, host);
        }
        finally
        {
            _passes.EndCamera();
        }
    }

    private void Collect(IReadOnlyList<MeshRenderer> renderers, Camera cam)
    {
        _opaque.Clear();
        _layered.Clear();
        _transparent.Clear();
        var eye = cam.Transform.Position;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.IsDestroyed) continue;
            var layer = r.GameObject.Layer;
            if (layer is >= 0 and < 32 && (cam.CullingMask & (1 << layer)) == 0) continue;
            var gpu = _meshes.Get(r.Mesh);
            if (gpu.Parts.Length == 0) continue;
            var world = r.Transform.LocalToWorld;
            var center = Vector3.Transform(gpu.Center, world);
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            if (!InFrustum(center, gpu.Radius * scale)) continue;
            var distance = Vector3.Distance(center, eye);
            var alpha = (r.Material ?? DefaultMaterial).Color.A;
            (alpha < 0.999f ? _transparent : gpu.Radius * scale >= LayeredRadius ? _layered : _opaque).Add(new Drawn(r, world, distance));
        }
    }

    /// <summary>How far a camera draws at the current level: a map seen from above always draws all of it.</summary>
    private float DrawnFar(Camera cam)
    {
        var far = cam.FarClip > 0f ? cam.FarClip : 1000f;
        return cam.Orthographic ? far : far * Math.Clamp(_quality.DrawDistance, 0.05f, 1f);
    }

    /// <summary>OpenGL's projection (depth from -1 to 1) for the camera's lens.</summary>
    internal static Matrix4x4 Projection(Camera cam, float aspect) => Projection(cam, aspect, cam.FarClip);

    internal static Matrix4x4 Projection(Camera cam, float aspect, float farClip)
    {
        var near = cam.NearClip > 0f ? cam.NearClip : 0.01f;
        var far = farClip > near ? farClip : near + 1f;
        if (!float.IsFinite(aspect) || aspect <= 0f) aspect = 1f;
        var m = new Matrix4x4();
        if (cam.Orthographic)
        {
            var size = MathF.Max(1e-4f, cam.OrthographicSize);
            m.M11 = 1f / (size * aspect);
            m.M22 = 1f / size;
            m.M33 = 2f / (near - far);
            m.M43 = (far + near) / (near - far);
            m.M44 = 1f;
        }
        else
        {
            var f = 1f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }

    private void ExtractPlanes(Matrix4x4 vp)
    {
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var n = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (n > 1e-8f) _planes[i] /= n;
        }
    }

    private bool InFrustum(Vector3 c, float r)
    {
        foreach (var p in _planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        return true;
    }

    private void CollectLights(IReadOnlyList<Light> lights, Vector3 eye)
    {
        _dirCount = 0;
        _pointCount = 0;
        var maxPoint = Math.Clamp(_quality.PointLights, 0, MaxPoint);
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsDestroyed) continue;
            if (l.Kind == LightKind.Directional)
            {
                if (_dirCount >= MaxDirectional) continue;
                _dirDirection[_dirCount] = Vector3.Normalize(l.Transform.Forward);
                _dirColor[_dirCount] = l.Color.Rgb() * l.Intensity;
                _dirCount++;
                continue;
            }
            if (l.Kind != LightKind.Point || maxPoint == 0) continue;
            // Keep the nearest ones, sorted near to far, in the fixed arrays.
            var position = l.Transform.Position;
            var d = Vector3.DistanceSquared(position, eye);
            if (_pointCount == maxPoint && d >= _pointDistance[_pointCount - 1]) continue;
            var at = _pointCount < maxPoint ? _pointCount++ : _pointCount - 1;
            while (at > 0 && _pointDistance[at - 1] > d)
            {
                _pointDistance[at] = _pointDistance[at - 1];
                _pointPosition[at] = _pointPosition[at - 1];
                _pointColor[at] = _pointColor[at - 1];
                _pointRange[at] = _pointRange[at - 1];
                at--;
            }
            _pointDistance[at] = d;
            _pointPosition[at] = position;
            _pointColor[at] = l.Color.Rgb() * l.Intensity;
            _pointRange[at] = l.Range;
        }
    }

    private void DrawList(GameHost host, Camera cam, RlRenderTexture target, Matrix4x4 view, Matrix4x4 proj,
        List<Drawn> list)
    {
        if (list.Count == 0) return;
        RL.BeginTextureMode(target);
        var transparent = ReferenceEquals(list, _transparent);
        // Colour blends as usual; coverage only adds up, so a see-through mesh never makes the picture itself see-through.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        Begin3D(view, proj);
        // An opaque mesh covers what is under it: without blending a software rasteriser writes its pixels
        // without reading the picture back first.
        if (transparent) Rlgl.DisableDepthMask();
        else Rlgl.DisableColorBlend();
        var viewMirrored = Det3(view) < 0f;
        try
        {
            foreach (var (r, world, _) in list) DrawRenderer(host, cam, r, world, viewMirrored);
        }
        finally
        {
            if (transparent) Rlgl.EnableDepthMask();
            End3D();
            if (!transparent) Rlgl.EnableColorBlend();
            RL.EndBlendMode();
            RL.EndTextureMode();
        }
    }

    /// <summary>Sets GL's matrices for a 3D pass (the window benchmark's bare loop draws with it too).</summary>
    internal static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps rows of a row-vector matrix, which is OpenGL's column order.
        Rlgl.MultMatrixf(&proj.M11);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
    }

    internal static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
    }

    private static float Det3(Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private void DrawRenderer(GameHost host, Camera cam, MeshRenderer r, Matrix4x4 world, bool viewMirrored)
    {
        var mat = r.Material ?? DefaultMaterial;
        var shader = _shaders.ForMesh(mat.Shader, new MeshVariant(_dirCount, _pointCount, _quality.Highlights, mat.Texture is not null));
        if (shader is null) return;
        CameraUniforms(host, cam, shader);
        shader.Set("emission", mat.Emission.Rgb());
        var texture = mat.Texture is { } t ? _targets.For(t).Texture : Gfx.WhiteTexture;
        shader.Set("useTexture", mat.Texture is null ? 0 : 1);
        foreach (var (id, v) in mat.Floats) shader.Set(ShaderIds.NameOf(id), v);
        foreach (var (id, v) in mat.Vectors) shader.Set(ShaderIds.NameOf(id), v);

        var rlMat = MaterialFor(shader);
        rlMat.Maps[(int)Raylib_cs.MaterialMapIndex.Diffuse].Color = mat.Color.ToRl();
        rlMat.Maps[(int)Raylib_cs.MaterialMapIndex.Diffuse].Texture = texture;
        // A mirrored object (or view) turns its triangles round; cull the other side then.
        Rlgl.SetCullFace((Det3(world) < 0f) != viewMirrored ? 0 : 1);
        // Raylib reads its matrices column-vector style: the transpose of System.Numerics.
        var m = Matrix4x4.Transpose(world);
        foreach (var part in _meshes.Get(r.Mesh!).Parts) RL.DrawMesh(part, rlMat, m);
    }

    private void CameraUniforms(GameHost host, Camera cam, GpuShader s)
    {
        if (s.CameraStamp == _cameraStamp) return;
        s.CameraStamp = _cameraStamp;
        s.Set("viewPos", cam.Transform.Position);
        s.Set("ambient", host.Render.AmbientLight.Rgb());
        s.Set("dirCount", _dirCount);
        s.Set("dirDirection", _dirDirection, _dirCount);
        s.Set("dirColor", _dirColor, _dirCount);
        s.Set("pointCount", _pointCount);
        s.Set("pointPosition", _pointPosition, _pointCount);
        s.Set("pointColor", _pointColor, _pointCount);
        s.Set("pointRange", _pointRange, _pointCount);
        s.Set("fogColor", cam.ClearColor.Rgb());
        // Far things fade into the sky over the last part of the view; a map seen from above has no haze.
        var far = DrawnFar(cam);
        s.Set("fogStart", cam.Orthographic ? 1e9f : far * 0.55f);
        s.Set("fogEnd", cam.Orthographic ? 2e9f : far);
        s.Set("time", host.Time.UnscaledTime);
        foreach (var (id, v) in host.Render.GlobalFloats) s.Set(ShaderIds.NameOf(id), v);
        foreach (var (id, v) in host.Render.GlobalVectors) s.Set(ShaderIds.NameOf(id), v);
    }

    private RlMaterial MaterialFor(GpuShader shader)
    {
        if (_materials.TryGetValue(shader.Shader.Id, out var m)) return m;
        m = RL.LoadMaterialDefault();
        m.Shader = shader.Shader;
        _materials[shader.Shader.Id] = m;
        return m;
    }

    private static void Composite(RlRenderTexture target, RlRectangle onWindow, GpuShader? program, bool replace)
    {
        if (replace)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        if (program is not null)
        {
            RL.BeginShaderMode(program.Shader);
            program.Set("texelSize", new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height));
        }
        RL.DrawTexturePro(target.Texture, Gfx.Flipped(target.Texture), onWindow, Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        if (program is not null) RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        if (replace) Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// FXAA onto the whole window in two passes: the flat pixels first, marked at depth 0; then the whole program
    /// at depth 0.5, which the marked pixels hide, so only blocks with an edge run the edge reads. Both passes
    /// make the same colours as the one-pass program.
    /// </summary>
    private static void FxaaInTwoPasses(RlRenderTexture target, RlRectangle onWindow, GpuShader flat, GpuShader edges)
    {
        Rlgl.DrawRenderBatchActive();
        // Every pixel is written by one of the passes, so the colour cleared with the depth is never seen.
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        try
        {
            Composite(target, onWindow, flat, replace: true);
            Rlgl.DisableDepthMask();
            Composite(target, onWindow, edges, replace: true);
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
    }

    public void Dispose()
    {
        // The shaders belong to the library and the textures to raylib; only the map arrays are ours.
        foreach (var m in _materials.Values) RL.MemFree(m.Maps);
        _materials.Clear();
    }
}
