using Microsoft.Extensions.Logging;

namespace Tarmaris.Backend.Service;

/// <summary>Hands the framework's loggers to the process's own factory (its levels and files).</summary>
internal sealed class ForwardingLoggerProvider(ILoggerFactory loggers) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => loggers.CreateLogger(categoryName);

    // The factory belongs to the process.
    public void Dispose() { }
}
