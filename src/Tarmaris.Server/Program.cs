/*
 * Runs the backend and the realtime server in one process and turns each expected outcome into an
 * exit code. Main deals with help and settings first, since the log folder depends on them, then
 * opens the loggers and starts the backend. The realtime server comes second because it takes its
 * ticket check and template list from the running backend. Main then waits on a task that the
 * signal handlers complete, and stops the two services in reverse order.
 */
using System.Runtime.InteropServices;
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
    /// <summary>
    /// BadUsage covers refused settings and content that cannot be used; Failed covers a service
    /// that could not start.
    /// </summary>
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
        // Help is looked for anywhere in the arguments and before any setting is read, so an
        // invalid port followed by --help still prints the usage and returns 0.
        if (args.Any(a => a is "--help" or "-h" or "/?"))
        {
            Console.WriteLine(Usage);
            return Ok;
        }
        // Read has already written the problem to stderr when it returns null; no logger exists
        // yet to report it.
        if (Settings.Read(AppContext.BaseDirectory, args) is not { } settings) return BadUsage;

        // The using declaration disposes the loggers at whichever return ends Main, so every
        // message below can still be written, including those logged after the services stop.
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
            // Of the remaining failures, I/O, access and SQLite errors end here with exit code 1;
            // other exception types leave Main unhandled.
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
                AllowedTemplates = backend.NetworkTemplates,
                Log = line => realtimeLog.LogInformation("{Line}", line),
            });
        }
        catch (RealtimeHostException e)
        {
            log.LogError("The realtime server cannot start: {Message}", e.Message);
            // The backend is already running at this point, so it is stopped before the process
            // gives up.
            await backend.StopAsync();
            return Failed;
        }
        log.LogInformation("Realtime server ready on {Bind}:{Port}", settings.Realtime.BindAddress, realtime.Port);

        // Without RunContinuationsAsynchronously, the shutdown code after the await could run
        // inside the signal handler's own TrySetResult call.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Both registrations must stay referenced until shutdown ends, because disposing one ends
        // its handling of the signal.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;

        log.LogInformation("Stopping...");
        // No room outlives the service that pays for what happens in it.
        realtime.Stop();
        await backend.StopAsync();
        log.LogInformation("Stopped.");
        // Replaces the callback that writes through realtimeLog before the loggers are disposed on
        // return.
        NetworkLibraryLog.RouteTo(null);
        return Ok;

        void Stop(PosixSignalContext context)
        {
            // Cancelling the default handling keeps the runtime from ending the process before
            // Main has stopped the services. TrySetResult lets a second signal pass quietly where
            // SetResult would throw.
            context.Cancel = true;
            stop.TrySetResult();
        }
    }
}
