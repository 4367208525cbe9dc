/*
 * Keeps the playback clock of one clip; it outputs no sound itself. Awake registers the source
 * with the host's AudioSystem, whose per-frame Advance moves PlaybackTime on until the clip ends
 * or wraps. Disabling the component stops playback and rewinds it.
 */
namespace Tarmaris.Engine;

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
        // The 0.01 floor keeps time moving forward when Pitch is zero or negative.
        PlaybackTime += dt * MathF.Max(0.01f, Pitch);
        if (PlaybackTime < Clip.Length) return;
        // The remainder carries into the next round: a 2 s clip at 2.1 s continues at 0.1 s. An
        // empty clip stops even when looping, since a remainder by zero is NaN.
        if (Loop && Clip.Length > 0f) PlaybackTime %= Clip.Length;
        else Stop();
    }
}
