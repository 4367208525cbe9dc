/*
 * Builds the Garage's store: a STORE button on the main canvas and, on a separate canvas, a window
 * with two rows of offer cards. Build needs the main canvas to be shared by an earlier piece,
 * while the showroom player may be absent. StoreWindow is created before the cards, because both
 * loops register their labels with it by item id and the open and close buttons call it. Card
 * makes what both rows have in common and binds the purchase; Section makes the row headings.
 */
using System.Numerics;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The diamond store: a button on the right of the Garage and a window with the four bundles and the four
/// gold packs, each offer a card that carries its purchase component (so a pressed offer hides alone). What an
/// offer hands out is shown from the backend's answered catalog (<see cref="StoreWindow"/>).
/// </summary>
public sealed class StorePiece : IScenePiece
{

    /// <summary>
    /// Ids match by exact case. Build shows the id itself for an offer not listed here, so a new
    /// bundle still gets a title.
    /// </summary>
    private static readonly Dictionary<string, string> Titles = new(StringComparer.Ordinal)
    {
        ["starter_bundle"] = "STARTER",
        ["suv_bundle"] = "SUV",
        ["supersport_bundle"] = "SUPERSPORT",
        ["germanbeauty_bundle"] = "GERMAN BEAUTY",
    };

    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        // Null when nothing was shared under this key; the store is still built and the cards pass
        // the null on to their purchase components.
        var player = ctx.Find(SceneKeys.ShowroomPlayer);

        // Its own canvas above the main one, so the open store covers every other piece's controls.
        var storeCanvas = UiFactory.Canvas(ctx.Host, "StoreCanvas", sortOrder: 10);
        var root = UiFactory.Group(storeCanvas, "Store");
        root.Stretch();
        UiFactory.Backdrop(root, "Backdrop");
        var window = UiFactory.Window(root, "StoreWindow", "DIAMOND STORE", new Vector2(1180, 610), out var close);
        var store = root.GameObject.AddComponent<StoreWindow>(s =>
        {
            s.window = root.GameObject;
            s.backend = ctx.Services.Backend;
        });

        var open = UiFactory.Button(canvas, "StoreButton", "STORE", UiFactory.ButtonKind.Primary, Style.Heading);
        UiFactory.RectOf(open).Place(UiFactory.MiddleRight, new Vector2(200, 60), new Vector2(-24, 40));
        var cart = UiFactory.Panel(open, "Icon", Style.TextPrimary, 0f);
        cart.Sprite = "icon:cart";
        cart.RaycastTarget = false;
        UiFactory.RectOf(cart).Place(UiFactory.MiddleLeft, new Vector2(30, 30), new Vector2(18, 0));
        Bind.Click(open, store, nameof(StoreWindow.Open));
        Bind.Click(close, store, nameof(StoreWindow.Close));

        // Heights are measured down from the window's top: bundle cards span 106 to 336, the next
        // heading starts at 352, and gold cards span 386 to 586 of the window's 610.
        Section(window, "BUNDLES", 72);
        for (var i = 0; i < PurchaseBundle.Offers.Count; i++)
        {
            var offer = PurchaseBundle.Offers[i];
            var card = Card<PurchaseBundle>(ctx, window, offer, i, 106, 230, player);
            var title = UiFactory.Label(card, "Title", Titles.GetValueOrDefault(offer.ItemId, offer.ItemId), Style.Heading, Style.TextPrimary, bold: true);
            UiFactory.RectOf(title).Place(UiFactory.TopCenter, new Vector2(236, 34), new Vector2(0, 12));
            var contents = UiFactory.Label(card, "Contents", StoreWindow.Waiting, Style.Caption, Style.TextSecondary, TextAnchor.UpperCenter);
            UiFactory.RectOf(contents).Place(UiFactory.TopCenter, new Vector2(236, 100), new Vector2(0, 52));
            // The label starts with the waiting text; registering it under the item id is what
            // ties it to its offer.
            store.bundleContents[offer.ItemId] = contents;
        }

        Section(window, "GOLD PACKS", 352);
        for (var i = 0; i < PurchaseGold.Offers.Count; i++)
        {
            var offer = PurchaseGold.Offers[i];
            var card = Card<PurchaseGold>(ctx, window, offer, i, 386, 200, player);
            var icon = UiFactory.Panel(card, "Icon", Style.Gold, 0f);
            icon.Sprite = Style.CurrencyIcon(Currency.Gold);
            icon.RaycastTarget = false;
            UiFactory.RectOf(icon).Place(UiFactory.TopCenter, new Vector2(56, 56), new Vector2(0, 14));
            var amount = UiFactory.Label(card, "Title", StoreWindow.Waiting, Style.Heading, Style.Gold, bold: true);
            UiFactory.RectOf(amount).Place(UiFactory.TopCenter, new Vector2(236, 34), new Vector2(0, 76));
            store.goldAmounts[offer.ItemId] = amount;
        }
        // Hidden last, once everything is built and bound. The STORE button sits on the main
        // canvas, so it stays visible.
        root.GameObject.SetActive(false);
    }

    private static void Section(Component window, string text, float y)
    {
        var label = UiFactory.Label(window, text, text, Style.Body, Style.TextSecondary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(label).Place(UiFactory.TopLeft, new Vector2(400, 28), new Vector2(40, y));
    }

    /// <summary>An offer's card: it carries the purchase component, so pressing its button hides the card alone.</summary>
    private static Image Card<T>(SceneContext ctx, Component window, StoreItem offer, int column, float y, float height, IShowroomPlayer? player)
        where T : StoreOffer, new()
    {
        var card = UiFactory.Panel(window, "Offer " + offer.ItemId, Style.PanelLight);
        // Columns are 280 apart, a 260 card plus a 20 gap. Column 3 starts at 880 and ends at
        // 1140, leaving the same 40 margin on the right of the 1180 window as on the left.
        UiFactory.RectOf(card).Place(UiFactory.TopLeft, new Vector2(260, height), new Vector2(40 + column * 280f, y));
        var component = card.GameObject.AddComponent<T>(o =>
        {
            o.backend = ctx.Services.Backend;
            o.player = player;
        });
        // The empty caption keeps UiFactory from adding its own centred label, which would overlap
        // the icon and price added below.
        var buy = UiFactory.Button(card, "Buy", "", UiFactory.ButtonKind.Primary);
        UiFactory.RectOf(buy).Place(UiFactory.BottomCenter, new Vector2(200, 52), new Vector2(0, -14));
        var icon = UiFactory.Panel(buy, "Icon", Style.Diamond, 0f);
        icon.Sprite = Style.CurrencyIcon(Currency.Diamonds);
        icon.RaycastTarget = false;
        UiFactory.RectOf(icon).Place(UiFactory.MiddleLeft, new Vector2(30, 30), new Vector2(18, 0));
        var price = UiFactory.Label(buy, "Price", StoreWindow.Number(offer.PriceDiamonds), Style.Heading, Style.TextPrimary, bold: true);
        // The left inset of 52 clears the icon, which spans 18 to 48.
        UiFactory.RectOf(price).Stretch(52, 4, 12, 4);
        // The offer names the method to call on the component, so one Card serves both bundles and
        // gold packs.
        Bind.Click(buy, component, offer.Operation);
        return card;
    }
}
