/*
 * Calls the backend's cloud functions as a player would: currency and item grants, wheel rewards,
 * gifts, car offers and takeovers. The tests make new players through the inherited _backend, call
 * a function by name with Cloud, and compare the answer with balances or inventories read back
 * separately. Several tests depend on the order of a takeover: the seller offers a car instance,
 * the buyer pays with SendMoney, RevokeItem takes the car from the seller, and GrantItem then
 * gives the buyer one. Expected sums start from the 5000 CS of a new player, and time limits are
 * passed by advancing the backend's clock.
 */
using System.Net;
using System.Text.Json;

namespace Tarmaris.Backend.Tests;

public sealed class CloudFunctionTests : BackendTest
{
    /// <summary>
    /// The amount is added to what the player already holds: 2000 granted on top of 5000 CS must
    /// give 7000. The wheel functions take no currency, since the function name settles it.
    /// </summary>
    [Theory]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": 2000, "currencyToGive": "CS"}""", "CS", 2000)]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": 1, "currencyToGive": "RU"}""", "RU", 1)]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": 12000, "currencyToGive": "CS"}""", "CS", 12000)]
    [InlineData(BackendNames.RouletteRewardGold, """{"amountTotal": 750}""", "CS", 750)]
    [InlineData(BackendNames.RouletteRewardDiamond, """{"amountTotal": 500}""", "DM", 500)]
    public async Task Grants_add_to_the_callers_balance(string function, string argument, string currency, int amount)
    {
        var player = await _backend.NewPlayer();
        // Wheel rewards are refused with NoPaidSpin unless a spin was paid, so those rows pay
        // first; GrantCurrency needs none.
        if (function != BackendNames.GrantCurrency) await _backend.PaySpin(player);
        // Read after the spin is paid, so that whatever PaySpin does to the wallet is not counted
        // as part of the grant.
        int before = await _backend.Balance(player, currency);
        var answer = await _backend.Cloud(player, function, JsonDocument.Parse(argument).RootElement);
        Assert.True(answer.Ok, answer.Body.ToString());
        var result = answer.As<CloudFunctionResult>();
        Assert.Equal(function, result.FunctionName);
        Assert.Equal(before + amount, result.FunctionResult.GetProperty("balance").GetInt32());
        Assert.Equal(before + amount, await _backend.Balance(player, currency));
    }

    /// <summary>
    /// The rows pin down which check answers. 100001 is a readable number and fails the range
    /// check, while 2147483648 is one above int.MaxValue and fails as an invalid request. Property
    /// names are case-sensitive, and ItemIds takes a single string despite its plural name. The
    /// diamond row with 1001 gets AmountOutOfRange although no spin was paid, so the range is
    /// checked before the spin.
    /// </summary>
    [Theory]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": 0, "currencyToGive": "CS"}""", "AmountOutOfRange")]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": -2000, "currencyToGive": "CS"}""", "AmountOutOfRange")]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": 100001, "currencyToGive": "CS"}""", "AmountOutOfRange")]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": 2000, "currencyToGive": "XP"}""", "UnknownCurrency")]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": 2147483648, "currencyToGive": "CS"}""", "InvalidRequest")]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": "2000", "currencyToGive": "CS"}""", "InvalidRequest")]
    [InlineData(BackendNames.GrantCurrency, """{"amounttotal": 2000, "currencyToGive": "CS"}""", "InvalidRequest")]
    [InlineData(BackendNames.GrantCurrency, """{"amountTotal": 2000}""", "InvalidRequest")]
    [InlineData(BackendNames.GrantCurrency, """[2000, "CS"]""", "InvalidRequest")]
    [InlineData(BackendNames.GrantCurrency, "null", "InvalidRequest")]
    [InlineData(BackendNames.RouletteRewardDiamond, """{"amountTotal": 1001}""", "AmountOutOfRange")]
    [InlineData(BackendNames.GrantItem, """{"ItemIds": ["Agera"]}""", "InvalidRequest")]
    [InlineData(BackendNames.GrantItem, """{"itemIds": "Agera"}""", "InvalidRequest")]
    [InlineData(BackendNames.GrantItem, """{"ItemIds": "Falcon_GT"}""", "ItemNotGrantable")]
    [InlineData(BackendNames.GrantItem, """{"ItemIds": "starter_bundle"}""", "ItemNotGrantable")]
    [InlineData(BackendNames.GrantItem, """{"ItemIds": "Nope"}""", "UnknownItem")]
    [InlineData("DeleteEverything", """{}""", "UnknownFunction")]
    public async Task A_refused_function_answers_as_a_failure_and_changes_nothing(string function, string argument, string error)
    {
        var player = await _backend.NewPlayer();
        var before = await _backend.Inventory(player);
        var answer = await _backend.Cloud(player, function, JsonDocument.Parse(argument).RootElement);
        Assert.InRange((int)answer.Status, 400, 499);
        Assert.Equal(error, answer.Error);
        var after = await _backend.Inventory(player);
        Assert.Equal(before.VirtualCurrency, after.VirtualCurrency);
        Assert.Empty(after.Inventory);
    }

    /// <summary>
    /// Two spins are paid so that the second grant still has one to draw on. With a single spin it
    /// could be refused for want of payment, and the test would not show that ownership stops it.
    /// </summary>
    [Fact]
    public async Task The_jackpot_car_is_granted_once()
    {
        var player = await _backend.NewPlayer();
        await _backend.PaySpin(player);
        await _backend.PaySpin(player);
        var first = await _backend.Cloud(player, BackendNames.GrantItem, new GrantItemArgument("Agera"));
        Assert.True(first.Ok, first.Body.ToString());
        Assert.Equal("Agera", first.As<CloudFunctionResult>().FunctionResult.GetProperty("itemId").GetString());

        var second = await _backend.Cloud(player, BackendNames.GrantItem, new GrantItemArgument("Agera"));
        Assert.Equal("AlreadyOwned", second.Error);
        Assert.Single((await _backend.Inventory(player)).Inventory);
    }

    /// <summary>
    /// With 2 paid spins, two calls add 100 each and the third answers NoPaidSpin, leaving the
    /// balance 200 up. With 0 spins the loops do nothing and the first call is already the refused
    /// one.
    /// </summary>
    [Theory]
    [InlineData(BackendNames.RouletteRewardGold, 0)]
    [InlineData(BackendNames.RouletteRewardDiamond, 0)]
    [InlineData(BackendNames.RouletteRewardGold, 2)]
    public async Task Wheel_rewards_pay_out_once_per_paid_spin(string function, int spinsPaid)
    {
        var player = await _backend.NewPlayer();
        for (var i = 0; i < spinsPaid; i++) await _backend.PaySpin(player);
        var before = await _backend.Inventory(player);
        for (var i = 0; i < spinsPaid; i++)
            Assert.True((await _backend.Cloud(player, function, new AmountArgument(100))).Ok);
        var extra = await _backend.Cloud(player, function, new AmountArgument(100));
        Assert.Equal("NoPaidSpin", extra.Error);
        var code = function == BackendNames.RouletteRewardGold ? "CS" : "DM";
        Assert.Equal(before.VirtualCurrency[code] + 100 * spinsPaid, await _backend.Balance(player, code));
    }

    [Fact]
    public async Task The_jackpot_car_needs_a_paid_spin()
    {
        var player = await _backend.NewPlayer();
        var free = await _backend.Cloud(player, BackendNames.GrantItem, new GrantItemArgument("Agera"));
        Assert.Equal("NoPaidSpin", free.Error);
        Assert.Empty((await _backend.Inventory(player)).Inventory);
    }

    /// <summary>
    /// The returned balance is the sender's: 5000 - 1200 = 3800, while the receiver goes to 5000 +
    /// 1200 = 6200. The sum stays 10,000, so the gift neither makes nor loses gold.
    /// </summary>
    [Fact]
    public async Task SendMoney_debits_the_sender_and_credits_the_receiver_together()
    {
        var sender = await _backend.NewPlayer();
        var receiver = await _backend.NewPlayer();
        var answer = await _backend.Cloud(sender, BackendNames.SendMoney, new SendMoneyArgument(sender.Id, receiver.Id, 1200));
        Assert.True(answer.Ok, answer.Body.ToString());
        Assert.Equal(3800, answer.As<CloudFunctionResult>().FunctionResult.GetProperty("balance").GetInt32());
        Assert.Equal(3800, await _backend.Balance(sender, "CS"));
        Assert.Equal(6200, await _backend.Balance(receiver, "CS"));
    }

    /// <summary>
    /// Attribute arguments must be constants, but player ids exist only once the test runs, so rows
    /// name a role and the local Id function turns it into an id.
    /// </summary>
    public enum Who { Caller, Receiver, Stranger, Unknown }

    /// <summary>
    /// The sender named in the argument must be the player making the call, so the first two rows
    /// are Forbidden, as is a gift to oneself. The last row asks for one more than the 5000 a new
    /// player holds.
    /// </summary>
    [Theory]
    [InlineData(Who.Receiver, Who.Receiver, 100, "Forbidden")]
    [InlineData(Who.Stranger, Who.Receiver, 100, "Forbidden")]
    [InlineData(Who.Caller, Who.Caller, 100, "Forbidden")]
    [InlineData(Who.Caller, Who.Unknown, 100, "UnknownPlayer")]
    [InlineData(Who.Caller, Who.Receiver, 0, "AmountOutOfRange")]
    [InlineData(Who.Caller, Who.Receiver, -100, "AmountOutOfRange")]
    [InlineData(Who.Caller, Who.Receiver, 5001, "InsufficientFunds")]
    public async Task SendMoney_refusals(Who sender, Who receiver, int amount, string error)
    {
        var caller = await _backend.NewPlayer();
        var other = await _backend.NewPlayer();
        var stranger = await _backend.NewPlayer();
        string Id(Who who) => who switch
        {
            Who.Caller => caller.Id, Who.Receiver => other.Id, Who.Stranger => stranger.Id, _ => "0000000000000000",
        };
        var answer = await _backend.Cloud(caller, BackendNames.SendMoney, new SendMoneyArgument(Id(sender), Id(receiver), amount));
        Assert.Equal(error, answer.Error);
        // A refused gift must leave no debit or credit on anyone, including a player who was only
        // named as sender.
        foreach (var p in new[] { caller, other, stranger }) Assert.Equal(5000, await _backend.Balance(p, "CS"));
    }

    /// <summary>
    /// Walks a trade through its required order and tries shortcuts on the way. Those refused calls
    /// must leave the offer and the payment usable, or the real revoke would fail.
    /// </summary>
    [Fact]
    public async Task A_paid_takeover_moves_exactly_one_car_from_seller_to_buyer()
    {
        var seller = await _backend.NewPlayer();
        var buyer = await _backend.NewPlayer();
        await _backend.Fund(seller, "CS", 80_000);
        var car = (await _backend.Purchase(seller, "Brava_Sedan", "CS", 80_000)).As<PurchaseResult>().Items[0];

        // Without an offer, then without a payment, the seller keeps the car.
        Assert.Equal("NoOpenOffer", (await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, car.ItemInstanceId))).Error);
        // With the offer in place the answer changes from NoOpenOffer to NoUnusedPayment, so a
        // missing offer is reported ahead of a missing payment.
        await _backend.Offer(seller, car.ItemInstanceId, 3000);
        Assert.Equal("NoUnusedPayment", (await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, car.ItemInstanceId))).Error);
        Assert.Equal("ItemNotGrantable", (await _backend.Cloud(buyer, BackendNames.GrantItem, new GrantItemArgument("Brava_Sedan"))).Error);

        Assert.True((await _backend.Cloud(buyer, BackendNames.SendMoney, new SendMoneyArgument(buyer.Id, seller.Id, 3000))).Ok);
        // Even with a payment made, an instance the seller does not hold is refused, and the
        // seller cannot run the takeover on their own car.
        Assert.Equal("ItemNotOwned", (await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, "FFFFFFFFFFFFFFFF"))).Error);
        Assert.Equal("Forbidden", (await _backend.Cloud(seller, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, car.ItemInstanceId))).Error);
        var revoke = await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, car.ItemInstanceId));
        Assert.True(revoke.Ok, revoke.Body.ToString());
        var grant = await _backend.Cloud(buyer, BackendNames.GrantItem, new GrantItemArgument("Brava_Sedan"));
        Assert.True(grant.Ok, grant.Body.ToString());

        // The car leaves one inventory and appears once in the other. The money matches: the buyer
        // has 5000 - 3000 = 2000, and the seller, whose funding went into the car, has 5000 + 3000
        // = 8000.
        Assert.Empty((await _backend.Inventory(seller)).Inventory);
        Assert.Equal("Brava_Sedan", Assert.Single((await _backend.Inventory(buyer)).Inventory).ItemId);
        Assert.Equal(2000, await _backend.Balance(buyer, "CS"));
        Assert.Equal(8000, await _backend.Balance(seller, "CS"));

        // The payment is used up: it neither takes a second car nor grants a second copy.
        await _backend.Fund(seller, "CS", 80_000);
        var second = (await _backend.Purchase(seller, "Brava_Sedan", "CS", 80_000)).As<PurchaseResult>().Items[0];
        await _backend.Offer(seller, second.ItemInstanceId, 3000);
        Assert.Equal("NoUnusedPayment", (await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, second.ItemInstanceId))).Error);
        Assert.Equal("ItemNotGrantable", (await _backend.Cloud(buyer, BackendNames.GrantItem, new GrantItemArgument("Brava_Sedan"))).Error);
    }

    [Fact]
    public async Task A_payment_older_than_the_trade_window_takes_no_car()
    {
        var seller = await _backend.NewPlayer();
        var buyer = await _backend.NewPlayer();
        var car = (await _backend.Purchase(seller, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        Assert.True((await _backend.Cloud(buyer, BackendNames.SendMoney, new SendMoneyArgument(buyer.Id, seller.Id, 10))).Ok);
        _backend.Clock.Advance(TimeSpan.FromMinutes(11));
        // Offered only after the clock has moved, so the offer is fresh and the old payment alone
        // decides the answer. Offering before the advance would give NoOpenOffer instead, as the
        // Expired case below shows.
        await _backend.Offer(seller, car.ItemInstanceId, 10);
        var answer = await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, car.ItemInstanceId));
        Assert.Equal((HttpStatusCode.Conflict, "NoUnusedPayment"), (answer.Status, answer.Error));
        Assert.Single((await _backend.Inventory(seller)).Inventory);
    }

    /// <summary>
    /// State of the offer when the takeover is tried. The last three share an offer of 100 and
    /// differ in what the buyer pays: 99, 100 or 101.
    /// </summary>
    public enum OfferCase { None, BySomeoneElse, Expired, Withdrawn, BelowPrice, AtPrice, AbovePrice }

    /// <summary>
    /// An absent, foreign or aged offer gives NoOpenOffer; a live offer without a large enough
    /// payment gives PaymentBelowPrice. A null error marks the rows where the car must change
    /// hands.
    /// </summary>
    [Theory]
    [InlineData(OfferCase.None, "NoOpenOffer")]
    [InlineData(OfferCase.BySomeoneElse, "NoOpenOffer")]
    [InlineData(OfferCase.Expired, "NoOpenOffer")]
    [InlineData(OfferCase.Withdrawn, "PaymentBelowPrice")]
    [InlineData(OfferCase.BelowPrice, "PaymentBelowPrice")]
    [InlineData(OfferCase.AtPrice, null)]
    [InlineData(OfferCase.AbovePrice, null)]
    public async Task A_takeover_needs_the_sellers_offer_and_a_payment_of_its_price(OfferCase offer, string? error)
    {
        var seller = await _backend.NewPlayer();
        var buyer = await _backend.NewPlayer();
        var other = await _backend.NewPlayer();
        var car = (await _backend.Purchase(seller, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        var otherCar = (await _backend.Purchase(other, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        switch (offer)
        {
            case OfferCase.BySomeoneElse:
                await _backend.Offer(other, otherCar.ItemInstanceId, 100);
                break;
            case OfferCase.Expired:
                await _backend.Offer(seller, car.ItemInstanceId, 100);
                // The clock moves before the buyer pays, so the payments are recent and only the
                // offer is too old.
                _backend.Clock.Advance(TimeSpan.FromMinutes(11));
                break;
            case OfferCase.Withdrawn:
                // Offering again replaces the price: the first, cheaper offer is gone.
                await _backend.Offer(seller, car.ItemInstanceId, 100);
                await _backend.Offer(seller, car.ItemInstanceId, 4000);
                break;
            // Reached by BelowPrice, AtPrice and AbovePrice, since the other offer cases are taken
            // above; None matches no case and so makes no offer.
            case not OfferCase.None:
                await _backend.Offer(seller, car.ItemInstanceId, 100);
                break;
        }
        // Withdrawn pays 100, which would have met the first price but not the 4000 that replaced
        // it. In the BelowPrice row the 99 and the extra 1 sent next add up to 100, yet the
        // takeover is refused: one payment has to cover the price, and payments are not summed.
        int paid = offer switch { OfferCase.BelowPrice => 99, OfferCase.AbovePrice => 101, _ => 100 };
        Assert.True((await _backend.Cloud(buyer, BackendNames.SendMoney, new SendMoneyArgument(buyer.Id, seller.Id, paid))).Ok);
        // A small extra payment never satisfies the price on its own.
        Assert.True((await _backend.Cloud(buyer, BackendNames.SendMoney, new SendMoneyArgument(buyer.Id, seller.Id, 1))).Ok);

        var answer = await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, car.ItemInstanceId));
        if (error is not null)
        {
            Assert.Equal((HttpStatusCode.Conflict, error), (answer.Status, answer.Error));
            Assert.Single((await _backend.Inventory(seller)).Inventory);
            Assert.Equal("ItemNotGrantable", (await _backend.Cloud(buyer, BackendNames.GrantItem, new GrantItemArgument("Rivera_Hatch"))).Error);
            return;
        }
        Assert.True(answer.Ok, answer.Body.ToString());
        Assert.True((await _backend.Cloud(buyer, BackendNames.GrantItem, new GrantItemArgument("Rivera_Hatch"))).Ok);
        Assert.Empty((await _backend.Inventory(seller)).Inventory);
    }

    /// <summary>
    /// The buyer sends 500 first, then 100, against a price of 100. Using the oldest or the largest
    /// payment would spend the 500, and the later offer at 500 would find only 100 left, so the
    /// last assertion proves which one was taken.
    /// </summary>
    [Fact]
    public async Task An_offer_is_used_up_by_its_takeover()
    {
        var seller = await _backend.NewPlayer();
        var buyer = await _backend.NewPlayer();
        var car = (await _backend.Purchase(seller, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        await _backend.Offer(seller, car.ItemInstanceId, 100);
        // Two payments: the smallest one that covers the price is used, the 500 stays unused.
        Assert.True((await _backend.Cloud(buyer, BackendNames.SendMoney, new SendMoneyArgument(buyer.Id, seller.Id, 500))).Ok);
        Assert.True((await _backend.Cloud(buyer, BackendNames.SendMoney, new SendMoneyArgument(buyer.Id, seller.Id, 100))).Ok);
        Assert.True((await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, car.ItemInstanceId))).Ok);
        Assert.True((await _backend.Cloud(buyer, BackendNames.GrantItem, new GrantItemArgument("Rivera_Hatch"))).Ok);

        // The same revoke again finds nothing to take; the 500 stays for the seller's next offered car.
        Assert.Equal("ItemNotOwned", (await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, car.ItemInstanceId))).Error);
        var next = (await _backend.Purchase(seller, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        await _backend.Offer(seller, next.ItemInstanceId, 500);
        Assert.True((await _backend.Cloud(buyer, BackendNames.RevokeItem, new RevokeItemArgument(seller.Id, next.ItemInstanceId))).Ok);
    }

    /// <summary>
    /// Another player's car and an instance that does not exist give the same ItemNotOwned. The
    /// price rows use an own car, so only the price can be refused.
    /// </summary>
    [Theory]
    [InlineData("mine", 100, null)]
    [InlineData("theirs", 100, "ItemNotOwned")]
    [InlineData("missing", 100, "ItemNotOwned")]
    [InlineData("mine", 0, "AmountOutOfRange")]
    [InlineData("mine", -5, "AmountOutOfRange")]
    public async Task OfferItem_needs_an_own_car_and_a_price_above_0(string whose, int price, string? error)
    {
        var seller = await _backend.NewPlayer();
        var other = await _backend.NewPlayer();
        var mine = (await _backend.Purchase(seller, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        var theirs = (await _backend.Purchase(other, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        string instance = whose switch { "mine" => mine.ItemInstanceId, "theirs" => theirs.ItemInstanceId, _ => "FFFFFFFFFFFFFFFF" };
        var answer = await _backend.Cloud(seller, BackendNames.OfferItem, new OfferItemArgument(instance, price));
        if (error is null) Assert.True(answer.Ok, answer.Body.ToString());
        else Assert.Equal(error, answer.Error);
    }

    /// <summary>
    /// Raw JSON expresses what OfferItemArgument cannot: a price one above int.MaxValue, a price as
    /// text, a misspelt instanceID and a missing price. The seller owns no car, so InvalidRequest
    /// in place of ItemNotOwned shows that the argument is checked before ownership.
    /// </summary>
    [Theory]
    [InlineData("""{"instanceID": "AAAAAAAAAAAAAAAA", "price": 2147483648}""")]
    [InlineData("""{"instanceID": "AAAAAAAAAAAAAAAA", "price": "100"}""")]
    [InlineData("""{"instanceId": "AAAAAAAAAAAAAAAA", "price": 100}""")]
    [InlineData("""{"instanceID": "AAAAAAAAAAAAAAAA"}""")]
    public async Task OfferItem_refuses_a_malformed_argument(string argument)
    {
        var seller = await _backend.NewPlayer();
        var answer = await _backend.Cloud(seller, BackendNames.OfferItem, JsonDocument.Parse(argument).RootElement);
        Assert.Equal((HttpStatusCode.BadRequest, "InvalidRequest"), (answer.Status, answer.Error));
    }
}
