using Tarmaris.Engine;
using Tarmaris.Packages.Voice;

namespace Tarmaris.Game.Shell;

/// <summary>
/// The voice-chat switch: turns the proximity broadcast and receipt on or off and shows or hides the HUD's two
/// voice buttons; stored in "voiceChatEnabler" (1 = voice chat off).
/// </summary>
public sealed class VoiceChatController : Component
{
    public const string VoiceKey = "voiceChatEnabler";

    public Text? soundState;
    public bool mute;
    public ProximityBroadcast? broadcast;
    public ProximityReceipt? receipt;
    public GameObject? characterVoiceButton;
    public GameObject? carVoiceButton;

    protected override void Start()
    {
        if (!Prefs.HasKey(VoiceKey)) Prefs.SetInt(VoiceKey, 0);
        Load();
        Apply();
    }

    public void OnButtonPress()
    {
        mute = !mute;
        Apply();
        Save();
    }

    internal void Load() => mute = Prefs.GetInt(VoiceKey, 0) == 1;

    internal void Save() => Prefs.SetInt(VoiceKey, mute ? 1 : 0);

    private void Apply()
    {
        var on = !mute;
        characterVoiceButton?.SetActive(on);
        carVoiceButton?.SetActive(on);
        if (soundState is not null) soundState.Value = mute ? "Off" : "On";
        if (broadcast is not null) broadcast.Enabled = on;
        if (receipt is not null) receipt.Enabled = on;
    }
}
