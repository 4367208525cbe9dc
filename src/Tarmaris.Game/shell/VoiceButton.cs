using Tarmaris.Engine;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Voice;

namespace Tarmaris.Game.Shell;

/// <summary>
/// One of the HUD's two voice buttons, on the object the voice-chat switch shows and hides: its control shows
/// only in its player state (on foot, or in a car), and a press mutes or unmutes the player's microphone.
/// </summary>
public sealed class VoiceButton : Component
{
    public const string MicOnText = "MIC ON";
    public const string MicOffText = "MIC OFF";

    /// <summary>True for the button shown while the player is in a car, false for the one on foot.</summary>
    public bool inCar;

    /// <summary>The control shown in this button's player state.</summary>
    public GameObject? button;

    public Text? label;

    /// <summary>The player's microphone (the voice chat's proximity broadcast).</summary>
    public ProximityBroadcast? broadcast;

    /// <summary>True while the player is in this button's state: a spawned player, on foot or in a car.</summary>
    public bool InItsState => VehicleEntrySystem.For(Host).ActivePlayer is { } player && Exists(player) && player.IsInVehicle == inCar;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Mutes the microphone, or unmutes it.</summary>
    public void ToggleMicrophone()
    {
        if (broadcast is null) return;
        broadcast.Enabled = !broadcast.Enabled;
        Refresh();
    }

    private void Refresh()
    {
        var show = InItsState;
        if (button is not null && button.ActiveSelf != show) button.SetActive(show);
        if (label is not null) label.Value = broadcast is { Enabled: true } ? MicOnText : MicOffText;
    }
}
