/*
 * Tests selling a car between players in one room, from the seller's zone and price panel to the
 * buyer's button, the backend purchase and the car's removal. Each trader has its own host, room
 * session and backend manager, so a test moves objects on one host, steps its physics, then pumps
 * the hosts involved until a message has taken effect. Offers and removals are buffered in the
 * room and reach late joiners too. Balances and owned cars are refreshed from the backend before
 * they are compared.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Tests.Trading;

/// <summary>
/// The expected sums rest on a starting balance of 5,000 gold: prices of 2,500 and 1,000 can be
/// paid, 6,000 cannot.
/// </summary>
public class CarOfferTests : TradingTest
{
    public CarOfferTests(RealtimeServiceFixture services) : base(services) { }

    [Fact]
    public void The_sale_zone_offers_only_the_owners_own_car_and_a_bad_price_offers_nothing()
    {
        var (seller, car, _, _) = SellerInZone();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the seller when the test ends.
        using var _s = seller;
        var sellButton = seller.Canvas.SellButton;
        Assert.True(sellButton.ActiveSelf);

        car.Transform.Position = Trader.Away;
        // Moving a transform is not enough: the zone notices the car coming or going when physics
        // is stepped.
        Trader.Physics(seller);
        Assert.False(sellButton.ActiveSelf);

        // A car marked free, or no longer the player's own, shows nothing in the zone.
        car.GetComponent<CarSale>()!.isFree = true;
        // The flag was changed while the car was outside, so this entry is judged with the new
        // value.
        car.Transform.Position = seller.ZonePosition;
        Trader.Physics(seller);
        Assert.False(sellButton.ActiveSelf);
        car.Transform.Position = Trader.Away;
        Trader.Physics(seller);
        car.GetComponent<CarSale>()!.isFree = false;
        car.GetComponent<TestCarFlag>()!.isMyCar = false;
        car.Transform.Position = seller.ZonePosition;
        Trader.Physics(seller);
        Assert.False(sellButton.ActiveSelf);
        // With both flags restored the same drive into the zone must show the button again, which
        // proves that the flags had hidden it.
        car.GetComponent<TestCarFlag>()!.isMyCar = true;
        car.Transform.Position = Trader.Away;
        Trader.Physics(seller);
        car.Transform.Position = seller.ZonePosition;
        Trader.Physics(seller);
        Assert.True(sellButton.ActiveSelf);

        var sale = car.GetComponent<CarSale>()!;
        // 32768 is one above the highest accepted price, 32767. The others are no number, empty,
        // zero and negative. Each must leave the panel open for another try.
        foreach (var bad in new[] { "32768", "abc", "", "0", "-5" })
        {
            Offer(seller, car, bad);
            Assert.False(sale.carSetForSale, bad);
            Assert.True(seller.Canvas.SellPanel.ActiveSelf, bad);
        }
        // A value other than 0 is stored first, so the reset by a successful offer can be seen
        // below.
        seller.Host.Prefs.SetInt(CarSale.SavedCarKey, 3);
        // The highest price that is accepted, with spaces around it that must not matter.
        Offer(seller, car, " 32767 ");
        Assert.True(sale.carSetForSale);
        Assert.Equal((32767, seller.Id, TradeTemplates.CarItem), (sale.price, sale.sellerID, sale.carName));
        Assert.False(seller.Canvas.SellPanel.ActiveSelf || sellButton.ActiveSelf);
        // Once offered, the car stops being the seller's own, which also keeps the sale button
        // from offering it again.
        Assert.False(car.GetComponent<TestCarFlag>()!.isMyCar);
        Assert.Equal(0, seller.Host.Prefs.GetInt(CarSale.SavedCarKey));
    }

    [Fact]
    public void A_late_joiner_sees_the_offer_and_buying_it_moves_the_gold_and_the_car_exactly_once()
    {
        var (seller, car, carView, instance) = SellerInZone();
        using var _s = seller;
        Offer(seller, car, "3000");
        // A second offer for the same car replaces the price of the first.
        Offer(seller, car, "2500");
        Assert.Equal(2500, car.GetComponent<CarSale>()!.price);

        // The buyer joins after both offers: the buffer replays them in order and ends with the last.
        using var buyer = NewTrader("buyer");
        buyer.Join(Room, seller);
        Trader.Pump(() => buyer.Copy(carView)?.GetComponent<CarSale>() is { carSetForSale: true }, "the offer", seller, buyer);
        var copy = buyer.Copy(carView)!;
        var offer = copy.GetComponent<CarSale>()!;
        Assert.Equal((2500, seller.Id, instance, TradeTemplates.CarItem), (offer.price, offer.sellerID, offer.instanceID, offer.carName));

        // Someone else's car in the zone offers the buyer nothing.
        copy.Transform.Position = buyer.ZonePosition;
        Trader.Physics(buyer);
        Assert.False(buyer.Canvas.SellButton.ActiveSelf);

        // The character starts away from the car and walks up to it, so the button is seen to
        // appear through the approach.
        var walker = buyer.Spawn(TradeTemplates.Character, Trader.Away);
        Trader.Physics(buyer);
        walker.Transform.Position = copy.Transform.Position;
        Trader.Physics(buyer);
        var buy = buyer.Canvas.BuyButton;
        Assert.True(buy.ActiveSelf);
        Assert.Equal("2500", buyer.Canvas.PriceDisplay!.GetComponent<Text>()!.Value);

        // The seller's character stepping away from its car on the buyer's screen leaves the buyer's button alone.
        var sellerWalker = NetworkView.Get(seller.Spawn(TradeTemplates.Character, copy.Transform.Position))!.ViewId;
        // The position travels over the network, so wait until the buyer's copy has come within
        // half a unit of the car. Otherwise there would be no stepping away to test.
        Trader.Pump(() => buyer.Copy(sellerWalker) is { } w && Vector3.Distance(w.Transform.Position, copy.Transform.Position) < 0.5f, "the seller's character at its car", seller, buyer);
        Trader.Physics(buyer);
        // Moves only the copy on the buyer's host.
        buyer.Copy(sellerWalker)!.Transform.Position = Trader.Away;
        Trader.Physics(buyer);
        Assert.True(buy.ActiveSelf);

        Assert.True(buy.GetComponent<Button>()!.Click());
        Trader.Pump(() => seller.Copy(carView) is null && buyer.Copy(carView) is null, "the car's removal", seller, buyer);
        buyer.Settle(seller);

        // A second press, or the handler run again, buys nothing more.
        Assert.False(buy.GetComponent<Button>()!.Click());
        // The count is taken after the purchase has settled, so any further backend call made by
        // the handler shows as a difference.
        var calls = buyer.CloudCalls;
        walker.GetComponent<PV_Character>()!.BuyingLogic();
        buyer.Settle(seller);
        Assert.Equal(calls, buyer.CloudCalls);

        // The managers hold the last answers they received, so both sides ask again before gold
        // and cars are compared.
        buyer.Manager.GetVirtualCurrencies();
        buyer.Manager.GetCars();
        seller.Manager.GetVirtualCurrencies();
        seller.Manager.GetCars();
        buyer.Settle(seller);
        Assert.Equal(5000 - 2500, buyer.Manager.goldAmount);
        Assert.Single(buyer.Manager.ownedCars, i => i.ItemId == TradeTemplates.CarItem);
        Assert.Equal(5000 + 2500, seller.Manager.goldAmount);
        Assert.Empty(seller.Manager.ownedCars);
        // One banner for the whole trade: the refused second press and the repeated handler add
        // none.
        Assert.Equal(new[] { Tarmaris.Game.Backend.PlayfabManager.BoughtCarBanner }, Banners);

        // A player who joins after the purchase never sees the car and takes the replayed removal calmly.
        using var late = NewTrader("late");
        late.Join(Room, seller, buyer);
        Trader.Pump(() => late.Host.Log.Contains($"no car with view {carView}"), "the replayed removal", seller, buyer, late);
        Assert.Null(late.Copy(carView));
    }

    [Fact]
    public void The_master_buys_once_and_never_through_the_character_of_a_player_who_left()
    {
        using var master = NewTrader("master");
        // Joins first and so becomes the room's master, who takes control of what a leaving player
        // leaves behind.
        master.Join(Room, 60_000);
        using var gone = NewTrader("gone");
        gone.Join(Room, master);
        var goneId = NetworkView.Get(gone.Spawn(TradeTemplates.Character, Trader.Away))!.ViewId;
        Trader.Pump(() => master.Copy(goneId) is not null, "the character", master, gone);
        // Leaving as inactive keeps the player listed in the room and the character in place,
        // which the case needs.
        gone.Session.Client.LeaveRoom(becomeInactive: true);
        Trader.Pump(() => master.Session.Client.CurrentRoom!.Players.Values.Any(p => p.IsInactive), "the player leaving", master, gone);
        // IsMine is true for the left player's character as well, so IsMine alone cannot tell
        // which character may buy.
        Assert.True(NetworkView.Get(master.Copy(goneId)!)!.IsMine);

        var (seller, car, carView, _) = SellerInZone();
        using var _s = seller;
        Offer(seller, car, "1000");
        Trader.Pump(() => master.Copy(carView)?.GetComponent<CarSale>() is { carSetForSale: true }, "the offer", master, seller);
        var at = master.Copy(carView)!.Transform.Position;
        var walker = master.Spawn(TradeTemplates.Character, Trader.Away);
        master.Host.Step(0f);
        // The left player's character stands at the car too: the master controls it, but does not buy with it.
        master.Copy(goneId)!.Transform.Position = at;
        walker.Transform.Position = at;
        // Both characters reach the car in the same step, so both have the chance to react to it.
        Trader.Physics(master);

        Assert.True(master.Canvas.BuyButton.GetComponent<Button>()!.Click());
        Trader.Pump(() => seller.Copy(carView) is null, "the car's removal", master, seller);
        master.Settle(seller);
        // One backend step bought it: gold and car together.
        Assert.Equal(1, master.CloudCalls);
        master.Manager.GetVirtualCurrencies();
        master.Settle();
        // 5,000 - 1,000 = 4,000. A second purchase through the other character would have cost
        // another 1,000.
        Assert.Equal(4000, master.Manager.goldAmount);
    }

    [Fact]
    public void A_buyer_short_of_gold_is_refused_with_the_banner_and_nothing_moves()
    {
        var (seller, car, carView, _) = SellerInZone();
        using var _s = seller;
        // 1,000 more than the buyer's 5,000.
        Offer(seller, car, "6000");
        using var buyer = NewTrader("poor");
        buyer.Join(Room, seller);
        Trader.Pump(() => buyer.Copy(carView)?.GetComponent<CarSale>() is { carSetForSale: true }, "the offer", seller, buyer);
        var walker = buyer.Spawn(TradeTemplates.Character, buyer.Copy(carView)!.Transform.Position);
        Trader.Physics(buyer);
        var buy = buyer.Canvas.BuyButton.GetComponent<Button>()!;
        Assert.True(buy.Click());
        buyer.Settle(seller);

        Assert.Equal(new[] { TradeRules.NotEnoughMoney }, Banners);
        Assert.True(buyer.Canvas.BuyButton.ActiveSelf);
        // The refusal is made on the buyer's side, before any backend call.
        Assert.Equal(0, buyer.CloudCalls);
        Assert.NotNull(seller.Copy(carView));
        seller.Manager.GetCars();
        seller.Settle();
        Assert.Single(seller.Manager.ownedCars);

        // Walking away hides the button.
        walker.Transform.Position = Trader.Away + new Vector3(40, 0, 0);
        Trader.Physics(buyer);
        Assert.False(buyer.Canvas.BuyButton.ActiveSelf);
    }

    [Fact]
    public void An_offer_sent_by_anyone_but_the_cars_owner_under_their_own_id_is_ignored_everywhere()
    {
        var (seller, car, carView, instance) = SellerInZone();
        using var _s = seller;
        using var other = NewTrader("forger");
        other.Join(Room, seller);
        Trader.Pump(() => other.Copy(carView) is not null, "the car", seller, other);
        var copy = NetworkView.Get(other.Copy(carView)!)!;

        // Another player offers the seller's car as theirs, and as the seller.
        copy.Rpc("SellingCarPhoton", RpcTarget.AllBuffered, other.Id, true, TradeTemplates.CarItem, 10, "x", carView);
        copy.Rpc("SellingCarPhoton", RpcTarget.AllBuffered, seller.Id, true, TradeTemplates.CarItem, 10, instance, carView);
        // The owner itself under another id, or for another car's item.
        NetworkView.Get(car)!.Rpc("SellingCarPhoton", RpcTarget.AllBuffered, other.Id, true, TradeTemplates.CarItem, 10, instance, carView);
        NetworkView.Get(car)!.Rpc("SellingCarPhoton", RpcTarget.AllBuffered, seller.Id, true, "Agera", 10, instance, carView);
        // That no offer appears proves little unless the calls have arrived, so wait for the
        // seller's log to name the ignored sender first.
        Trader.Pump(() => seller.Host.Log.Contains($"player {other.Session.Client.LocalPlayer.ActorNumber} ignored"), "the forged offers", seller, other);
        other.Settle(seller);

        Assert.False(car.GetComponent<CarSale>()!.carSetForSale);
        Assert.False(copy.GetComponent<CarSale>()!.carSetForSale);
    }

    [Fact]
    public void A_buyer_cannot_take_a_car_its_seller_never_offered()
    {
        var (seller, car, carView, instance) = SellerInZone();
        using var _s = seller;
        using var taker = NewTrader("taker");
        taker.Join(Room, seller);
        Trader.Pump(() => taker.Copy(carView) is not null, "the car", seller, taker);
        // The car's instance id is public in the room; paying its seller one coin is all a direct call needs to try.
        var owner = NetworkView.Get(taker.Copy(carView)!)!.Owner;
        Assert.Equal(instance, TradeRules.PropertyOf(owner, TradeRules.CarInstanceProperty));
        // Calls the manager directly, past the button and its checks, so the refusal has to come
        // from the backend operation.
        taker.Manager.BuyCar(1, seller.Id, taker.Id, instance, TradeTemplates.CarItem);
        taker.Settle(seller);

        // The panel says why in the player's words; the log names the operation.
        Assert.True(taker.Host.Log.Contains("ExecuteCloudFunction BuyOfferedCar failed: " + taker.Manager.universalErrorMessage?.Value));
        Assert.DoesNotContain(" failed", taker.Manager.universalErrorMessage?.Value);
        Assert.Empty(Banners);
        seller.Manager.GetCars();
        taker.Manager.GetCars();
        taker.Settle(seller);
        // Ownership is compared by instance id, so the seller must still hold this very car and
        // not just one of the same kind.
        Assert.Single(seller.Manager.ownedCars, i => i.ItemInstanceId == instance);
        Assert.DoesNotContain(taker.Manager.ownedCars, i => i.ItemId == TradeTemplates.CarItem);
        Assert.False(car.GetComponent<CarSale>()!.carSetForSale);
    }
}
