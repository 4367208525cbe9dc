namespace Tarmaris.Engine;

/// <summary>
/// The engine's log. Every line is kept (bounded) so tests can read what the game said; a sink writes it out.
/// </summary>
public sealed class Log
{
    private const int MaxKept = 5000;
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>Where lines go besides the kept list; the desktop writes them to the console.</summary>
    public Action<LogEntry>? Sink { get; set; }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>Detail for the log file (native libraries' chatter, requests); the console leaves it out.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_entries.Count >= MaxKept) _entries.RemoveRange(0, MaxKept / 2);
            _entries.Add(entry);
        }
        Sink?.Invoke(entry);
    }

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
