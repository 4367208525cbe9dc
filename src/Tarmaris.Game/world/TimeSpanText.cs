using System.Globalization;

namespace Tarmaris.Game.World;

/// <summary>
/// The one reading of the game's time-of-day and cooldown texts: hours:minutes:seconds in ASCII digits, hours 0 to
/// 23, minutes and seconds 0 to 59, leading zeros allowed ("9:5:0", "09:05:00"). Nothing else reads: no signs, no
/// spaces, no days, no fractions, no missing parts. The framework's own parse is more lenient (it takes "1.02:00:00",
/// " 5:00" and "7"), which would let a bad stored or fetched value through.
/// </summary>
public static class TimeSpanText
{
    // More digits than this can only be zeros in front; refusing them keeps the read bounded.
    private const int MaxPartLength = 9;

    public static bool TryParse(string? text, out TimeSpan span)
    {
        span = TimeSpan.Zero;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(':');
        if (parts.Length != 3) return false;
        if (!TryPart(parts[0], 23, out var h) || !TryPart(parts[1], 59, out var m) || !TryPart(parts[2], 59, out var s)) return false;
        span = new TimeSpan(h, m, s);
        return true;
    }

    /// <summary>The span of a text that must read; throws <see cref="FormatException"/> naming it otherwise.</summary>
    public static TimeSpan Parse(string text) =>
        TryParse(text, out var span) ? span : throw new FormatException($"'{text}' is not a time of the form hours:minutes:seconds (0-23, 0-59, 0-59)");

    /// <summary>Hours, minutes and seconds as plain numbers joined with ":" (3, 0, 5 give "3:0:5").</summary>
    public static string Join(int hours, int minutes, int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{hours}:{minutes}:{seconds}");

    /// <summary>The framework's constant form: [-][d.]hh:mm:ss[.fffffff] ("05:03:09.2500000", "1.00:00:00").</summary>
    public static string Constant(TimeSpan span) => span.ToString("c", CultureInfo.InvariantCulture);

    private static bool TryPart(string part, int max, out int value)
    {
        value = 0;
        if (part.Length is 0 or > MaxPartLength) return false;
        foreach (var c in part)
            if (c is < '0' or > '9') return false;
        value = int.Parse(part, NumberStyles.None, CultureInfo.InvariantCulture);
        return value <= max;
    }
}
