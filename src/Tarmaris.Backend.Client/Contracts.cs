using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarmaris.Backend;

// The records on this page are the wire format: the client sends the requests, the service answers with the
// results. Both sides use the same definitions, so a renamed field cannot drift apart.

/// <summary>Which platform a device id comes from; an id is unique within its kind.</summary>
public enum DeviceKind { Android, IOS }

public sealed record DeviceLoginRequest(string TitleId, string DeviceId, DeviceKind Kind, bool CreateAccount);

public sealed record EmailLoginRequest(string TitleId, string Email, string Password);

public sealed record AddUsernamePasswordRequest(string Username, string Email, string Password);

public sealed record RecoveryEmailRequest(string TitleId, string Email);

public sealed record ResetPasswordRequest(string TitleId, string Token, string NewPassword);

public sealed record LinkDeviceRequest(string DeviceId, DeviceKind Kind, bool ForceLink);

public sealed record DisplayNameRequest(string DisplayName);

public sealed record PurchaseRequest(string ItemId, string VirtualCurrency, int Price, string? CatalogVersion = null);

public sealed record SubtractCurrencyRequest(string VirtualCurrency, int Amount);

public sealed record RedeemCouponRequest(string CouponCode, string? CatalogVersion = null);

public sealed record CatalogItemsRequest(string? CatalogVersion = null);

public sealed record TitleDataRequest(IReadOnlyList<string>? Keys = null);

public sealed record StatisticUpdate(string StatisticName, int Value);

public sealed record UpdateStatisticsRequest(IReadOnlyList<StatisticUpdate> Statistics);

public sealed record LeaderboardRequest(string StatisticName, int StartPosition, int MaxResults);

public sealed record LeaderboardAroundRequest(string StatisticName, int MaxResults);

public sealed record CloudFunctionRequest(string FunctionName, JsonElement FunctionParameter);

public sealed record ReportTamperRequest(string Reason);

// ---- results ----

public sealed record PlayerProfile(string PlayerId, string? DisplayName);

public sealed record AccountInfo(string PlayerId, string? Email, string? Username, DateTime Created);

/// <summary>What a login answers besides the player id: the profile (display name once set) and the account.</summary>
public sealed record LoginInfo(PlayerProfile PlayerProfile, AccountInfo AccountInfo);

public sealed record LoginResult(string PlayerId, bool NewlyCreated, LoginInfo InfoResultPayload);

/// <summary>The login answer on the wire; the client keeps the ticket and hands out only <see cref="Login"/>.</summary>
public sealed record LoginResponse(string SessionTicket, LoginResult Login);

public sealed record EmptyResult
{
    public static readonly EmptyResult Instance = new();
}

public sealed record DisplayNameResult(string DisplayName);

public sealed record AddUsernamePasswordResult(string Username);

/// <summary>One owned item instance: the catalog item id (for a car, the car's id) and the instance's own id.</summary>
public sealed record ItemInstance(string ItemId, string ItemInstanceId, string DisplayName, DateTime PurchaseDate);

/// <summary>Owned items in acquisition order, and the balance of every title currency.</summary>
public sealed record InventoryResult(IReadOnlyList<ItemInstance> Inventory, IReadOnlyDictionary<string, int> VirtualCurrency);

/// <summary>
/// A catalog purchase: the item bought, the instances it added to the inventory (none for a gold pack) and the
/// balances after it.
/// </summary>
public sealed record PurchaseResult(
    string ItemId,
    IReadOnlyList<ItemInstance> Items,
    IReadOnlyDictionary<string, int> VirtualCurrency);

public sealed record ModifyCurrencyResult(string VirtualCurrency, int BalanceChange, int Balance);

public sealed record RedeemCouponResult(
    IReadOnlyList<ItemInstance> GrantedItems,
    IReadOnlyDictionary<string, int> GrantedCurrencies);

/// <summary>The catalog the service sells from: cars, items and bundles with their prices and contents.</summary>
public sealed record CatalogItemsResult(string CatalogVersion, IReadOnlyList<CatalogItem> Catalog);

