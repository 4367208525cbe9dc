using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Tests.Trading;

/// <summary>
/// Trading against racing buyers and modified clients, on the real backend and real room sockets: gold and car
/// move together or not at all, and no peer's word alone clears a slot, removes a car or names a player.
/// </summary>
public class TradeSafetyTests : TradingTest
{
    public TradeSafetyTests(RealtimeServiceFixture services) : base(services) { }

    /// <summary>The player's own character, walked up to a place so its trigger sees what stands there.</summary>
    private static GameObject WalkTo(Trader t, Vector3 at)
    {
        var walker = t.Spawn(TradeTemplates.Character, Trader.Away);
        t.Host.Step(0f);
        walker.Transform.Position = at;
        Trader.Physics(t);
        return walker;
    }

    private static (int Gold, int Cars) Wealth(Trader t)
    {
        t.Manager.GetVirtualCurrencies();
        t.Manager.GetCars();
        t.Settle();
        return (t.Manager.goldAmount, t.Manager.ownedCars.Count(i => i.ItemId == TradeTemplates.CarItem));
    }

    private Trader BuyerAt(int carView, params Trader[] inRoom)
    {
        var buyer = NewTrader("buyer" + inRoom.Length);
        buyer.Join(Room, inRoom);
        Trader.Pump(() => buyer.Copy(carView)?.GetComponent<CarSale>() is { carSetForSale: true }, "the offer", [buyer, .. inRoom]);
        WalkTo(buyer, buyer.Copy(carView)!.Transform.Position);
        Assert.True(buyer.Canvas.BuyButton.ActiveSelf);
        return buyer;
    }

    [Fact]
    public void The_car_chosen_in_a_room_is_published_and_of_several_buyers_racing_for_it_one_owns_it_and_no_other_pays()
    {
        var seller = NewTrader("seller");
        using var _s = seller;
        seller.Join(Room);
        using var watcher = NewTrader("watcher");
        watcher.Join(Room, seller);
        // Choosing the car while in the room tells the room at once.
        var instance = seller.OwnCar();
        Trader.Pump(() => TradeRules.PropertyOf(watcher.Session.Client.CurrentRoom!.GetPlayer(seller.Session.Client.LocalPlayer.ActorNumber),
            TradeRules.CarInstanceProperty) == instance, "the published car", seller, watcher);

        var car = seller.Spawn(TradeTemplates.Car, Trader.Away);
        car.GetComponent<TestCarFlag>()!.isMyCar = true;
        car.Transform.Position = seller.ZonePosition;
        Trader.Physics(seller);
        var carView = NetworkView.Get(car)!.ViewId;
        Offer(seller, car, "3000");
        Assert.True(car.GetComponent<CarSale>()!.carSetForSale);

        var buyers = new List<Trader>();
        for (var i = 0; i < 4; i++) buyers.Add(BuyerAt(carView, [seller, watcher, .. buyers]));
        try
        {
            // All press in the same frame: the purchases race to the backend together.
            foreach (var b in buyers) Assert.True(b.Canvas.BuyButton.GetComponent<Button>()!.Click());
            Trader[] all = [seller, watcher, .. buyers];
            Trader.Pump(() => all.All(t => t.Copy(carView) is null), "the car's removal", all);
            seller.Settle([watcher, .. buyers]);

            var wealth = buyers.Select(Wealth).ToList();
            Assert.Equal(1, wealth.Count(w => w == (2000, 1)));
            Assert.Equal(3, wealth.Count(w => w == (5000, 0)));
            Assert.Equal((8000, 0), Wealth(seller));
            // Each buyer sent one purchase and nothing else: no payment that could be left behind.
            Assert.All(buyers, b => Assert.Equal(1, b.CloudCalls));
            Assert.Single(Banners, PlayfabManager.BoughtCarBanner);
        }
        finally
        {
            foreach (var b in buyers) b.Dispose();
        }
    }

    public enum BadOffer { Repriced, NeverRegistered }

    [Theory]
    [InlineData(BadOffer.Repriced)]
    [InlineData(BadOffer.NeverRegistered)]
    public void An_offer_the_backend_does_not_hold_at_the_shown_price_charges_nobody_and_the_car_stays(BadOffer how)
    {
        var (seller, car, carView, instance) = SellerInZone();
        using var _s = seller;
        if (how == BadOffer.Repriced) Offer(seller, car, "1000");
        // A modified seller announces its car in the room without ever registering the offer on the backend.
        else NetworkView.Get(car)!.Rpc("SellingCarPhoton", RpcTarget.AllBuffered, seller.Id, true, TradeTemplates.CarItem, 1200, instance, carView);
        using var buyer = BuyerAt(carView, seller);
        var shown = buyer.Copy(carView)!.GetComponent<CarSale>()!.price;

        // The seller asks more, and the buyer presses before the new price reaches it.
        if (how == BadOffer.Repriced) Offer(seller, car, "1500");
        Assert.True(buyer.Canvas.BuyButton.GetComponent<Button>()!.Click());
        buyer.Settle(seller);

        // The panel says why in the player's words; the log names the operation.
        Assert.DoesNotContain(" failed", buyer.Manager.universalErrorMessage?.Value);
        Assert.True(buyer.Host.Log.Contains("ExecuteCloudFunction BuyOfferedCar failed: " + buyer.Manager.universalErrorMessage?.Value));
        Assert.Empty(Banners);
        Assert.Equal((5000, 0), Wealth(buyer));
        Assert.Equal((5000, 1), Wealth(seller));
        Assert.NotNull(seller.Copy(carView));
        Assert.NotNull(buyer.Copy(carView));
        if (how == BadOffer.Repriced)
        {
            Assert.Equal(1000, shown);
            Trader.Pump(() => buyer.Copy(carView)!.GetComponent<CarSale>()!.price == 1500, "the new price", seller, buyer);
        }
    }

