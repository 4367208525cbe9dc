/*
 * Follows a food delivery from the station through the delivery target to the payment and the
 * station's return. World sets up one delivery place, the anchor and a station, so there is a
 * single possible target. The tests move a walker or a car onto these spots and step the rig, then
 * read the banners, grants and remaining objects. Time matters: the payment is counted from
 * arrival and does not depend on the player staying.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;

namespace Tarmaris.Game.Tests.Activities;

public sealed class FoodDeliveryTests
{
    private static readonly Vector3 StationAt = new(-50, 0, 0);
    private static readonly Vector3 AnchorAt = new(-80, 0, 0);

    /// <summary>
    /// The anchor is handed out because the station that returns after a delivery must become its
    /// child; it stands 30 units from the first station, so the two places cannot be confused.
    /// </summary>
    private static ActivityRig World(out Transform anchor)
    {
        var rig = new ActivityRig();
        rig.Marker("Delivery place", FoodDeliveryStart.LocationTag, new Vector3(60, 0, 0));
        anchor = rig.Marker("Delivery anchor", FoodDeliveryEnd.AnchorTag, AnchorAt).Transform;
        rig.Host.Templates.Instantiate(ActivityRig.FoodStation, StationAt, Quaternion.Identity);
        rig.Steps();
        return rig;
    }

    [Fact]
    public void DeliveryPaysHalfASecondPlusTheSoundAfterArrivalEvenWhenThePlayerWalksOffAndTheStationComesBackAtTheAnchor()
    {
        var rig = World(out var anchor);
        var walker = rig.Walker();
        // Two colliders of the player in the target in one step: one wait, one payment.
        walker.GameObject.CreateChild("Bag").AddComponent<BoxCollider>();
        ActivityRig.MoveTo(walker, StationAt);
        rig.Steps(2);
        Assert.Equal(new[] { FoodDeliveryStart.StartedBanner }, rig.Banners);
        Assert.Empty(rig.All<FoodDeliveryStart>());
        Assert.True(rig.Host.Log.Contains("Colided with character"));
        var target = Assert.Single(rig.All<FoodDeliveryEnd>());

        ActivityRig.MoveTo(walker, target.Transform.Position);
        rig.Steps(2);
        // A count of one shows that the bag's collider did not start the sound again.
        Assert.Equal(1, target.deliveryAudio!.PlayCount);
        ActivityRig.MoveTo(walker, ActivityRig.Far);
        // 0.5 s plus the 1.5 s sound: nothing before 2 s, the pay right after.
        rig.Host.StepSeconds(1.8f, ActivityRig.Frame);
        Assert.Empty(rig.Backend.Grants);
        rig.Host.StepSeconds(0.4f, ActivityRig.Frame);
        // A single grant for two touching colliders: the second contact must not start a second
        // wait.
        Assert.Equal(new[] { "2000 CS" }, rig.Backend.Grants);
        Assert.Equal(FoodDeliveryEnd.PaidBanner, rig.Banners[^1]);
        Assert.Empty(rig.All<FoodDeliveryEnd>());
        var station = Assert.Single(rig.All<FoodDeliveryStart>());
        Assert.Same(anchor, station.Transform.Parent);
    }

    [Fact]
    public void ACarStartsNothingUntilSomeCharacterHasTouchedTheStation()
    {
        // The walker exists but is not brought to the station, so the car's contact alone is under
        // test.
        var rig = World(out _);
        var car = rig.Car();
        rig.Walker();
        ActivityRig.MoveTo(car, StationAt);
        rig.Steps(3);
        Assert.Single(rig.All<FoodDeliveryStart>());
        Assert.Empty(rig.Banners);

        // A character without a view (not a player's) arms the station; the local car then qualifies.
        var stranger = rig.Host.CreateObject("Stranger");
        Tarmaris.Packages.OnFoot.CharacterFactory.BuildCharacter(stranger, Color.FromHex("#808080FF"));
        stranger.Transform.Position = StationAt + new Vector3(1, 0, 0);
        rig.Steps(3);
        // The car was not moved again, so a car already standing in the station qualifies once a
        // character has armed it.
        Assert.Equal(new[] { FoodDeliveryStart.StartedBanner }, rig.Banners);
    }
}
