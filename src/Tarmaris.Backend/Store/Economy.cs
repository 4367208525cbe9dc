using System.Text.Json;
using Tarmaris.Backend.Service;

namespace Tarmaris.Backend.Store;

/// <summary>
/// Everything that moves money or items. Each operation runs inside one write transaction handed in by the
/// caller: all checks are made against the rows as they are inside it, so parallel requests cannot both spend
/// the same balance or take over the same car.
/// </summary>
internal sealed class Economy(GameContent content, Wallet wallet, TimeProvider clock)
{
    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    public InventoryResult Inventory(Tx tx, string playerId) =>
        new(wallet.Items(tx, playerId), wallet.Balances(tx, playerId));

    public PurchaseResult Purchase(Tx tx, string playerId, PurchaseRequest request)
    {
        RequireCatalogVersion(request.CatalogVersion);
        var item = RequireItem(request.ItemId);
        wallet.RequireCurrency(request.VirtualCurrency);
        if (!item.Prices.TryGetValue(request.VirtualCurrency, out int price))
            throw new BackendException(BackendErrorCode.NotSoldForCurrency,
                $"'{item.ItemId}' is not sold for {request.VirtualCurrency} (it costs {DescribePrices(item)})");
        if (request.Price != price)
            throw new BackendException(BackendErrorCode.PriceMismatch,
                $"'{item.ItemId}' costs {price} {request.VirtualCurrency}, the request offered {request.Price}");
        if (item.Kind == CatalogKind.Car && wallet.Owns(tx, playerId, item.ItemId))
            throw new BackendException(BackendErrorCode.AlreadyOwned, $"You already own the {item.DisplayName}");

        // The balances are read once inside this transaction and every check is made on them before anything is
        // written; then only the balances that changed are written. The answer needs them all anyway, and a debit
        // and a credit that each read back their row cost two more statements on the one writer.
        var balances = wallet.Balances(tx, playerId);
        var changed = new List<string>(2);
        if (price > 0)
        {
            wallet.Take(balances, request.VirtualCurrency, price);
            changed.Add(request.VirtualCurrency);
        }
        if (item.Kind == CatalogKind.Bundle)
            foreach (var (code, amount) in item.Grants.Currencies)
            {
                Wallet.Add(balances, code, amount);
                if (!changed.Contains(code)) changed.Add(code);
            }
        foreach (string code in changed) Wallet.Store(tx, playerId, code, balances[code]);
        var added = new List<ItemInstance>();
        if (item.Kind == CatalogKind.Bundle)
            foreach (string granted in item.Grants.Items) added.Add(wallet.AddItem(tx, playerId, granted, Now));
        else added.Add(wallet.AddItem(tx, playerId, item.ItemId, Now));
        return new PurchaseResult(item.ItemId, added, balances);
    }

    public ModifyCurrencyResult Subtract(Tx tx, string playerId, SubtractCurrencyRequest request)
    {
        wallet.RequireCurrency(request.VirtualCurrency);
        Wallet.RequirePositive(request.Amount, "The amount to subtract");
        int balance = wallet.Debit(tx, playerId, request.VirtualCurrency, request.Amount);
        if (request.VirtualCurrency == SpinCurrency)
            tx.Exec("""
                INSERT INTO paid_spins (player_id, unused) VALUES ($1, $2)
                ON CONFLICT (player_id) DO UPDATE SET unused = min(unused + excluded.unused, 2147483647)
                """, playerId, request.Amount);
        return new ModifyCurrencyResult(request.VirtualCurrency, -request.Amount, balance);
    }

    /// <summary>The currency a prize-wheel spin costs.</summary>
    public const string SpinCurrency = Currency.Spins;

    /// <summary>
    /// Takes one paid spin for a prize-wheel reward. Without it any client could call the wheel's rewards (or its
    /// jackpot car) as often as it liked; with it each spin paid with "PR" pays out once.
    /// </summary>
    public void UsePaidSpin(Tx tx, string playerId)
    {
        if (tx.Exec("UPDATE paid_spins SET unused = unused - 1 WHERE player_id = $1 AND unused > 0", playerId) == 0)
            throw new BackendException(BackendErrorCode.NoPaidSpin, "Spin the wheel first: a prize is paid only for a spin");
    }

