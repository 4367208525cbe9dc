namespace Tarmaris.Engine;

/// <summary>All sources and the global pause. Without an audio device the game runs silent and says so once.</summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;
    private readonly List<AudioSource> _sources = new();
    private bool _saidSilent;

    internal AudioSystem(GameHost host) { _host = host; }

    /// <summary>Pauses every source (the "mute" setting); paused sources keep their place.</summary>
    public bool Paused { get; set; }
    public float MasterVolume { get; set; } = 1f;

    public bool DeviceAvailable { get; private set; }
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    /// <summary>The window reports whether it could open an audio device.</summary>
    public void ReportDevice(bool available)
    {
        DeviceAvailable = available;
        if (!available && !_saidSilent)
        {
            _saidSilent = true;
            _host.Log.Info("No audio device: the game runs silent.");
        }
    }

    /// <summary>Advances playback; the frame loop calls it once per frame.</summary>
    public void Advance(float unscaledDelta)
    {
        if (Paused) return;
        foreach (var s in _sources.ToArray())
            if (!s.IsDestroyed) s.Advance(unscaledDelta);
    }
}
