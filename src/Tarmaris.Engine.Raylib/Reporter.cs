namespace Tarmaris.Engine.Raylib;

/// <summary>
/// The window's own problems, said once each in the game's log (a broken shader would otherwise fill it every
/// frame), and counted so a screenshot run can fail on them.
/// </summary>
internal sealed class Reporter
{
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private readonly Log _log;

    public Reporter(Log log) { _log = log; }

    public int ErrorCount { get; private set; }

    public void Error(string key, string message)
    {
        ErrorCount++;
        if (_said.Add(key)) _log.Error(message);
    }

    public void Warn(string key, string message)
    {
        if (_said.Add(key)) _log.Warning(message);
    }
}
