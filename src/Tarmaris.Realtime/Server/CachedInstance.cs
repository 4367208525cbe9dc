namespace Tarmaris.Realtime.Server;

/// <summary>A networked object's kept creation: replayed to later joiners until it is destroyed.</summary>
internal sealed class CachedInstance
{
    public required long Seq { get; init; }
    public required int Creator { get; init; }
    public required int[] ViewIds { get; init; }
    public required byte[] Event { get; init; }
    public int RootViewId => ViewIds[0];
}
