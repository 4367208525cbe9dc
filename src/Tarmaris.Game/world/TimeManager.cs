using System.Collections;
using System.Globalization;
using Tarmaris.Engine;

namespace Tarmaris.Game.World;

/// <summary>
/// The network clock: the date and time of day as the time endpoint tells them, never the device's own clock.
/// The first clock registers itself and survives scene changes; a later copy destroys its object when it wakes.
/// It fetches once when it starts and whenever the daily-reward chest checks. Only an answer of the exact form
/// "yyyy-MM-dd/H:m:s" (a real calendar date with two-digit month and day, a time read by <see cref="TimeSpanText"/>)
/// is taken in; anything else, a failed request or one that runs past its time-out, keeps the last good values.
/// </summary>
public sealed class TimeManager : Component
{
    /// <summary>The registered clock.</summary>
    public static TimeManager? sharedInstance { get => CurrentHost.Get<TimeManager>(); set => CurrentHost.Set(value); }

    /// <summary>The time endpoint's address (the game's setting).</summary>
    public string _url = "";

    /// <summary>Seconds of real time a fetch may take before it counts as failed.</summary>
    public float timeoutSeconds = 10f;

    public string? _timeData;
    public string? _currentDate;
    public string? _currentTime;

    protected override void Awake()
    {
        if (!Exists(sharedInstance)) sharedInstance = this;
        else if (sharedInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (sharedInstance == this) StartCoroutine(getTime());
    }

    /// <summary>One fetch; the caller's routine resumes when its answer has been taken in (or refused).</summary>
    public IEnumerator getTime() => getTime(new TimeFetch());

    /// <summary>One fetch that reports into <paramref name="fetch"/> whether it brought a fresh date and time.</summary>
    public IEnumerator getTime(TimeFetch fetch)
    {
        ArgumentNullException.ThrowIfNull(fetch);
        var request = Host.Web.Get(_url, timeoutSeconds);
        yield return request;
        _timeData = request.Text;
        if (!request.IsSuccess) fetch.Problem = request.Error ?? "the request failed";
        else if (!TryReadAnswer(request.Text, out var date, out var time)) fetch.Problem = "the answer is not of the form yyyy-MM-dd/H:m:s";
        else
        {
            _currentDate = date;
            _currentTime = time;
            fetch.Fresh = true;
        }
        if (fetch.Problem is not null) Log.Info($"Network clock kept its last time: {fetch.Problem}.");
        fetch.IsDone = true;
    }

    /// <summary>
    /// Reads an answer of the time endpoint: the date before the first "/", the time of day after it (anything
    /// from a second "/" on is ignored). A line break at the end is allowed; nothing else is.
    /// </summary>
    public static bool TryReadAnswer(string? text, out string date, out string time)
    {
        date = time = "";
        if (string.IsNullOrEmpty(text)) return false;
        text = text.TrimEnd('\r', '\n');
        var slash = text.IndexOf('/');
        if (slash < 0) return false;
        var d = text[..slash];
        var rest = text[(slash + 1)..];
        var second = rest.IndexOf('/');
        var t = second < 0 ? rest : rest[..second];
        if (d.Length != 10 || !d.All(c => c == '-' || char.IsAsciiDigit(c))
            || !DateTime.TryParseExact(d, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return false;
        if (!TimeSpanText.TryParse(t, out _)) return false;
        date = d;
        time = t;
        return true;
    }

    /// <summary>
    /// The day number of the last date: its first three "-" parts joined and read as an integer (2024-05-17 gives
    /// 20240517); none before a date or when it does not read.
    /// </summary>
    public int? getCurrentDateNow()
    {
        if (_currentDate is null) return null;
        var parts = _currentDate.Split('-');
        if (parts.Length < 3) return null;
        return int.TryParse(parts[0] + parts[1] + parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var day) ? day : null;
    }

    /// <summary>The time of day of the last usable answer, as received; none before one.</summary>
    public string? getCurrentTimeNow() => _currentTime;
}
