using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Showroom;
using Tarmaris.Packages.Ads;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>
/// Rewarded videos: an ad button names a reward method; once its video was watched to the end the method runs
/// 1 s later (fuel, repair, a ticket, 2000 gold, a wheel spin or the showroom's try mode).
/// </summary>
public sealed class UnityAdsScript : Component
{
    public const string WatchedBanner = "You have recieved 2000 Golds for watching the AD!";
    public const string NotWatched = "False";
    public const string RefillTag = "Refill";
    public const int GoldReward = 2000;
    public const string SpinCurrency = Currency.RewardedSpins;

    /// <summary>The reward methods an ad button may name.</summary>
    public static readonly IReadOnlySet<string> Rewards = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(FillTank), nameof(RepairCar), nameof(GrantTicket), nameof(GrantGold), nameof(GrantRoulette), nameof(TryMode),
    };

    /// <summary>The reward method of the last request; empty once scheduled.</summary>
    public string logicToLoad = "";

    /// <summary>The backend client grants go to; the registered one when not set.</summary>
    public IActivityBackend? backend;

    private IActivityBackend Backend => backend ??= new PlayfabActivityBackend(Log);
    private RewardedAds Ads => RewardedAds.For(Host);

    protected override void Start()
    {
        // A consent the player gave or refused stays as it is; without one, none is assumed.
        Ads.SetConsent(Ads.HasConsentRecorded && Ads.Consent);
        Ads.Initialize();
    }

    /// <summary>Shows a rewarded video whose completion runs the named reward; nothing without a ready video.</summary>
    public void ShowRewardedAds(string logic)
    {
        if (!Ads.IsRewardedVideoAvailable) return;
        Ads.ShowRewardedVideo(CompleteMethod);
        logicToLoad = logic ?? "";
    }

    /// <summary>The ad service's completion handler.</summary>
    public void CompleteMethod(bool completed, string advertiser)
    {
        if (!completed)
        {
            Backend.ShowError(NotWatched);
            return;
        }
        if (Rewards.Contains(logicToLoad)) Invoke(logicToLoad, 1f);
        else Log.Warning($"No reward named '{logicToLoad}'; nothing runs.");
        logicToLoad = "";
        BackendSeams.Of(Host).QueueBanner(WatchedBanner);
    }

    private CarController? Car => VehicleScene.For(Host).ActivePlayerCar;

    public void FillTank()
    {
        var car = Car;
        if (car is null)
        {
            Log.Warning("No active car to refuel.");
            return;
        }
        car.Fuel = car.FuelCapacity;
        FindWithTag(RefillTag)?.SetActive(false);
        car.StartEngine();
    }

    public void RepairCar()
    {
        if (Car is null) Log.Warning("No active car to repair.");
        VehicleScene.Repair(Car);
    }

    public void GrantTicket() => Backend.GrantCurrency(1, Currency.Tickets);

    public void GrantGold() => Backend.GrantCurrency(GoldReward, Currency.Gold);

    public void GrantRoulette()
    {
        Backend.GrantCurrency(1, SpinCurrency);
        if (Component.Exists(Roulette.instance)) Roulette.instance!.InteractableSpin();
    }

    public void TryMode()
    {
        if (!Component.Exists(CarDisplay.instance)) return;
        CarDisplay.instance!.TryModeReady();
        CarDisplay.instance.TryModeCheck();
    }
}
