/*
 * Checks how NetworkLibraryLog turns LiteNetLib's log calls into single lines with a warning flag:
 * true for errors and warnings, false for trace. The logger is static, so the test must unhook it
 * whatever happens.
 */
using LiteNetLib;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Tests;

public class NetworkLibraryLogTests
{
    [Fact]
    public void The_network_librarys_messages_reach_the_log_as_one_line_without_their_stack_trace()
    {
        var lines = new List<(bool Warning, string Line)>();
        // Network threads may call the logger too, so the list is locked for each access.
        NetworkLibraryLog.RouteTo((warn, line) => { lock (lines) lines.Add((warn, line)); });
        try
        {
            NetDebug.Logger!.WriteNet(NetLogLevel.Error, "[S] Socket receive error: {0}",
                "System.Net.Sockets.SocketException (10054)\n   at LiteNetLib.NetManager.ReceiveLogic()\n   at System.Threading.Thread.Start()");
            NetDebug.Logger.WriteNet(NetLogLevel.Trace, "[NM] Peer {0} connected", "127.0.0.1:5000");
            // Two placeholders with one argument can't be formatted; the raw text must come
            // through instead of an exception.
            NetDebug.Logger.WriteNet(NetLogLevel.Warning, "bad format {0} {1}", "only one");
        }
        finally { NetworkLibraryLog.RouteTo(null); }

        lock (lines)
        {
            Assert.Contains((true, "network: [S] Socket receive error: System.Net.Sockets.SocketException (10054)"), lines);
            Assert.Contains((false, "network: [NM] Peer 127.0.0.1:5000 connected"), lines);
            Assert.Contains((true, "network: bad format {0} {1}"), lines);
            Assert.DoesNotContain(lines, l => l.Line.Contains("   at ", StringComparison.Ordinal));
        }
        Assert.Null(NetDebug.Logger);
    }
}
