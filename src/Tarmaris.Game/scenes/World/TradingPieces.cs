using Tarmaris.Backend;
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Packages.City;
using Tarmaris.Realtime.Client;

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
        var buy = UiFactory.Button(canvas, "BuyCarButton", "BUY CAR", UiFactory.ButtonKind.Primary, Style.Heading);
        UiFactory.RectOf(buy).Place(UiFactory.BottomCenter, new Vector2(320, 96), new Vector2(0, -100));
        UiFactory.RectOf(buy.GetComponentInChildren<Text>()!).Place(UiFactory.TopCenter, new Vector2(300, 40), new Vector2(0, 6));
        var price = UiFactory.CurrencyChip(buy, "Price", Currency.Gold);
        UiFactory.RectOf(price.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.GetComponent<Image>()!)
            .Place(UiFactory.BottomCenter, new Vector2(200, 40), new Vector2(0, -8));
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

        var buy = UiFactory.Button(canvas, "SlotBuyButton", "BUY CAR", UiFactory.ButtonKind.Primary, Style.Heading);
        UiFactory.RectOf(buy).Place(UiFactory.BottomRight, new Vector2(260, 96), new Vector2(-24, -100));
        UiFactory.RectOf(buy.GetComponentInChildren<Text>()!).Place(UiFactory.TopCenter, new Vector2(240, 40), new Vector2(0, 6));
        var price = UiFactory.CurrencyChip(buy, "Price", Currency.Gold);
        UiFactory.RectOf(price.Transform.Parent!.GameObject.GetComponent<Image>()!).Place(UiFactory.BottomCenter, new Vector2(200, 40), new Vector2(0, -8));
        buy.GameObject.SetActive(false);

        var panel = UiFactory.Window(canvas, "SlotSellPanel", "SELL IN THE SLOT", new Vector2(520, 320), out var close);
        var hint = UiFactory.Label(panel, "Hint", "Your parked car is offered to everyone for this price.", Style.Body, Style.TextSecondary);
        UiFactory.RectOf(hint).Place(UiFactory.TopCenter, new Vector2(440, 56), new Vector2(0, 74));
        var field = UiFactory.Input(panel, "PriceInput", "Price in gold", InputContentType.IntegerNumber, 10);
        UiFactory.RectOf(field).Place(UiFactory.TopCenter, new Vector2(300, 52), new Vector2(0, 146));
        var confirm = UiFactory.Button(panel, "ConfirmSell", "OFFER FOR SALE");
        UiFactory.RectOf(confirm).Place(UiFactory.BottomCenter, new Vector2(280, Style.ButtonHeight), new Vector2(0, -24));
        field.SubmitButton = confirm;
        close.OnClick.AddListener(() => panel.GameObject.SetActive(false), close);
        panel.GameObject.SetActive(false);

        var at = TradingPlaces.OnRoad(ctx, 2, -1f);
        var slot = ctx.Host.CreateObject("CarSaleSlot");
        slot.Transform.Position = at;
        // Long side along the road, so a car parks in the lane.
        TradingPlaces.Marking(slot, new Vector3(9f, 0.04f, 5.5f), Style.Accent);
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

/// <summary>Where the trading places sit in the generated city, worked out from its grid.</summary>
internal static class TradingPlaces
{
    /// <summary>A point on the road (running along X) between two intersections of the city's middle row, in a lane.</summary>
    public static Vector3 OnRoad(SceneContext ctx, int column, float side)
    {
        if (ctx.Find(SceneKeys.City) is not { } city) return new Vector3(column * 20f, 0, 0);
        var half = new Vector3(city.BlocksX * city.Pitch / 2f, 0, city.BlocksZ * city.Pitch / 2f);
        var row = city.BlocksZ / 2;
        var from = city.Transform.Position - half + new Vector3(column * city.Pitch, 0, row * city.Pitch);
        return from + new Vector3(city.Pitch / 2f, 0, side * city.LaneOffset);
    }

    public static void SaleZone(SceneContext ctx)
    {
        var zone = ctx.Host.CreateObject("CarSaleZone");
        zone.Transform.Position = OnRoad(ctx, 3, -1f);
        Marking(zone, new Vector3(12f, 0.04f, 6f), Style.Gold);
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(12f, 3f, 6f); b.Center = new Vector3(0, 1.5f, 0); b.IsTrigger = true; });
        zone.AddComponent<CarSaleActivation>();
    }

    // A flat painted bay, so players can see where to park.
    public static void Marking(GameObject place, Vector3 size, Color color)
    {
        var paint = place.CreateChild("Marking", new Vector3(0, 0.02f, 0));
        paint.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(size); r.Material = new Material(color.WithAlpha(0.55f)); });
    }
}
