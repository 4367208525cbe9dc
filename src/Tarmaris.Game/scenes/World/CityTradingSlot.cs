/*
 * Builds one sale bay on a road, with the buttons and price window that serve it on a canvas of
 * their own. Build makes the UI first and leaves it hidden, then creates the slot object with its
 * marking, trigger box and network view. CarSelling goes on that same object and receives
 * references to the UI pieces. The confirm button is bound last, because the method it calls
 * belongs to that component.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Scenes.World;

/// <summary>The open world's fixed sale slot: a marked bay on a road with its own buttons and sell panel.</summary>
public sealed class CityTradingSlot : IScenePiece
{
    /// <summary>The slot's scene view id, the same on every client.</summary>
    public const int SlotViewId = 7301;

    public void Build(SceneContext ctx)
    {
        var canvas = UiFactory.Canvas(ctx.Host, "SaleSlotCanvas", 5);
        var sell = UiFactory.Button(canvas, "SlotSellButton", "SELL IN SLOT", UiFactory.ButtonKind.Primary, Style.Heading);
        UiFactory.RectOf(sell).Place(UiFactory.BottomRight, new Vector2(260, 64), new Vector2(-24, -100));
        sell.GameObject.SetActive(false);

        // The buy button takes the same corner and offset as the sell button, so showing both at
        // once would stack them.
        var (buy, price) = TradingPlaces.BuyButton(canvas, "SlotBuyButton", UiFactory.BottomRight, 260, new Vector2(-24, -100));
        buy.GameObject.SetActive(false);

        var panel = UiFactory.Window(canvas, "SlotSellPanel", "SELL IN THE SLOT", new Vector2(520, 320), out var close);
        var hint = UiFactory.Label(panel, "Hint", "Your parked car is offered to everyone for this price.", Style.Body, Style.TextSecondary);
        UiFactory.RectOf(hint).Place(UiFactory.TopCenter, new Vector2(440, 56), new Vector2(0, 74));
        var field = UiFactory.Input(panel, "PriceInput", "Price in gold", InputContentType.IntegerNumber, 10);
        UiFactory.RectOf(field).Place(UiFactory.TopCenter, new Vector2(300, 52), new Vector2(0, 146));
        var confirm = UiFactory.Button(panel, "ConfirmSell", "OFFER FOR SALE");
        UiFactory.RectOf(confirm).Place(UiFactory.BottomCenter, new Vector2(280, Style.ButtonHeight), new Vector2(0, -24));
        field.SubmitButton = confirm;
        // Closing only hides the window; this listener neither clears the price field nor calls
        // the selling code.
        close.OnClick.AddListener(() => panel.GameObject.SetActive(false), close);
        panel.GameObject.SetActive(false);

        var at = TradingPlaces.OnRoad(ctx, 2, -1f);
        var slot = ctx.Host.CreateObject("CarSaleSlot");
        slot.Transform.Position = at;
        // Long side along the road, so a car parks in the lane.
        TradingPlaces.Marking(slot, new Vector3(9f, 0.04f, 5.5f), Style.Accent);
        // The trigger has the footprint of the painted marking, 9 by 5.5, and its centre at 1.5
        // makes it span 0 to 3 above the slot. Resize the marking and the trigger together, or the
        // paint no longer shows where the slot reacts.
        slot.AddComponent<BoxCollider>(b => { b.Size = new Vector3(9f, 3f, 5.5f); b.Center = new Vector3(0, 1.5f, 0); b.IsTrigger = true; });
        slot.AddComponent<NetworkView>(v => v.ViewId = SlotViewId);
        var selling = slot.AddComponent<CarSelling>(s =>
        {
            s.sellingButton = sell.GameObject;
            s.buyingButton = buy.GameObject;
            s.sellingUI = panel.GameObject;
            s.priceField = field;
            s.priceDisplay = price.GameObject;
        });
        Bind.Click(confirm, selling, nameof(CarSelling.SellingLogic));
    }
}
