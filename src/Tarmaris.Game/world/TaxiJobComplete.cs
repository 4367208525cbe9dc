using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>The taxi drop-off point: the local player's car staying in it pays the fare and places the next passenger.</summary>
public sealed class TaxiJobComplete : Component
{
    public const int Fare = 2000;
    public const string PaidBanner = "You got 2000 Gold, thank you for your service";

    public CarController? targetVehicle;
    public List<Transform> locations = new();

    /// <summary>The passenger templates of the next fare.</summary>
    public string[] passenger = Array.Empty<string>();

    public bool jobON;

    /// <summary>The backend client the fare is asked of; the registered one when not set.</summary>
    public IActivityBackend? backend;

    protected override void Start() => locations = LocalPlayerTest.Locations(Host, TaxiJob.LocationTag);

    protected override void OnTriggerStay(Collider other)
    {
        if (!LocalPlayerTest.CarQualifies(ref targetVehicle, other) || jobON) return;
        // Set first: the car's other colliders in this physics step must not pay again.
        jobON = true;
        (backend ??= new PlayfabActivityBackend(Log)).GrantCurrency(Fare, Currency.Gold);
        BackendSeams.Of(Host).QueueBanner(PaidBanner);
        TaxiPickup.PlacePassenger(this, passenger, locations);
        Log.Info("Colided with car");
        Destroy(GameObject);
    }
}