    /// <summary>A prize-wheel win of gold or diamonds, against one paid spin.</summary>
    public JsonElement WheelReward(Tx tx, string playerId, string code, int amount)
    {
        // The paid spin is the wheel's budget; the per-call limit keeps its prize to what a wheel piece pays.
        var result = Grant(tx, playerId, code, amount, budgeted: false);
        UsePaidSpin(tx, playerId);
        return result;
    }

    public RedeemCouponResult RedeemCoupon(Tx tx, string playerId, RedeemCouponRequest request)
    {
        RequireCatalogVersion(request.CatalogVersion);
        string code = request.CouponCode.Trim();
        if (!content.CouponByCode.TryGetValue(code, out var coupon))
            throw new BackendException(BackendErrorCode.UnknownCoupon, $"The coupon code '{Wallet.Clip(code)}' is not valid");
        if (tx.Scalar<long>("SELECT COUNT(*) FROM coupon_redemptions WHERE code = $1 AND player_id = $2", coupon.Code, playerId) > 0)
            throw new BackendException(BackendErrorCode.CouponAlreadyRedeemed, $"You have already redeemed the coupon '{coupon.Code}'");
        if (coupon.MaxRedemptions is int max &&
            tx.Scalar<long>("SELECT COUNT(*) FROM coupon_redemptions WHERE code = $1", coupon.Code) >= max)
            throw new BackendException(BackendErrorCode.CouponExhausted, $"The coupon '{coupon.Code}' has been used up");
        tx.Exec("INSERT INTO coupon_redemptions (code, player_id, redeemed_utc) VALUES ($1, $2, $3)",
            coupon.Code, playerId, Time.Format(Now));
        var added = new List<ItemInstance>();
        var currencies = wallet.Apply(tx, playerId, coupon.Grants, Now, added);
        return new RedeemCouponResult(added, currencies);
    }

    // ---- cloud functions ----

    /// <summary>
    /// A reward the client decided (a fare, a pickup's video, a zone, the daily chest, the social promo): bounded
    /// per call by the currency's grant limit and over time by the player's reward budget of that currency.
    /// </summary>
    public JsonElement GrantCurrency(Tx tx, string playerId, string code, int amount) =>
        Grant(tx, playerId, code, amount, budgeted: true);

    private JsonElement Grant(Tx tx, string playerId, string code, int amount, bool budgeted)
    {
        var currency = wallet.RequireCurrency(code);
        Wallet.RequirePositive(amount, "The amount to grant");
        if (amount > currency.GrantLimit)
            throw new BackendException(BackendErrorCode.AmountOutOfRange,
                $"A reward of {Words.Amount(amount, currency)} is more than any reward pays (at most {Words.Amount(currency.GrantLimit, currency)})");
        if (budgeted) DrawFromBudget(tx, playerId, currency, amount);
        int balance = Wallet.Credit(tx, playerId, code, amount);
        return Json(new { currency = code, granted = amount, balance });
    }

    /// <summary>
    /// Takes a grant from the player's budget of its currency: a level that refills at the budget's rate per hour
    /// up to its burst. A grant above the level is refused whole and the level stays.
    /// </summary>
    private void DrawFromBudget(Tx tx, string playerId, CurrencyInfo currency, int amount)
    {
        var budget = currency.Budget;
        long nowMs = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var row = tx.One("SELECT level, updated_ms FROM reward_budgets WHERE player_id = $1 AND currency = $2",
            r => new { Level = r.GetDouble(0), Updated = r.GetInt64(1) }, playerId, currency.Code);
        double level = row is null ? budget.Burst
            : Math.Min(budget.Burst, row.Level + budget.PerHour * Math.Max(0, nowMs - row.Updated) / 3_600_000.0);
        if (amount > level)
        {
            string what = Words.Name(currency);
            if (budget.PerHour == 0)
                throw new BackendException(BackendErrorCode.RewardBudgetExhausted, budget.Burst == 0
                    ? $"No reward of the game pays {what}"
                    : $"You have collected all the {what} rewards can give");
            double seconds = (amount - level) * 3600.0 / budget.PerHour;
            throw new BackendException(BackendErrorCode.RewardBudgetExhausted,
                $"You have collected a lot of {what} in a short time: this reward of {Words.Amount(amount, currency)} can be collected in {Words.Duration(seconds)}");
        }
        tx.Exec("""
            INSERT INTO reward_budgets (player_id, currency, level, updated_ms) VALUES ($1, $2, $3, $4)
            ON CONFLICT (player_id, currency) DO UPDATE SET level = excluded.level, updated_ms = excluded.updated_ms
            """, playerId, currency.Code, level - amount, nowMs);
    }

