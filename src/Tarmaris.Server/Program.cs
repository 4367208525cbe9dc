using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Tarmaris.Backend;
using Tarmaris.Backend.Hosting;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Server;

/// <summary>
/// The game's services stand-alone, for a LAN: the backend and the realtime server until the process is told to
/// stop (Ctrl+C, SIGTERM). Settings: tarmaris.json beside the executable, then TARMARIS__Section__Key environment
/// variables, then --Section:Key=value arguments; anything it does not know stops it with exit code 2.
/// </summary>
public static class Program
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    public const string Usage = """
        Usage: Tarmaris.Server [--Section:Key=value ...]
          --help             this text
        Backend (HTTP):  --Backend:Address=0.0.0.0 --Backend:Port=5480 --Backend:DataFolder=PATH
                         --Backend:ContentFile=PATH --Backend:TitleId=tarmaris --Backend:DurableCommits=true
        Realtime (UDP):  --Realtime:Address=0.0.0.0 --Realtime:Port=5481 --Realtime:AppId=tarmaris
                         --Realtime:MaxConcurrentUsers=500
        Settings come from tarmaris.json beside the executable, then TARMARIS__Section__Key environment
        variables, then --Section:Key=value here. The log goes to the console and to logs/ in the data folder.
        """;

    public static async Task<int> Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h" or "/?"))
        {
            Console.WriteLine(Usage);
            return Ok;
        }
        if (Settings.Read(AppContext.BaseDirectory, args) is not { } settings) return BadUsage;

        using var loggers = ProcessLogging.Create(Path.Combine(settings.Backend.DataFolder, "logs"), "server", out var logProblem);
        var log = loggers.CreateLogger("server");
        if (logProblem is not null) log.LogWarning("{Problem}", logProblem);
        var realtimeLog = loggers.CreateLogger("realtime");
        NetworkLibraryLog.RouteTo((warn, line) => realtimeLog.Log(warn ? LogLevel.Warning : LogLevel.Debug, "{Line}", line));

        BackendHandle backend;
        var options = settings.Backend with { Loggers = loggers, RequestLogLevel = LogLevel.Information };
        try
        {
            backend = await BackendHost.StartAsync(options);
        }
        catch (ContentException e)
        {
            log.LogError("The content cannot be used: {Message}", e.Message);
            return BadUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            log.LogError("The backend cannot start on {Address}:{Port} with its data in {Folder}: {Message}",
                options.BindAddress, options.Port, options.DataFolder, e.Message);
            return Failed;
        }
        log.LogInformation("Backend ready at {Address} (listening on {Bind}:{Port}, data in {Folder})",
            backend.BaseAddress, options.BindAddress, backend.BaseAddress.Port, options.DataFolder);

        RealtimeServer realtime;
        try
        {
            realtime = RealtimeServer.Start(new RealtimeServerOptions
            {
                BindAddress = settings.Realtime.BindAddress,
                Port = settings.Realtime.Port,
                AppId = settings.Realtime.AppId,
                MaxConcurrentUsers = settings.Realtime.MaxConcurrentUsers,
                // A peer proves itself with a live session of this backend.
                TicketPlayer = backend.TicketPlayer,
                AllowedTemplates = Tarmaris.Game.Content.NetworkTemplates.Names,
                Log = line => realtimeLog.LogInformation("{Line}", line),
            });
        }
        catch (RealtimeHostException e)
        {
            log.LogError("The realtime server cannot start: {Message}", e.Message);
            await backend.StopAsync();
            return Failed;
        }
        log.LogInformation("Realtime server ready on {Bind}:{Port}", settings.Realtime.BindAddress, realtime.Port);

        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;

        log.LogInformation("Stopping...");
        // No room outlives the service that pays for what happens in it.
        realtime.Stop();
        await backend.StopAsync();
        log.LogInformation("Stopped.");
        NetworkLibraryLog.RouteTo(null);
        return Ok;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }
    }
}

/// <summary>The server's settings, read strictly: an unknown word, section or key is refused with its name.</summary>
public sealed record Settings(BackendOptions Backend, RealtimeSettings Realtime)
{
    /// <summary>The settings, or null after the problem was written to stderr.</summary>
    public static Settings? Read(string folder, IReadOnlyList<string> args)
    {
        try { return Load(folder, args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine("Tarmaris server: " + e.Message);
            if (e.Data.Contains("usage")) Console.Error.WriteLine(Program.Usage);
            return null;
        }
    }

    /// <summary>Reads and checks every setting; throws <see cref="FormatException"/> with all problems found.</summary>
    public static Settings Load(string folder, IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (!SettingSources.IsSetting(args[i], out var takesNext))
                throw Usage($"'{args[i]}' is neither --help nor a setting (settings look like --Section:Key=value)");
            if (takesNext && ++i >= args.Count) throw Usage($"the setting {args[i - 1]} needs a value");
        }
        if (!SettingSources.TryBuild(folder, args, out var configuration, out var problem)) throw new FormatException(problem);
        if (SettingSources.SectionProblem(configuration) is { } sections) throw new FormatException(sections);

        var backendSection = new ReadKeys(configuration.GetSection("Backend"));
        var realtimeSection = new ReadKeys(configuration.GetSection("Realtime"));
        var defaultData = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Tarmaris", "server");
        // A LAN server listens on every interface and flushes each commit, unless its settings say otherwise.
        var backend = BackendOptions.FromConfiguration(backendSection, new BackendOptions
        {
            DataFolder = defaultData,
            BindAddress = System.Net.IPAddress.Any,
            DurableCommits = true,
            JoinExisting = false,
        });
        var realtime = RealtimeSettings.From(realtimeSection);

        var unknown = backendSection.Unread().Concat(realtimeSection.Unread()).ToArray();
        if (unknown.Length > 0)
            throw new FormatException(string.Join("; ", unknown.Select(u => u.Known.Count > 0
                ? $"there is no setting {u.Path} (the {u.Section} section takes {string.Join(", ", u.Known)})"
                : $"there is no setting {u.Path} ({u.Section} is a single value)")));
        if (File.Exists(backend.DataFolder))
            throw new FormatException($"Backend:DataFolder '{backend.DataFolder}' is a file; it must name a folder (made when missing)");
        return new Settings(backend, realtime);
    }

    private static FormatException Usage(string message)
    {
        var e = new FormatException(message);
        e.Data["usage"] = true;
        return e;
    }
}

/// <summary>The realtime server's settings from its section.</summary>
public sealed record RealtimeSettings(string BindAddress, int Port, string AppId, int MaxConcurrentUsers)
{
    public static RealtimeSettings From(IConfiguration section)
    {
        var address = section["Address"] is { Length: > 0 } a ? a : "0.0.0.0";
        if (!System.Net.IPAddress.TryParse(address, out _))
            throw new FormatException($"Realtime:Address must be an IP address such as 0.0.0.0 (got '{address}')");
        return new RealtimeSettings(address, ReadInt(section, "Port", Limits.DefaultPort, 1, 65535),
            section["AppId"] is { Length: > 0 } id ? id : "tarmaris", ReadInt(section, "MaxConcurrentUsers", 500, 1, 100_000));
    }

    private static int ReadInt(IConfiguration section, string key, int fallback, int min, int max)
    {
        var text = section[key];
        if (string.IsNullOrEmpty(text)) return fallback;
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException($"Realtime:{key} must be a whole number from {min} to {max} (got '{text}')");
        return v;
    }
}
