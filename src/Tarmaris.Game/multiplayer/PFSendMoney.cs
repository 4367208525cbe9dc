using System.Globalization;
using System.Text.Json;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The gift panel: gives gold to the player whose row was pressed. The backend's "SendMoney" moves the gold from
/// the sender to the receiver in one step, so nothing is subtracted separately; the result shows once it answers.
/// </summary>
public sealed class PFSendMoney : Component
{
    public const string NotEnoughMoney = "You do not have enough money";
    public const string NotToYourself = "You can not send money to yourself!";
    public const string MoneySent = "Money Sent";
    public const string Sending = "Sending...";
    public const string AmountNotPositive = "Enter an amount above 0";
    public const string NoReceiver = "Choose a player to send money to";
    public const string NotLoggedIn = "You are not logged in yet";

    public string? SenderIDLocal;
    public string? ReceiverIDLocal;
    public Text? ResultText;
    public InputField? AmountInput;

    private bool _sending;

    /// <summary>True while a gift's request is on its way; a further press waits for its answer.</summary>
    public bool IsSending => _sending;

    /// <summary>The send button.</summary>
    public void SendMoneyLogic()
    {
        var manager = PlayfabManager.instance;
        if (!Exists(manager))
        {
            Log.Error("Gift not sent: this scene has no backend client.");
            return;
        }
        manager!.GetVirtualCurrencies();
        if (!int.TryParse(AmountInput?.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount)) return;
        if (amount <= 0) { Show(AmountNotPositive); return; }
        if (amount > manager.goldAmount) { Show(NotEnoughMoney); return; }
        SenderIDLocal = manager.ID;
        if (string.IsNullOrEmpty(SenderIDLocal)) { Show(NotLoggedIn); return; }
        if (SenderIDLocal == ReceiverIDLocal) { Show(NotToYourself); return; }
        if (string.IsNullOrEmpty(ReceiverIDLocal)) { Show(NoReceiver); return; }
        if (_sending) return;
        SendMoneyCloud(SenderIDLocal, ReceiverIDLocal, amount);
    }

    public void ClearResult() => Show("");

    /// <summary>Sends "SendMoney" with this panel's own answer handlers.</summary>
    public void SendMoneyCloud(string SenderID, string ReceiverID, int Amount)
    {
        if (PlayfabManager.instance?.backend is not { } backend)
        {
            Log.Error("Gift not sent: there is no backend client library in this scene.");
            return;
        }
        _sending = true;
        Show(Sending);
        backend.ExecuteCloudFunction(BackendNames.SendMoney, new SendMoneyArgument(SenderID, ReceiverID, Amount), OnSent, OnFailed);
    }

    private void OnSent(CloudFunctionResult result)
    {
        if (IsDestroyed) return;
        _sending = false;
        Log.Info($"{result.FunctionName}: {(result.FunctionResult.ValueKind == JsonValueKind.Undefined ? "" : result.FunctionResult.GetRawText())}");
        Show(MoneySent);
        // The wallet asked for at the press was read before the gift; show the balance after it.
        PlayfabManager.Live?.GetVirtualCurrencies();
    }

    private void OnFailed(BackendError error)
    {
        if (IsDestroyed) return;
        _sending = false;
        Log.Warning(error.Report);
        BackendSeams.Of(Host).QueueBanner(error.ErrorMessage);
        Show(error.ErrorMessage);
    }

    private void Show(string text)
    {
        if (ResultText is not null) ResultText.Value = text;
    }
}
