using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>
/// A waiting taxi passenger: the local player's car reaching it shows the HUD's pickup button (the hailing sound at
/// the first time); a press places the drop-off point at a random taxi location and the passenger goes.
/// </summary>
public sealed class TaxiPickup : Component
{
    public const string DriveBanner = "Please drive to the destination";

    public bool enteredZone;
    public List<Transform> locations = new();

    /// <summary>The template of the drop-off point.</summary>
    public string dropoffPrefab = "";

    public CarController? targetVehicle;
    public AudioSource? hailing;
    public Button? pickupButton;

    protected override void Start()
    {
        locations = LocalPlayerTest.Locations(Host, TaxiJob.LocationTag);
        pickupButton = TaxiHud.PickupButton(Host);
        pickupButton?.OnClick.AddListener(PickupStart, this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LocalPlayerTest.CarQualifies(ref targetVehicle, other)) return;
        ActivatePickupButton();
        if (enteredZone) return;
        enteredZone = true;
        hailing = GetComponent<AudioSource>();
        hailing?.Play();
    }

    protected override void OnTriggerExit(Collider other) => DeactivatePickupButton();

    /// <summary>The pickup, run by the HUD's pickup button.</summary>
    public void PickupStart()
    {
        // Already picked up or cancelled in this frame: its removal is pending, it takes no second fare.
        if (GameObject.IsPendingDestroy || GameObject.IsDestroyed) return;
        if (LocalPlayerTest.Draw(Random, locations) is { } at) Instantiate(dropoffPrefab, at);
        else Log.Warning("No taxi location to drive the passenger to.");
        Log.Info("Colided with car");
        BackendSeams.Of(Host).QueueBanner(DriveBanner);
        DeactivatePickupButton();
        Destroy(GameObject);
    }

    public void ActivatePickupButton()
    {
        if (pickupButton is not null) pickupButton.SetActive(true);
    }

    public void DeactivatePickupButton()
    {
        if (pickupButton is not null) pickupButton.SetActive(false);
    }

    /// <summary>Places a passenger drawn from the templates at a location drawn from the list (both uniformly).</summary>
    internal static void PlacePassenger(Component by, string[] templates, List<Transform> locations)
    {
        var template = LocalPlayerTest.Draw(by.Random, templates);
        var at = LocalPlayerTest.Draw(by.Random, locations);
        if (template is null || at is null)
        {
            by.Log.Warning("No passenger placed: the taxi job needs a passenger template and a taxi location.");
            return;
        }
        by.Instantiate(template, at);
    }
}
