using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>The taxi station: the local player's car staying in it starts the job and places the first passenger.</summary>
public sealed class TaxiJob : Component
{
    public const string StartedBanner = "Taxi job started, please proceed to the pick up location";
    public const string LocationTag = "TaxiLocations";

    public bool jobON;
    public List<Transform> locations = new();

    /// <summary>The passenger templates the station can place.</summary>
    public string[] passengerMesh = Array.Empty<string>();

    public CarController? targetVehicle;

    protected override void Start() => locations = LocalPlayerTest.Locations(Host, LocationTag);

    protected override void OnTriggerStay(Collider other)
    {
        if (!LocalPlayerTest.CarQualifies(ref targetVehicle, other) || jobON) return;
        BackendSeams.Of(Host).QueueBanner(StartedBanner);
        TaxiJobTaken();
        Log.Info("Colided with car");
    }

    /// <summary>Starts the job here: the end button shows, a passenger waits at a taxi location, the station goes.</summary>
    public void TaxiJobTaken()
    {
        JobHandlers.instance?.taxiEndButton?.SetActive(true);
        jobON = true;
        TaxiPickup.PlacePassenger(this, passengerMesh, locations);
        Destroy(GameObject);
    }
}
