using Tarmaris.Engine;

namespace Tarmaris.Packages.Voice;

/// <summary>
/// Sends the player's voice to players within <see cref="Range"/>. Switched on and off with <see cref="Component.Enabled"/>.
/// No audio is carried yet: the component keeps the switch and the range that a voice transport will read.
/// </summary>
public sealed class ProximityBroadcast : Component
{
    public float Range { get; set; } = 30f;

    /// <summary>True while the component is switched on, on an active object.</summary>
    public bool IsBroadcasting => IsActiveAndEnabled;
}
