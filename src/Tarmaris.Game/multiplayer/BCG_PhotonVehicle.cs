using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// Owner-only control of a networked car, decided again every frame: a copy this client does not own and control
/// never takes local input and is driven from outside (the network sync).
/// </summary>
public sealed class BCG_PhotonVehicle : RealtimeBehaviour
{
    public CarController? carController;

    protected override void Awake() => carController = GetComponent<CarController>();

    protected override void Update()
    {
        if (carController is null || !Exists(carController)) return;
        if (View is { AmOwner: true, IsMine: true })
        {
            // The owner's car answers the keys only while someone sits in it, so walking beside it never drives it.
            var entry = GetComponent<EnterableVehicle>();
            carController.CanControl = entry is null || entry.Driver is not null;
            carController.ExternalController = false;
        }
        else
        {
            carController.CanControl = false;
            carController.ExternalController = true;
        }
    }
}
