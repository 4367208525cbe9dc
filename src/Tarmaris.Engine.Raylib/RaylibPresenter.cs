namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Draws a frame of the host in the open raylib window: the cameras with their render-pipeline passes, the
/// canvases, the immediate-mode GUI, then writes any screenshots asked for. The desktop loop calls it between
/// BeginDrawing and EndDrawing (through <see cref="GameHost.Step"/>). Problems are logged once each and counted
/// in <see cref="ErrorCount"/>.
/// </summary>
public sealed class RaylibPresenter : IFramePresenter, IDisposable
{
    private const int SweepEvery = 300;
    private readonly Reporter _report;
    private readonly ShaderLibrary _shaders;
    private readonly FontCache _fonts;
    private readonly RenderTargets _targets = new();
    private readonly MeshCache _meshes = new();
    private readonly PassExecutor _passes;
    private readonly SceneRenderer _scene;
    private readonly TextDrawer _text;
    private ShapeDrawer? _shapes;
    private UiRenderer? _ui;
    private GuiRenderer? _gui;
    private long _frames;
    private bool _disposed;
    private readonly Action<GameHost> _drawScene;
    private readonly Action<GameHost> _drawUi;
    private readonly Action<GameHost> _drawGui;

    /// <param name="assetsFolder">The folder holding fonts/ and shaders/ (assets/ beside the executable).</param>
    /// <param name="log">Where the window says what went wrong (the host's log).</param>
    public RaylibPresenter(string assetsFolder, Log log)
    {
        AssetsFolder = assetsFolder;
        _report = new Reporter(log);
        _shaders = new ShaderLibrary(Path.Combine(assetsFolder, "shaders"), _report);
        _fonts = new FontCache(Path.Combine(assetsFolder, "fonts"), log);
        _text = new TextDrawer(_fonts);
        _passes = new PassExecutor(_targets, _shaders, _report);
        _scene = new SceneRenderer(_shaders, _targets, _meshes, _passes);
        // Made once, so a frame allocates no closures.
        _drawScene = h => _scene.Draw(h);
        _drawUi = h => _ui!.Draw(h);
        _drawGui = h => _gui!.Draw(h);
    }

    public string AssetsFolder { get; }

    /// <summary>Drawing problems so far (shaders that failed, screenshots not written, a phase that threw).</summary>
    public int ErrorCount => _report.ErrorCount;

    public long FramesPresented => _frames;

    /// <summary>
    /// Stopwatch ticks spent so far (for the benchmarks): the cameras, the UI, the immediate-mode GUI, and within
    /// the cameras the map cameras and the composites onto the window.
    /// </summary>
    internal long[] PhaseTicks { get; } = new long[5];

    public void Present(GameHost host)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _frames++;
        _targets.Frame = _frames;
        // Made on the first frame: they need the window's GL context.
        _shapes ??= new ShapeDrawer(_shaders.UiBatch, _shaders.Ui, _shaders.Icon);
        _ui ??= new UiRenderer(_shapes, _text, _targets);
        _gui ??= new GuiRenderer(_shapes, _text);

        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        Phase(0, "cameras", _drawScene, host);
        Phase(1, "ui", _drawUi, host);
        Phase(2, "gui", _drawGui, host);
        Rlgl.DrawRenderBatchActive();
        if (host.App.PendingScreenshots.Count > 0)
            foreach (var path in host.App.TakeScreenshotRequests()) Screenshot(path, host);
        if (_frames % SweepEvery == 0)
        {
            _meshes.Sweep();
            _targets.Sweep();
        }
    }

    private void Phase(int index, string name, Action<GameHost> draw, GameHost host)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { draw(host); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _report.Error($"phase:{name}:{ex.GetType().Name}:{ex.Message}", $"Window: drawing the {name} failed: {ex.GetType().Name}: {ex.Message}");
            Recover();
        }
        finally
        {
            // Drawing is queued: finished here so the time lands on the phase that drew it.
            if (MeasurePhases)
            {
                Rlgl.DrawRenderBatchActive();
                GlFinish();
            }
            PhaseTicks[index] += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            PhaseTicks[3] = _scene.MapTicks;
            PhaseTicks[4] = _scene.CompositeTicks;
        }
    }

    /// <summary>For the tests: FXAA onto the window in the one pass, to compare with the two it takes.</summary>
    internal bool FxaaInOnePass
    {
        get => _scene.FxaaInOnePass;
        set => _scene.FxaaInOnePass = value;
    }

    /// <summary>The benchmark asks for a GL finish after each phase, so its time is the phase's own.</summary>
    internal bool MeasurePhases
    {
        get => _scene.FinishForTiming is not null;
        set => _scene.FinishForTiming = value ? GlFinish : null;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>Puts raylib back to plain window drawing after a phase stopped half-way.</summary>
    private void Recover()
    {
        _shapes?.End();
        Rlgl.DrawRenderBatchActive();
        RL.EndScissorMode();
        RL.EndShaderMode();
        RL.EndBlendMode();
        RL.EndTextureMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private void Screenshot(string path, GameHost host)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            {
                _report.Error($"shot:{full}", $"Window: screenshot '{full}' was not written: only .png files are made.");
                return;
            }
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            try
            {
                if (!RL.ExportImage(image, full)) _report.Error($"shot:{full}", $"Window: screenshot '{full}' could not be written.");
                else host.Log.Info($"Screenshot saved to {full}.");
            }
            finally { RL.UnloadImage(image); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _report.Error($"shot:{path}", $"Window: screenshot '{path}' could not be written: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _scene.Dispose();
        _passes.Dispose();
        _meshes.Dispose();
        _targets.Dispose();
        _fonts.Dispose();
        _shaders.Dispose();
    }
}
