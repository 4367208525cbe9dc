namespace Tarmaris.Engine;

/// <summary>Where the sound is heard from; only an enabled listener hears anything.</summary>
public sealed class AudioListener : Component;