    /// <summary>
    /// Hands out one catalog car or item: either the car a paid-for takeover removed from its seller (once per
    /// takeover), or a grantable entry the player does not own yet (the prize wheel's jackpot).
    /// </summary>
    public JsonElement GrantItem(Tx tx, string playerId, string itemId)
    {
        var item = RequireItem(itemId);
        if (item.Kind == CatalogKind.Bundle)
            throw new BackendException(BackendErrorCode.ItemNotGrantable, $"'{item.ItemId}' is a bundle and is only sold");
        long? takeover = tx.Scalar<long?>("""
            SELECT id FROM payments WHERE sender_id = $1 AND revoked_item = $2 AND granted = 0 ORDER BY id LIMIT 1
            """, playerId, item.ItemId);
        if (takeover is long paymentId)
        {
            tx.Exec("UPDATE payments SET granted = 1 WHERE id = $1", paymentId);
        }
        else if (!item.Grantable)
        {
            throw new BackendException(BackendErrorCode.ItemNotGrantable,
                $"'{item.ItemId}' is not given away; buy it, or take it over from a player you paid");
        }
        else if (wallet.Owns(tx, playerId, item.ItemId))
        {
            throw new BackendException(BackendErrorCode.AlreadyOwned, $"You already own the {item.DisplayName}");
        }
        else
        {
            // A grantable car is the wheel's jackpot: it is won with a paid spin.
            UsePaidSpin(tx, playerId);
        }
        var instance = wallet.AddItem(tx, playerId, item.ItemId, Now);
        return Json(new { itemId = instance.ItemId, itemInstanceId = instance.ItemInstanceId });
    }

    /// <summary>Moves gold from the caller to another player, both sides in this one transaction.</summary>
    public JsonElement SendMoney(Tx tx, string playerId, SendMoneyArgument argument)
    {
        if (argument.SenderID != playerId)
            throw new BackendException(BackendErrorCode.Forbidden, "SenderID must be the calling player's id");
        if (argument.ReceiverID == playerId)
            throw new BackendException(BackendErrorCode.Forbidden, "You cannot send gold to yourself");
        Wallet.RequirePositive(argument.Amount, "Amount");
        RequirePlayer(tx, argument.ReceiverID);
        if (tx.Scalar<long>("SELECT COUNT(*) FROM players WHERE id = $1 AND banned_utc IS NOT NULL", argument.ReceiverID) > 0)
            throw new BackendException(BackendErrorCode.ReceiverBanned, "This player is banned and cannot receive gold");
        const string gold = Currency.Gold;
        Wallet.Credit(tx, argument.ReceiverID, gold, argument.Amount);
        int balance = wallet.Debit(tx, playerId, gold, argument.Amount);
        tx.Exec("INSERT INTO payments (sender_id, receiver_id, amount, created_unix) VALUES ($1, $2, $3, $4)",
            playerId, argument.ReceiverID, argument.Amount, Time.Unix(clock.GetUtcNow()));
        long paymentId = tx.Scalar<long>("SELECT last_insert_rowid()");
        return Json(new { paymentId, sent = argument.Amount, balance });
    }

    /// <summary>
    /// Registers (or replaces) the caller's offer of one of its own cars at a price. Only an offer lets a buyer
    /// take the car over, so a public instance id alone no longer hands the car to anyone who paid a coin.
    /// </summary>
    public JsonElement OfferItem(Tx tx, string playerId, OfferItemArgument argument)
    {
        Wallet.RequirePositive(argument.Price, "The price");
        if (tx.Scalar<long>("SELECT COUNT(*) FROM items WHERE instance_id = $1 AND player_id = $2", argument.InstanceID, playerId) == 0)
            throw new BackendException(BackendErrorCode.ItemNotOwned,
                $"The item instance '{Wallet.Clip(argument.InstanceID)}' is not yours to offer");
        tx.Exec("""
            INSERT INTO trade_offers (seller_id, instance_id, price, created_unix) VALUES ($1, $2, $3, $4)
            ON CONFLICT (seller_id, instance_id) DO UPDATE SET price = excluded.price, created_unix = excluded.created_unix
            """, playerId, argument.InstanceID, argument.Price, Time.Unix(clock.GetUtcNow()));
        return Json(new { offeredInstanceId = argument.InstanceID, price = argument.Price });
    }