    [Fact]
    public void A_strangers_DestoryCar_removes_no_offered_car_and_a_claimed_backend_id_is_replaced_by_the_senders_own()
    {
        var (seller, car, carView, _) = SellerInZone();
        using var _s = seller;
        Offer(seller, car, "900");
        using var stranger = NewTrader("stranger");
        stranger.Join(Room, seller);
        Trader.Pump(() => stranger.Copy(carView)?.GetComponent<CarSale>() is { carSetForSale: true }, "the offer", seller, stranger);
        var strangerActor = stranger.Session.Client.LocalPlayer.ActorNumber;

        // Passing for the seller: the room stamps the stranger's own id, on every client and its own.
        stranger.Session.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [TradeRules.PlayerIdProperty] = seller.Id });
        Player StrangerAtSeller() => seller.Session.Client.CurrentRoom!.GetPlayer(strangerActor)!;
        Trader.Pump(() => stranger.Host.MainThread.Pending == 0 && TradeRules.LocalProperty(stranger.Manager, TradeRules.PlayerIdProperty) == stranger.Id
            && TradeRules.PropertyOf(StrangerAtSeller(), TradeRules.PlayerIdProperty) == stranger.Id, "the stamped id", seller, stranger);

        // Its removal of the offered car, through its character and through the sale component, changes nothing.
        var walker = WalkTo(stranger, Trader.Away).GetComponent<PV_Character>()!;
        NetworkView.Get(walker)!.Rpc("DestoryCar", RpcTarget.AllBuffered, carView);
        NetworkView.Get(stranger.Copy(carView)!)!.Rpc("DestoryCar", RpcTarget.AllBuffered, carView);
        // Both calls ask one question: the seller's client asks the backend once while it waits for the answer.
        Trader.Pump(() => seller.Host.Log.Contains($"DestoryCar for view {carView} from player {strangerActor} ignored"),
            "the refused removals", seller, stranger);
        stranger.Settle(seller);
        Assert.NotNull(seller.Copy(carView));
        Assert.NotNull(stranger.Copy(carView));
        Assert.Equal((5000, 1), Wealth(seller));
    }

    [Fact]
    public void A_strangers_slot_reset_and_forged_check_are_refused_everywhere_late_joiners_included()
    {
        using var seller = NewTrader("seller");
        var instance = seller.OwnCar();
        using var stranger = NewTrader("stranger");
        seller.Join(Room);
        stranger.Join(Room, seller);
        var strangerSlot = NetworkView.Get(stranger.Slot)!;

        // "Occupied" said of an empty slot blocks nobody.
        strangerSlot.Rpc("SlotCheckRPC", RpcTarget.AllBuffered, true);
        Trader.Pump(() => seller.Host.Log.Contains("Slot check (True) from player"), "the forged check", seller, stranger);
        Assert.False(seller.Slot.slotOccupied || stranger.Slot.slotOccupied);

        var (car, carId, _) = ParkInSlot(seller, stranger);
        seller.Slot.priceField!.Text = "800";
        seller.Slot.SellingLogic();
        Trader.Pump(() => stranger.Slot.carSetForSale, "the offer", seller, stranger);
        Assert.Equal(instance, stranger.Slot.instanceID);

        // "Free" said of an offered slot, a reset and a removal from someone who bought nothing: all refused.
        // Sent again and again: each client asks the backend about it once, not once per call.
        var asked = seller.CloudCalls;
        strangerSlot.Rpc("SlotCheckRPC", RpcTarget.AllBuffered, false);
        for (var i = 0; i < 10; i++)
        {
            strangerSlot.Rpc("ResetSlotRPC", RpcTarget.AllBuffered);
            strangerSlot.Rpc("DestoryCar", RpcTarget.AllBuffered, carId);
        }
        Trader.Pump(() => seller.Host.Log.Contains("Slot reset from player") && seller.Host.Log.Contains($"DestoryCar for view {carId} from player"),
            "the refused reset and removal", seller, stranger);
        stranger.Settle(seller);
        Assert.InRange(seller.CloudCalls - asked, 2, 4);
        foreach (var t in new[] { seller, stranger })
            Assert.True(t.Slot.carSetForSale && t.Slot.slotOccupied && t.Slot.price == 800, t.Session.Client.NickName);
        Assert.NotNull(seller.Copy(carId));

        // A player who joins now replays the whole history and still sees the offer; then buys it.
        using var late = NewTrader("late");
        late.Join(Room, seller, stranger);
        Trader.Pump(() => late.Host.Log.Contains("Slot reset from player") && late.Copy(carId) is not null, "the replayed history", seller, stranger, late);
        late.Settle(seller, stranger);
        Assert.True(late.Slot.carSetForSale);
        Assert.Equal((800, seller.Id, instance), (late.Slot.price, late.Slot.sellerID, late.Slot.instanceID));
        late.Copy(carId)!.Transform.Position = late.SlotPosition;
        WalkTo(late, late.SlotPosition);
        Assert.True(late.Slot.buyingButton!.GetComponent<Button>()!.Click());
        Trader.Pump(() => seller.Copy(carId) is null && late.Copy(carId) is null, "the bought car's removal", seller, stranger, late);
        late.Host.StepSeconds(2.1f, 0.1f);
        Trader.Pump(() => !seller.Slot.carSetForSale && !stranger.Slot.carSetForSale && !late.Slot.carSetForSale, "the buyer's reset", seller, stranger, late);
        Assert.Equal((4200, 1), Wealth(late));
        Assert.Equal((5800, 0), Wealth(seller));
        Assert.Equal((5000, 0), Wealth(stranger));
    }
}
