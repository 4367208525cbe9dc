/*
 * Builds the realtime settings from one configuration section: a missing or empty value takes its
 * default, and an unusable one throws a FormatException naming the key, which Settings.Read
 * reports.
 */
using Microsoft.Extensions.Configuration;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Server;

/// <summary>The realtime server's settings from its section.</summary>
public sealed record RealtimeSettings(string BindAddress, int Port, string AppId, int MaxConcurrentUsers)
{
    public static RealtimeSettings From(IConfiguration section)
    {
        var address = section["Address"] is { Length: > 0 } a ? a : "0.0.0.0";
        // Parsing serves as a check and the text itself is kept; a host name such as localhost is
        // refused.
        if (!System.Net.IPAddress.TryParse(address, out _))
            throw new FormatException($"Realtime:Address must be an IP address such as 0.0.0.0 (got '{address}')");
        return new RealtimeSettings(address, ReadInt(section, "Port", Limits.DefaultPort, 1, 65535),
            section["AppId"] is { Length: > 0 } id ? id : "tarmaris", ReadInt(section, "MaxConcurrentUsers", 500, 1, 100_000));
    }

    private static int ReadInt(IConfiguration section, string key, int fallback, int min, int max)
    {
        var text = section[key];
        if (string.IsNullOrEmpty(text)) return fallback;
        // Text too large for an int fails TryParse, while "-1" parses and is then caught by the
        // minimum.
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException($"Realtime:{key} must be a whole number from {min} to {max} (got '{text}')");
        return v;
    }
}
