/*
 * Presses the showroom's buy buttons and follows a purchase to the backend and back.
 * SceneWithPlayer makes a new player, funds the account and connects the scene to it; the test
 * then shows a car, clicks and calls Until to wait for an answer. The purchase result, the wallet
 * and the owned items do not arrive together, so each is waited for before it is checked. Between
 * the click and the answer the tests check that the buy controls are locked for the car being
 * bought.
 */
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

/// <summary>Car purchases pressed in the showroom against the real backend service.</summary>
public class PurchaseTests : IClassFixture<BackendServiceFixture>
{
    /// <summary>
    /// One service serves all tests of this class; they stay apart because each scene gets a player
    /// of its own.
    /// </summary>
    private readonly BackendServiceFixture _service;

    public PurchaseTests(BackendServiceFixture service) { _service = service; }

    /// <summary>
    /// Grants are added to the balance a new player starts with, and a code may be given more than
    /// once to add up. The account is funded before the scene gets its client, so the money is
    /// there when the scene first uses the backend.
    /// </summary>
    private async Task<ShowroomScene> SceneWithPlayer(params (string Code, int Amount)[] grants)
    {
        var scene = new ShowroomScene();
        var client = await _service.NewPlayerAsync(scene.Host);
        foreach (var (code, amount) in grants) _service.Fund(client, code, amount);
        scene.UseBackend(client);
        return scene;
    }

    /// <summary>
    /// Inactive buttons are included because the purchase row is hidden once the car is owned, and
    /// its buttons must be enabled again all the same.
    /// </summary>
    private static bool BuyControlsOn(ShowroomScene s) =>
        s.Display.purchaseButtons!.GetComponentsInChildren<Button>(includeInactive: true).All(b => b.Interactable);

    [Theory]
    [InlineData("BuyGold", "CS", 100000, 25000, "Purchase Success with Gold")]     // 5,000 + 100,000 - 80,000
    [InlineData("BuyDiamond", "DM", 1000, 900, "Purchase Success with Diamond")]   // 50 + 1,000 - 150
    [InlineData("BuyTicket", "TC", 10, 8, "Purchase Success with Ticket")]         // 1 + 10 - 3
    public async Task Buying_the_shown_car_charges_its_price_and_shows_select(string button, string code, int grant, int left, string logText)
    {
        var scene = await SceneWithPlayer((code, grant));
        scene.ShowIndex(1); // Brava Sedan: 80,000 gold, 150 diamonds, 3 tickets

        Assert.True(scene.ButtonNamed(button).Click());
        // Checked before any waiting: the controls go off with the click itself, not with the
        // answer.
        Assert.False(BuyControlsOn(scene));
        scene.Until(() => scene.Host.Log.Contains(logText), logText);

        Assert.Equal("00010", scene.Row());
        Assert.True(BuyControlsOn(scene));
        Assert.True(scene.Display.selectCarButton!.Interactable);
        // The success message comes before the new balance and the owned items, so reading the
        // wallet without this wait could find it empty.
        scene.Until(() => scene.Player.Wallet.Count > 0 && scene.Display.carNames.Contains("Brava_Sedan"), "refreshes");
        Assert.Equal(left, scene.Player.Wallet[code]);

        // Selecting it now records the instance the backend created.
        scene.Display.SelectCar();
        // The id can be found because the owned items, which carry it, have arrived by now.
        Assert.False(string.IsNullOrEmpty(scene.Player.PFinstanceID));
    }

    [Fact]
    public async Task A_refused_purchase_tells_the_player_and_changes_nothing()
    {
        var scene = await SceneWithPlayer(); // 50 diamonds, the Brava costs 150
        scene.ShowIndex(1);
        scene.ButtonNamed("BuyDiamond").Click();
        // The banner is the sign that the refusal has come back; before it, the checks below would
        // pass without proving anything.
        scene.Until(() => scene.Player.Banners.Count > 0, "the banner");

        Assert.Equal("Not enough diamonds to buy the Brava Sedan", scene.Player.Banners.Single());
        Assert.True(scene.Host.Log.Contains("PurchaseItem failed"));
        Assert.Equal("10000", scene.Row());
        // A refusal must release the lock as a success does, or the player could not try again.
        Assert.True(BuyControlsOn(scene));
        Assert.DoesNotContain("Brava_Sedan", scene.Display.carNames);
    }

    [Fact]
    public async Task One_purchase_per_car_is_in_flight_and_its_answer_changes_that_car_only()
    {
        // With the starting 5,000 this makes 105,000, enough for one Brava at 80,000.
        var scene = await SceneWithPlayer(("CS", 100000));
        scene.ShowIndex(1);
        var buy = scene.ButtonNamed("BuyGold");
        Assert.True(buy.Click());
        Assert.False(buy.Click());             // the control is off until the answer
        // Calls the purchase method past the disabled button, so the guard must sit in the method
        // as well.
        scene.Display.CheckOwnedGold();        // and a direct call sends nothing more
        Assert.True(scene.Display.IsPurchasing(CarCatalog.Brava_Sedan));

        scene.Browse(+1);                      // Falcon GT is on show when the answer comes
        // The lock belongs to the car being bought, so the buttons work for the Falcon while the
        // Brava's answer is pending.
        Assert.True(BuyControlsOn(scene));
        scene.Until(() => !scene.Display.IsPurchasing(CarCatalog.Brava_Sedan), "the answer");
        // The Falcon keeps its purchase and try buttons: the Brava's answer must not mark the car
        // on show as owned.
        Assert.Equal("10001", scene.Row());

        scene.Browse(-1);
        Assert.Equal("00010", scene.Row());    // counted as owned even before the owned-items answer
        scene.Until(() => scene.Player.Wallet.Count > 0, "the wallet");
        // 105,000 less one price of 80,000; together with the single log entry this shows that one
        // purchase went through.
        Assert.Equal(25000, scene.Player.Wallet["CS"]);
        Assert.Single(scene.Host.Log.Entries, e => e.Message == "Purchase Success with Gold");

        // Once the owned items say so, the car is the player's: another press buys nothing.
        scene.Until(() => scene.Player.OwnedItems.Any(i => i.ItemId == "Brava_Sedan"), "the owned items");
        scene.Display.CheckOwnedGold();
        Assert.True(scene.Host.Log.Contains("you already own the car!"));
    }

    [Fact]
    public async Task The_diamond_only_button_buys_for_diamonds()
    {
        // Three grants on top of the starting 50 make 3,050 diamonds, enough for the price of
        // 2,500.
        var scene = await SceneWithPlayer(("DM", 1000), ("DM", 1000), ("DM", 1000));
        scene.ShowIndex(9); // Vortex V12, 2500 diamonds
        Assert.Equal("01000", scene.Row());
        scene.ButtonNamed("DiamondBuyButton").Click();
        // This button stands outside the purchase row that BuyControlsOn looks at, so its lock is
        // checked separately.
        Assert.False(scene.Display.diamondBuyButton!.GetComponent<Button>()!.Interactable);
        scene.Until(() => scene.Host.Log.Contains("Purchase Success with Diamond"), "the purchase");
        Assert.Equal("00010", scene.Row());
    }
}
