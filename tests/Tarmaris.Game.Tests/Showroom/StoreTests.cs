/*
 * Tests the diamond store at two levels. The theory and the fact after it compare the static offer
 * lists of PurchaseBundle and PurchaseGold with the default catalog and need no service answer.
 * The async tests build a headless ShowroomScene, connect it to a client of the real service,
 * press cards or buttons and pump frames until the answer has arrived. Card, Press and StoreText
 * are the shared ways to reach a card by its item id.
 */
using System.Reflection;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Scenes.Garage;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

/// <summary>The diamond store's offers, checked against the catalog and pressed against the real service.</summary>
public class StoreTests : IClassFixture<BackendServiceFixture>
{
    /// <summary>
    /// The shipped content read locally, so offers can be compared without asking the service.
    /// </summary>
    private static readonly GameContent Catalog = GameContent.LoadDefault();
    private readonly BackendServiceFixture _service;

    public StoreTests(BackendServiceFixture service) { _service = service; }

    /// <summary>
    /// Gives one row per offer, so a failing offer is reported by itself. The component travels as
    /// its name and the test turns it back into a type.
    /// </summary>
    public static TheoryData<string, string, int, string> StoreOffers()
    {
        var data = new TheoryData<string, string, int, string>();
        foreach (var o in PurchaseBundle.Offers) data.Add(nameof(PurchaseBundle), o.ItemId, o.PriceDiamonds, o.Operation);
        foreach (var o in PurchaseGold.Offers) data.Add(nameof(PurchaseGold), o.ItemId, o.PriceDiamonds, o.Operation);
        return data;
    }