public sealed record TitleDataResult(IReadOnlyDictionary<string, string> Data);

public sealed record LeaderboardEntry(int Position, string? DisplayName, int StatValue, string PlayerId);

public sealed record LeaderboardResult(IReadOnlyList<LeaderboardEntry> Leaderboard, int Version, DateTime NextReset);

/// <summary>A cloud function that ran; a function that refused answers as an error instead.</summary>
public sealed record CloudFunctionResult(string FunctionName, JsonElement FunctionResult);

/// <summary>The body of every refused request.</summary>
public sealed record ErrorResponse(BackendErrorCode Error, string ErrorMessage);

/// <summary>The health answer; the host checks <see cref="Service"/> and the title before it joins a service.</summary>
public sealed record HealthResponse(string Service, string TitleId, string Status);

// ---- cloud function arguments: one flat object each, keys exactly as the game sends them ----

public sealed record GrantCurrencyArgument(
    [property: JsonPropertyName("amountTotal")] int AmountTotal,
    [property: JsonPropertyName("currencyToGive")] string CurrencyToGive);

public sealed record AmountArgument([property: JsonPropertyName("amountTotal")] int AmountTotal);

public sealed record GrantItemArgument([property: JsonPropertyName("ItemIds")] string ItemIds);

public sealed record SendMoneyArgument(
    [property: JsonPropertyName("SenderID")] string SenderID,
    [property: JsonPropertyName("ReceiverID")] string ReceiverID,
    [property: JsonPropertyName("Amount")] int Amount);

public sealed record RevokeItemArgument(
    [property: JsonPropertyName("sellerID")] string SellerID,
    [property: JsonPropertyName("instanceID")] string InstanceID);

public sealed record OfferItemArgument(
    [property: JsonPropertyName("instanceID")] string InstanceID,
    [property: JsonPropertyName("price")] int Price);

/// <summary>
/// A buyer's purchase of a car another player offered: the seller, the offered instance, the car item the buyer
/// saw and the price it agreed to. Any of them differing from the seller's registered offer refuses the trade.
/// </summary>
public sealed record BuyOfferedCarArgument(
    [property: JsonPropertyName("sellerID")] string SellerID,
    [property: JsonPropertyName("instanceID")] string InstanceID,
    [property: JsonPropertyName("itemID")] string ItemID,
    [property: JsonPropertyName("price")] int Price);

/// <summary>Asks whether an item instance was sold, and between whom.</summary>
public sealed record CarTradeStatusArgument([property: JsonPropertyName("instanceID")] string InstanceID);

/// <summary>The answer of "CarTradeStatus": empty ids when the instance was never sold.</summary>
public sealed record CarTradeStatus(
    [property: JsonPropertyName("sold")] bool Sold,
    [property: JsonPropertyName("sellerId")] string SellerId,
    [property: JsonPropertyName("buyerId")] string BuyerId,
    [property: JsonPropertyName("itemId")] string ItemId);

/// <summary>Names the service and client agree on: cloud functions, headers, the catalog version.</summary>
public static class BackendNames
{
    public const string ServiceName = "tarmaris-backend";
    public const string TicketHeader = "X-Tarmaris-Ticket";
    public const string IdempotencyHeader = "Idempotency-Key";
    public const string CatalogVersion = "CatV1";
    /// <summary>The title and port a service started on this machine uses unless told otherwise.</summary>
    public const string DefaultTitleId = "tarmaris";
    public const int DefaultPort = 5480;

    public const string GrantCurrency = "GrantCurrencyNew";
    public const string RouletteRewardGold = "RouletteRewardGoldNew";
    public const string RouletteRewardDiamond = "RouletteRewardDiamondNew";
    public const string GrantItem = "GrantItemNew";
    public const string SendMoney = "SendMoney";
    public const string RevokeItem = "RevokeItem";
    public const string OfferItem = "OfferItem";
    public const string BuyOfferedCar = "BuyOfferedCar";
    public const string CarTradeStatus = "CarTradeStatus";
}
