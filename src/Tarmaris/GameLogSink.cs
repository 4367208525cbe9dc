using Microsoft.Extensions.Logging;
using Tarmaris.Engine;
using LogLevel = Tarmaris.Engine.LogLevel;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Tarmaris.App;

/// <summary>Writes the game's log to the process's loggers (console and file, with times) and counts the errors.</summary>
internal sealed class GameLogSink(ILoggerFactory loggers)
{
    private readonly ILogger _game = loggers.CreateLogger("game");
    private int _errors;

    public int Errors => Volatile.Read(ref _errors);

    public void Write(LogEntry e)
    {
        if (e.Level == LogLevel.Error) Interlocked.Increment(ref _errors);
        var level = e.Level switch
        {
            LogLevel.Debug => MsLogLevel.Debug,
            LogLevel.Info => MsLogLevel.Information,
            LogLevel.Warning => MsLogLevel.Warning,
            _ => MsLogLevel.Error,
        };
        _game.Log(level, "{Line}", e.Message);
    }
}
