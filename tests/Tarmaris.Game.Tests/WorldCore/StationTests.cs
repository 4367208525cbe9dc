/*
 * Drives the fuel and repair stations by moving cars and the player in and out of their zones.
 * Each test builds its own world with WorldCoreKit, changes a position, then steps the host so the
 * stations can notice, and reads fuel, banners or the popup. The order of visits matters, because
 * the repair station remembers a used repair between them.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Content;
using Tarmaris.Game.Scenes.World;
using Tarmaris.Game.World;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.WorldCore;

/// <summary>The fuel and repair stations on the city's roads.</summary>
public class StationTests
{
    private static void Park(CarController car, Vector3 at) => VehicleScene.Transport(car, at, Quaternion.Identity);

    [Fact]
    public void Fuel_station_fills_only_the_local_car_and_says_the_tank_is_full_again_every_ten_seconds()
    {
        var kit = WorldCoreKit.World();
        var banners = new List<string>();
        BackendSeams.Of(kit.Host).QueueBanner = banners.Add;
        var car = kit.Car!;
        // With fuel use off the engine burns nothing, so a changed level can only come from the
        // station and exactly 10 can be expected below.
        car.UseFuel = false;
        car.Fuel = 10f;

        // Another player's car in the zone picks the local car as the target but fills nothing.
        var other = kit.Host.Templates.Instantiate(CarCatalog.Brava_Sedan.ModelPath, CoreWorld.FuelStationAt, Quaternion.Identity)!;
        kit.Host.StepSeconds(1f);
        Assert.Equal(10f, car.Fuel);
        kit.Host.Destroy(other);
        kit.Host.StepFrames(2);

        Park(car, CoreWorld.FuelStationAt + new Vector3(0, 0, -1));
        kit.Host.StepSeconds(1f);
        Assert.True(car.Fuel > 10f, $"fuel {car.Fuel}");
        Assert.Empty(banners);

        car.Fuel = car.FuelCapacity;
        kit.Host.StepFrames(3);
        Assert.Equal(new[] { RCC_FuelStation.FullBanner }, banners);
        // Three frames and 9 seconds stay inside the ten-second wait, so there is still one
        // banner; 1.2 seconds more pass it and bring the second.
        kit.Host.StepSeconds(9f);
        Assert.Single(banners);
        kit.Host.StepSeconds(1.2f);
        Assert.Equal(2, banners.Count);
    }

    [Fact]
    public void Repair_offer_opens_for_whoever_enters_until_used_and_a_car_leaving_reopens_it()
    {
        var kit = WorldCoreKit.World();
        var station = kit.Hud.repairStationRef!;
        var popup = station.repairPopup!;
        kit.Player!.Motor!.Teleport(CoreWorld.RepairStationAt);
        kit.Host.StepFrames(5);
        Assert.True(popup.ActiveSelf);

        // Leaving does not close it; after a paid repair it stays shut for the next visitor.
        kit.Player.Motor.Teleport(CoreWorld.RepairStationAt + new Vector3(0, 0, 30));
        kit.Host.StepFrames(5);
        Assert.True(popup.ActiveSelf);
        // Called directly in place of a payment: it shuts the popup and leaves the station marked
        // as repaired, which keeps it shut on the next entry.
        kit.Hud.RepairSuccess();
        Assert.False(popup.ActiveSelf);
        kit.Player.Motor.Teleport(CoreWorld.RepairStationAt);
        kit.Host.StepFrames(5);
        Assert.False(popup.ActiveSelf);

        // A car driving through clears the mark.
        var car = kit.Car!;
        Park(car, CoreWorld.RepairStationAt);
        kit.Host.StepFrames(5);
        // The mark goes when the car leaves the zone, so the car is moved out before the flag is
        // read.
        Park(car, CoreWorld.RepairStationAt + new Vector3(0, 0, -40));
        kit.Host.StepFrames(5);
        Assert.False(station.repaired);
    }
}
