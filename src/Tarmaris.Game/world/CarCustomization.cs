using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>Puts the car package's fifth wheel set on the player's current car.</summary>
public sealed class CarCustomization : Component
{
    public const int WheelIndex = 4;

    public void ChangeWheel()
    {
        var wheels = VehicleScene.ChangeableWheels;
        if (VehicleScene.For(Host).ActivePlayerCar is not { } car || wheels.Count <= WheelIndex) return;
        VehicleScene.ChangeWheels(car, wheels[WheelIndex], applyRadius: true);
    }
}
