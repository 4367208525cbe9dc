using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Packages.AntiTamper;

namespace Tarmaris.Packages.DailyRewards;

/// <summary>
/// The timers of the timer buttons. Each timer has an id, a name and a duration; its end time is kept in the
/// device's preferences (UTC, under "DailyRewards.&lt;name&gt;.end"), so it survives restarts. A timer never started,
/// or whose stored end time cannot be read, has run out. One instance per host.
/// </summary>
public sealed class RewardTimers
{
    private readonly GameHost _host;
    private readonly Dictionary<int, (string Name, TimeSpan Duration)> _timers = new();
    private Action<int, bool>? _listener;

    private RewardTimers(GameHost host) { _host = host; }

    public static RewardTimers For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.GetOrAdd(static h => new RewardTimers(h));
    }

    /// <summary>When set, the end times are read and written through it (a game that guards its reward keys).</summary>
    public GuardedPreferences? Guard { get; set; }

    /// <summary>The preference key that holds the end time of the timer named <paramref name="name"/>.</summary>
    public static string KeyOf(string name) => $"DailyRewards.{name}.end";

    /// <summary>The wall clock in UTC; tests set their own.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Declares a timer (again: the latest name and duration win).</summary>
    public void Define(int id, string name, TimeSpan duration)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (duration <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a timer needs a positive duration");
        _timers[id] = (name, duration);
    }

    public bool IsDefined(int id) => _timers.ContainsKey(id);

    public TimeSpan Duration(int id) => Timer(id).Duration;

    /// <summary>Time left until the timer runs out; zero once it has.</summary>
    public TimeSpan Remaining(int id)
    {
        var left = EndTime(id) - UtcNow();
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>
    /// Time left as hours, minutes and seconds with two digits at least, joined with ":" ("05:03:09"); the hours
    /// are the whole hours, so a day or more reads "24:00:00" and up. A timer that has run out reads "00:00:00".
    /// </summary>
    public string RemainingText(int id) => FormatRemaining(Remaining(id));

    public static string FormatRemaining(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var hours = (long)left.TotalHours;
        return string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{left.Minutes:00}:{left.Seconds:00}");
    }

    public bool IsExpired(int id) => Remaining(id) == TimeSpan.Zero;

    /// <summary>Starts the timer's full duration from now.</summary>
    public void Restart(int id) => Store(id, UtcNow() + Timer(id).Duration);

    /// <summary>Adds to the wait that is left (a timer that has run out then waits exactly <paramref name="by"/>).</summary>
    public void Lengthen(int id, TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), by, "use Shorten to take time off");
        Store(id, UtcNow() + Remaining(id) + by);
    }

    /// <summary>Takes time off the wait that is left; it never goes below run out.</summary>
    public void Shorten(int id, TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), by, "use Lengthen to add time");
        var left = Remaining(id) - by;
        Store(id, UtcNow() + (left > TimeSpan.Zero ? left : TimeSpan.Zero));
    }

    /// <summary>The one listener of every timer button's click (button id, whether its timer had run out); replaces the previous.</summary>
    public void SetClickListener(Action<int, bool>? listener) => _listener = listener;

    public bool HasClickListener => _listener is not null;

    /// <summary>
    /// A click on timer <paramref name="id"/>: a timer that has run out starts again, then the listener is told.
    /// With no listener the click is ignored and the timer left as it is, so no reward is lost.
    /// </summary>
    public void Click(int id)
    {
        if (_listener is not { } listener)
        {
            _host.Log.Warning($"Timer button '{Timer(id).Name}' clicked with no listener; nothing happens.");
            return;
        }
        var expired = IsExpired(id);
        if (expired) Restart(id);
        listener(id, expired);
    }

    private (string Name, TimeSpan Duration) Timer(int id) =>
        _timers.TryGetValue(id, out var t) ? t : throw new KeyNotFoundException($"reward timer {id} is not defined");

    private string Key(int id) => KeyOf(Timer(id).Name);

    private DateTime EndTime(int id)
    {
        var key = Key(id);
        if (!_host.Prefs.HasKey(key)) return DateTime.MinValue;
        var text = Guard is { } guard ? guard.GetString(key) : _host.Prefs.GetString(key);
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var end) && end.Kind == DateTimeKind.Utc)
            return end;
        _host.Log.Warning($"The stored end of timer '{Timer(id).Name}' could not be read; the timer counts as run out.");
        if (Guard is { } g) g.DeleteKey(key);
        else _host.Prefs.DeleteKey(key);
        return DateTime.MinValue;
    }

    private void Store(int id, DateTime endUtc)
    {
        var text = endUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);
        if (Guard is { } guard) guard.SetString(Key(id), text);
        else _host.Prefs.SetString(Key(id), text);
    }
}
