/*
 * Tests speed zones, which judge the local player's car as it touches them, and the drift score,
 * which gathers points while a car drifts and banks them later. Zone and ParkedCar give the zone
 * tests an exact threshold and a steady speed to compare. The drift tests do not drive: they put
 * the car's drifting state in by hand, step a set number of frames and wait for the bank. Both
 * depend on game time, so pausing has to hold back the zone's reminder and the score alike.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Tests.Activities;

public sealed class SpeedZoneTests
{
    /// <summary>
    /// The fields are set while the object is being built, so the zone has its threshold and
    /// backend before a car can touch it. The trigger is large enough to overlap a car as soon as
    /// it is placed at the car's position.
    /// </summary>
    private static SpeedZone Zone(ActivityRig rig, Vector3 at, float speed, int reward)
    {
        SpeedZone zone = null!;
        rig.Host.BuildObject("Speed zone", null, g =>
        {
            g.Transform.Position = at;
            ActivityRig.Trigger(g, 8);
            zone = g.AddComponent<SpeedZone>(z => { z.speed = speed; z.reward = reward; z.backend = rig.Backend; });
        });
        return zone;
    }

    /// <summary>A parked car: its speed stays the same from step to step.</summary>
    private static CarController ParkedCar(ActivityRig rig)
    {
        // Ten steps let the car settle, and the check over three more proves an exactly constant
        // speed. The threshold test relies on this, as it compares for equality down to the last
        // bit.
        var car = rig.Car();
        rig.Steps(10);
        var s = car.Speed;
        rig.Steps(3);
        Assert.Equal(s, car.Speed);
        return car;
    }

    [Fact]
    public void FastEnoughEarnsTheRewardOnceAndTheZoneGoes()
    {
        var rig = new ActivityRig();
        var car = rig.Car();
        car.ExternalController = true;
        car.ThrottleInput = 1f;
        rig.Host.StepSeconds(4f, ActivityRig.Frame);
        Assert.True(car.Speed > 20f);
        // A second collider of the car: both touch in the same physics step.
        car.GameObject.CreateChild("Extra collider", new Vector3(0, 0.5f, 1.5f)).AddComponent<BoxCollider>();
        // Placed just ahead of the moving car with a threshold of 20, so that the car touches it
        // within the next steps while still above that speed.
        var zone = Zone(rig, car.Transform.Position + car.Transform.Forward * 2f, 20f, 500);
        rig.Steps(3);
        Assert.Equal(new[] { "Awesome driving, you got 500 golds" }, rig.Banners);
        Assert.Equal(new[] { "500 CS" }, rig.Backend.Grants);
        // The zone is used up by its reward; together with the single grant above, this shows that
        // the second collider earned nothing.
        Assert.True(zone.GameObject.IsDestroyed);
        Assert.True(rig.Host.Log.Contains("Speed Zone Passed"));
    }

    [Fact]
    public void ASpeedExactlyAtTheThresholdEarnsAndOneJustBelowHearsDriveFaster()
    {
        var rig = new ActivityRig();
        var car = ParkedCar(rig);
        var equal = Zone(rig, car.Transform.Position, car.Speed, 100);
        rig.Steps(2);
        Assert.Equal(new[] { "100 CS" }, rig.Backend.Grants);
        Assert.True(equal.GameObject.IsDestroyed);

        // BitIncrement gives the next larger float, so the car is too slow by the smallest
        // possible amount. Together with the equal case this fixes the comparison as speed at or
        // above the threshold.
        Zone(rig, car.Transform.Position, MathF.BitIncrement(car.Speed), 100);
        rig.Steps(2);
        Assert.Equal(SpeedZone.TooSlowBanner, rig.Banners[^1]);
        Assert.Single(rig.Backend.Grants);
    }

    [Fact]
    public void AParkedCarHearsDriveFasterEveryFiveSecondsWhileItStays()
    {
        var rig = new ActivityRig();
        var car = ParkedCar(rig);
        var zone = Zone(rig, car.Transform.Position, 30f, 100);
        rig.Steps(2);
        Assert.Equal(new[] { SpeedZone.TooSlowBanner }, rig.Banners);
        // Two steps and 4.8 s stay below the five-second interval; the next 0.4 s carry it past
        // and bring the second banner.
        rig.Host.StepSeconds(4.8f, ActivityRig.Frame);
        Assert.Single(rig.Banners);
        rig.Host.StepSeconds(0.4f, ActivityRig.Frame);
        Assert.Equal(2, rig.Banners.Count);
        // The re-arm waits while the game is paused.
        rig.Host.Time.TimeScale = 0f;
        rig.Host.StepSeconds(20f, ActivityRig.Frame);
        // Twenty unpaused seconds would have brought several more banners.
        Assert.Equal(2, rig.Banners.Count);
        Assert.False(zone.GameObject.IsDestroyed);
        Assert.Empty(rig.Backend.Grants);
    }

    [Fact]
    public void AnotherPlayersCarIsNotJudgedButArmsTheZoneWithTheLocalCar()
    {
        using var room = new TwoPlayerRoom();
        var rig = room.Local;
        var mine = room.LocalCar(ActivityRig.Far);
        var theirs = room.OtherPlayersCar(new Vector3(-300, 0, 300));
        // With a threshold of 0 a judged car would pass at any speed and queue a banner, so the
        // empty banner list shows that the other player's car was not judged at all.
        var zone = Zone(rig, new Vector3(0, 0, -100), 0f, 100);
        ActivityRig.MoveTo(theirs, new Vector3(0, 0, -100));
        rig.Steps(3);
        Assert.Empty(rig.Banners);
        // The other car's contact makes the zone take the local car as its target, even though
        // that car is far away.
        Assert.Same(mine, zone.targetVehicle);
        Assert.False(zone.enterdSpeedZone);
    }
}

public sealed class DriftScoreTests
{
    /// <summary>
    /// Treating the car as a remote copy lets the tests dictate its drifting through
    /// ApplyRemoteState instead of having to drive it. The pending text starts as "x", so a later
    /// "0.0" must have been written by the score.
    /// </summary>
    private static (ActivityRig Rig, DriftScore Score, CarController Car) World()
    {
        var rig = new ActivityRig();
        var car = rig.Car();
        car.RemoteCopyOverride = true;
        var canvas = rig.Host.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        DriftScore score = null!;
        rig.Host.BuildObject("Drift score", canvas.Transform, g =>
        {
            var pending = rig.Host.CreateObject("Pending", g.Transform).AddComponent<Text>(t => t.Value = "x");
            var banked = rig.Host.CreateObject("Banked", g.Transform).AddComponent<Text>();
            var picture = rig.Host.CreateObject("Picture", g.Transform).AddComponent<Image>();
            score = g.AddComponent<DriftScore>(d => { d.updatingScoreText = pending; d.mainScoreText = banked; d.updateIMG = picture; });
        });
        rig.Steps();
        return (rig, score, car);
    }

    /// <summary>
    /// Changes only the drifting flag and the velocity of the car's current state; zero velocity
    /// keeps it in place. The flag is cleared without another step, so a caller reads the points of
    /// just the given frames.
    /// </summary>
    private static void Drift(ActivityRig rig, CarController car, int frames)
    {
        car.ApplyRemoteState(car.GetState() with { Drifting = true, Velocity = Vector3.Zero });
        rig.Steps(frames);
        car.ApplyRemoteState(car.GetState() with { Drifting = false, Velocity = Vector3.Zero });
    }

    /// <summary>
    /// The cases fit a gain of about 0.05 a frame: 1 frame rounds to 0, and 31 frames make about
    /// 1.55 and bank 2. Ten and 30 frames come very near 0.5 and 1.5, where the small error of the
    /// float sum decides, giving 1 in both cases. Changing the order or type of the addition can
    /// therefore break them.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    public void AShortDriftBanksItsFloatSumToTheNearestWholeNumber(int frames, int banked)
    {
        var (rig, score, car) = World();
        Assert.Equal(0f, score.updatingScoreText!.Color.A);
        Drift(rig, car, frames);
        Assert.True(score.updatingScore > 0f);
        // Longer than the three seconds after which pending points are banked.
        rig.Host.StepSeconds(3.2f, ActivityRig.Frame);
        Assert.Equal(banked, score.mainScore);
        Assert.Equal(0f, score.updatingScore);
        Assert.Equal(banked.ToString(), score.mainScoreText!.Value);
        Assert.Equal("0.0", score.updatingScoreText.Value);
    }

    [Fact]
    public void ALongDriftBanksAboutAsMuchAsItsFirstThreeSeconds()
    {
        var (rig, score, car) = World();
        Drift(rig, car, 150);
        rig.Host.StepSeconds(3.5f, ActivityRig.Frame);
        var threeSeconds = score.mainScore;
        // 150 frames at about 0.05 each come to about 7.5, so either neighbouring whole number is
        // accepted.
        Assert.InRange(threeSeconds, 7, 8);

        // A fresh world keeps the first drift's points out of this total. The drift lasts 500
        // frames, yet banks no more than the one of 150.
        var (rig2, score2, car2) = World();
        Drift(rig2, car2, 500);
        rig2.Host.StepSeconds(3.5f, ActivityRig.Frame);
        Assert.Equal(threeSeconds, score2.mainScore);
    }

    [Fact]
    public void NoActiveCarOrNoDriftChangesNothingAndAPauseFreezesTheScore()
    {
        var (rig, score, car) = World();
        rig.Steps(20);
        Assert.Equal(0f, score.updatingScore);
        Assert.Equal("0", score.mainScoreText!.Value);

        Drift(rig, car, 5);
        var pending = score.updatingScore;
        var shown = score.updatingScoreText!.Value;
        // The HUD's pause: counting off, then time scale 0.
        var hud = rig.Host.CreateObject("HUD controller").AddComponent<My_RCC>();
        hud.FreezeTime();
        Assert.False(score.countScore);
        // Drifting is switched on during the pause, so points would build up if the freeze did not
        // hold.
        car.ApplyRemoteState(car.GetState() with { Drifting = true, Velocity = Vector3.Zero });
        rig.Host.StepSeconds(10f, ActivityRig.Frame);
        Assert.Equal(pending, score.updatingScore);
        Assert.Equal(shown, score.updatingScoreText.Value);
        Assert.Equal(0, score.mainScore);

        // Resumed: the waiting bank routines go on from where they were.
        car.ApplyRemoteState(car.GetState() with { Drifting = false, Velocity = Vector3.Zero });
        // The drift was ended before time resumes, so no new points join the ones that are
        // waiting.
        hud.UnfreezeTime();
        Assert.True(score.countScore);
        rig.Host.StepSeconds(3.2f, ActivityRig.Frame);
        Assert.Equal(0f, score.updatingScore);
        Assert.Equal("0.0", score.updatingScoreText.Value);
    }
}
