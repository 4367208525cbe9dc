using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Packages.OnFoot;

namespace Tarmaris.Game.World;

/// <summary>The food delivery station: the local player on foot staying in it starts a delivery to a random place.</summary>
public sealed class FoodDeliveryStart : Component
{
    public const string StartedBanner = "Food delivery job started, please delivery it safe and hot";
    public const string LocationTag = "DeliveryLocations";

    public CharacterMotor? character;
    public List<Transform> locations = new();

    /// <summary>The template of the delivery target.</summary>
    public string deliveryTarget = "";

    public bool jobON;

    protected override void Start() => locations = LocalPlayerTest.Locations(Host, LocationTag);

    protected override void OnTriggerStay(Collider other)
    {
        if (!LocalPlayerTest.OnFootQualifies(ref character, other) || jobON) return;
        FoodDeliveryJobTaken();
        Log.Info("Colided with character");
    }

    /// <summary>Starts the delivery: the target waits at a random delivery location and the station goes.</summary>
    public void FoodDeliveryJobTaken()
    {
        BackendSeams.Of(Host).QueueBanner(StartedBanner);
        jobON = true;
        if (LocalPlayerTest.Draw(Random, locations) is { } at) Instantiate(deliveryTarget, at);
        else Log.Warning("No delivery location: the delivery target was not placed.");
        Destroy(GameObject);
    }
}
