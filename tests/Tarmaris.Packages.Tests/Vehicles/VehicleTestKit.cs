using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.Tests.Vehicles;

/// <summary>Hosts and cars for the vehicle tests: a headless host stepped at 60 frames a second.</summary>
internal static class VehicleTestKit
{
    public const float Frame = 1f / 60f;

    public static GameHost Host() => new(new GameHostOptions { RandomSeed = 1 });

    public static CarController Car(GameHost host, Vector3 at = default, Action<CarController>? configure = null)
    {
        var root = host.CreateObject("Car");
        root.Transform.Position = at;
        return CarFactory.BuildDemoCar(root, new Color(0.8f, 0.1f, 0.1f), configure);
    }

    /// <summary>A car driven by code: its inputs are what the test sets.</summary>
    public static CarController CodeDrivenCar(GameHost host, Vector3 at = default) =>
        Car(host, at, c => { c.CanControl = true; c.ExternalController = true; });

    public static void Seconds(this GameHost host, float seconds) => host.StepSeconds(seconds, Frame);
}

/// <summary>Brakes a car fully in every physics step, as the game's empty-tank check does.</summary>
internal sealed class BrakeEveryStep : Component
{
    public CarController? Car { get; set; }

    protected override void FixedUpdate()
    {
        if (Car is not null) Car.BrakeInput = 1f;
    }
}
