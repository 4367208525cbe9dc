namespace Tarmaris.Realtime.Protocol;

/// <summary>A packet that does not follow the wire format (truncated, oversized, out of range).</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message) : base(message) { }
}
