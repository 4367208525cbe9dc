namespace Tarmaris.Realtime.Server;

/// <summary>Kinds of junk the server counts; each kind has its own share of log lines.</summary>
public enum JunkKind
{
    /// <summary>A connect request that could not be read or was refused.</summary>
    RefusedConnect,
    /// <summary>A packet from a connected peer that was malformed, too big or over the rate.</summary>
    BadPacket,
    /// <summary>A datagram from outside any connection that is not a probe.</summary>
    StrayDatagram,
}

/// <summary>
/// Counts junk and lets only a few log lines of each kind through per window, so that a flood of garbage
/// cannot fill the disk; when a window had more, one line tells how many were left out.
/// Not thread-safe: the server calls it under its lock.
/// </summary>
internal sealed class JunkLog
{
    private readonly Action<string>? _log;
    private readonly Func<long> _clock;
    private readonly int _perWindow;
    private readonly int _windowMs;
    private readonly long[] _counts = new long[Enum.GetValues<JunkKind>().Length];
    private readonly int[] _shown = new int[Enum.GetValues<JunkKind>().Length];
    private readonly long[] _silenced = new long[Enum.GetValues<JunkKind>().Length];
    private long _windowStart;

    public JunkLog(Action<string>? log, Func<long> clock, int perWindow, int windowMs)
    {
        _log = log;
        _clock = clock;
        _perWindow = Math.Max(0, perWindow);
        _windowMs = Math.Max(1, windowMs);
        _windowStart = clock();
    }

    public long Count(JunkKind kind) => _counts[(int)kind];

    /// <summary>Counts one piece of junk and logs its line while this window's share lasts.</summary>
    public void Note(JunkKind kind, string line)
    {
        Roll();
        var k = (int)kind;
        _counts[k]++;
        if (_shown[k] < _perWindow)
        {
            _shown[k]++;
            _log?.Invoke(line);
        }
        else _silenced[k]++;
    }

    /// <summary>Closes the window when it is over, telling what was left out of the log.</summary>
    public void Roll()
    {
        var now = _clock();
        if (now - _windowStart < _windowMs) return;
        _windowStart = now;
        for (var k = 0; k < _shown.Length; k++)
        {
            if (_silenced[k] > 0) _log?.Invoke($"{_silenced[k]} more of {(JunkKind)k} were not logged (total {_counts[k]}).");
            _shown[k] = 0;
            _silenced[k] = 0;
        }
    }
}
