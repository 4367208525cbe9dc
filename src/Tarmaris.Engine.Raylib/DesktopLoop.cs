using System.Text;
using Raylib_cs;

namespace Tarmaris.Engine.Raylib;

/// <summary>
/// The desktop frame loop: opens a resizable window, then every frame feeds the pointer, keys and typed text
/// into the host, reports the window size, applies resolution and frame-rate requests, steps the host (which
/// draws through the <see cref="RaylibPresenter"/>) and plays its audio. It stops when the window is closed or
/// the game quits, and saves the preferences on the way out.
/// </summary>
public static class DesktopLoop
{
    public static DesktopRunResult Run(GameHost host, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        NativeLog.Route(host.Log);
        OpenWindow(options);
        var presenter = new RaylibPresenter(options.AssetsFolder, host.Log);
        var audio = new AudioPlayer();
        var pacing = new Pacing();
        var frames = 0;
        var closed = false;
        var stopped = false;
        var focus = new FocusPause();
        host.Presenter = presenter;
        host.App.ReadClipboard = () => RL.GetClipboardText_();
        host.App.WriteClipboard = text => RL.SetClipboardText(text);
        host.Log.Info($"Window opened at {RL.GetScreenWidth()}x{RL.GetScreenHeight()}.");
        try
        {
            if (options.Audio) audio.Start(host);
            else host.Audio.ReportDevice(false);
            while (true)
            {
                if (RL.WindowShouldClose()) { closed = true; break; }
                if (options.Stop.IsCancellationRequested)
                {
                    stopped = true;
                    host.Log.Info("Told to stop: closing the window.");
                    break;
                }
                if (host.QuitRequested) break;
                if (options.MaxFrames is { } max && frames >= max) break;
                focus.Apply(host);
                ApplyScreenRequest(host);
                if (!options.Unpaced) pacing.Apply(host);
                host.Screen.Report(RL.GetScreenWidth(), RL.GetScreenHeight());
                FeedInput(host.Input);
                options.BeforeFrame?.Invoke(frames);
                var dt = options.FixedDelta ?? RL.GetFrameTime();
                dt = float.IsFinite(dt) ? Math.Clamp(dt, 0f, MathF.Max(0.001f, options.MaxDelta)) : 0f;
                RL.BeginDrawing();
                try { host.Step(dt); }
                finally { RL.EndDrawing(); }
                audio.Update(host);
                frames++;
            }
        }
        finally
        {
            host.Presenter = null;
            host.App.ReadClipboard = null;
            host.App.WriteClipboard = null;
            host.Prefs.Save();
            audio.Dispose();
            presenter.Dispose();
            RL.CloseWindow();
        }
        return new DesktopRunResult(frames, closed, presenter.ErrorCount, stopped);
    }

    private static void OpenWindow(DesktopOptions options)
    {
        // Resizable has to be asked for before the window exists.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Unpaced ? 0 : ConfigFlags.VSyncHint));
        try
        {
            RL.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        }
        catch (DllNotFoundException ex)
        {
            throw new DesktopWindowException("The window library (raylib) could not be loaded: " + ex.Message, ex);
        }
        if (!RL.IsWindowReady())
        {
            RL.CloseWindow();
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            throw new DesktopWindowException(
                "The window could not be opened" + (OperatingSystem.IsLinux() && string.IsNullOrEmpty(display)
                    ? ": DISPLAY is not set (start an X server, e.g. Xvfb, or run on a desktop)."
                    : ": the display refused an OpenGL 3.3 window."));
        }
        // Escape belongs to the game (closing panels), not to quitting.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(640, 360);
    }

    private static void ApplyScreenRequest(GameHost host)
    {
        if (host.Screen.ConsumeResolutionRequest() is not { } req) return;
        var borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (req.FullScreen)
        {
            if (!borderless) RL.ToggleBorderlessWindowed();
            return;
        }
        if (borderless) RL.ToggleBorderlessWindowed();
        var monitor = RL.GetCurrentMonitor();
        var (w, h) = FitToMonitor(req.Width, req.Height, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        RL.SetWindowSize(w, h);
    }

    /// <summary>A window size no bigger than the monitor, keeping the asked-for shape.</summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        var s = MathF.Min(monitorWidth / (float)width, monitorHeight / (float)height);
        return (Math.Clamp((int)MathF.Round(width * s), 1, monitorWidth), Math.Clamp((int)MathF.Round(height * s), 1, monitorHeight));
    }

    private static readonly (Key Key, KeyboardKey[] From)[] Keys = KeyMap.All
        .GroupBy(p => p.Key).Select(g => (g.Key, g.Select(p => p.Raylib).ToArray())).ToArray();

    private static readonly HashSet<KeyboardKey> Tapped = new();

    private static void FeedInput(InputState input)
    {
        input.SetPointer(RL.GetMousePosition());
        input.SetButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0f && float.IsFinite(wheel)) input.AddScroll(wheel);
        // A key pressed and let go between two frames only shows in the queue; it reads as down for one frame.
        Tapped.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) Tapped.Add((KeyboardKey)k);
        foreach (var (key, from) in Keys)
        {
            var down = false;
            foreach (var r in from) down |= RL.IsKeyDown(r) || Tapped.Contains(r);
            input.SetKey(key, down);
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (!Rune.IsValid(c)) continue;
            foreach (var ch in char.ConvertFromUtf32(c)) input.AddText(ch);
        }
    }

    /// <summary>
    /// The desktop's app pause: a minimised window, or one that had the focus and lost it, pauses the game (its
    /// pause callbacks run); getting it back resumes. A window that never had the focus (an X server without a
    /// window manager) is not taken as paused.
    /// </summary>
    private sealed class FocusPause
    {
        private bool _hadFocus;

        public void Apply(GameHost host)
        {
            var focused = RL.IsWindowFocused();
            _hadFocus |= focused;
            var away = RL.IsWindowMinimized() || (_hadFocus && !focused);
            if (away == host.IsPaused) return;
            host.Log.Info(away ? "The window went to the background: the game is paused." : "The window is back: the game resumes.");
            host.SetPaused(away);
        }
    }

    /// <summary>Applies the game's frame-rate target and vertical sync when they change.</summary>
    private sealed class Pacing
    {
        private int? _fps;
        private bool? _vsync;

        public void Apply(GameHost host)
        {
            var fps = host.App.TargetFrameRate;
            if (_fps != fps)
            {
                _fps = fps;
                RL.SetTargetFPS(fps > 0 ? fps : 0);
            }
            // No target: the display's refresh paces the game.
            var vsync = fps <= 0 || host.App.VSyncCount > 0;
            if (_vsync == vsync) return;
            _vsync = vsync;
            if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}
