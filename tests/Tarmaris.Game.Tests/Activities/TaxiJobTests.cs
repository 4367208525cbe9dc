/*
 * Plays the taxi job end to end in a simulated world, from the station through pickup and drop-off
 * to payment, cancel and the two-player case. TaxiWorld builds the locations, HUD, job handler and
 * first station on an ActivityRig, and the tests then move cars and step the rig so that triggers
 * fire. Results are read back from the rig's banners, the backend's grants and the job objects
 * still in the world. Moving a car does nothing by itself: the steps after it must run before a
 * check. StartJob has to come before anything that needs a passenger.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Tests.Activities;

/// <summary>A taxi job world: two taxi locations, the job handler with its end button, the HUD's pickup button, a station.</summary>
internal sealed class TaxiWorld
{
    /// <summary>
    /// Lies 100 units from the nearest default taxi location, so a car parked at the station is not
    /// also standing at a passenger.
    /// </summary>
    public static readonly Vector3 StationAt = new(-100, 0, 0);
    public readonly ActivityRig Rig;
    public readonly JobHandlers Jobs;
    public readonly GameObject EndButton;
    public readonly Button Pickup;
    public readonly Transform Anchor;

    public TaxiWorld(ActivityRig rig, params Vector3[] locations)
    {
        Rig = rig;
        var host = rig.Host;
        // Without arguments there are two locations, so a drop-off can land away from the
        // passenger. A test that wants it in the same place passes a single location.
        if (locations.Length == 0) locations = new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0) };
        for (var i = 0; i < locations.Length; i++) rig.Marker($"Taxi location {i}", TaxiJob.LocationTag, locations[i]);
        var canvas = host.CreateObject("HUD");
        canvas.Tag = TaxiHud.CanvasTag;
        canvas.AddComponent<Canvas>();
        Button pickup = null!;
        var holder = canvas.AddComponent<TaxiPickupButton>();
        var buttonGo = host.CreateObject("Pickup", canvas.Transform);
        buttonGo.AddComponent<RectTransform>();
        pickup = buttonGo.AddComponent<Button>();
        // Starts hidden, so a test that later finds it active knows the passenger's zone switched
        // it on.
        buttonGo.SetActive(false);
        holder.button = pickup;
        Pickup = pickup;
        EndButton = host.CreateObject("End job", canvas.Transform);
        EndButton.SetActive(false);
        Anchor = rig.Marker("Taxi station anchor", "Untagged", StationAt).Transform;
        // The handler gets the same anchor and station template that the first station below is
        // made from. That lets the cancel test compare the parent of the station put back with
        // Anchor.
        Jobs = host.CreateObject("JobHandlers").AddComponent<JobHandlers>(j =>
        {
            j.taxiEndButton = EndButton;
            j.taxiStartPrefab = ActivityRig.Station;
            j.taxiStart = Anchor;
        });
        host.Templates.Instantiate(ActivityRig.Station, Anchor);
        rig.Steps();
    }

    /// <summary>
    /// These three search the world again on each read, so read them after the steps whose effect
    /// is being checked. A list kept from before is not updated.
    /// </summary>
    public List<TaxiJob> Stations => Rig.All<TaxiJob>();
    public List<TaxiPickup> Passengers => Rig.All<TaxiPickup>();
    public List<TaxiJobComplete> DropOffs => Rig.All<TaxiJobComplete>();

    /// <summary>Drives the car to the station and lets the job start.</summary>
    public TaxiPickup StartJob(CarController car)
    {
        // The two steps let the station notice the car. Assert.Single also makes it a precondition
        // that no other passenger is waiting, because a leftover one would fail here and not in
        // the calling test.
        ActivityRig.MoveTo(car, StationAt);
        Rig.Steps(2);
        return Assert.Single(Passengers);
    }
}

public sealed class TaxiJobTests
{
    /// <summary>
    /// Follows one whole fare. Money is granted at the drop-off and not at the pickup, and the job
    /// then goes on with a new passenger without a return to the station.
    /// </summary>
    [Fact]
    public void OneFareFromStationToDropOffAndTheNextPassenger()
    {
        var rig = new ActivityRig();
        var taxi = new TaxiWorld(rig);
        var car = rig.Car();
        // Three steps with the car present but not yet driven to the station: the station must
        // still be there and no banner shown.
        rig.Steps(3);
        Assert.Single(taxi.Stations);
        Assert.Empty(rig.Banners);

        var passenger = taxi.StartJob(car);
        Assert.Empty(taxi.Stations);
        Assert.True(taxi.EndButton.ActiveSelf);
        Assert.Equal(new[] { TaxiJob.StartedBanner }, rig.Banners);
        Assert.True(rig.Host.Log.Contains("Colided with car"));
        // The passenger stands at a taxi location with its template's offset.
        var location = passenger.Transform.Parent!;
        Assert.Equal(TaxiJob.LocationTag, location.GameObject.Tag);
        // With the location at (100, 0, 0), for example, the passenger must stand at (100, 0, 1).
        Assert.Equal(location.Position + new Vector3(0, 0, 1), passenger.Transform.Position);

        ActivityRig.MoveTo(car, passenger.Transform.Position);
        rig.Steps(2);
        Assert.True(taxi.Pickup.GameObject.ActiveSelf);
        var hail = passenger.GetComponent<AudioSource>()!;
        Assert.Equal(1, hail.PlayCount);

        Assert.True(taxi.Pickup.Click());
        rig.Steps();
        Assert.Empty(taxi.Passengers);
        Assert.False(taxi.Pickup.GameObject.ActiveSelf);
        Assert.Equal(TaxiPickup.DriveBanner, rig.Banners[^1]);
        var dropOff = Assert.Single(taxi.DropOffs);
        Assert.Empty(rig.Backend.Grants);

        ActivityRig.MoveTo(car, dropOff.Transform.Position);
        rig.Steps(2);
        Assert.Equal(new[] { "2000 CS" }, rig.Backend.Grants);
        // Drive banners are skipped, so the check holds whether or not one follows the payment. A
        // banner of another kind after the paid one would fail it.
        Assert.Equal(TaxiJobComplete.PaidBanner, rig.Banners.Last(b => b != TaxiPickup.DriveBanner));
        Assert.Empty(taxi.DropOffs);
        Assert.Single(taxi.Passengers);
        Assert.True(taxi.EndButton.ActiveSelf);
    }

    [Fact]
    public void CancelRemovesPassengersAndDropOffsAndPutsOneStationBack()
    {
        var rig = new ActivityRig();
        var taxi = new TaxiWorld(rig);
        var car = rig.Car();
        var passenger = taxi.StartJob(car);
        // A stray drop-off beside the waiting passenger: the cancel takes every one it finds by tag.
        rig.Host.Templates.Instantiate(ActivityRig.DropOff, new Vector3(300, 0, 300), Quaternion.Identity);
        rig.Steps();

        // Called directly instead of through the end button, so this covers the handler's own
        // clean-up and not the button's wiring.
        taxi.Jobs.EndTaxiJob();
        rig.Steps();
        Assert.Empty(taxi.Passengers);
        Assert.Empty(taxi.DropOffs);
        var station = Assert.Single(taxi.Stations);
        Assert.Same(taxi.Anchor, station.Transform.Parent);
        Assert.False(taxi.EndButton.ActiveSelf);
        Assert.Equal(JobHandlers.CanceledBanner, rig.Banners[^1]);

        // The cancelled passenger no longer answers the pickup button.
        taxi.Pickup.GameObject.SetActive(true);
        // The car never reached this passenger, so the button had to be activated by hand above.
        // The click's result is left unchecked because only the missing drop-off matters.
        taxi.Pickup.Click();
        rig.Steps();
        Assert.Empty(taxi.DropOffs);
        Assert.True(passenger.GameObject.IsDestroyed);

        // The new station takes the next job (its car reference is its own).
        ActivityRig.MoveTo(car, Vector3.Zero);
        // The car has stood at the station since the first start. It is moved off and stepped once
        // here, so that StartJob brings it back as a new arrival.
        rig.Steps();
        taxi.StartJob(car);
        // Counts over the whole run: one start before the cancel and one after it.
        Assert.Equal(2, rig.Banners.Count(b => b == TaxiJob.StartedBanner));
    }

    [Fact]
    public void SeveralCarCollidersInOneStepPayOneFareAndAnAlreadyPresentCarIsPaidAtOnce()
    {
        // One taxi location: the drop-off lands where the passenger stood, under the waiting car.
        var rig = new ActivityRig();
        var taxi = new TaxiWorld(rig, new Vector3(0, 0, 0));
        var car = rig.Car();
        // With these two the car has several colliders, 3 units apart along its length, that can
        // enter the same trigger in one step.
        foreach (var z in new[] { -1.5f, 1.5f })
            car.GameObject.CreateChild("Extra collider", new Vector3(0, 0.5f, z)).AddComponent<BoxCollider>();
        var passenger = taxi.StartJob(car);
        ActivityRig.MoveTo(car, passenger.Transform.Position);
        rig.Steps(2);
        taxi.Pickup.Click();
        // The car is not moved after the click. Pickup, drop-off under the car, payment and the
        // next passenger must all happen within these three steps, and the exact grant list below
        // fails on a second payment.
        rig.Steps(3);
        Assert.Equal(new[] { "2000 CS" }, rig.Backend.Grants);
        Assert.Single(taxi.Passengers);
    }

    [Fact]
    public void PickupButtonShowsAtEveryQualifyingEntryHailsOnceAndAnyLeavingHidesIt()
    {
        var rig = new ActivityRig();
        var taxi = new TaxiWorld(rig);
        var car = rig.Car();
        var passenger = taxi.StartJob(car);
        var hail = passenger.GetComponent<AudioSource>()!;

        // Two full rounds of arriving and leaving: the button has to follow both, while the hail
        // sound counted after the loop may play only in the first.
        for (var round = 0; round < 2; round++)
        {
            ActivityRig.MoveTo(car, passenger.Transform.Position);
            rig.Steps(2);
            Assert.True(taxi.Pickup.GameObject.ActiveSelf);
            ActivityRig.MoveTo(car, ActivityRig.Far);
            rig.Steps(2);
            Assert.False(taxi.Pickup.GameObject.ActiveSelf);
        }
        Assert.Equal(1, hail.PlayCount);
        Assert.True(passenger.enteredZone);

        // Something without a network view passing through: it does not show the button, but its leaving hides it.
        ActivityRig.MoveTo(car, passenger.Transform.Position);
        rig.Steps(2);
        var crate = rig.Host.CreateObject("Crate");
        crate.AddComponent<BoxCollider>();
        crate.Transform.Position = passenger.Transform.Position;
        rig.Steps(2);
        crate.Transform.Position = ActivityRig.Far + new Vector3(-50, 0, 0);
        rig.Steps(2);
        // The car is still standing at the passenger here, so it is the crate's exit that hid the
        // button.
        Assert.False(taxi.Pickup.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwoPressesInOneFramePlaceOneDropOff()
    {
        var rig = new ActivityRig();
        var taxi = new TaxiWorld(rig);
        var car = rig.Car();
        var passenger = taxi.StartJob(car);
        // Both calls come before any step, so the second one runs while the first one's results
        // are at most half applied. The passenger itself must ignore it.
        passenger.PickupStart();
        passenger.PickupStart();
        rig.Steps();
        Assert.Single(taxi.DropOffs);
        Assert.Single(rig.Banners, TaxiPickup.DriveBanner);
    }

    [Fact]
    public void WithoutAnActivePlayerCarTheStationStartsNothing()
    {
        var rig = new ActivityRig();
        var taxi = new TaxiWorld(rig);
        var car = rig.Car(active: false);
        ActivityRig.MoveTo(car, TaxiWorld.StationAt);
        rig.Steps(3);
        var station = Assert.Single(taxi.Stations);
        // Contrast with the two-player test, where a car of another player does set this
        // reference.
        Assert.Null(station.targetVehicle);
        Assert.Empty(rig.Banners);
    }
}

/// <summary>
/// Runs the station with two players in a room, where the car that enters may belong to someone
/// else. The checks look at the local player's rig.
/// </summary>
public sealed class TaxiJobInRoomTests
{
    [Fact]
    public void AnotherPlayersCarStartsNothingButArmsTheStationForTheLocalPlayersCharacter()
    {
        using var room = new TwoPlayerRoom();
        var rig = room.Local;
        var taxi = new TaxiWorld(rig);
        var mine = room.LocalCar(ActivityRig.Far);
        var theirs = room.OtherPlayersCar(new Vector3(-300, 0, 300));
        ActivityRig.MoveTo(theirs, TaxiWorld.StationAt);
        rig.Steps(3);
        var station = Assert.Single(taxi.Stations);
        // The other player's car entered, yet the reference points to the local player's own car.
        // The missing banner shows that setting it does not start the job.
        Assert.Same(mine, station.targetVehicle);
        Assert.Empty(rig.Banners);

        // The local player's character (a view of this client, no car) now starts the job.
        var character = RealtimeWalker(room);
        // The other car leaves first, so only the character can trigger the start. The offset of
        // 80 keeps it clear of the local car parked at Far.
        ActivityRig.MoveTo(theirs, ActivityRig.Far + new Vector3(0, 0, -80));
        character.Position = TaxiWorld.StationAt;
        rig.Steps(3);
        Assert.Equal(new[] { TaxiJob.StartedBanner }, rig.Banners);
        Assert.Single(taxi.Passengers);
    }

    /// <summary>
    /// Makes a character with a network view and a collider but no car. The template must be
    /// registered before Instantiate looks it up by name, and going through the local host's
    /// session makes the view this client's own. It appears 40 units from Far, away from the parked
    /// car.
    /// </summary>
    private static Transform RealtimeWalker(TwoPlayerRoom room)
    {
        room.Local.Host.Templates.Register("Test/Walker", g =>
        {
            g.AddComponent<Tarmaris.Realtime.Client.NetworkView>();
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 1.8f, 0.6f));
        });
        var made = Tarmaris.Realtime.Client.RealtimeSession.For(room.Local.Host).Instantiate("Test/Walker", ActivityRig.Far + new Vector3(40, 0, 0), Quaternion.Identity)!;
        return made.Transform;
    }
}
