/*
 * Tests the cloud function that sells an offered car to another player. A seller buys a
 * Rivera_Hatch for 0 CS and offers it, then a buyer names seller, car instance, item and price,
 * and the trade goes through only if these fit the open offer. After each attempt the tests read
 * balances, inventories and the trade status, so a half-finished trade would be noticed. New
 * accounts start with 5000 CS, and the expected sums build on that.
 */
using System.Text.Json;

namespace Tarmaris.Backend.Tests;

/// <summary>The one-step car trade: the buyer's gold and the seller's car move together or not at all.</summary>
public sealed class CarTradeTests : BackendTest
{
    /// <summary>
    /// The car costs nothing, so the seller still has the full 5000 CS when the trade begins.
    /// </summary>
    private async Task<(Player Seller, ItemInstance Car)> SellerWithOfferedCar(int price)
    {
        var seller = await _backend.NewPlayer();
        var car = (await _backend.Purchase(seller, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        await _backend.Offer(seller, car.ItemInstanceId, price);
        return (seller, car);
    }

    /// <summary>
    /// Returns the answer unchecked, because most callers expect a refusal and look at its error.
    /// </summary>
    private Task<Answer> Buy(Player buyer, Player seller, string instance, int price, string item = "Rivera_Hatch") =>
        _backend.Cloud(buyer, BackendNames.BuyOfferedCar, new BuyOfferedCarArgument(seller.Id, instance, item, price));

    /// <summary>
    /// Asking for the status must succeed whoever asks, so a failure stops the test here. The
    /// status itself sits in the functionResult member of the answer.
    /// </summary>
    private async Task<CarTradeStatus> Status(Player asker, string instance)
    {
        var answer = await _backend.Cloud(asker, BackendNames.CarTradeStatus, new CarTradeStatusArgument(instance));
        Assert.True(answer.Ok, answer.Body.ToString());
        return answer.Body.GetProperty("functionResult").Deserialize<CarTradeStatus>(Wire.Options)!;
    }

    [Fact]
    public async Task A_trade_pays_the_seller_the_price_charges_the_buyer_once_and_hands_over_the_car()
    {
        var (seller, car) = await SellerWithOfferedCar(1200);
        var buyer = await _backend.NewPlayer();
        var stranger = await _backend.NewPlayer();
        Assert.False((await Status(stranger, car.ItemInstanceId)).Sold);

        var answer = await Buy(buyer, seller, car.ItemInstanceId, 1200);
        Assert.True(answer.Ok, answer.Body.ToString());
        // A second press, and a replay of the same request, buy nothing more.
        Assert.Equal("ItemNotOwned", (await Buy(buyer, seller, car.ItemInstanceId, 1200)).Error);

        // 5000 - 1200 = 3800 and 5000 + 1200 = 6200. Read after the second press, so a double
        // charge would show as 2600.
        Assert.Equal((3800, 6200), (await _backend.Balance(buyer, "CS"), await _backend.Balance(seller, "CS")));
        Assert.Empty((await _backend.Inventory(seller)).Inventory);
        Assert.Equal("Rivera_Hatch", Assert.Single((await _backend.Inventory(buyer)).Inventory).ItemId);
        // A player with no part in the trade can read who sold what to whom.
        Assert.Equal(new CarTradeStatus(true, seller.Id, buyer.Id, "Rivera_Hatch"), await Status(stranger, car.ItemInstanceId));
    }

    /// <summary>
    /// Each value names the one condition that is wrong in a trade that would otherwise go through.
    /// </summary>
    public enum Case { NeverOffered, Repriced, OtherItem, OwnCar, TooPoor, Stale, AlreadyOwnsOne }

    [Theory]
    [InlineData(Case.NeverOffered, "NoOpenOffer")]
    [InlineData(Case.Repriced, "PriceMismatch")]
    [InlineData(Case.OtherItem, "PriceMismatch")]
    [InlineData(Case.OwnCar, "Forbidden")]
    [InlineData(Case.TooPoor, "InsufficientFunds")]
    [InlineData(Case.Stale, "NoOpenOffer")]
    [InlineData(Case.AlreadyOwnsOne, "AlreadyOwned")]
    public async Task A_refused_trade_charges_nobody_and_moves_nothing(Case what, string error)
    {
        var seller = await _backend.NewPlayer();
        var car = (await _backend.Purchase(seller, "Rivera_Hatch", "CS", 0)).As<PurchaseResult>().Items[0];
        var buyer = await _backend.NewPlayer();
        // The price the buyer names; only TooPoor changes it.
        int agreed = 1200;
        switch (what)
        {
            case Case.NeverOffered: break;
            // The second offer replaces the first, so a buyer still naming 1200 must not be
            // charged 1300 unasked.
            case Case.Repriced:
                await _backend.Offer(seller, car.ItemInstanceId, 1200);
                await _backend.Offer(seller, car.ItemInstanceId, 1300);
                break;
            // One more than the 5000 CS a new account holds. Offer and price agree, so only the
            // balance stands in the way.
            case Case.TooPoor:
                agreed = 5001;
                await _backend.Offer(seller, car.ItemInstanceId, agreed);
                break;
            // Eleven minutes are enough for an offer to lapse; the car is still the seller's.
            case Case.Stale:
                await _backend.Offer(seller, car.ItemInstanceId, 1200);
                _backend.Clock.Advance(TimeSpan.FromMinutes(11));
                break;
            case Case.AlreadyOwnsOne:
                await _backend.Purchase(buyer, "Rivera_Hatch", "CS", 0);
                await _backend.Offer(seller, car.ItemInstanceId, 1200);
                break;
            // OtherItem and OwnCar need a good offer here; what is wrong with them is put into the
            // Buy call below.
            default:
                await _backend.Offer(seller, car.ItemInstanceId, 1200);
                break;
        }
        var who = what == Case.OwnCar ? seller : buyer;
        var answer = await Buy(who, seller, car.ItemInstanceId, agreed, what == Case.OtherItem ? "Brava_Sedan" : "Rivera_Hatch");

        Assert.Equal(error, answer.Error);
        Assert.Equal((5000, 5000), (await _backend.Balance(buyer, "CS"), await _backend.Balance(seller, "CS")));
        Assert.Equal(car.ItemInstanceId, Assert.Single((await _backend.Inventory(seller)).Inventory).ItemInstanceId);
        // For AlreadyOwnsOne the one car is the buyer's own from the setup, so the count must not
        // reach 2.
        Assert.Equal(what == Case.AlreadyOwnsOne ? 1 : 0, (await _backend.Inventory(buyer)).Inventory.Count);
        Assert.False((await Status(buyer, car.ItemInstanceId)).Sold);
    }

    [Fact]
    public async Task Of_many_buyers_racing_for_one_car_one_owns_it_and_no_other_is_charged()
    {
        // Whether requests really overlap is up to timing, so the race is run five times with new
        // players.
        for (int round = 0; round < 5; round++)
        {
            var (seller, car) = await SellerWithOfferedCar(3000);
            var buyers = new List<Player>();
            for (int i = 0; i < 5; i++) buyers.Add(await _backend.NewPlayer());

            // The buyers exist beforehand so that only the purchases compete. WhenAll keeps the
            // order of its tasks, so answers[i] belongs to buyers[i], which the winner lookup
            // below relies on.
            var answers = await Task.WhenAll(buyers.Select(b => Buy(b, seller, car.ItemInstanceId, 3000)));

            Assert.Equal(1, answers.Count(a => a.Ok));
            // Losers find the car already gone from the seller, the same error as a second press.
            Assert.All(answers.Where(a => !a.Ok), a => Assert.Equal("ItemNotOwned", a.Error));
            var winner = buyers[Array.FindIndex(answers, a => a.Ok)];
            foreach (var b in buyers)
            {
                Assert.Equal(b == winner ? 2000 : 5000, await _backend.Balance(b, "CS"));
                Assert.Equal(b == winner ? 1 : 0, (await _backend.Inventory(b)).Inventory.Count);
            }
            // 5000 + 3000: the seller is paid once, however many buyers tried.
            Assert.Equal(8000, await _backend.Balance(seller, "CS"));
            Assert.Equal(winner.Id, (await Status(seller, car.ItemInstanceId)).BuyerId);
        }
    }
}
