/*
 * Shows a player's ready flag and lets the local player flip it: a press updates the row, then
 * publishes the flag as a custom property. Initialize must run before Start, which compares the
 * stored actor number with the local player's.
 */
using Tarmaris.Engine;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Multiplayer;

/// <summary>One row of the lobby's in-room list: the player's nickname and ready flag.</summary>
public sealed class PlayerListEntry : Component
{
    public const string PlayerReadyProperty = "IsPlayerReady";

    public Text? PlayerNameText;
    public Button? PlayerReadyButton;
    public Text? PlayerReadyButtonText;
    public GameObject? PlayerReadyImage;

    private int _ownerId;
    private bool _isPlayerReady;

    public int OwnerId => _ownerId;
    public bool IsPlayerReady => _isPlayerReady;

    public void Initialize(int playerId, string playerName)
    {
        _ownerId = playerId;
        if (PlayerNameText is not null) PlayerNameText.Value = playerName;
    }

    protected override void Start()
    {
        // Only the local player's own row could toggle its flag.
        if (this.Realtime().Client.LocalPlayer.ActorNumber != _ownerId)
        {
            PlayerReadyButton?.GameObject.SetActive(false);
            return;
        }
        // Draws the flag already held, so a value set before Start survives.
        SetPlayerReady(_isPlayerReady);
        PlayerReadyButton?.OnClick.AddListener(ToggleReady, this);
    }

    private void ToggleReady()
    {
        SetPlayerReady(!_isPlayerReady);
        // The field is already flipped here, so a press on a false row publishes true.
        this.Realtime().Client.LocalPlayer.SetCustomProperties(new PropertyTable { [PlayerReadyProperty] = _isPlayerReady });
    }

    /// <summary>
    /// Changes this row only and publishes nothing; ToggleReady does the sending.
    /// </summary>
    public void SetPlayerReady(bool playerReady)
    {
        _isPlayerReady = playerReady;
        if (PlayerReadyButtonText is not null) PlayerReadyButtonText.Value = playerReady ? "Ready!" : "Ready?";
        PlayerReadyImage?.SetActive(playerReady);
    }
}
