using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Showroom;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.WorldCore;

/// <summary>Only the client that made a car or character steers it; the flags are set again every frame.</summary>
public class ControlTests
{
    [Fact]
    public void Own_car_takes_input_only_with_its_driver_and_own_character_walks()
    {
        var kit = WorldCoreKit.World();
        var car = kit.Car!;
        Assert.False(car.CanControl);
        Assert.False(car.ExternalController);
        Assert.True(kit.Player!.CanControl);

        kit.WalkToCar();
        kit.Hud.GetInVehicle();
        kit.Host.StepFrames(2);
        Assert.True(car.CanControl);
        Assert.False(car.ExternalController);
    }

    /// <summary>
    /// A view id of 0 is nobody's; a scene view (id below 100 000) is controlled by this client as the master of
    /// its offline room but owned by nobody.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4242)]
    public void Car_this_client_does_not_own_never_takes_input_even_when_set_elsewhere(int viewId)
    {
        var kit = WorldCoreKit.World();
        var copy = kit.Host.Templates.Instantiate(CarCatalog.Falcon_GT.ModelPath, new Vector3(-60, 0, 20), Quaternion.Identity)!;
        NetworkView.Get(copy)!.ViewId = viewId;
        var controller = copy.GetComponent<CarController>()!;
        kit.Host.StepFrames(2);
        controller.CanControl = true;
        controller.ExternalController = false;
        kit.Host.StepFrames(1);
        Assert.False(controller.CanControl);
        Assert.True(controller.ExternalController);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4343, true)]
    public void Character_follows_the_controlled_here_flag_alone(int viewId, bool controllable)
    {
        var kit = WorldCoreKit.World();
        var other = kit.Host.Templates.Instantiate(NetworkTemplates.CharacterPath, new Vector3(-60, 0, 20), Quaternion.Identity)!;
        NetworkView.Get(other)!.ViewId = viewId;
        var player = other.GetComponent<OnFootPlayer>()!;
        player.CanControl = !controllable;
        kit.Host.StepFrames(2);
        Assert.Equal(controllable, player.CanControl);
        // The local player's own character stays the active one.
        Assert.NotSame(player, kit.Player);
    }

    [Fact]
    public void Spawner_takes_the_car_last_shown_in_the_showroom_when_it_wakes()
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 3 });
        var showroom = host.CreateObject("Showroom").AddComponent<CarDisplay>();
        showroom.currentCar = CarCatalog.Kaiser_M8;
        var spawner = host.CreateObject("Spawner").AddComponent<InitialCarSpawner>();
        showroom.currentCar = CarCatalog.Agera;
        Assert.Equal("Kaiser_M8", spawner.selectedCar);
    }
}
