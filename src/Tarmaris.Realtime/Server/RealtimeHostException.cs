namespace Tarmaris.Realtime.Server;

/// <summary>The port could not be bound, or is held by something that is not a Tarmaris realtime server.</summary>
public sealed class RealtimeHostException : Exception
{
    public RealtimeHostException(string message) : base(message) { }
}
