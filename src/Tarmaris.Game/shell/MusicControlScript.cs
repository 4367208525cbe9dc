using System.Collections;
using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>
/// The background music: plays the scene's clips in list order from a random start, then draws a new start, for
/// as long as it lives. One per scene: a second copy removes its own object when it wakes. Its switch silences
/// the music alone, stored in "music" (1 = music off).
/// </summary>
public sealed class MusicControlScript : Component
{
    public const string MusicKey = "music";

    public static MusicControlScript? instance { get => CurrentHost.Get<MusicControlScript>(); set => CurrentHost.Set(value); }

    public bool playing;
    public AudioSource? musicSource;
    public List<AudioClip> musicClips = new();

    /// <summary>The label of the music switch ("On" or "Off"); optional.</summary>
    public Text? musicState;

    /// <summary>The clip being played, by index in <see cref="musicClips"/>; -1 before the first.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public bool MusicOff => Prefs.GetInt(MusicKey, 0) == 1;

    protected override void Awake()
    {
        if (instance is not null && instance != this && Component.Exists(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (GameObject.IsPendingDestroy) return;
        if (musicSource is not null)
        {
            // A looping source would hold the first clip for ever.
            musicSource.Loop = false;
            musicSource.Mute = MusicOff;
        }
        ShowState();
        playing = true;
        StartCoroutine(PlayMusic());
    }

    /// <summary>The music switch: silences or brings back the music and stores the choice.</summary>
    public void OnButtonPress()
    {
        Prefs.SetInt(MusicKey, MusicOff ? 0 : 1);
        if (musicSource is not null) musicSource.Mute = MusicOff;
        ShowState();
    }

    private void ShowState()
    {
        if (musicState is not null) musicState.Value = MusicOff ? "Off" : "On";
    }

    private IEnumerator PlayMusic()
    {
        yield return null;
        while (playing)
        {
            var started = false;
            var count = musicClips.Count;
            if (count > 0 && musicSource is { IsActiveAndEnabled: true })
            {
                var start = Random.Range(0, count);
                for (var i = start; i < musicClips.Count; i++)
                {
                    var clip = musicClips[i];
                    if (clip is null || clip.Length <= 0f) continue;
                    CurrentIndex = i;
                    musicSource.Clip = clip;
                    musicSource.Play();
                    if (!musicSource.IsPlaying) continue;
                    started = true;
                    yield return Wait.Until(() => musicSource is null || !musicSource.IsPlaying);
                }
            }
            // Nothing could play this pass (no clips, no source): try again next frame instead of holding this one.
            if (!started) yield return null;
        }
    }
}
