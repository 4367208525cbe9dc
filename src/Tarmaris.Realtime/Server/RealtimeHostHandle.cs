namespace Tarmaris.Realtime.Server;

/// <summary>What <see cref="RealtimeHost.StartOrJoin"/> found: this game's own server, or one already there.</summary>
public sealed class RealtimeHostHandle : IDisposable
{
    internal RealtimeHostHandle(string address, int port, RealtimeServer? server)
    {
        Address = address;
        Port = port;
        Server = server;
    }

    /// <summary>The address clients connect to.</summary>
    public string Address { get; }
    public int Port { get; }

    /// <summary>The server this process runs; null when it joined one that was already listening.</summary>
    public RealtimeServer? Server { get; }

    public bool IsOwnServer => Server is not null;

    public void Stop() => Server?.Stop();

    public void Dispose() => Stop();
}
