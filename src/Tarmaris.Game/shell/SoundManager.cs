using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>The sound switch: pauses or resumes all audio, stored in "mute" (1 = sound off).</summary>
public sealed class SoundManager : Component
{
    public const string MuteKey = "mute";

    public bool mute;
    public Text? soundState;

    protected override void Start()
    {
        if (!Prefs.HasKey(MuteKey)) Prefs.SetInt(MuteKey, 0);
        Load();
        Host.Audio.Paused = mute;
        ShowState();
    }

    public void OnButtonPress()
    {
        mute = !mute;
        Host.Audio.Paused = mute;
        ShowState();
        Save();
    }

    /// <summary>Resumes all audio without touching the switch or its preference.</summary>
    public void MapLoad() => Host.Audio.Paused = false;

    internal void Load() => mute = Prefs.GetInt(MuteKey) == 1;

    internal void Save() => Prefs.SetInt(MuteKey, mute ? 1 : 0);

    private void ShowState()
    {
        if (soundState is not null) soundState.Value = mute ? "Off" : "On";
    }
}
