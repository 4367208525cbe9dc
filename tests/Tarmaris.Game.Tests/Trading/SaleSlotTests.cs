using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.Trading;

public class SaleSlotTests : TradingTest
{
    public SaleSlotTests(RealtimeServiceFixture services) : base(services) { }

    [Fact]
    public void A_car_sold_in_the_slot_pays_once_leaves_the_room_and_the_slot_is_free_again_for_everyone()
    {
        using var seller = NewTrader("seller");
        var instance = seller.OwnCar();
        using var buyer = NewTrader("buyer");
        seller.Join(Room);
        buyer.Join(Room, seller);
        var (car, carId, _) = ParkInSlot(seller, buyer);

        // Both clients see the car park; only its owner gets the sell button.
        Assert.True(seller.Slot.slotOccupied && buyer.Slot.slotOccupied);
        Assert.Equal((carId, carId), (seller.Slot.carForSale, buyer.Slot.carForSale));
        Assert.True(seller.Slot.sellingButton!.ActiveSelf);
        Assert.False(buyer.Slot.sellingButton!.ActiveSelf);

        // A price above the per-car limit is fine here; a text that is no price leaves the slot unoffered.
        seller.Slot.sellingButton.GetComponent<Button>()!.Click();
        seller.Slot.priceField!.Text = "4000x";
        seller.Slot.SellingLogic();
        Assert.False(seller.Slot.carSetForSale);
        seller.Slot.priceField.Text = "40000";
        seller.Slot.SellingLogic();
        Trader.Pump(() => buyer.Slot.carSetForSale, "the offer", seller, buyer);
        Assert.Equal((40000, seller.Id, instance, TradeTemplates.CarItem), (buyer.Slot.price, buyer.Slot.sellerID, buyer.Slot.instanceID, buyer.Slot.carName));
        Assert.False(car.GetComponent<TestCarFlag>()!.isMyCar);

        // The seller's own character sees no buy button; the buyer's sees the price, and 40000 is more than it has.
        var sellerWalker = seller.Spawn(TradeTemplates.Character, Trader.Away);
        seller.Host.Step(0f);
        sellerWalker.Transform.Position = seller.SlotPosition;
        Trader.Physics(seller);
        Assert.False(seller.Slot.buyingButton!.ActiveSelf);
        var walker = buyer.Spawn(TradeTemplates.Character, Trader.Away);
        buyer.Host.Step(0f);
        walker.Transform.Position = buyer.SlotPosition;
        Trader.Physics(buyer);
        var buy = buyer.Slot.buyingButton!.GetComponent<Button>()!;
        Assert.True(buy.GameObject.ActiveSelf);
        Assert.Equal("40000", buyer.Slot.priceDisplay!.GetComponent<Text>()!.Value);
        Assert.True(buy.Click());
        Assert.Equal(new[] { TradeRules.NotEnoughMoney }, Banners);
        Assert.Equal(0, buyer.CloudCalls);

        // Offered again at a price the buyer can pay.
        seller.Slot.priceField.Text = "1500";
        seller.Slot.carSetForSale = true;
        seller.Slot.SellingLogic();
        Assert.False(seller.Slot.carSetForSale && seller.Slot.price == 1500, "an offered car is no longer the seller's own");
        car.GetComponent<TestCarFlag>()!.isMyCar = true;
        seller.Slot.SellingLogic();
        Trader.Pump(() => buyer.Slot.price == 1500, "the new price", seller, buyer);

        Assert.True(buy.Click());
        Assert.False(buy.Click());
        buyer.Slot.BuyingLogic();
        Trader.Pump(() => seller.Copy(carId) is null && buyer.Copy(carId) is null, "the car's removal", seller, buyer);
        buyer.Settle(seller);
        // One backend step bought it: gold and car together.
        Assert.Equal(1, buyer.CloudCalls);

        // 2 s of game time later the slot is free on every client.
        buyer.Host.StepSeconds(2.1f, 0.1f);
        // Each client clears its slot once the backend confirmed the sale to the reset's sender.
        Trader.Pump(() => !seller.Slot.carSetForSale && !seller.Slot.slotOccupied && !buyer.Slot.carSetForSale, "the reset", seller, buyer);
        Assert.False(buyer.Slot.slotOccupied);
        Assert.Equal((0, "", ""), (buyer.Slot.price, buyer.Slot.sellerID, buyer.Slot.instanceID));

        buyer.Manager.GetVirtualCurrencies();
        buyer.Manager.GetCars();
        seller.Manager.GetVirtualCurrencies();
        seller.Manager.GetCars();
        buyer.Settle(seller);
        Assert.Equal((3500, 6500), (buyer.Manager.goldAmount, seller.Manager.goldAmount));
        Assert.Single(buyer.Manager.ownedCars, i => i.ItemId == TradeTemplates.CarItem);
        Assert.Empty(seller.Manager.ownedCars);
        Assert.Contains(PlayfabManager.BoughtCarBanner, Banners);

        using var late = NewTrader("late");
        late.Join(Room, seller, buyer);
        Trader.Pump(() => late.Host.Log.Contains("The slot is free again."), "the replayed slot", seller, buyer, late);
        late.Settle(seller, buyer);
        Assert.False(late.Slot.carSetForSale || late.Slot.slotOccupied);
        Assert.Null(late.Copy(carId));
    }

