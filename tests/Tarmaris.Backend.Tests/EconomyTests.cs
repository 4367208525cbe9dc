/*
 * Exercises the purchase, currency and coupon endpoints of the backend over HTTP, together with
 * the cloud functions that move currency. A typical test makes a player, funds it, posts a
 * request, then reads the inventory or balance again, so that the stored state is checked as well
 * as the answer. The expected sums build on the balances a new account starts with: 5,000 CS, 50
 * DM and 1 TC. OverflowTests replaces the starting CS and DM through its own content file, so that
 * credits run into the 32-bit ceiling. Refusals are checked by error code and by balances that
 * have not moved.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Tarmaris.Backend.Tests;

public sealed class EconomyTests : BackendTest
{
    [Fact]
    public async Task Buying_a_car_debits_its_price_once_and_a_second_purchase_is_refused()
    {
        // The 55,000 expected below is the starting 5,000 plus 200,000 funded minus the price of
        // 150,000.
        var player = await _backend.NewPlayer();
        await _backend.Fund(player, "CS", 200_000);

        var bought = await _backend.Purchase(player, "Falcon_GT", "CS", 150_000);
        Assert.True(bought.Ok, bought.Body.ToString());
        var result = bought.As<PurchaseResult>();
        var instance = Assert.Single(result.Items);
        Assert.Equal(("Falcon_GT", "Falcon GT"), (instance.ItemId, instance.DisplayName));
        Assert.Equal(55_000, result.VirtualCurrency["CS"]);

        // The 55,000 left would not pay for a second car either, yet the answer is AlreadyOwned:
        // ownership has to be decided ahead of funds.
        var again = await _backend.Purchase(player, "Falcon_GT", "CS", 150_000);
        Assert.Equal((HttpStatusCode.Conflict, "AlreadyOwned"), (again.Status, again.Error));
        var inventory = await _backend.Inventory(player);
        Assert.Equal(55_000, inventory.VirtualCurrency["CS"]);
        // The same instance id shows that the refused purchase neither added a copy nor replaced
        // the first one.
        Assert.Equal(instance.ItemInstanceId, Assert.Single(inventory.Inventory).ItemInstanceId);
    }

    /// <summary>
    /// Each row breaks one condition of a purchase. Currency codes are case-sensitive ("cs" is
    /// unknown), and the price sent must equal the catalog price, so zero, a negative or one coin
    /// less is a mismatch. The two InsufficientFunds rows name the right price but exceed the
    /// balance: 500,000 against 205,000 CS, and 5,000 against 50 DM.
    /// </summary>
    [Theory]
    [InlineData("Falcon_GT", "CS", 149_999, null, "PriceMismatch")]
    [InlineData("Falcon_GT", "CS", -150_000, null, "PriceMismatch")]
    [InlineData("Falcon_GT", "CS", 0, null, "PriceMismatch")]
    [InlineData("Falcon_GT", "XX", 150_000, null, "UnknownCurrency")]
    [InlineData("Falcon_GT", "cs", 150_000, null, "UnknownCurrency")]
    [InlineData("Vortex_V12", "CS", 2_500, null, "NotSoldForCurrency")]
    [InlineData("NoSuchCar", "CS", 1, null, "UnknownItem")]
    [InlineData("Falcon_GT", "CS", 150_000, "CatV2", "UnknownCatalogVersion")]
    [InlineData("Adler_RS", "CS", 500_000, null, "InsufficientFunds")]
    [InlineData("1p5mill_Gold", "DM", 5_000, null, "InsufficientFunds")]
    public async Task Purchase_refusals_change_nothing(string itemId, string currency, int price, string? catalog, string error)
    {
        var player = await _backend.NewPlayer();
        await _backend.Fund(player, "CS", 200_000);
        var before = await _backend.Inventory(player);

        // The request is built by hand here so that a row can also set the catalog version; null
        // stands for a client that names none.
        var answer = await _backend.Post(BackendRoutes.Purchase, new PurchaseRequest(itemId, currency, price, catalog), player);
        Assert.Equal(error, answer.Error);
        Assert.InRange((int)answer.Status, 400, 499);
        Assert.False(string.IsNullOrWhiteSpace(answer.Message));

        var after = await _backend.Inventory(player);
        // The dictionaries are compared entry by entry, so a change in a currency the purchase did
        // not name would fail too.
        Assert.Equal(before.VirtualCurrency, after.VirtualCurrency);
        Assert.Empty(after.Inventory);
    }

    [Fact]
    public async Task A_bundle_grants_a_currency_the_account_has_no_balance_of_yet()
    {
        // An account made before the game had tickets has no ticket row; the starter bundle grants 5.
        var player = await _backend.NewPlayer();
        // 950 on top of the starting 50 gives exactly the 1,000 the bundle costs, which is why DM
        // ends at 0.
        await _backend.Fund(player, "DM", 950);
        _backend.Exec("DELETE FROM balances WHERE player_id = $player AND currency = 'TC'", ("$player", player.Id));
        // A missing row reads as a balance of 0 rather than as an error.
        Assert.Equal(0, await _backend.Balance(player, "TC"));

        var answer = await _backend.Purchase(player, "starter_bundle", "DM", 1000);
        Assert.True(answer.Ok, answer.Body.ToString());
        Assert.Equal((0, 5), (answer.As<PurchaseResult>().VirtualCurrency["DM"], answer.As<PurchaseResult>().VirtualCurrency["TC"]));
        // Reading the table directly proves that the grant created the deleted row; an update of
        // existing rows alone would have matched nothing and lost the 5 tickets.
        Assert.Equal(5, _backend.Count("SELECT amount FROM balances WHERE player_id = $player AND currency = 'TC'", ("$player", player.Id)));
        Assert.Equal(5, await _backend.Balance(player, "TC"));
    }

    [Fact]
    public async Task Insufficient_funds_says_what_is_missing()
    {
        // No funding here: the 5,000 in the message is the untouched starting balance, and the
        // wording with its thousands separators is compared exactly.
        var player = await _backend.NewPlayer();
        var answer = await _backend.Purchase(player, "Falcon_GT", "CS", 150_000);
        Assert.Equal("Not enough gold: you have 5,000, this costs 150,000", answer.Message);
    }

    /// <summary>
    /// The columns are the item, its price in DM, the cars it grants, and then the amounts added to
    /// CS, TC and PR. A change to an offer in the game content has to be matched here.
    /// </summary>
    [Theory]
    [InlineData("starter_bundle", 1000, "Brava_Sedan,Falcon_GT", 50_000, 5, 5)]
    [InlineData("suv_bundle", 2000, "Ranger_Trail,Tundra_X5", 0, 0, 0)]
    [InlineData("supersport_bundle", 1000, "Stratos_Nero", 0, 0, 0)]
    [InlineData("germanbeauty_bundle", 2000, "Adler_RS,Kaiser_M8", 0, 0, 0)]
    [InlineData("150k_Gold", 500, "", 150_000, 0, 0)]
    [InlineData("500k_Gold", 1800, "", 500_000, 0, 0)]
    [InlineData("800k_Gold", 2700, "", 800_000, 0, 0)]
    [InlineData("1p5mill_Gold", 5000, "", 1_500_000, 0, 0)]
    public async Task Diamond_store_offers_grant_their_contents(string itemId, int diamonds, string cars, int gold, int tickets, int spins)
    {
        var player = await _backend.NewPlayer();
        // With the starting 50 this makes 5,050 DM, enough for the dearest offer at 5,000.
        await _backend.Fund(player, "DM", 5000);
        // Taken after funding, so the differences below come from the purchase alone.
        var before = (await _backend.Inventory(player)).VirtualCurrency;

        var answer = await _backend.Purchase(player, itemId, "DM", diamonds);
        Assert.True(answer.Ok, answer.Body.ToString());
        Assert.Equal(itemId, answer.As<PurchaseResult>().ItemId);

        var after = await _backend.Inventory(player);
        Assert.Equal(before["DM"] - diamonds, after.VirtualCurrency["DM"]);
        Assert.Equal(before["CS"] + gold, after.VirtualCurrency["CS"]);
        Assert.Equal(before["TC"] + tickets, after.VirtualCurrency["TC"]);
        Assert.Equal(before["PR"] + spins, after.VirtualCurrency["PR"]);
        // Joining the ids makes order count: a bundle's cars must appear in the order listed in
        // the row, with no extra item among them.
        Assert.Equal(cars, string.Join(",", after.Inventory.Select(i => i.ItemId)));
    }

    [Fact]
    public async Task The_social_marker_costs_nothing_and_inventory_keeps_acquisition_order()
    {
        var player = await _backend.NewPlayer();
        // A price of 0 is accepted when the catalog says 0, unlike the zero offered for Falcon_GT
        // in the refusal rows.
        Assert.True((await _backend.Purchase(player, "Rivera_Hatch", "CS", 0)).Ok);
        Assert.True((await _backend.Purchase(player, "menu_instagram", "CS", 0)).Ok);
        await _backend.Fund(player, "CS", 100_000);
        Assert.True((await _backend.Purchase(player, "Brava_Sedan", "CS", 80_000)).Ok);

        var inventory = await _backend.Inventory(player);
        // The order is that of purchase. Sorting by id or by price would put Brava_Sedan or the
        // marker elsewhere.
        Assert.Equal(["Rivera_Hatch", "menu_instagram", "Brava_Sedan"], inventory.Inventory.Select(i => i.ItemId));
        Assert.Equal(5000 + 100_000 - 80_000, inventory.VirtualCurrency["CS"]);
        Assert.Equal(3, inventory.Inventory.Select(i => i.ItemInstanceId).Distinct().Count());
    }

    /// <summary>
    /// Rows around both edges. Amounts below 1 are out of range, including int.MinValue, whose
    /// negation does not fit in an int. From a balance of 5,000, taking 5,001 is refused while
    /// taking exactly 5,000 is allowed and leaves 0.
    /// </summary>
    [Theory]
    [InlineData("CS", 0, "AmountOutOfRange")]
    [InlineData("CS", -1, "AmountOutOfRange")]
    [InlineData("CS", int.MinValue, "AmountOutOfRange")]
    [InlineData("CS", 5001, "InsufficientFunds")]
    [InlineData("CS", int.MaxValue, "InsufficientFunds")]
    [InlineData("ZZ", 1, "UnknownCurrency")]
    [InlineData("PR", 1, null)]
    [InlineData("CS", 5000, null)]
    public async Task Subtraction_takes_only_what_is_there(string currency, int amount, string? error)
    {
        var player = await _backend.NewPlayer();
        var before = (await _backend.Inventory(player)).VirtualCurrency;
        var answer = await _backend.Post(BackendRoutes.SubtractCurrency, new SubtractCurrencyRequest(currency, amount), player);
        var after = (await _backend.Inventory(player)).VirtualCurrency;
        // The balance is looked up by currency only in this branch, because a refused row may name
        // a currency that has no entry, such as ZZ.
        if (error is null)
        {
            Assert.True(answer.Ok, answer.Body.ToString());
            // The result reports the change with its sign: taking 5,000 from 5,000 CS gives a
            // change of -5,000 and a new balance of 0.
            Assert.Equal(new ModifyCurrencyResult(currency, -amount, before[currency] - amount), answer.As<ModifyCurrencyResult>());
            Assert.Equal(before[currency] - amount, after[currency]);
        }
        else
        {
            Assert.Equal(error, answer.Error);
            Assert.Equal(before, after);
        }
    }

    [Fact]
    public async Task A_coupon_grants_once_per_player_and_only_in_the_game_catalog()
    {
        var player = await _backend.NewPlayer();
        // Spaces around the code and its letter case are ignored on redeeming. The later "WELCOME"
        // therefore counts as the same coupon and is refused as already redeemed.
        var redeemed = await _backend.Post(BackendRoutes.RedeemCoupon, new RedeemCouponRequest(" welcome ", BackendNames.CatalogVersion), player);
        Assert.True(redeemed.Ok, redeemed.Body.ToString());
        Assert.Equal(new Dictionary<string, int> { ["CS"] = 10_000, ["PR"] = 2 }, redeemed.As<RedeemCouponResult>().GrantedCurrencies);
        // The starting 5,000 plus the 10,000 granted.
        Assert.Equal(15_000, await _backend.Balance(player, "CS"));

        Assert.Equal("CouponAlreadyRedeemed", (await _backend.Post(BackendRoutes.RedeemCoupon, new RedeemCouponRequest("WELCOME", "CatV1"), player)).Error);
        Assert.Equal("UnknownCoupon", (await _backend.Post(BackendRoutes.RedeemCoupon, new RedeemCouponRequest("NOPE", "CatV1"), player)).Error);
        // The refusal for a wrong catalog must not use the coupon up: the same code is redeemed
        // successfully just below.
        Assert.Equal("UnknownCatalogVersion", (await _backend.Post(BackendRoutes.RedeemCoupon, new RedeemCouponRequest("FREEBRAVA", "Old"), player)).Error);

        var car = await _backend.Post(BackendRoutes.RedeemCoupon, new RedeemCouponRequest("FREEBRAVA", "CatV1"), player);
        Assert.Equal("Brava_Sedan", Assert.Single(car.As<RedeemCouponResult>().GrantedItems).ItemId);
        // Still 15,000: neither the refused attempts nor the car coupon added any CS.
        Assert.Equal(15_000, await _backend.Balance(player, "CS"));
    }

    [Fact]
    public async Task A_retried_request_with_the_same_key_is_applied_once()
    {
        var player = await _backend.NewPlayer();
        await _backend.Fund(player, "DM", 1000);
        // The balance of 1,050 DM would cover the pack twice, so funds alone would not stop a
        // second debit. With the shared key the retry gets the first answer again and 550 remain
        // instead of 50.
        var first = await _backend.Post(BackendRoutes.Purchase, new PurchaseRequest("150k_Gold", "DM", 500), player, idempotencyKey: "buy-1");
        var retry = await _backend.Post(BackendRoutes.Purchase, new PurchaseRequest("150k_Gold", "DM", 500), player, idempotencyKey: "buy-1");
        Assert.True(first.Ok && retry.Ok);
        Assert.Equal(first.Body.ToString(), retry.Body.ToString());
        Assert.Equal(1050 - 500, await _backend.Balance(player, "DM"));

        // The key works for cloud functions as well: the starting ticket plus one grant makes 2,
        // where a repeated grant would make 3.
        var grant = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(1, "TC"), "grant-1");
        var grantAgain = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(1, "TC"), "grant-1");
        Assert.Equal(grant.Body.ToString(), grantAgain.Body.ToString());
        Assert.Equal(2, await _backend.Balance(player, "TC"));
    }
}

/// <summary>Balances at the 32-bit edge: nothing may wrap around or be clamped.</summary>
public sealed class OverflowTests : BackendTest
{
    /// <summary>
    /// New accounts start 1,000,000 CS below int.MaxValue, which is the room the amounts in these
    /// tests are measured against, and with exactly the 5,000 DM one gold pack costs.
    /// </summary>
    protected override Task<TestBackend> StartAsync() => TestBackend.StartAsync(contentFile: TestContent.File(c =>
    {
        TestContent.Initial(c, "CS", int.MaxValue - 1_000_000);
        TestContent.Initial(c, "DM", 5000);
    }));

    [Fact]
    public async Task A_credit_past_32_bits_is_refused_whole()
    {
        var player = await _backend.NewPlayer();
        // The pack adds 1,500,000 where only 1,000,000 fits. The diamonds must come back in full,
        // and CS must not be topped up to the limit.
        var pack = await _backend.Purchase(player, "1p5mill_Gold", "DM", 5000);
        Assert.Equal("BalanceOverflow", pack.Error);
        Assert.Equal(5000, await _backend.Balance(player, "DM"));

        var gift = await _backend.NewPlayer();
        // Sender and receiver start with the same CS, so the sender first gives up 1,000,000. That
        // leaves int.MaxValue - 2,000,000, the figure expected again after the refused transfer.
        await _backend.Post(BackendRoutes.SubtractCurrency, new SubtractCurrencyRequest("CS", 1_000_000), gift);
        // One coin more than the receiver has room for. The sender's debit must not survive the
        // refused credit.
        var send = await _backend.Cloud(gift, BackendNames.SendMoney, new SendMoneyArgument(gift.Id, player.Id, 1_000_001));
        Assert.Equal("BalanceOverflow", send.Error);
        Assert.Equal(int.MaxValue - 2_000_000, await _backend.Balance(gift, "CS"));

        // The limit itself is a valid balance: 1,000,000 fills the receiver to exactly
        // int.MaxValue.
        var exact = await _backend.Cloud(gift, BackendNames.SendMoney, new SendMoneyArgument(gift.Id, player.Id, 1_000_000));
        Assert.True(exact.Ok, exact.Body.ToString());
        Assert.Equal(int.MaxValue, await _backend.Balance(player, "CS"));
    }

    [Fact]
    public async Task A_write_refused_halfway_is_undone_alone_when_it_shares_a_commit()
    {
        // Two accounts keep the outcomes apart: every request for the first one fails, every
        // request for the other succeeds, and all 40 are started without waiting for each other.
        var rich = await _backend.NewPlayer();
        var other = await _backend.NewPlayer();
        // Each pack purchase takes the diamonds, then fails on the gold; the markers in between succeed.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => i % 2 == 0
            ? _backend.Purchase(rich, "1p5mill_Gold", "DM", 5000)
            : _backend.Purchase(other, "menu_instagram", "CS", 0)));

        // Task.WhenAll returns results in the order of its tasks, so even positions are the packs.
        // If one failed pack kept the diamonds, a later one would report InsufficientFunds instead
        // of BalanceOverflow.
        Assert.All(answers.Where((_, i) => i % 2 == 0), a => Assert.Equal("BalanceOverflow", a.Error));
        Assert.All(answers.Where((_, i) => i % 2 == 1), a => Assert.True(a.Ok));
        Assert.Equal(5000, await _backend.Balance(rich, "DM"));
        // Half of the 40 requests. Unlike a car, the marker may be bought again and adds an entry
        // each time.
        Assert.Equal(20, (await _backend.Inventory(other)).Inventory.Count);
    }
}
