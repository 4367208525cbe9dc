using System.Globalization;

namespace Tarmaris.Backend.Store;

/// <summary>Times are stored as round-trip UTC text, or as Unix seconds where they are compared.</summary>
internal static class Time
{
    public static string Format(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    public static DateTime Parse(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    public static long Unix(DateTimeOffset t) => t.ToUnixTimeSeconds();
}
