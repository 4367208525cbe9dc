/*
 * Covers whatever changes a wallet or the owned items: grants, catalog purchases, cars bought from
 * other players and prize-wheel rewards. Requests go through PlayfabManager in a rig whose banners
 * are recorded, while sellers are plain backend clients without a scene. The manager's amounts and
 * owned cars are only as fresh as its last read, so several tests read again before asserting that
 * nothing changed. Inventory requests are counted to show which actions trigger such a read.
 */
using System.Text.Json;
using Tarmaris.Backend;
using Tarmaris.Game.Backend;

namespace Tarmaris.Game.Tests.Backend;

public class PurchaseTests : BackendTest
{
    /// <summary>
    /// Shared by every rig that Rig() makes within one test. xUnit creates a new class instance per
    /// test, so the list starts empty each time.
    /// </summary>
    private readonly List<string> _banners = new();

    public PurchaseTests(ServiceFixture service) : base(service) { }

    /// <summary>A logged-in Garage whose banners are recorded.</summary>
    private AccountRig Rig()
    {
        var rig = new AccountRig(Service);
        // Set before the login, so a banner queued during start-up is recorded as well.
        BackendSeams.Of(rig.Host).QueueBanner = _banners.Add;
        return rig.LoggedIn();
    }

    [Fact]
    public void A_grant_re_reads_the_wallet_and_then_the_owned_items()
    {
        using var rig = Rig();
        var before = rig.Http.Count(BackendRoutes.Inventory);
        rig.Manager.GrantCurrency(2000, Currency.Gold);
        rig.Settle();

        Assert.Equal(7000, rig.Manager.goldAmount);
        // Wallet and owned items are separate requests on the same route, which makes two reads
        // for one grant.
        Assert.Equal(before + 2, rig.Http.Count(BackendRoutes.Inventory));
        Assert.True(rig.Host.Log.Contains("GrantCurrencyNew: {"));
    }

    [Fact]
    public void The_cloud_arguments_go_with_their_exact_keys()
    {
        var grant = JsonSerializer.Serialize(new GrantCurrencyArgument(2000, "CS"));
        var item = JsonSerializer.Serialize(new GrantItemArgument("Agera"));
        var send = JsonSerializer.Serialize(new SendMoneyArgument("a", "b", 5));
        var revoke = JsonSerializer.Serialize(new RevokeItemArgument("s", "i"));
        var offer = JsonSerializer.Serialize(new OfferItemArgument("i", 3000));
        var trade = JsonSerializer.Serialize(new BuyOfferedCarArgument("s", "i", "Agera", 3000));
        // These names are what the cloud functions receive, and their casing differs between
        // arguments, such as SenderID and sellerID. Comparing whole strings catches a renamed,
        // recased or reordered property.
        Assert.Equal("""{"amountTotal":2000,"currencyToGive":"CS"}""", grant);
        Assert.Equal("""{"ItemIds":"Agera"}""", item);
        Assert.Equal("""{"SenderID":"a","ReceiverID":"b","Amount":5}""", send);
        Assert.Equal("""{"sellerID":"s","instanceID":"i"}""", revoke);
        Assert.Equal("""{"instanceID":"i","price":3000}""", offer);
        Assert.Equal("""{"sellerID":"s","instanceID":"i","itemID":"Agera","price":3000}""", trade);
    }

    [Fact]
    public void A_catalog_purchase_refreshes_only_the_wallet_and_the_marker_shows_at_the_next_owned_items_answer()
    {
        using var rig = Rig();
        var m = rig.Manager;
        m.PurchaseItemPF(PlayfabManager.SocialPromoItem, Currency.Gold, 0);
        rig.Settle();
        Assert.True(rig.Host.Log.Contains("Purchased, menu_instagram"));
        // The purchase has succeeded, but its wallet refresh does not update the owned items, so
        // the marker is missing until GetCars is answered.
        Assert.False(m.OwnsItem(PlayfabManager.SocialPromoItem));

        m.GetCars();
        rig.Settle();
        Assert.True(m.OwnsItem(PlayfabManager.SocialPromoItem));
    }

    [Fact]
    public void A_gold_pack_bought_with_too_few_diamonds_is_refused_in_the_panel_and_changes_nothing()
    {
        using var rig = Rig();
        rig.Manager.PurchaseItemPF("150k_Gold", Currency.Diamonds, 500);
        rig.Settle();
        // Reads the wallet again, so the amounts below are the service's and not values left from
        // before the refusal.
        rig.Manager.GetVirtualCurrencies();
        rig.Settle();

        rig.AssertRefused("PurchaseItem", "Not enough diamonds: you have 50, this costs 500");
        Assert.Equal((5000, 50), (rig.Manager.goldAmount, rig.Manager.diamoundAmount));
    }

    /// <summary>A player with one car, offered for sale at a price unless none is given.</summary>
    private async Task<(BackendClient Client, string Id, string Instance)> SellerWithCarAsync(int? offeredAt = 3000)
    {
        var (client, id) = await Service.NewPlayerAsync("Seller");
        // The coupon gives the car for free, so the seller still has the starting 5,000 gold that
        // later sums build on.
        var coupon = await ServiceFixture.Call<RedeemCouponResult>((ok, fail) => client.RedeemCoupon("FREEBRAVA", "CatV1", ok, fail));
        string instance = coupon.GrantedItems.Single().ItemInstanceId;
        // With null the car stays in the seller's inventory but is never offered.
        if (offeredAt is int price)
            await ServiceFixture.Call<CloudFunctionResult>((ok, fail) =>
                client.ExecuteCloudFunction(BackendNames.OfferItem, new OfferItemArgument(instance, price), ok, fail));
        return (client, id, instance);
    }