    [Fact]
    public void A_buyer_who_joined_after_the_car_parked_removes_the_car_it_bought()
    {
        using var seller = NewTrader("seller");
        seller.OwnCar();
        using var first = NewTrader("first");
        seller.Join(Room);
        first.Join(Room, seller);
        var (car, carId, _) = ParkInSlot(seller, first);
        seller.Slot.priceField!.Text = "700";
        seller.Slot.SellingLogic();

        using var late = NewTrader("late");
        late.Join(Room, seller, first);
        Trader.Pump(() => late.Slot.carSetForSale && late.Copy(carId) is not null, "the slot's history", seller, first, late);
        Assert.Equal(0, late.Slot.carForSale);
        // Its copy of the car glides into the slot after the slot's history arrived.
        late.Copy(carId)!.Transform.Position = late.SlotPosition;
        var walker = late.Spawn(TradeTemplates.Character, Trader.Away);
        late.Host.Step(0f);
        walker.Transform.Position = late.SlotPosition;
        Trader.Physics(late);
        Assert.Equal(carId, late.Slot.carForSale);

        Assert.True(late.Slot.buyingButton!.GetComponent<Button>()!.Click());
        Trader.Pump(() => seller.Copy(carId) is null && first.Copy(carId) is null && late.Copy(carId) is null, "the car's removal", seller, first, late);
        late.Settle(seller, first);
        Assert.Equal(1, late.CloudCalls);
    }

    [Fact]
    public void Only_the_parked_cars_owner_can_offer_it_in_the_slot()
    {
        using var owner = NewTrader("owner");
        using var other = NewTrader("other");
        owner.Join(Room);
        other.Join(Room, owner);
        var (_, _, copy) = ParkInSlot(owner, other);

        // The other player's copy is parked in its slot, but the car is not its own to sell.
        copy.GetComponent<TestCarFlag>()!.isMyCar = true;
        other.Slot.priceField!.Text = "100";
        other.Slot.SellingLogic();
        other.Settle(owner);
        Assert.False(other.Slot.carSetForSale || owner.Slot.carSetForSale);

        // Nor does a forged offer under the owner's id count on the owner's client.
        NetworkView.Get(other.Slot)!.Rpc("SellingCarPhoton", Tarmaris.Realtime.Protocol.RpcTarget.AllBuffered, owner.Id, true, TradeTemplates.CarItem, 100, "x");
        Trader.Pump(() => owner.Host.Log.Contains("Slot offer from player"), "the forged offer", owner, other);
        Assert.False(owner.Slot.carSetForSale || other.Slot.carSetForSale);
    }
}
