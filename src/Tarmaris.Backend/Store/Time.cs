using System.Globalization;

namespace Tarmaris.Backend.Store;

/// <summary>Times are stored as round-trip UTC text, or as Unix seconds where they are compared.</summary>
internal static class Time
{
    public static string Format(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    // The round-trip form has a fast exact parser; anything else stored is read the general way.
    public static DateTime Parse(string text) =>
        DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact)
            ? exact
            : DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    public static long Unix(DateTimeOffset t) => t.ToUnixTimeSeconds();
}