    [Theory]
    [MemberData(nameof(StoreOffers))]
    public void Every_store_offer_is_a_catalog_bundle_at_its_diamond_price(string component, string itemId, int price, string operation)
    {
        Assert.True(Catalog.CatalogById.TryGetValue(itemId, out var entry), $"{itemId} is not in the catalog");
        Assert.Equal(CatalogKind.Bundle, entry.Kind);
        // Comparing the whole price table also fails an entry that has a second currency beside
        // DM.
        Assert.Equal(new Dictionary<string, int> { ["DM"] = price }, entry.Prices);
        var type = component == nameof(PurchaseBundle) ? typeof(PurchaseBundle) : typeof(PurchaseGold);
        // The operation is held as text, so the compiler does not notice a renamed method. It must
        // name a public instance method without parameters.
        Assert.NotNull(type.GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
    }

    [Fact]
    public void The_store_offers_every_bundle_of_the_catalog()
    {
        // Both lists are sorted but keep duplicates: a bundle left out, an offer unknown to the
        // catalog and a bundle offered twice each break the equality.
        var offered = PurchaseBundle.Offers.Concat(PurchaseGold.Offers).Select(o => o.ItemId).Order().ToArray();
        var bundles = Catalog.Catalog.Where(e => e.Kind == CatalogKind.Bundle).Select(e => e.ItemId).Order().ToArray();
        Assert.Equal(bundles, offered);
    }

    /// <summary>
    /// Searches the host's whole object list and not just active objects, because the tests also
    /// read cards that a purchase has hidden or whose window is closed.
    /// </summary>
    private static GameObject Card(ShowroomScene scene, string itemId) =>
        scene.Host.Objects.First(o => o.Name == "Offer " + itemId && !o.IsDestroyed);

    /// <summary>
    /// Opens the store first, then requires the click to be accepted, so a test cannot go on to
    /// wait for a purchase that was never sent.
    /// </summary>
    private static void Press(ShowroomScene scene, string itemId)
    {
        scene.ButtonNamed("StoreButton").Click();
        Assert.True(Card(scene, itemId).Transform.Find("Buy")!.GameObject.GetComponent<Button>()!.Click());
    }

    [Fact]
    public async Task A_bundle_bought_hides_its_card_refreshes_the_wallet_and_its_cars_count_after_the_next_refresh()
    {
        var scene = new ShowroomScene();
        var client = await _service.NewPlayerAsync(scene.Host);
        _service.Fund(client, "DM", 1000); // 1,050 diamonds
        scene.UseBackend(client);
        scene.ShowIndex(1);

        Press(scene, "starter_bundle");
        // No frame has been pumped since the click, so the card hides at the press and not at the
        // answer. The next line shows that other cards stay.
        Assert.False(Card(scene, "starter_bundle").ActiveSelf);
        Assert.True(Card(scene, "suv_bundle").ActiveSelf);
        scene.Until(() => scene.Host.Log.Contains("Purchased, Brava_Sedan"), "the purchase");
        // The purchase itself asks for the wallet but not for the cars. That is why the car below
        // still counts as not owned until GetCars is called.
        Assert.Equal(1, scene.Player.WalletRefreshes);
        Assert.Equal(0, scene.Player.CarRefreshes);
        Assert.False(Card(scene, "starter_bundle").ActiveSelf);
        Assert.Equal("10000", scene.Row()); // no owned-items refresh yet

        scene.Player.GetCars();
        // The row changes from purchase (10000) to select (00010) once the owned-items answer
        // lists the car.
        scene.Until(() => scene.Row() == "00010", "the bundle's car to count as owned");
        Assert.Contains("Falcon_GT", scene.Display.carNames);
        scene.Until(() => scene.Player.Wallet.Count > 0, "the wallet");
        // Diamonds: 50 + 1,000 funded - 1,000 for the bundle = 50. Gold: the 5,000 a new player
        // has + 50,000 from the bundle = 55,000.
        Assert.Equal((50, 55000), (scene.Player.Wallet["DM"], scene.Player.Wallet["CS"]));
    }

    [Fact]
    public async Task A_refused_offer_shows_again_and_reports_in_the_error_panel()
    {
        var scene = new ShowroomScene();
        scene.UseBackend(await _service.NewPlayerAsync(scene.Host)); // 50 diamonds
        Press(scene, "150k_Gold");
        Assert.False(Card(scene, "150k_Gold").ActiveSelf);
        scene.Until(() => scene.Player.Errors.Count > 0, "the refusal");

        Assert.Equal(BackendErrorCode.InsufficientFunds, scene.Player.Errors.Single().Code);
        Assert.True(Card(scene, "150k_Gold").ActiveSelf);
        // Nothing was spent, so a refused purchase must not ask for the wallet.
        Assert.Equal(0, scene.Player.WalletRefreshes);
    }

    [Fact]
    public async Task The_store_opens_and_closes_and_lists_what_the_backend_catalog_hands_out()
    {
        var scene = new ShowroomScene();
        scene.UseBackend(await _service.NewPlayerAsync(scene.Host));
        // The window starts closed, so the search has to include inactive objects.
        var store = scene.Host.FindObjectOfType<StoreWindow>(includeInactive: true)!;
        Assert.False(store.GameObject.ActiveSelf);
        // The cards exist before the first opening and hold the waiting text until a catalog
        // arrives.
        Assert.Equal(StoreWindow.Waiting, StoreText(scene, "starter_bundle", "Contents"));

        scene.ButtonNamed("StoreButton").Click();
        Assert.True(store.GameObject.ActiveSelf);
        scene.Until(() => store.Catalog is not null, "the catalog");
        Assert.Equal("Brava Sedan\nFalcon GT\n+50,000 gold\n+5 tickets\n+5 spins", StoreText(scene, "starter_bundle", "Contents"));
        Assert.Equal("Adler RS\nKaiser M8", StoreText(scene, "germanbeauty_bundle", "Contents"));
        Assert.Equal("150,000 GOLD", StoreText(scene, "150k_Gold", "Title"));
        scene.ButtonNamed("Close").Click();
        Assert.False(store.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task A_store_opened_before_login_says_it_waits_and_reads_the_catalog_at_the_next_opening()
    {
        var scene = new ShowroomScene();
        // Uses the real service's address but never logs in, so the catalog request is refused by
        // the service and does not fail for want of a connection.
        var client = new BackendClient(new BackendSettings { ServiceAddress = _service.Address }, scene.Host.MainThread.Post);
        scene.UseBackend(client);
        var store = scene.Host.FindObjectOfType<StoreWindow>(includeInactive: true)!;
        scene.ButtonNamed("StoreButton").Click();
        scene.Until(() => scene.Host.Log.Contains("the catalog could not be read"), "the refusal");
        // A failed read leaves Catalog null. The second opening relies on this to ask again, now
        // through the logged-in client.
        Assert.Null(store.Catalog);
        Assert.Equal(StoreWindow.Waiting, StoreText(scene, "starter_bundle", "Contents"));

        scene.ButtonNamed("Close").Click();
        scene.UseBackend(await _service.NewPlayerAsync(scene.Host));
        scene.ButtonNamed("StoreButton").Click();
        scene.Until(() => store.Catalog is not null, "the catalog");
        Assert.Equal("Stratos Nero", StoreText(scene, "supersport_bundle", "Contents"));
    }

    /// <summary>
    /// Reads a named text child of the card, such as Title or Contents. It works while the store is
    /// closed, and a missing child or Text fails the test.
    /// </summary>
    internal static string StoreText(ShowroomScene scene, string itemId, string label) =>
        Card(scene, itemId).Transform.Find(label)!.GameObject.GetComponent<Text>()!.Value;
}
