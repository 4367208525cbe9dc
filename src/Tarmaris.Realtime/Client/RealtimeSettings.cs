using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

/// <summary>Where and as what the client connects.</summary>
public sealed class RealtimeSettings
{
    public string Address { get; init; } = "127.0.0.1";
    public int Port { get; init; } = Limits.DefaultPort;
    public string AppId { get; init; } = "tarmaris";
    public string AppVersion { get; init; } = "1.0";
    public int DisconnectTimeoutMs { get; init; } = 10_000;

    /// <summary>
    /// When set, the connection has no threads of its own and moves packets only inside
    /// <see cref="RealtimeClient.ServiceNetwork"/> (many clients in one process, as in load tests).
    /// </summary>
    public bool ManualNetworkUpdate { get; init; }
}
