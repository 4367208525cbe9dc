/*
 * Drives a player in and out of cars in a built world and checks what changes around the
 * character. There are two ways in: the HUD's GetInVehicle and GetOutVehicle, which also switch
 * the voice trackers, and the entry system's Interact, which leaves the trackers alone. A test
 * walks the player to the car first, because both act on the vehicle in reach. Some effects land
 * after a delay, so the tests step game time before checking them. The last tests cover removing
 * the car, the chase camera's values and the wheel button.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.World;
using Tarmaris.Packages.Minimap;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.WorldCore;

/// <summary>Getting in and out: the two gated roads, the character on every client, voice trackers, minimap and marker.</summary>
public class EntryTests
{
    [Fact]
    public void Hud_get_in_hides_the_character_switches_voice_minimap_and_marker_and_get_out_reverses_them()
    {
        var kit = WorldCoreKit.World();
        var car = kit.Car!;
        var player = kit.Player!;
        var minimap = MinimapSystem.instance!.miniMapRenderer!;
        var marker = car.GetComponent<MyCarIndicator>()!.myCar!;
        kit.WalkToCar();

        kit.Button("GetInButton").Click();
        Assert.Same(car.GetComponent<EnterableVehicle>(), player.CurrentVehicle);
        Assert.False(player.GameObject.ActiveSelf);
        Assert.False(kit.Hud.voiceScriptCharacter!.Enabled);
        Assert.False(kit.Hud.voiceScriptCar!.Enabled);
        Assert.True(kit.Hud.vehicleAudioListner!.Enabled);
        Assert.Same(car.GetComponentInChildren<MinimapCamera>(includeInactive: true), minimap.ShownCamera);
        Assert.False(marker.ActiveSelf);
        // Both voice trackers are off right after the click. The one for the new place comes on
        // after a delay that has run out by 0.55 s, and getting out works the same way.
        kit.Host.StepSeconds(0.55f);
        Assert.True(kit.Hud.voiceScriptCar.Enabled);

        kit.Button("GetOutButton").Click();
        Assert.Null(player.CurrentVehicle);
        Assert.True(player.GameObject.ActiveSelf);
        Assert.False(kit.Hud.voiceScriptCar.Enabled);
        Assert.Same(player.GetComponentInChildren<MinimapCamera>(includeInactive: true), minimap.ShownCamera);
        kit.Host.StepSeconds(0.55f);
        Assert.True(kit.Hud.voiceScriptCharacter.Enabled);
        // The marker stays hidden for the rest of the scene.
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void Package_road_enters_only_an_own_car_flagged_so_while_the_hud_road_follows_the_view()
    {
        var kit = WorldCoreKit.World();
        var car = kit.Car!;
        var player = kit.Player!;
        var entry = VehicleEntrySystem.For(kit.Host);
        var voiceCar = kit.Hud.voiceScriptCar!;
        var voiceCharacter = kit.Hud.voiceScriptCharacter!;
        kit.WalkToCar();

        // Offered for sale: the flag is cleared, the package's button no longer enters.
        car.GetComponent<MyCarCheck>()!.isMyCar = false;
        // With isMyCar cleared, Interact is refused, yet the HUD call that follows from the same
        // spot still gets the player in.
        entry.Interact();
        Assert.Null(player.CurrentVehicle);
        kit.Hud.GetInVehicle();
        Assert.NotNull(player.CurrentVehicle);
        kit.Hud.GetOutVehicle();
        // Lets the delayed voice switch from getting out finish. If it were still pending, it
        // could overwrite the tracker states set by hand below.
        kit.Host.StepSeconds(0.6f);

        car.GetComponent<MyCarCheck>()!.isMyCar = true;
        kit.WalkToCar();
        // These are the on-foot states. The HUD way in would turn the character's tracker off, so
        // finding both unchanged after Interact shows that it does not touch them.
        voiceCar.Enabled = false;
        voiceCharacter.Enabled = true;
        entry.Interact();
        Assert.NotNull(player.CurrentVehicle);
        // The package's own road leaves the voice trackers as they were.
        Assert.False(voiceCar.Enabled);
        Assert.True(voiceCharacter.Enabled);
        // Interact works both ways: for a seated player the same call gets out.
        entry.Interact();
        Assert.Null(player.CurrentVehicle);
        Assert.True(player.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hud_get_in_at_another_players_car_does_nothing_at_all()
    {
        var kit = WorldCoreKit.World();
        var player = kit.Player!;
        var other = kit.Host.Templates.Instantiate(CarCatalog.Falcon_GT.ModelPath, player.Transform.Position + new Vector3(0, 0, 2.2f), Quaternion.Identity)!;
        kit.Host.StepFrames(3);
        // Proves that the other car is in reach and targeted, so the null CurrentVehicle below
        // means entry was refused, not that there was nothing to enter.
        Assert.Same(other.GetComponent<EnterableVehicle>(), player.TargetedVehicle);
        var voice = kit.Hud.voiceScriptCharacter!;
        kit.Hud.GetInVehicle();
        VehicleEntrySystem.For(kit.Host).Interact();
        Assert.Null(player.CurrentVehicle);
        Assert.True(voice.Enabled);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void Get_out_at_the_speed_limit_succeeds_just_above_it_stays_inside_with_voice_switched(float overLimit, bool leaves)
    {
        var kit = WorldCoreKit.World();
        var car = kit.Car!;
        kit.WalkToCar();
        kit.Hud.GetInVehicle();
        kit.Host.StepSeconds(1.2f);
        kit.Host.Input.SetAxis("Vertical", 1f);
        kit.Host.StepSeconds(1f);
        kit.Host.Input.SetAxis("Vertical", 0f);
        var entry = VehicleEntrySystem.For(kit.Host);
        Assert.True(car.Speed > 1f, $"the car drives at {car.Speed} km/h");
        // Sets the limit from the car's present speed. An offset of 0 makes the two equal, which
        // still lets the player out; 0.5 puts the car half a km/h over, for example 20 against a
        // limit of 19.5, and the player stays. No frame runs before GetOutVehicle, so the speed
        // cannot drift away from the limit.
        entry.LeaveSpeedLimitKmh = car.Speed - overLimit;
        kit.Hud.GetOutVehicle();
        Assert.Equal(leaves, kit.Player!.CurrentVehicle is null);
        Assert.Equal(leaves, kit.Player.GameObject.ActiveSelf);
        // Holds for both rows: the voice trackers change to the on-foot state even when the player
        // is still in the car.
        kit.Host.StepSeconds(0.55f);
        Assert.True(kit.Hud.voiceScriptCharacter!.Enabled);
        Assert.False(kit.Hud.voiceScriptCar!.Enabled);
    }

    [Fact]
    public void Remove_car_destroys_the_own_car_on_the_room_and_logs_the_request()
    {
        var kit = WorldCoreKit.World();
        var car = kit.Car!;
        kit.Button("DestroyCarButton").Click();
        // Gives the destroy request frames to go through the room and take effect. The car
        // variable keeps the old reference, so it can be asked whether it was destroyed, while
        // kit.Car is looked up again.
        kit.Host.StepFrames(3);
        Assert.True(car.GameObject.IsDestroyed);
        Assert.True(kit.Host.Log.Contains("RPC Destroy Sent"));
        Assert.Null(kit.Car);
    }

    [Fact]
    public void Fov_change_gives_the_chase_camera_the_cars_values_half_a_second_later()
    {
        var kit = WorldCoreKit.World();
        var chase = VehicleScene.For(kit.Host).ActiveCamera!;
        var fov = kit.Car!.GetComponent<FOVSetter>()!;
        var spawned = fov.distance;
        fov.distance = 9f;
        fov.height = 2.5f;
        fov.StartFOVChange();
        // Brackets the delay: at 0.4 s the camera still has the distance from the spawn, and at
        // 0.6 s in total it has the new distance and height.
        kit.Host.StepSeconds(0.4f);
        Assert.Equal(spawned, chase.TPSDistance);
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(9f, chase.TPSDistance);
        Assert.Equal(2.5f, chase.TPSHeight);
    }

    [Fact]
    public void Wheel_button_puts_the_fifth_wheel_set_on_the_active_car()
    {
        var kit = WorldCoreKit.World();
        kit.Button("WheelButton").Click();
        // A second press must end with the same wheel set, as the index is fixed and does not step
        // on to another set.
        kit.Button("WheelButton").Click();
        Assert.All(kit.Car!.Wheels, w => Assert.Same(VehicleScene.ChangeableWheels[CarCustomization.WheelIndex], w.Model));
        Assert.Empty(kit.Host.Log.Errors);
    }
}