    private static Task<InventoryResult> InventoryOf(BackendClient client) =>
        ServiceFixture.Call<InventoryResult>(client.GetUserInventory);

    [Fact]
    public async Task Buying_another_players_car_pays_the_seller_and_moves_the_car_in_one_step_with_one_banner()
    {
        var seller = await SellerWithCarAsync();
        using var rig = Rig();
        var m = rig.Manager;

        m.BuyCar(3000, seller.Id, m.ID!, seller.Instance, "Brava_Sedan");
        rig.Settle();

        // The buyer pays 3,000 of 5,000 gold. On failure the whole log is printed, since the cause
        // is usually a refusal recorded there.
        Assert.True(m.goldAmount == 2000, string.Join("\n", rig.Host.Log.Entries.Select(e => e.Message)));
        Assert.Contains(m.ownedCars, i => i.ItemId == "Brava_Sedan");
        Assert.Equal(new[] { PlayfabManager.BoughtCarBanner }, _banners);
        var sold = await InventoryOf(seller.Client);
        Assert.Empty(sold.Inventory);
        Assert.Equal(5000 + 3000, sold.VirtualCurrency["CS"]);
        Assert.False(rig.ErrorShown);
    }

    /// <summary>
    /// Each value breaks one condition of a sale and keeps the others intact, so the refusal has a
    /// single cause.
    /// </summary>
    public enum Refusal { TooPoor, NotAnInstance, NeverOffered, OfferedAtAnotherPrice, SoldAlready }

    /// <summary>Every refused purchase is one backend step that changes nothing: nobody pays, nothing moves.</summary>
    [Theory]
    [InlineData(Refusal.TooPoor)]
    [InlineData(Refusal.NotAnInstance)]
    [InlineData(Refusal.NeverOffered)]
    [InlineData(Refusal.OfferedAtAnotherPrice)]
    [InlineData(Refusal.SoldAlready)]
    public async Task A_refused_car_purchase_charges_nobody_and_moves_nothing(Refusal why)
    {
        // For TooPoor the offer and the bid are both 999,999, so only the gold is lacking.
        // OfferedAtAnotherPrice offers at 4,000 against a bid of 3,000.
        var seller = await SellerWithCarAsync(why switch
        {
            Refusal.NeverOffered => null,
            Refusal.OfferedAtAnotherPrice => 4000,
            Refusal.TooPoor => 999_999,
            _ => 3000,
        });
        int price = why == Refusal.TooPoor ? 999_999 : 3000;
        using var rig = Rig();
        var m = rig.Manager;
        var sellerGold = 5000;
        // Another buyer takes the car first, which brings the seller to 8,000 gold. That sale's
        // banner is cleared so that the later check sees only the refused attempt.
        if (why == Refusal.SoldAlready)
        {
            using var first = Rig();
            first.Manager.BuyCar(3000, seller.Id, first.Manager.ID!, seller.Instance, "Brava_Sedan");
            first.Settle();
            sellerGold += 3000;
            _banners.Clear();
        }
        var bought = false;
        BackendError? refused = null;

        m.BuyCar(price, seller.Id, m.ID!, why == Refusal.NotAnInstance ? "not-an-instance" : seller.Instance, "Brava_Sedan",
            () => bought = true, e => refused = e);
        rig.Settle();

        rig.AssertRefused("ExecuteCloudFunction BuyOfferedCar");
        Assert.False(bought);
        Assert.NotNull(refused);
        // A single cloud call means there is no separate charge that would need a refund. The
        // first buyer's call is not counted here, as it went through its own rig.
        Assert.Equal(1, rig.Http.Count(BackendRoutes.CloudFunction));
        Assert.Empty(_banners);
        var kept = await InventoryOf(seller.Client);
        // The seller still holds the car, except when the first buyer already took it.
        Assert.Equal(why == Refusal.SoldAlready ? 0 : 1, kept.Inventory.Count);
        Assert.Equal(sellerGold, kept.VirtualCurrency["CS"]);
        // Fetches cars and wallet anew, because the refusal alone would leave the manager showing
        // its old values.
        m.GetCars();
        m.GetVirtualCurrencies();
        rig.Settle();
        Assert.Empty(m.ownedCars);
        Assert.Equal(5000, m.goldAmount);
    }

    [Fact]
    public void A_spin_reward_and_its_subtraction_refresh_nothing_themselves()
    {
        using var rig = Rig();
        var reads = rig.Http.Count(BackendRoutes.Inventory);
        // Two spins paid first: the backend pays a wheel prize only against a paid spin.
        rig.Manager.SubtractCurrency(2, Currency.Spins);
        rig.Settle();
        rig.Manager.RouletteRewardGold(500);
        rig.Manager.RouletteRewardDiamond(5);
        rig.Settle();
        // Neither the subtraction nor the two rewards read the inventory, so the caller has to ask
        // for the new wallet itself.
        Assert.Equal(reads, rig.Http.Count(BackendRoutes.Inventory));
        Assert.False(rig.ErrorShown);

        rig.Manager.GetVirtualCurrencies();
        rig.Settle();
        // 5,000 + 500 gold, 50 + 5 diamonds and 3 - 2 spins.
        Assert.Equal((5500, 55, 1), (rig.Manager.goldAmount, rig.Manager.diamoundAmount, rig.Manager.rouletteAmount));
    }
}
