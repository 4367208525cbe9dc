using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Voice;

/// <summary>
/// Tells the voice chat where a speaker is: the position of its object, read after every frame's steps. Put on
/// the player's car and on-foot character; the one switched on is the speaker's position.
/// </summary>
public sealed class VoicePositionTracker : Component
{
    /// <summary>The speaker's id in the room (the realtime player number); 0 when not known.</summary>
    public int SpeakerId { get; set; }

    public Vector3 Position { get; private set; }

    public bool IsTracking => IsActiveAndEnabled;

    protected override void OnEnable() => Position = Transform.Position;

    protected override void LateUpdate() => Position = Transform.Position;

    /// <summary>The trackers of the host that are switched on and within <paramref name="range"/> of a point.</summary>
    public static IEnumerable<VoicePositionTracker> InRange(GameHost host, Vector3 point, float range) =>
        host.FindObjectsOfType<VoicePositionTracker>()
            .Where(t => t.IsTracking && Vector3.DistanceSquared(t.Position, point) <= range * range);
}
