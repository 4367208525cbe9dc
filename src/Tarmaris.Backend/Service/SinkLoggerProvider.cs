using Microsoft.Extensions.Logging;

namespace Tarmaris.Backend.Service;

/// <summary>Sends the framework's warnings and errors to the service's log sink instead of the console.</summary>
internal sealed class SinkLoggerProvider(Action<string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(sink, categoryName);

    public void Dispose() { }

    private sealed class SinkLogger(Action<string> sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // The message only, not the exception's stack: it can carry request details.
            sink($"{logLevel} {category}: {formatter(state, exception)}");
        }
    }
}
