using Tarmaris.Engine;

namespace Tarmaris.Packages.Voice;

/// <summary>
/// Receives the voices of players within <see cref="Range"/>. Switched on and off with <see cref="Component.Enabled"/>.
/// No audio is carried yet.
/// </summary>
public sealed class ProximityReceipt : Component
{
    public float Range { get; set; } = 30f;

    public bool IsReceiving => IsActiveAndEnabled;

    /// <summary>The live trackers (other than <paramref name="self"/>) whose voices would be heard from here.</summary>
    public IEnumerable<VoicePositionTracker> Audible(VoicePositionTracker? self = null)
    {
        if (!IsReceiving) return Array.Empty<VoicePositionTracker>();
        var here = self is not null && self.IsTracking ? self.Position : Transform.Position;
        return VoicePositionTracker.InRange(Host, here, Range).Where(t => t != self);
    }
}
