namespace Tarmaris.Realtime.Server;

/// <summary>A buffered remote call, kept for later joiners; bound to its object when it has one.</summary>
internal sealed class CachedCall
{
    public required long Seq { get; init; }
    public required int Sender { get; init; }
    public required CachedInstance? Instance { get; init; }
    public required byte[] Event { get; init; }
}
