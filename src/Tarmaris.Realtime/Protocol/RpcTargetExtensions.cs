/*
 * Answers two yes/no questions about a remote call's target; Player gets false from both.
 */
namespace Tarmaris.Realtime.Protocol;

public static class RpcTargetExtensions
{
    public static bool IsBuffered(this RpcTarget t) => t is RpcTarget.AllBuffered or RpcTarget.OthersBuffered;
    public static bool IncludesSender(this RpcTarget t) => t is RpcTarget.All or RpcTarget.AllBuffered;
}
