using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>Turns the global audio pause off when its scene starts, whatever "mute" holds.</summary>
public sealed class ForceSoundON : Component
{
    protected override void Start() => Host.Audio.Paused = false;
}
