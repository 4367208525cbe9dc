/*
 * Loads a world scene into a fresh host, runs two frames and inspects what was built: the sale
 * canvas with its hidden controls, then the sale zone's place on a road. Only the scene expected
 * to have a slot goes on to the slot's own checks.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Packages.City;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.Trading;

public class TradingSceneTests
{
    [Theory]
    [InlineData(GameScenes.City, true)]
    [InlineData(GameScenes.Demo, false)]
    public void The_world_scenes_hold_one_sale_canvas_laid_out_by_index_and_their_sale_places_sit_on_roads(string scene, bool hasSlot)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 3 });
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        host.Scenes.LoadNow(scene);
        host.StepFrames(2);

        // Find starts from a component, so a bare object outside the canvas is enough to reach the
        // parts.
        var probe = host.CreateObject("Probe").AddComponent<CarSoldBool>();
        var parts = SaleCanvasParts.Find(probe)!;
        Assert.NotNull(parts.BuyButton.GetComponent<CarSoldBool>());
        Assert.NotNull(parts.PriceDisplay?.GetComponent<Text>());
        Assert.NotNull(parts.PriceField);
        Assert.NotNull(parts.Confirm);
        Assert.NotNull(parts.SellButton.GetComponent<Button>());
        Assert.False(parts.BuyButton.ActiveSelf || parts.SellButton.ActiveSelf || parts.SellPanel.ActiveSelf);

        var city = host.FindObjectOfType<CityGenerator>()!;
        // On a road means nearer to the closest road point than half the road's width; a city
        // without such a point fails here by throwing.
        bool OnRoad(Vector3 p) => Vector3.Distance(city.Graph.NearestRoadPoint(p)!.Value.Point, p) < city.RoadWidth / 2f;
        Assert.True(OnRoad(host.FindObjectOfType<CarSaleActivation>()!.Transform.Position));

        var slot = host.FindObjectOfType<CarSelling>();
        Assert.Equal(hasSlot, slot is not null);
        // The absence was asserted just above, so the scene without a slot is done.
        if (slot is null) return;
        Assert.True(OnRoad(slot.Transform.Position));
        Assert.Equal(Scenes.World.CityTradingSlot.SlotViewId, slot.GetComponent<NetworkView>()!.ViewId);
        Assert.True(slot.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.All(new object?[] { slot.sellingButton, slot.buyingButton, slot.sellingUI, slot.priceField, slot.priceDisplay }, Assert.NotNull);
    }
}
