/*
 * Copies the state of the engine's audio sources onto raylib voices once per frame. Start opens
 * the device and has to run first, since Update and Dispose return at once while _ready is false.
 * Update gets a voice for a source from VoiceFor, which loads the clip through SoundFor when first
 * needed, then compares play counts and pause flags to decide what to tell raylib. Dispose frees
 * the voices and sounds and closes the device.
 */
namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Plays the engine's audio sources through raylib. Each clip becomes one sound (kept on the clip's handle) and
/// each source gets its own voice on it, restarted whenever the source's play count changes. Without an audio
/// device the game is told so and runs silent.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private sealed class ClipSound
    {
        public required Raylib_cs.Sound Sound;
    }

    private sealed class Voice
    {
        public required Raylib_cs.Sound Alias;
        public required AudioClip Clip;
        /// <summary>
        /// The source's play count this voice last acted on; a different count on the source means
        /// a new play.
        /// </summary>
        public int PlayCount;
        /// <summary>
        /// Kept here because raylib reports a paused sound as not playing, just like a finished
        /// one.
        /// </summary>
        public bool Paused;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The sounds this player loaded, listed so that Dispose can unload them and clear the clips'
    /// handles.
    /// </summary>
    private readonly List<(AudioClip Clip, ClipSound Sound)> _clips = new();
    private readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);
    private bool _ready;

    public bool Ready => _ready;

    public void Start(GameHost host)
    {
        try
        {
            RL.InitAudioDevice();
            _ready = RL.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library or function counts as having no device, so the run goes on.
            _ready = false;
        }
        host.Audio.ReportDevice(_ready);
    }

    public void Update(GameHost host)
    {
        if (!_ready) return;
        var audio = host.Audio;
        var master = Math.Clamp(float.IsFinite(audio.MasterVolume) ? audio.MasterVolume : 0f, 0f, 1f);
        _seen.Clear();
        foreach (var s in audio.Sources)
        {
            if (s.IsDestroyed) continue;
            _seen.Add(s);
            var voice = VoiceFor(s);
            if (voice is null) continue;
            // A muted or disabled source keeps its voice running at volume 0, so it does not
            // restart when heard again. Otherwise a volume of 0.5 under a master of 0.5 gives
            // 0.25.
            var volume = s.Mute || !s.IsActiveAndEnabled ? 0f : Math.Clamp(float.IsFinite(s.Volume) ? s.Volume : 0f, 0f, 1f) * master;
            RL.SetSoundVolume(voice.Alias, volume);
            RL.SetSoundPitch(voice.Alias, Math.Clamp(float.IsFinite(s.Pitch) ? s.Pitch : 1f, 0.01f, 4f));

            if (!s.IsPlaying)
            {
                if (RL.IsSoundPlaying(voice.Alias) || voice.Paused) RL.StopSound(voice.Alias);
                voice.Paused = false;
                voice.PlayCount = s.PlayCount;
                continue;
            }
            if (s.PlayCount != voice.PlayCount)
            {
                voice.PlayCount = s.PlayCount;
                RL.PlaySound(voice.Alias);
                voice.Paused = false;
                // A play begun while audio is paused is started and held at once, which leaves it
                // for the resume branch below to release.
                if (audio.Paused) { RL.PauseSound(voice.Alias); voice.Paused = true; }
            }
            else if (audio.Paused && !voice.Paused)
            {
                RL.PauseSound(voice.Alias);
                voice.Paused = true;
            }
            else if (!audio.Paused && voice.Paused)
            {
                RL.ResumeSound(voice.Alias);
                voice.Paused = false;
            }
            else if (!audio.Paused && s.Loop && !RL.IsSoundPlaying(voice.Alias))
                RL.PlaySound(voice.Alias);
        }
        // The keys are copied first because the loop removes entries from the dictionary they come
        // from.
        foreach (var gone in _voices.Keys.Where(k => !_seen.Contains(k)).ToArray())
        {
            RL.StopSound(_voices[gone].Alias);
            RL.UnloadSoundAlias(_voices[gone].Alias);
            _voices.Remove(gone);
        }
    }

    /// <summary>
    /// Null means there is nothing to play. An alias is tied to one sound, so a changed clip needs
    /// a new voice. For a playing source with play count 3 the new voice starts at 2, which Update
    /// takes as a new play; for a stopped one it starts at 3 and stays quiet.
    /// </summary>
    private Voice? VoiceFor(AudioSource s)
    {
        _voices.TryGetValue(s, out var voice);
        if (s.Clip is null)
        {
            if (voice is not null) RL.StopSound(voice.Alias);
            return null;
        }
        if (voice is not null && voice.Clip == s.Clip) return voice;
        if (voice is not null)
        {
            RL.StopSound(voice.Alias);
            RL.UnloadSoundAlias(voice.Alias);
            _voices.Remove(s);
        }
        if (SoundFor(s.Clip) is not { } sound) return null;
        // The source's last play is the voice's starting point, so a clip swapped while playing starts over.
        voice = new Voice { Alias = RL.LoadSoundAlias(sound.Sound), Clip = s.Clip, PlayCount = s.PlayCount - (s.IsPlaying ? 1 : 0) };
        _voices[s] = voice;
        return voice;
    }

    private ClipSound? SoundFor(AudioClip clip)
    {
        if (clip.PlatformHandle is ClipSound known) return known;
        // Raylib wants frames, not samples: 88,200 samples in 2 channels make 44,100 frames.
        var frames = clip.Samples.Length / clip.Channels;
        if (frames == 0) return null;
        Raylib_cs.Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // Raylib copies the samples into its own buffer.
            sound = RL.LoadSoundFromWave(wave);
        }
        var cs = new ClipSound { Sound = sound };
        clip.PlatformHandle = cs;
        _clips.Add((clip, cs));
        return cs;
    }

    /// <summary>
    /// Aliases share their sound's sample data, so they are unloaded before the sounds, and the
    /// device closes last.
    /// </summary>
    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _voices.Values)
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
        }
        _voices.Clear();
        foreach (var (clip, cs) in _clips)
        {
            RL.UnloadSound(cs.Sound);
            // Without this a later player would take the unloaded sound for a loaded one.
            if (clip.PlatformHandle == cs) clip.PlatformHandle = null;
        }
        _clips.Clear();
        RL.CloseAudioDevice();
        _ready = false;
    }
}
