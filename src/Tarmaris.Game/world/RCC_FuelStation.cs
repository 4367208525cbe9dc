using System.Collections;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.World;

/// <summary>A fuel station's zone: refuels the local player's current car for free while this client's colliders stay in it.</summary>
public sealed class RCC_FuelStation : Component
{
    public const string FullBanner = "Your tank is full";

    public CarController? targetVehicle;
    public float refillSpeed = 1f;
    public bool refillMessage;

    protected override void OnTriggerStay(Collider other)
    {
        if (!Exists(targetVehicle)) targetVehicle = null;
        // The touching car may be anyone's; the car filled is always the local player's.
        if (targetVehicle is null && IsCar(other)) targetVehicle = VehicleScene.For(Host).ActivePlayerCar;
        if (targetVehicle is null || NetworkView.Get(other.GameObject) is not { IsMine: true }) return;
        targetVehicle.Fuel += refillSpeed * Time.DeltaTime;
        if (targetVehicle.Fuel >= targetVehicle.FuelCapacity && !refillMessage)
        {
            refillMessage = true;
            BackendSeams.Of(Host).QueueBanner(FullBanner);
            StartCoroutine(ResetMessageState());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsCar(other)) targetVehicle = null;
    }

    public IEnumerator ResetMessageState()
    {
        yield return Wait.Seconds(10f);
        refillMessage = false;
    }

    internal static bool IsCar(Collider c) => c.GameObject.GetComponentInParent<CarController>() is not null;
}