    /// <summary>
    /// Removes a car from its seller, only against the seller's open offer of that car and an unused payment of
    /// at least its price from the caller, both within the trade window. The smallest such payment is used (the
    /// oldest among equals), so a buyer's larger payments stay for dearer cars; offer and payment are used up.
    /// </summary>
    public JsonElement RevokeItem(Tx tx, string playerId, RevokeItemArgument argument)
    {
        if (argument.SellerID == playerId)
            throw new BackendException(BackendErrorCode.Forbidden, "You can not take over your own item");
        string? itemId = tx.Scalar<string>("SELECT item_id FROM items WHERE instance_id = $1 AND player_id = $2",
            argument.InstanceID, argument.SellerID);
        if (itemId is null)
            throw new BackendException(BackendErrorCode.ItemNotOwned,
                $"The item instance '{Wallet.Clip(argument.InstanceID)}' does not belong to player '{Wallet.Clip(argument.SellerID)}'");
        long since = Time.Unix(clock.GetUtcNow() - content.TradePaymentWindow);
        string minutes = content.TradePaymentWindow.TotalMinutes.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        long? price = tx.Scalar<long?>("SELECT price FROM trade_offers WHERE seller_id = $1 AND instance_id = $2 AND created_unix >= $3",
            argument.SellerID, argument.InstanceID, since);
        if (price is null)
            throw new BackendException(BackendErrorCode.NoOpenOffer,
                $"Player '{Wallet.Clip(argument.SellerID)}' has not offered this car in the last {minutes} minutes");
        const string unused = "sender_id = $1 AND receiver_id = $2 AND revoked_instance IS NULL AND created_unix >= $3";
        long? paymentId = tx.Scalar<long?>($"SELECT id FROM payments WHERE {unused} AND amount >= $4 ORDER BY amount, id LIMIT 1",
            playerId, argument.SellerID, since, price);
        if (paymentId is null)
        {
            long? largest = tx.Scalar<long?>($"SELECT max(amount) FROM payments WHERE {unused}", playerId, argument.SellerID, since);
            throw largest is null
                ? new BackendException(BackendErrorCode.NoUnusedPayment,
                    $"You have made no unused payment to player '{Wallet.Clip(argument.SellerID)}' in the last {minutes} minutes")
                : new BackendException(BackendErrorCode.PaymentBelowPrice,
                    $"The car costs {price} gold; your largest unused payment to its seller is {largest}");
        }
        tx.Exec("UPDATE payments SET revoked_instance = $2, revoked_item = $3 WHERE id = $1", paymentId, argument.InstanceID, itemId);
        tx.Exec("DELETE FROM trade_offers WHERE instance_id = $1", argument.InstanceID);
        tx.Exec("DELETE FROM items WHERE instance_id = $1", argument.InstanceID);
        return Json(new { revokedInstanceId = argument.InstanceID, itemId });
    }

