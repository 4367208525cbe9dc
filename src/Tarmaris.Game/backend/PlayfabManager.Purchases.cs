using System.Text.Json;
using Tarmaris.Backend;

namespace Tarmaris.Game.Backend;

// Every change of money or items is a backend request; the wallet shows it with the next wallet answer.
public sealed partial class PlayfabManager
{
    public const string BoughtCarBanner = "You have successfully bought the car";

    /// <summary>Grants an amount of a currency through the backend's "GrantCurrencyNew" function.</summary>
    public void GrantCurrency(int amount, string currencyToGive) => GrantCurrency(amount, currencyToGive, null);

    /// <summary>The grant, telling <paramref name="granted"/> whether the backend took it (also once this scene is gone).</summary>
    public void GrantCurrency(int amount, string currencyToGive, Action<bool>? granted)
    {
        if (!TryClient(out var client))
        {
            granted?.Invoke(false);
            return;
        }
        client.ExecuteCloudFunction(BackendNames.GrantCurrency, new GrantCurrencyArgument(amount, currencyToGive),
            Answer<CloudFunctionResult>(BackendNames.GrantCurrency, OnExecuteSuccess, settled: () => granted?.Invoke(true)),
            Failure(BackendNames.GrantCurrency, settled: () => granted?.Invoke(false)));
    }

    public void RouletteRewardGold(int rewardAmount) =>
        Cloud(BackendNames.RouletteRewardGold, new AmountArgument(rewardAmount), OnRouletteSuccess);

    public void RouletteRewardDiamond(int rewardAmount) =>
        Cloud(BackendNames.RouletteRewardDiamond, new AmountArgument(rewardAmount), OnRouletteSuccess);

    /// <summary>Gives the player one instance of a catalog item ("GrantItemNew").</summary>
    public void GrantItem(string ItemIds) =>
        Cloud(BackendNames.GrantItem, new GrantItemArgument(ItemIds), OnExecuteSuccess);

    /// <summary>Moves gold from the sender (the logged-in player) to the receiver ("SendMoney").</summary>
    public void SendMoneyCloud(string SenderID, string ReceiverID, int Amount) =>
        Cloud(BackendNames.SendMoney, new SendMoneyArgument(SenderID, ReceiverID, Amount), LogResult);

    /// <summary>Takes a car instance from the seller the player has just paid ("RevokeItem").</summary>
    public void RevokeItem(string sellerID, string instanceID) =>
        Cloud(BackendNames.RevokeItem, new RevokeItemArgument(sellerID, instanceID), OnRevokeSuccess);

    /// <summary>
    /// Registers the seller's offer of one of its cars at a price ("OfferItem"); a buyer can take the car over
    /// only against it, with a payment of at least the price.
    /// </summary>
    public void OfferItem(string instanceID, int price) => OfferItem(instanceID, price, null);

    // One offer per car in flight: a new price waits for the answer to the one before, so the backend holds the
    // prices in the order the seller set them, and only the last one set is announced.
    private readonly Dictionary<string, (int Price, Action? Done)> _waitingOffers = new();
    private readonly HashSet<string> _offersInFlight = new();

    /// <summary>Registers a sale offer; <paramref name="onOffered"/> runs once the backend holds it.</summary>
    public void OfferItem(string instanceID, int price, Action? onOffered)
    {
        if (_offersInFlight.Contains(instanceID))
        {
            _waitingOffers[instanceID] = (price, onOffered);
            return;
        }
        if (!TryClient(out var client)) return;
        _offersInFlight.Add(instanceID);
        void Next()
        {
            _offersInFlight.Remove(instanceID);
            if (_waitingOffers.Remove(instanceID, out var waiting)) OfferItem(instanceID, waiting.Price, waiting.Done);
        }
        client.ExecuteCloudFunction(BackendNames.OfferItem, new OfferItemArgument(instanceID, price),
            Answer<CloudFunctionResult>(BackendNames.OfferItem, result =>
            {
                LogResult(result);
                var superseded = _waitingOffers.ContainsKey(instanceID);
                Next();
                if (!superseded) onOffered?.Invoke();
            }),
            Failure(BackendNames.OfferItem, settled: Next));
    }

