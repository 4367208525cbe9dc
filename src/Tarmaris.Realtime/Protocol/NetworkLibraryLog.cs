using LiteNetLib;

namespace Tarmaris.Realtime.Protocol;

/// <summary>
/// The network library's own messages, which it would otherwise print to the console with their stack traces:
/// routed to the process's log as one line each, errors as warnings and the rest as debug lines.
/// </summary>
public static class NetworkLibraryLog
{
    /// <summary>Sends the library's messages to <paramref name="write"/> (true for a warning); null gives them back to the console.</summary>
    public static void RouteTo(Action<bool, string>? write) => NetDebug.Logger = write is null ? null : new Router(write);

    private sealed class Router(Action<bool, string> write) : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            var text = args is { Length: > 0 } ? SafeFormat(str, args) : str;
            // The first line only: the rest is a stack trace of the library's own thread.
            var nl = text.IndexOfAny(['\r', '\n']);
            if (nl >= 0) text = text[..nl];
            write(level is NetLogLevel.Error or NetLogLevel.Warning, "network: " + text);
        }

        private static string SafeFormat(string format, object[] args)
        {
            try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
            catch (FormatException) { return format; }
        }
    }
}
