using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;

namespace Tarmaris.Backend.Hosting;

/// <summary>
/// The log of a process that runs the game or the server: every line with its time, level and source, on the
/// console (information and up; warnings and errors on stderr) and in a rolling file in the data folder (debug
/// and up, a file a day, kept a week, 10 MB at most each).
/// </summary>
public static class ProcessLogging
{
    public const string ConsoleTemplate = "{Timestamp:HH:mm:ss.fff} {Level:u3} {SourceContext}: {Message:lj}{NewLine}";
    public const string FileTemplate = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} {Level:u3} {SourceContext}: {Message:lj}{NewLine}";

    /// <summary>
    /// The factory for the process's loggers. <paramref name="logFolder"/> null, or one that cannot be made, logs
    /// to the console only (<paramref name="problem"/> says why, for the first line of the log).
    /// </summary>
    public static ILoggerFactory Create(string? logFolder, string fileStem, out string? problem, bool console = true)
    {
        problem = null;
        var config = new LoggerConfiguration()
            .MinimumLevel.Debug()
            // The web framework's own chatter; its warnings and errors still show.
            .MinimumLevel.Override("Microsoft", LogEventLevel.Warning)
            .MinimumLevel.Override("System", LogEventLevel.Warning);
        if (console)
            config = config.WriteTo.Console(outputTemplate: ConsoleTemplate, restrictedToMinimumLevel: LogEventLevel.Information,
                standardErrorFromLevel: LogEventLevel.Warning, formatProvider: System.Globalization.CultureInfo.InvariantCulture);
        if (logFolder is not null)
        {
            try
            {
                Directory.CreateDirectory(logFolder);
                config = config.WriteTo.File(Path.Combine(logFolder, fileStem + "-.log"), outputTemplate: FileTemplate,
                    rollingInterval: RollingInterval.Day, retainedFileCountLimit: 7, fileSizeLimitBytes: 10 * 1024 * 1024,
                    rollOnFileSizeLimit: true, shared: true, formatProvider: System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = $"the log folder {logFolder} cannot be used ({ex.Message}); logging to the console only";
            }
        }
        return new SerilogLoggerFactory(config.CreateLogger(), dispose: true);
    }
}