    public void SubtractCurrency(int amount, string VC)
    {
        if (TryClient(out var client))
            client.SubtractUserVirtualCurrency(VC, amount, Answer<ModifyCurrencyResult>("Subtraction", OnSubtractSuccess),
                Failure("Subtraction"));
    }

    /// <summary>Buys a catalog item with a virtual currency at its catalog price.</summary>
    public void PurchaseItemPF(string id, string vc, int price)
    {
        if (TryClient(out var client))
            client.PurchaseItem(id, vc, price, Answer<PurchaseResult>("Purchase", OnPurchaseSuccess), Failure("Purchase"));
    }

    /// <summary>
    /// Buys another player's car in one backend step ("BuyOfferedCar"): against the seller's registered offer of
    /// this instance, item and price, the buyer pays, the seller is paid and the car changes hands together, or
    /// nothing happens at all. <paramref name="onBought"/> runs once the backend confirms, <paramref name="onRefused"/>
    /// when it refuses or cannot be reached; the refusal is also shown in the error panel.
    /// </summary>
    public void BuyCar(int amount, string sellerID, string buyerID, string instanceID, string itemID,
        Action? onBought = null, Action<BackendError>? onRefused = null)
    {
        if (!TryClient(out var client))
        {
            onRefused?.Invoke(new BackendError(BackendNames.BuyOfferedCar, BackendErrorCode.ServiceUnavailable, "The backend client is not running"));
            return;
        }
        client.ExecuteCloudFunction(BackendNames.BuyOfferedCar, new BuyOfferedCarArgument(sellerID, instanceID, itemID, amount),
            Answer<CloudFunctionResult>(BackendNames.BuyOfferedCar, result =>
            {
                OnRevokeSuccess(result);
                GetVirtualCurrencies();
                GetCars();
                onBought?.Invoke();
            }),
            Failure(BackendNames.BuyOfferedCar, error =>
            {
                OnError(error);
                onRefused?.Invoke(error);
            }));
    }

    /// <summary>
    /// Asks the backend whether an item instance was sold and to whom; a peer checks a buyer's word with it
    /// before it lets a car or a sale slot go. A failed question answers "not sold".
    /// </summary>
    public void CarTradeStatus(string instanceID, Action<CarTradeStatus> answer)
    {
        var unknown = new CarTradeStatus(false, "", "", "");
        if (string.IsNullOrEmpty(instanceID) || !TryClient(out var client))
        {
            answer(unknown);
            return;
        }
        client.ExecuteCloudFunction(BackendNames.CarTradeStatus, new CarTradeStatusArgument(instanceID),
            Answer<CloudFunctionResult>(BackendNames.CarTradeStatus, result =>
            {
                CarTradeStatus? status = null;
                try { status = result.FunctionResult.Deserialize<CarTradeStatus>(); }
                catch (JsonException) { LogWarning("CarTradeStatus: the answer is not a trade status"); }
                answer(status ?? unknown);
            }),
            Failure(BackendNames.CarTradeStatus, error =>
            {
                LogWarning(error.Report);
                answer(unknown);
            }));
    }

    private void Cloud(string function, object argument, Action<CloudFunctionResult> onSuccess)
    {
        if (TryClient(out var client))
            client.ExecuteCloudFunction(function, argument, Answer(function, onSuccess), Failure(function));
    }

    private void OnExecuteSuccess(CloudFunctionResult result)
    {
        LogInfo(Describe(result));
        GetVirtualCurrencies();
        GetCars();
    }

    // The wheel asks for its own wallet refresh after a reward.
    private void OnRouletteSuccess(CloudFunctionResult result) { }

    private void LogResult(CloudFunctionResult result) => LogInfo(Describe(result));

    private void OnRevokeSuccess(CloudFunctionResult result)
    {
        LogInfo(Describe(result));
        BackendSeams.Of(Host).QueueBanner(BoughtCarBanner);
    }

    private void OnSubtractSuccess(ModifyCurrencyResult result) { }

    private void OnPurchaseSuccess(PurchaseResult result)
    {
        var first = result.Items is { Count: > 0 } items ? items[0].ItemId : result.ItemId;
        LogInfo("Purchased, " + first);
        GetVirtualCurrencies();
    }

    private static string Describe(CloudFunctionResult result) =>
        $"{result.FunctionName}: {(result.FunctionResult.ValueKind == JsonValueKind.Undefined ? "" : result.FunctionResult.GetRawText())}";
}
