using System.Numerics;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;

namespace Tarmaris.Game.Scenes.World;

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

    /// <summary>A "BUY CAR" button of <paramref name="width"/> with its caption on top and the gold price chip (its child 1) below.</summary>
    public static (Button Button, Text Price) BuyButton(Canvas canvas, string name, Vector2 anchor, float width, Vector2 offset)
    {
        var buy = UiFactory.Button(canvas, name, "BUY CAR", UiFactory.ButtonKind.Primary, Style.Heading);
        UiFactory.RectOf(buy).Place(anchor, new Vector2(width, 96), offset);
        UiFactory.RectOf(buy.GetComponentInChildren<Text>()!).Place(UiFactory.TopCenter, new Vector2(width - 20, 40), new Vector2(0, 6));
        var price = UiFactory.CurrencyChip(buy, "Price", Currency.Gold);
        UiFactory.RectOf(price.Transform.Parent!.GameObject.GetComponent<Image>()!).Place(UiFactory.BottomCenter, new Vector2(200, 40), new Vector2(0, -8));
        return (buy, price);
    }

    // A flat painted bay, so players can see where to park.
    public static void Marking(GameObject place, Vector3 size, Color color)
    {
        var paint = place.CreateChild("Marking", new Vector3(0, 0.02f, 0));
        paint.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(size); r.Material = new Material(color.WithAlpha(0.55f)); });
    }
}
