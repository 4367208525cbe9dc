using Tarmaris.Backend;
using System.Collections;
using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>
/// A speed zone: the local player's car in it at or above <see cref="speed"/> km/h earns <see cref="reward"/> gold
/// and the zone goes; slower hears "Drive faster!" and the zone judges again 5 s later.
/// </summary>
public sealed class SpeedZone : Component
{
    public const string TooSlowBanner = "Drive faster!";
    public const float RearmSeconds = 5f;

    public CarController? targetVehicle;
    public bool enterdSpeedZone;

    /// <summary>The threshold in km/h.</summary>
    public float speed;

    /// <summary>The gold paid for passing fast enough.</summary>
    public int reward;

    /// <summary>The backend client the reward is asked of; the registered one when not set.</summary>
    public IActivityBackend? backend;

    protected override void OnTriggerStay(Collider other)
    {
        if (!LocalPlayerTest.CarQualifies(ref targetVehicle, other) || enterdSpeedZone) return;
        enterdSpeedZone = true;
        if (targetVehicle!.Speed >= speed)
        {
            BackendSeams.Of(Host).QueueBanner(PassedBanner(reward));
            (backend ??= new PlayfabActivityBackend(Log)).GrantCurrency(reward, Currency.Gold);
            Destroy(GameObject);
            Log.Info("Speed Zone Passed");
        }
        else
        {
            BackendSeams.Of(Host).QueueBanner(TooSlowBanner);
            StartCoroutine(ResetState());
        }
    }

    public static string PassedBanner(int reward) =>
        "Awesome driving, you got " + reward.ToString(CultureInfo.InvariantCulture) + " golds";

    /// <summary>The re-arm: 5 s of game time after a slow pass the zone judges again.</summary>
    public IEnumerator ResetState()
    {
        yield return Wait.Seconds(RearmSeconds);
        enterdSpeedZone = false;
    }
}
