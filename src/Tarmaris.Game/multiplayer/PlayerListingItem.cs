using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Multiplayer;

/// <summary>One player's row in the room panel: the nickname, and a button that aims the gift panel at the player.</summary>
public sealed class PlayerListingItem : RealtimeBehaviour
{
    public const string SendMoneyUITag = "SendMoneyUI";

    public Text? _text;
    public GameObject? SendMoneyUI;
    public Button? SendMoneyButton;
    public Player? Player;
    /// <summary>The player's backend id ("playfabID"); null when the player has none.</summary>
    public string? ID;
    /// <summary>The player's confirmed car instance ("CarInstance"); null when absent.</summary>
    public string? instanceID;

    public void SetUp(Player player)
    {
        Player = player;
        if (_text is not null) _text.Value = player.NickName;
        ID = player.CustomProperties[Backend.PlayfabManager.PlayerIdProperty]?.ToString();
        instanceID = player.CustomProperties[Backend.PlayfabManager.CarInstanceProperty]?.ToString();
    }

    protected override void Start()
    {
        SendMoneyButton = GetComponentInChildren<Button>(includeInactive: true);
        SendMoneyUI = Host.FindWithTag(SendMoneyUITag);
        SendMoneyButton?.OnClick.AddListener(OnClickButton, this);
    }

    public void OnClickButton()
    {
        if (SendMoneyUI is null || SendMoneyUI.IsDestroyed || SendMoneyUI.Transform.ChildCount == 0) return;
        var panel = SendMoneyUI.Transform.GetChild(0).GameObject;
        panel.SetActive(true);
        if (panel.GetComponentInParent<PFSendMoney>(includeInactive: true) is { } gift) gift.ReceiverIDLocal = ID;
    }
}
