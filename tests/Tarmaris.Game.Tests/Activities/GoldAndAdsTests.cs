/*
 * Covers gold pickups, the ad offer they open and the rewards that follow a watched video. The
 * pickup tests let a generator fill tagged spawn points, drive a car into a pickup and check who
 * may take it and how often the panel opens. The video tests use a separate World that waits until
 * a video is available, then request a reward by method name and step past the end of the video
 * and its delay. Grants, errors and banners are read from the rig's recording backend.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Packages.Ads;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Tests.Activities;

public sealed class GoldPickupTests
{
    /// <summary>
    /// The spawn points are made before the generator, so they are there when it starts. They stand
    /// 20 units apart, so a car at one pickup does not touch the next. The panel begins hidden,
    /// which makes its being shown a sign that gold was taken.
    /// </summary>
    private static (ActivityRig Rig, GoldGenerator Generator, GameObject Panel) World(int points)
    {
        var rig = new ActivityRig();
        for (var i = 0; i < points; i++)
            rig.Marker($"Gold point {i}", GoldGenerator.SpawnTag, new Vector3(i * 20, 0, -200));
        var panel = rig.Host.CreateObject("Ad offer");
        panel.SetActive(false);
        rig.Host.CreateObject("InGameAds").AddComponent<InGameAds>(a => a.adsUi = panel);
        GoldGenerator generator = null!;
        rig.Host.BuildObject("GoldGenerator", null, g => generator = g.AddComponent<GoldGenerator>(x => x.goldPrefab = ActivityRig.Gold));
        rig.Steps();
        return (rig, generator, panel);
    }

    /// <summary>
    /// The number of pickups is the smaller of 8 and the number of spawn points, and zero points
    /// give zero pickups without an error.
    /// </summary>
    [Theory]
    [InlineData(12, 8)]
    [InlineData(8, 8)]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    public void PickupsStandAtDistinctSpawnPoints(int points, int pickups)
    {
        var (rig, generator, _) = World(points);
        var placed = rig.All<GoldTreasure>();
        Assert.Equal(pickups, placed.Count);
        Assert.Equal(pickups, placed.Select(p => p.Transform.Position).Distinct().Count());
        Assert.All(placed, p => Assert.Null(p.Transform.Parent));
        // A used point leaves the generator's list, which is how no two pickups share a place: 12
        // points with 8 pickups leave 4, while 5 points leave none.
        Assert.Equal(points - pickups, generator.GoldLocation.Count);
    }

    [Fact]
    public void TheLocalPlayerTakesAPickupOnceAndItOpensThePanel()
    {
        var (rig, _, panel) = World(3);
        var car = rig.Car();
        // A second collider of the car touches in the same physics step.
        car.GameObject.CreateChild("Extra collider", new Vector3(0, 0.5f, 1.5f)).AddComponent<BoxCollider>();
        var pickup = rig.All<GoldTreasure>()[0];
        var opened = 0;
        // Watching the panel from its own component catches openings within the stepped frames,
        // which a look at the final state would miss.
        rig.Host.CreateObject("Counter").AddComponent<PanelWatch>(w => { w.Panel = panel; w.Opened = () => opened++; });
        ActivityRig.MoveTo(car, pickup.Transform.Position);
        rig.Steps(2);
        Assert.True(panel.ActiveSelf);
        Assert.True(pickup.GameObject.IsDestroyed);
        Assert.Equal(2, rig.All<GoldTreasure>().Count);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void ACollideWithoutTheLocalPlayersViewLeavesThePickup()
    {
        var (rig, _, panel) = World(1);
        var pickup = rig.All<GoldTreasure>()[0];
        // The crate has a collider but no network view, so the contact is real and only the
        // missing player identity can protect the pickup.
        var crate = rig.Host.CreateObject("Crate");
        crate.AddComponent<BoxCollider>();
        crate.Transform.Position = pickup.Transform.Position;
        rig.Steps(3);
        Assert.False(panel.ActiveSelf);
        Assert.False(pickup.collected);
    }

    [Fact]
    public void AnotherPlayersCarLeavesThePickupForTheLocalPlayer()
    {
        // A second client is needed because the check depends on who owns the car that touches,
        // not on there being a car.
        using var room = new TwoPlayerRoom();
        var rig = room.Local;
        rig.Marker("Gold point", GoldGenerator.SpawnTag, new Vector3(0, 0, -200));
        var panel = rig.Host.CreateObject("Ad offer");
        panel.SetActive(false);
        rig.Host.CreateObject("InGameAds").AddComponent<InGameAds>(a => a.adsUi = panel);
        rig.Host.BuildObject("GoldGenerator", null, g => g.AddComponent<GoldGenerator>(x => x.goldPrefab = ActivityRig.Gold));
        var theirs = room.OtherPlayersCar(new Vector3(-300, 0, 300));
        ActivityRig.MoveTo(theirs, new Vector3(0, 0, -200));
        rig.Steps(3);
        Assert.False(panel.ActiveSelf);
        Assert.Single(rig.All<GoldTreasure>());
    }

    /// <summary>Counts the frames in which the panel turned from hidden to shown.</summary>
    private sealed class PanelWatch : Component
    {
        public GameObject Panel = null!;
        public Action Opened = null!;
        private bool _was;

        /// <summary>
        /// Compares with the previous frame before storing the new state, so a panel that stays
        /// open counts once. A panel already shown at the first check would count as an opening.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Panel.ActiveSelf && !_was) Opened();
            _was = Panel.ActiveSelf;
        }
    }
}

public sealed class RewardedVideoTests
{
    /// <summary>
    /// The 1.2 s wait covers the time a video needs to become available, and the assertion stops a
    /// test early if there is none. The backend is set while the component is being added, so its
    /// rewards go to the rig's record.
    /// </summary>
    private static (ActivityRig Rig, UnityAdsScript Ads) World()
    {
        var rig = new ActivityRig();
        var ads = rig.Host.CreateObject("Ads").AddComponent<UnityAdsScript>(a => a.backend = rig.Backend);
        rig.Host.StepSeconds(1.2f, ActivityRig.Frame);
        Assert.True(RewardedAds.For(rig.Host).IsRewardedVideoAvailable);
        return (rig, ads);
    }

    /// <summary>
    /// Stops in the first frame in which the video is gone, so a caller can measure the reward's
    /// delay from there. The limit of 1000 frames turns a video that never ends into a failure.
    /// </summary>
    private static void WatchToTheEnd(ActivityRig rig) =>
        Assert.True(rig.Host.StepUntil(() => !RewardedAds.For(rig.Host).IsShowing, 1000, ActivityRig.Frame));

    [Theory]
    [InlineData(nameof(UnityAdsScript.GrantGold), "2000 CS")]
    [InlineData(nameof(UnityAdsScript.GrantTicket), "1 TC")]
    [InlineData(nameof(UnityAdsScript.GrantRoulette), "1 RU")]
    public void AWatchedVideoRunsItsRewardOneSecondLaterAndAlwaysQueuesTheGoldBanner(string reward, string grant)
    {
        var (rig, ads) = World();
        ads.ShowRewardedAds(reward);
        Assert.Equal(reward, ads.logicToLoad);
        WatchToTheEnd(rig);
        Assert.Equal(new[] { UnityAdsScript.WatchedBanner }, rig.Banners);
        // The name is cleared as soon as the video has been watched, while the grant is still a
        // second away. The pending reward therefore no longer depends on this field.
        Assert.Equal("", ads.logicToLoad);
        Assert.Empty(rig.Backend.Grants);
        rig.Host.StepSeconds(1.05f, ActivityRig.Frame);
        Assert.Equal(new[] { grant }, rig.Backend.Grants);
    }

    [Fact]
    public void ASkippedVideoShowsFalseAndRunsNothing()
    {
        var (rig, ads) = World();
        ads.ShowRewardedAds(nameof(UnityAdsScript.GrantGold));
        // The video's screen is there only after a few frames, and Skip needs it.
        rig.Steps(3);
        RewardedAds.For(rig.Host).Screen!.Skip();
        // Two seconds is well past the one-second delay, so a reward started by mistake would have
        // been granted by now.
        rig.Host.StepSeconds(2f, ActivityRig.Frame);
        Assert.Equal(new[] { UnityAdsScript.NotWatched }, rig.Backend.Errors);
        Assert.Empty(rig.Backend.Grants);
        Assert.Empty(rig.Banners);
        // Skipping leaves the name in place, unlike watching to the end; the next accepted request
        // overwrites it.
        Assert.Equal(nameof(UnityAdsScript.GrantGold), ads.logicToLoad);
    }

    [Fact]
    public void NoVideoReadyDropsTheRequestAndTheLastRequestNamesTheReward()
    {
        var (rig, ads) = World();
        ads.ShowRewardedAds(nameof(UnityAdsScript.GrantTicket));
        // A video is showing: the second request is dropped, its name not kept.
        ads.ShowRewardedAds(nameof(UnityAdsScript.GrantGold));
        Assert.Equal(nameof(UnityAdsScript.GrantTicket), ads.logicToLoad);
        WatchToTheEnd(rig);
        rig.Host.StepSeconds(1.1f, ActivityRig.Frame);
        Assert.Equal(new[] { "1 TC" }, rig.Backend.Grants);
    }

    /// <summary>
    /// ShowRewardedAds is a real method of the script but not a reward, so running whatever method
    /// bears the name would start another video here. An unknown or empty name still plays the
    /// video and queues the banner, with no grant.
    /// </summary>
    [Theory]
    [InlineData("NoSuchReward")]
    [InlineData("ShowRewardedAds")]
    [InlineData("")]
    public void ANameThatIsNoRewardRunsNothing(string name)
    {
        var (rig, ads) = World();
        ads.ShowRewardedAds(name);
        WatchToTheEnd(rig);
        rig.Host.StepSeconds(1.1f, ActivityRig.Frame);
        Assert.Empty(rig.Backend.Grants);
        Assert.Equal(new[] { UnityAdsScript.WatchedBanner }, rig.Banners);
        Assert.DoesNotContain(rig.Host.Log.Errors, e => e.Message.Contains("ShowRewardedAds"));
    }

    [Fact]
    public void FillTankFillsTheActiveCarHidesTheRefillSignAndStartsTheEngine()
    {
        var (rig, ads) = World();
        var car = rig.Car();
        car.StopEngine();
        car.Fuel = 0;
        var refill = rig.Marker("Refill sign", UnityAdsScript.RefillTag, Vector3.Zero);
        // Called directly, without a video, since this is about the effect of the reward and not
        // the way to it.
        ads.FillTank();
        Assert.Equal(car.FuelCapacity, car.Fuel);
        Assert.False(refill.ActiveSelf);
        // Fuel and sign change at once, but the engine is looked at after a delay, so the test
        // allows for a start that comes later.
        rig.Host.StepSeconds(1.2f, ActivityRig.Frame);
        Assert.True(car.EngineRunning);
    }

    [Fact]
    public void ConsentIsNeverAssumedWithoutThePlayersChoice()
    {
        var rig = new ActivityRig();
        // The service belongs to the host and outlives any one ads script, so the same reference
        // shows what each new script does to the consent.
        var service = RewardedAds.For(rig.Host);
        rig.Host.CreateObject("Ads").AddComponent<UnityAdsScript>();
        rig.Steps();
        Assert.True(service.IsInitialized);
        Assert.False(service.Consent);
        // A second start (another scene) keeps the refusal rather than turning it into a consent.
        rig.Host.CreateObject("Ads again").AddComponent<UnityAdsScript>();
        rig.Steps();
        Assert.False(service.Consent);
        service.SetConsent(true);
        rig.Host.CreateObject("Ads once more").AddComponent<UnityAdsScript>();
        rig.Steps();
        // A choice made by the player survives a later start just as the refusal did.
        Assert.True(service.Consent);
    }
}