    /// <summary>
    /// The game's purchase of another player's car, whole or not at all: against the seller's open offer of
    /// exactly this instance, item and price, the buyer pays, the seller is paid and the car changes hands in this
    /// one transaction. Of several buyers racing for one car the first takes it and the others pay nothing.
    /// </summary>
    public JsonElement BuyOfferedCar(Tx tx, string playerId, BuyOfferedCarArgument argument)
    {
        if (argument.SellerID == playerId)
            throw new BackendException(BackendErrorCode.Forbidden, "You can not buy your own car");
        Wallet.RequirePositive(argument.Price, "The price");
        string? itemId = tx.Scalar<string>("SELECT item_id FROM items WHERE instance_id = $1 AND player_id = $2",
            argument.InstanceID, argument.SellerID);
        if (itemId is null)
            throw new BackendException(BackendErrorCode.ItemNotOwned,
                $"The car '{Wallet.Clip(argument.InstanceID)}' is not owned by player '{Wallet.Clip(argument.SellerID)}' (any more)");
        if (itemId != argument.ItemID)
            throw new BackendException(BackendErrorCode.PriceMismatch,
                $"The offered instance is a '{itemId}', not the '{Wallet.Clip(argument.ItemID)}' you meant to buy");
        long since = Time.Unix(clock.GetUtcNow() - content.TradePaymentWindow);
        long? price = tx.Scalar<long?>("SELECT price FROM trade_offers WHERE seller_id = $1 AND instance_id = $2 AND created_unix >= $3",
            argument.SellerID, argument.InstanceID, since);
        if (price is null)
            throw new BackendException(BackendErrorCode.NoOpenOffer,
                $"Player '{Wallet.Clip(argument.SellerID)}' has no open offer of this car");
        if (price != argument.Price)
            throw new BackendException(BackendErrorCode.PriceMismatch,
                $"The seller's price is {price} gold, not the {argument.Price} you agreed to");
        if (RequireItem(itemId).Kind == CatalogKind.Car && wallet.Owns(tx, playerId, itemId))
            throw new BackendException(BackendErrorCode.AlreadyOwned, $"You already own '{itemId}'");

        const string gold = Currency.Gold;
        int balance = wallet.Debit(tx, playerId, gold, argument.Price);
        Wallet.Credit(tx, argument.SellerID, gold, argument.Price);
        tx.Exec("""
            INSERT INTO payments (sender_id, receiver_id, amount, created_unix, revoked_instance, revoked_item, granted)
            VALUES ($1, $2, $3, $4, $5, $6, 1)
            """, playerId, argument.SellerID, argument.Price, Time.Unix(clock.GetUtcNow()), argument.InstanceID, itemId);
        tx.Exec("DELETE FROM trade_offers WHERE instance_id = $1", argument.InstanceID);
        tx.Exec("DELETE FROM items WHERE instance_id = $1", argument.InstanceID);
        var bought = wallet.AddItem(tx, playerId, itemId, Now);
        return Json(new { boughtInstanceId = argument.InstanceID, itemId, itemInstanceId = bought.ItemInstanceId, paid = argument.Price, balance });
    }

    /// <summary>Whether an instance was taken over from its seller, and by whom: peers check a buyer's word with it.</summary>
    public static JsonElement TradeStatus(Tx tx, CarTradeStatusArgument argument)
    {
        var sale = tx.Query("SELECT receiver_id, sender_id, revoked_item FROM payments WHERE revoked_instance = $1 ORDER BY id LIMIT 1",
            r => new CarTradeStatus(true, r.GetString(0), r.GetString(1), r.GetString(2)), argument.InstanceID);
        return Json(sale.Count > 0 ? sale[0] : new CarTradeStatus(false, "", "", ""));
    }

    public CatalogItemsResult Catalog(CatalogItemsRequest request)
    {
        RequireCatalogVersion(request.CatalogVersion);
        return new CatalogItemsResult(content.CatalogVersion, content.Catalog);
    }

    private void RequireCatalogVersion(string? version)
    {
        if (version is not null && version != content.CatalogVersion)
            throw new BackendException(BackendErrorCode.UnknownCatalogVersion,
                $"There is no catalog version '{Wallet.Clip(version)}' (the catalog is '{content.CatalogVersion}')");
    }

    private CatalogItem RequireItem(string itemId) =>
        content.CatalogById.TryGetValue(itemId, out var item)
            ? item
            : throw new BackendException(BackendErrorCode.UnknownItem, $"There is no catalog item '{Wallet.Clip(itemId)}'");

    private static void RequirePlayer(Tx tx, string playerId)
    {
        if (tx.Scalar<long>("SELECT COUNT(*) FROM players WHERE id = $1", playerId) == 0)
            throw new BackendException(BackendErrorCode.UnknownPlayer, $"There is no player with the id '{Wallet.Clip(playerId)}'");
    }

    private static string DescribePrices(CatalogItem item) =>
        string.Join(" or ", item.Prices.Select(p => $"{p.Value} {p.Key}"));

    private static JsonElement Json<T>(T value) => JsonSerializer.SerializeToElement(value, Wire.Options);
}
