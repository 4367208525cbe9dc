/*
 * Loads whole registered scenes into a headless game host and plays through their activities as a
 * player would. Load builds the host, puts the realtime session offline before a scene exists, and
 * steps a few frames so that start-up code has run. The tests then find objects by type or tag,
 * move the car or click buttons, and step the host again before asserting, because reactions
 * arrive in later frames. Scene singletons such as JobHandlers.instance and InGameAds.instance can
 * be read only after Load has returned.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.World;
using Tarmaris.Game.World;
using Tarmaris.Packages.Ads;
using Tarmaris.Packages.City;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Tests.Activities;

public sealed class ActivityScenesTests
{
    /// <summary>
    /// The fixed random seed makes a run repeatable. Registration has to come before LoadNow, which
    /// looks the scene up by name, and the five frames afterwards give new components time to start
    /// and place their objects.
    /// </summary>
    private static GameHost Load(string scene)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 7 });
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        // Offline from the start: the scene's room connector must not reach a server this machine happens to run.
        Tarmaris.Realtime.Client.RealtimeSession.For(host).Client.OfflineMode = true;
        host.Scenes.LoadNow(scene);
        host.StepFrames(5);
        return host;
    }

    [Theory]
    [InlineData(GameScenes.City)]
    [InlineData(GameScenes.Demo)]
    public void TheOpenWorldHoldsEveryActivityOnTheCitysRoads(string scene)
    {
        var host = Load(scene);
        var city = host.FindObjectOfType<CityGenerator>()!;
        // True when the object lies on the carriageway or the pavement beside it: its distance
        // from the nearest road point may be at most half the road width plus one pavement width.
        // The object's height is set to zero first, so a raised marker is not counted as farther
        // away. A city without a nearest point gives false.
        bool OnRoad(Transform t) => city.Graph.NearestRoadPoint(t.Position) is { } p
                                    && System.Numerics.Vector3.Distance(p.Point, t.Position with { Y = 0 }) <= city.RoadWidth / 2f + city.PavementWidth;

        Assert.Equal(8, host.FindAllWithTag(TaxiJob.LocationTag).Count);
        var station = Assert.Single(host.FindObjectsOfType<TaxiJob>());
        Assert.True(OnRoad(station.Transform));
        Assert.All(host.FindAllWithTag(TaxiJob.LocationTag), l => Assert.True(OnRoad(l.Transform)));
        Assert.NotNull(JobHandlers.instance!.taxiEndButton);
        Assert.False(JobHandlers.instance.taxiEndButton!.ActiveSelf);
        Assert.NotNull(TaxiHud.PickupButton(host));

        Assert.Single(host.FindObjectsOfType<FoodDeliveryStart>());
        Assert.NotNull(host.FindWithTag(FoodDeliveryEnd.AnchorTag));
        Assert.NotEmpty(host.FindAllWithTag(FoodDeliveryStart.LocationTag));

        var gold = host.FindObjectsOfType<GoldTreasure>();
        Assert.Equal(8, gold.Count);
        Assert.All(gold, g => Assert.True(OnRoad(g.Transform)));

        var zones = host.FindObjectsOfType<SpeedZone>();
        Assert.Equal(ActivitiesWorld.SpeedZones.Length, zones.Count);
        // Speed and reward must be positive as well as the place being right, since a zone with a
        // threshold of zero would reward a standing car.
        Assert.All(zones, z => Assert.True(z.speed > 0 && z.reward > 0 && OnRoad(z.Transform)));

        Assert.NotNull(DriftScore.instance);
        Assert.NotNull(DragStrip.instance?.finishLine);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void InTheCityTheSpawnedCarDrivesOneTaxiFareWithTheHudsPickupButton()
    {
        var host = Load(GameScenes.City);
        var banners = new List<string>();
        BackendSeams.Of(host).QueueBanner = banners.Add;
        var cars = VehicleScene.For(host);
        // The car appears some frames after the scene has loaded, so the test waits up to 600
        // frames for it and, on failure, reports the whole log to show how far spawning got.
        Assert.True(host.StepUntil(() => cars.ActivePlayerCar is not null, 600),
            "no player car spawned: " + string.Join(" | ", host.Log.Entries.Select(e => e.Message)));
        var car = cars.ActivePlayerCar!;

        // Transport only places the car; the four frames afterwards let the physics report the
        // contact and the job react to it. Asserting straight after the move would see the old
        // state.
        void DriveTo(Transform t)
        {
            VehicleScene.Transport(car, t.Position, t.Rotation);
            host.StepFrames(4);
        }

        DriveTo(host.FindObjectOfType<TaxiJob>()!.Transform);
        Assert.Equal(new[] { TaxiJob.StartedBanner }, banners);
        Assert.True(JobHandlers.instance!.taxiEndButton!.ActiveSelf);
        var passenger = Assert.Single(host.FindObjectsOfType<TaxiPickup>());
        DriveTo(passenger.Transform);
        var pickup = host.FindWithTag(TaxiHud.CanvasTag)!.GetComponent<My_RCC>()!.pickupButton!;
        Assert.True(pickup.GameObject.ActiveSelf);
        // The HUD's own button serves; no second one was added.
        Assert.Null(host.FindObjectOfType<TaxiPickupButton>(includeInactive: true));
        Assert.True(pickup.Click());
        host.StepFrames(2);
        var dropOff = Assert.Single(host.FindObjectsOfType<TaxiJobComplete>());
        DriveTo(dropOff.Transform);
        // A new fare follows the payment at once, so its banners may already be queued behind the
        // paid one. Filtering out the drive and started banners leaves the payment as the last
        // entry, whichever order they came in.
        Assert.Equal(TaxiJobComplete.PaidBanner, banners.Last(b => b != TaxiPickup.DriveBanner && b != TaxiJob.StartedBanner));
        Assert.Single(host.FindObjectsOfType<TaxiPickup>());

        // The job's end button puts the station back.
        Assert.True(JobHandlers.instance.taxiEndButton.GetComponent<Button>()!.Click());
        host.StepFrames(2);
        Assert.Empty(host.FindObjectsOfType<TaxiPickup>());
        Assert.Single(host.FindObjectsOfType<TaxiJob>());
        Assert.Equal(JobHandlers.CanceledBanner, banners[^1]);
    }

    [Fact]
    public void TheAdOfferButtonsPlayAVideoForTheirRewardAndCloseThePanel()
    {
        var host = Load(GameScenes.City);
        var panel = InGameAds.instance!.adsUi!;
        // A rewarded video needs about a second to become available; without this wait the click
        // below would find none to show.
        host.StepSeconds(1.2f);
        InGameAds.instance.ShowAdsScreen();
        var gold = panel.GetComponentsInChildren<Button>().Single(b => b.Name == "Ad GrantGold");
        Assert.True(gold.Click());
        Assert.False(panel.ActiveSelf);
        Assert.True(RewardedAds.For(host).IsShowing);
        // The reward's method name is held here while the video plays, which is how the script
        // knows what to run when it ends.
        Assert.Equal(nameof(UnityAdsScript.GrantGold), host.FindObjectOfType<UnityAdsScript>()!.logicToLoad);
    }

    [Fact]
    public void TheShowroomsTryButtonPlaysAVideoThatEndsInTryMode()
    {
        var host = Load(GameScenes.Garage);
        host.StepSeconds(2.5f);
        var tryButton = host.FindObjectsOfType<Button>(includeInactive: true).First(b => b.Name == "Try");
        var ads = host.FindObjectOfType<UnityAdsScript>()!;
        tryButton.GameObject.SetActive(true);
        tryButton.Interactable = true;
        // An active object under an inactive parent is still inactive in the hierarchy, so each
        // ancestor up to the root is switched on before the click.
        for (var p = tryButton.Transform.Parent; p is not null; p = p.Parent) p.GameObject.SetActive(true);
        Assert.True(tryButton.Click());
        Assert.Equal(nameof(UnityAdsScript.TryMode), ads.logicToLoad);
        Assert.True(RewardedAds.For(host).IsShowing);

        // Watched to the end, and a second later the shown car is the one being tried.
        Assert.True(host.StepUntil(() => !RewardedAds.For(host).IsShowing, 1000));
        // The reward runs one second after the video closes, so 1.1 s is just past that delay.
        host.StepSeconds(1.1f);
        var display = Tarmaris.Game.Showroom.CarDisplay.instance!;
        Assert.Same(display.currentCar, display.currentTryCar);
        Assert.Equal("Enjoy!", display.tryCarText!.Value);
        // The test itself made the button interactable above, so finding it disabled here shows
        // that try mode did it.
        Assert.False(tryButton.Interactable);
    }
}
