namespace Tarmaris.Engine;

/// <summary>Sound as 32-bit float samples (interleaved channels), made in code or loaded by the window.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>The window's handle for this clip once it has been uploaded.</summary>
    public object? PlatformHandle { get; set; }
}

/// <summary>Plays one clip. Time advances with unscaled frame time while not paused.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    /// <summary>Position in the clip in seconds.</summary>
    public float PlaybackTime { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Bumped on every Play so the window restarts its voice.</summary>
    public int PlayCount { get; private set; }

    protected override void Awake() => Host.Audio.Register(this);

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Host.Audio.Unregister(this);

    public void Play()
    {
        if (Clip is null) return;
        PlaybackTime = 0f;
        IsPlaying = true;
        PlayCount++;
    }

    public void PlayOneShot(AudioClip clip)
    {
        Clip = clip;
        Play();
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip is null) return;
        PlaybackTime += dt * MathF.Max(0.01f, Pitch);
        if (PlaybackTime < Clip.Length) return;
        if (Loop && Clip.Length > 0f) PlaybackTime %= Clip.Length;
        else Stop();
    }
}

/// <summary>Where the sound is heard from; only an enabled listener hears anything.</summary>
public sealed class AudioListener : Component;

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
