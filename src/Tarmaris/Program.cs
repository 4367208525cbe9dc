using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Tarmaris.Backend.Hosting;
using Tarmaris.Engine;
using Tarmaris.Realtime.Protocol;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;
using Tarmaris.Engine.Raylib;
using Tarmaris.Game;
using Tarmaris.Game.Scenes;

namespace Tarmaris.App;

/// <summary>The desktop game: settings, profile, the game's scenes and the window.</summary>
public static class Program
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    public static int Main(string[] args)
    {
        CommandLine cmd;
        GameSettings settings;
        ISet<string> explicitKeys;
        try
        {
            cmd = CommandLine.Parse(args);
            if (cmd.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return Ok;
            }
            settings = SettingsLoader.Load(AppContext.BaseDirectory, cmd.SettingArgs, AppVersion(), out explicitKeys);
        }
        catch (Exception ex) when (ex is UsageException or SettingsException)
        {
            Console.Error.WriteLine("Tarmaris: " + ex.Message);
            if (ex is UsageException) Console.Error.WriteLine(CommandLine.Usage);
            return BadUsage;
        }
        if (!GameScenes.BuildList.Contains(cmd.Scene, StringComparer.Ordinal))
        {
            Console.Error.WriteLine($"Tarmaris: there is no scene '{cmd.Scene}'; the scenes are {string.Join(", ", GameScenes.BuildList)}.");
            return BadUsage;
        }
        if (Displays.Missing(Environment.GetEnvironmentVariable) is { } why)
        {
            Console.Error.WriteLine("Tarmaris: " + why);
            return Failed;
        }
        // Ctrl+C and SIGTERM end the game as the window's close button does; a second one ends it at once.
        using var stop = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => OnStopSignal(c, stop));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => OnStopSignal(c, stop));
        try
        {
            return Run(cmd, settings, explicitKeys, stop.Token);
        }
        catch (DesktopWindowException ex)
        {
            Console.Error.WriteLine("Tarmaris: " + ex.Message);
            return Failed;
        }
    }

    private static void OnStopSignal(PosixSignalContext context, CancellationTokenSource stop)
    {
        if (stop.IsCancellationRequested) return;
        context.Cancel = true;
        stop.Cancel();
    }

    private static int Run(CommandLine cmd, GameSettings settings, ISet<string> explicitKeys, CancellationToken stop)
    {
        var dataRoot = Profiles.DataRoot(Environment.GetEnvironmentVariable);
        using var loggers = ProcessLogging.Create(Path.Combine(dataRoot, "logs"), "game-" + cmd.Profile, out var logProblem);
        var sink = new GameLogSink(loggers);
        using var host = new GameHost(new GameHostOptions
        {
            DataFolder = Profiles.ProfileFolder(cmd.Profile, Environment.GetEnvironmentVariable),
            AppVersion = settings.AppVersion,
            // F12 pictures go beside the logs, not wherever the game happened to be started from.
            ScreenshotFolder = Path.Combine(dataRoot, "screenshots"),
            ScreenWidth = cmd.Window.Width,
            ScreenHeight = cmd.Window.Height,
        });
        // Lines said before the sink existed (a corrupt preferences file is found while the host is made).
        foreach (var early in host.Log.Entries) sink.Write(early);
        host.Log.Sink = sink.Write;
        if (logProblem is not null) host.Log.Warning(logProblem);
        host.Log.Info($"Tarmaris {settings.AppVersion}, profile '{cmd.Profile}'.");
        var realtimeLog = loggers.CreateLogger("realtime");
        NetworkLibraryLog.RouteTo((warn, line) => realtimeLog.Log(warn ? MsLogLevel.Warning : MsLogLevel.Debug, "{Line}", line));
        // The window needs this thread for the whole run, so the services' start and stop are waited for here,
        // before the first frame and after the last.
#pragma warning disable RS0030
        var (embedded, served) = EmbeddedServices.StartAsync(settings, explicitKeys, dataRoot, host.Log, loggers)
            .GetAwaiter().GetResult();
        // A game that joined another's servers takes them over when that game quits, and says so.
        if (embedded.JoinedAnother) embedded.WatchHost(text => host.MainThread.Post(() => Tarmaris.Game.Backend.BackendSeams.Of(host).QueueBanner(text)));
        try
        {
            return RunGame(cmd, host, sink, new GameServices(host, served), stop);
        }
        finally
        {
            // The game's objects go first, while the services they say goodbye to still run.
            host.Dispose();
            embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
            host.Log.Info("Stopped.");
            NetworkLibraryLog.RouteTo(null);
        }
#pragma warning restore RS0030
    }

    private static int RunGame(CommandLine cmd, GameHost host, GameLogSink sink, GameServices services, CancellationToken stop)
    {
        GameScenes.Register(host, services);
        host.Scenes.LoadNow(cmd.Scene);

        var shot = cmd.Screenshot is null ? null : Path.GetFullPath(cmd.Screenshot);
        var frames = cmd.Frames ?? (shot is null ? (int?)null : 30);
        if (shot is not null && File.Exists(shot)) File.Delete(shot);
        var script = new ScriptRunner(host, cmd.Script);
        var options = new DesktopOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            Width = cmd.Window.Width,
            Height = cmd.Window.Height,
            MaxFrames = frames,
            // Test runs draw the same pictures every time and make no sound.
            FixedDelta = frames is null ? null : 1f / 60f,
            Unpaced = frames is not null,
            Audio = frames is null,
            Stop = stop,
            BeforeFrame = i =>
            {
                script.BeforeFrame(i);
                if (shot is not null && frames is { } last && i == last - 1) host.App.CaptureScreenshot(shot);
            },
        };
        var result = DesktopLoop.Run(host, options);
        if (frames is null || result.Stopped) return Ok;

        var problems = new List<string>();
        // A quit from the game's own QUIT ends a scripted run early, as it ends a player's.
        if (result.Frames < frames && !host.QuitRequested) problems.Add($"the window closed after {result.Frames} of {frames} frames");
        if (sink.Errors > 0) problems.Add($"{sink.Errors} error(s) were logged");
        if (!script.Done) problems.Add("the script did not get to " + string.Join(", ", script.Unfinished.Select(s => $"{s.Name}@{s.Frame}")));
        if (shot is not null && (!File.Exists(shot) || new FileInfo(shot).Length == 0)) problems.Add($"no screenshot was written to {shot}");
        if (problems.Count == 0) return Ok;
        Console.Error.WriteLine("Tarmaris: the run failed: " + string.Join("; ", problems) + ".");
        return Failed;
    }

    /// <summary>The executable's version without the build's source revision.</summary>
    public static string AppVersion()
    {
        var asm = typeof(Program).Assembly;
        var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? asm.GetName().Version?.ToString() ?? "1.0";
        var plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
