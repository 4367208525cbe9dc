using Tarmaris.Backend;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;

namespace Tarmaris.Game.Scenes.World;

/// <summary>
/// The shared sale canvas (tag "SellCarCanvas") every car copy and character copy binds to: its children are
/// read by index (1 buy button with the price in its child 1, 2 sell button, 3 sell panel whose child 6 is the
/// confirm button), so the order below is part of the layout. Also a sale zone on a city road.
/// </summary>
public sealed class TradingCanvasPiece : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var canvas = UiFactory.Canvas(ctx.Host, "SellCarCanvas", 5, SaleCanvasParts.Tag);

        // 0: a quiet heading shown above the buttons.
        var hint = UiFactory.Label(canvas, "TradeHint", "CAR MARKET", Style.Caption, Style.TextSecondary, bold: true);
        UiFactory.RectOf(hint).Place(UiFactory.BottomCenter, new Vector2(300, 24), new Vector2(0, -168));
        hint.GameObject.SetActive(false);

        // 1: the buy button, with the price chip as its child 1.
        var (buy, _) = TradingPlaces.BuyButton(canvas, "BuyCarButton", UiFactory.BottomCenter, 320, new Vector2(0, -100));
        buy.GameObject.AddComponent<CarSoldBool>();
        buy.GameObject.SetActive(false);

        // 2: the sell button.
        var sell = UiFactory.Button(canvas, "SellCarButton", "SELL CAR", UiFactory.ButtonKind.Primary, Style.Heading);
        UiFactory.RectOf(sell).Place(UiFactory.BottomCenter, new Vector2(280, 64), new Vector2(0, -100));
        sell.GameObject.SetActive(false);

        // 3: the sell panel; children 0 and 1 come with the window, 6 is the confirm button.
        var panel = UiFactory.Window(canvas, "SellCarPanel", "SELL YOUR CAR", new Vector2(520, 360), out var close);
        var text = UiFactory.Label(panel, "Hint", "Set a price in gold. Any player in the room can buy it.", Style.Body, Style.TextSecondary);
        UiFactory.RectOf(text).Place(UiFactory.TopCenter, new Vector2(440, 56), new Vector2(0, 74));
        var field = UiFactory.Input(panel, "PriceInput", "Price (1 to 32767)", InputContentType.IntegerNumber, 6);
        UiFactory.RectOf(field).Place(UiFactory.TopCenter, new Vector2(300, 52), new Vector2(20, 146));
        var icon = UiFactory.Panel(panel, "GoldIcon", Style.Gold, 0f);
        icon.Sprite = Style.CurrencyIcon(Currency.Gold);
        icon.RaycastTarget = false;
        UiFactory.RectOf(icon).Place(UiFactory.TopCenter, new Vector2(34, 34), new Vector2(-162, 155));
        var note = UiFactory.Label(panel, "Note", "You step out and the car is offered to everyone.", Style.Caption, Style.TextMuted);
        UiFactory.RectOf(note).Place(UiFactory.TopCenter, new Vector2(440, 30), new Vector2(0, 212));
        var confirm = UiFactory.Button(panel, "ConfirmSell", "OFFER FOR SALE");
        UiFactory.RectOf(confirm).Place(UiFactory.BottomCenter, new Vector2(280, Style.ButtonHeight), new Vector2(0, -24));
        field.SubmitButton = confirm;
        close.OnClick.AddListener(() => panel.GameObject.SetActive(false), close);
        panel.GameObject.SetActive(false);

        TradingPlaces.SaleZone(ctx);
    }
}
