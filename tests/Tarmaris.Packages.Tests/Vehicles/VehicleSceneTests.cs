/*
 * Checks how cars, cameras and the info label live and die with the headless host that holds them.
 * Each test builds its own host through VehicleTestKit, adds cars, and reads the per-host records
 * from VehicleScene.For and VehicleWorld.For. Inputs are set first, then Step or Seconds advances
 * the host, and only then are movement and removal asserted. The camera tests start from Rig, and
 * the remote copy tests set a car fed by received states against one that is simulated locally.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.Vehicles;
using static Tarmaris.Packages.Tests.Vehicles.VehicleTestKit;

namespace Tarmaris.Packages.Tests.Vehicles;

public class VehicleSceneTests
{
    [Fact]
    public void Registering_a_player_car_makes_it_active_and_controllable_and_a_removed_car_reads_as_none()
    {
        var host = Host();
        var scene = VehicleScene.For(host);
        var first = Car(host);
        // Starts under external control so that the test can see registration as the player car
        // clear that flag.
        var second = Car(host, new Vector3(10, 0, 0), c => c.ExternalController = true);
        var changes = new List<CarController?>();
        scene.PlayerCarChanged += changes.Add;
        Assert.Null(scene.ActivePlayerCar);
        Assert.Equal(new[] { first, second }, scene.Cars);

        scene.RegisterPlayerCar(first);
        scene.RegisterPlayerCar(second);
        Assert.Same(second, scene.ActivePlayerCar);
        Assert.True(second.CanControl);
        Assert.False(first.CanControl);
        Assert.False(second.ExternalController);

        // Registering the same car again updates its control flag but raises no second
        // PlayerCarChanged, so the recorded changes stay at first, second.
        scene.RegisterPlayerCar(second, controllable: false);
        Assert.False(second.CanControl);
        Assert.Equal(new CarController?[] { first, second }, changes);

        host.Destroy(second.GameObject);
        host.Step(Frame);
        Assert.Null(scene.ActivePlayerCar);
        Assert.Equal(new[] { first }, scene.Cars);
    }

    [Fact]
    public void Hosts_keep_their_own_records()
    {
        var a = Host();
        var b = Host();
        // Only host a gets a player car, so a record shared between hosts would show up as a
        // non-null car in b.
        VehicleScene.For(a).RegisterPlayerCar(Car(a));
        Assert.NotNull(VehicleScene.For(a).ActivePlayerCar);
        Assert.Null(VehicleScene.For(b).ActivePlayerCar);
        Assert.NotSame(VehicleWorld.For(a), VehicleWorld.For(b));
    }

    [Fact]
    public void The_world_outlives_a_scene_change_and_the_old_scenes_cars_leave_it()
    {
        var host = Host();
        host.Scenes.Add("One", h => CarFactory.BuildDemoCar(h.CreateObject("Car"), Color.Red));
        host.Scenes.Add("Two", _ => { });
        host.Scenes.LoadNow("One");
        var world = VehicleWorld.For(host);
        // Taken while the car of scene One is present. Scene Two adds nothing, so the count must
        // fall by exactly that car's one body.
        var bodies = world.BodyCount;
        host.Scenes.LoadScene("Two");
        host.Step(Frame);
        Assert.Same(world, VehicleWorld.For(host));
        Assert.Equal(bodies - 1, world.BodyCount);
        Assert.Empty(VehicleScene.For(host).Cars);
    }

    [Fact]
    public void Ending_the_host_gives_the_vehicle_worlds_bodies_back_and_the_host_takes_no_more_frames()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        CharacterFactory.BuildCharacter(host.CreateObject("Walker"), Color.Blue);
        host.CreateObject("Wall").AddComponent<SolidBox>(b => { b.Center = new Vector3(0f, 0f, 40f); b.Size = new Vector3(4f, 4f, 4f); });
        // Surviving scene loads must not mean surviving the host: Dispose still has to destroy
        // this car.
        host.Scenes.KeepAcrossLoads(car.GameObject);
        host.Seconds(0.5f);
        var world = VehicleWorld.For(host);
        Assert.False(world.IsReleased);

        host.Dispose();
        Assert.True(world.IsReleased);
        Assert.True(car.IsDestroyed);
        Assert.Empty(host.Objects);
        Assert.Empty(host.Log.Errors);
        Assert.Throws<ObjectDisposedException>(() => host.Step(Frame));
        // A second Dispose must pass without throwing.
        host.Dispose();
    }

    [Fact]
    public void A_removed_vehicle_world_is_released_and_the_car_drives_on_in_the_hosts_new_one()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        host.Seconds(0.5f);
        var old = VehicleWorld.For(host);
        // Removing the world's object is enough to release the world, once a step has carried out
        // the destruction.
        host.Destroy(old.GameObject);
        host.Step(Frame);
        Assert.True(old.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => old.AddSolidBox(Vector3.Zero, Vector3.One, Quaternion.Identity));

        // Measured after the old world is gone, so the movement of more than 1 unit can only come
        // from the replacement world. The absolute value accepts either direction along Z.
        var z = car.Transform.Position.Z;
        host.Seconds(1f);
        var now = VehicleWorld.For(host);
        Assert.NotSame(old, now);
        Assert.False(now.IsReleased);
        Assert.True(Math.Abs(car.Transform.Position.Z - z) > 1f, "the car should keep driving in the new world");
        Assert.Empty(host.Log.Errors);

        // Ending a world by hand removes its object too, so the host makes a fresh one when asked.
        now.Dispose();
        host.Step(Frame);
        Assert.True(now.IsReleased);
        Assert.NotSame(now, VehicleWorld.For(host));
    }

    [Fact]
    public void The_info_label_shows_a_message_for_its_seconds_even_while_paused()
    {
        var host = Host();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = InfoLabel.Create(canvas.Transform);
        var scene = VehicleScene.For(host);
        Assert.Same(label, scene.InfoLabel);
        Assert.False(label.IsShowing);

        // With game time stopped, the one-second message must still run out: it shows at 0.9 s and
        // is gone at 1.1 s.
        host.Time.TimeScale = 0f;
        scene.ShowInfo("Connecting...", 1f);
        Assert.True(label.IsShowing);
        Assert.Equal("Connecting...", label.Message);
        Assert.Equal(1f, label.Group!.Alpha);
        host.Seconds(0.9f);
        Assert.True(label.IsShowing);
        host.Seconds(0.2f);
        Assert.False(label.IsShowing);
        Assert.Equal(0f, label.Group.Alpha);

        // Without a label the message only reaches the log.
        var bare = Host();
        VehicleScene.For(bare).ShowInfo("Joined room");
        Assert.Contains(bare.Log.Entries, e => e.Message.Contains("Joined room", StringComparison.Ordinal));
    }
}

public class ChaseCameraTests
{
    /// <summary>
    /// Builds a code-driven car and a camera aimed at it, without stepping the host. A test must
    /// step at least once before it reads the camera's place.
    /// </summary>
    private static (GameHost host, CarController car, ChaseCamera cam) Rig()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        var camObject = host.CreateObject("Chase Camera");
        camObject.AddComponent<Camera>();
        var cam = camObject.AddComponent<ChaseCamera>();
        cam.SetTarget(car.GameObject);
        return (host, car, cam);
    }

    [Fact]
    public void The_camera_takes_its_place_behind_and_above_the_car_and_is_the_active_camera()
    {
        var (host, car, cam) = Rig();
        Assert.Same(cam, VehicleScene.For(host).ActiveCamera);
        cam.TPSDistance = 8f;
        cam.TPSHeight = 3f;
        host.Step(Frame);
        // The first step must put the camera right at its place, 8 units back along the car's
        // forward and 3 up, with no easing from where it was created.
        var expected = car.Transform.Position - car.Transform.Forward * 8f + Vector3.UnitY * 3f;
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 0.05f, $"camera at {cam.Transform.Position}, expected {expected}");
        // A camera 8 back and 3 up that looks at the car's position tilts down, giving a dot
        // product of 8 / sqrt(73), about 0.94. The limit of 0.9 leaves room for that tilt.
        Assert.True(Vector3.Dot(cam.Transform.Forward, car.Transform.Forward) > 0.9f, "the camera looks along the car");
    }

    [Fact]
    public void The_camera_eases_after_the_car_and_jumps_after_a_teleport()
    {
        var (host, car, cam) = Rig();
        host.Step(Frame);
        car.ThrottleInput = 1f;
        host.Seconds(2f);
        var place = car.Transform.Position - car.Transform.Forward * cam.TPSDistance + Vector3.UnitY * cam.TPSHeight;
        var lag = Vector3.Distance(place, cam.Transform.Position);
        // The lower bound shows that the camera trails the moving car instead of being fixed to
        // it, and the upper bound that it keeps up.
        Assert.InRange(lag, 0.05f, 5f);

        car.Transport(new Vector3(500f, 0f, 500f), Quaternion.Identity);
        host.Step(Frame);
        // The car jumped about 700 units, so being within 10 after a single step rules out easing
        // across the gap.
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(500f, 0f, 500f)) < 10f);
    }

    [Fact]
    public void Changing_mode_cycles_through_all_four_and_a_removed_camera_is_no_longer_active()
    {
        var (host, _, cam) = Rig();
        var seen = new List<ChaseCameraMode>();
        // Each mode is noted before the change, so four rounds record the starting mode and the
        // next three, and the fourth change wraps round to ThirdPerson. A new enum value needs
        // another round here.
        for (var i = 0; i < 4; i++)
        {
            seen.Add(cam.Mode);
            cam.ChangeMode();
            host.Step(Frame);
        }
        Assert.Equal(Enum.GetValues<ChaseCameraMode>(), seen);
        Assert.Equal(ChaseCameraMode.ThirdPerson, cam.Mode);
        host.Destroy(cam.GameObject);
        host.Step(Frame);
        Assert.Null(VehicleScene.For(host).ActiveCamera);
    }
}

public class RemoteCopyTests
{
    [Fact]
    public void A_remote_copy_is_not_simulated_but_its_body_follows_the_object()
    {
        var host = Host();
        // Apart from RemoteCopyOverride this is set up like a code-driven car, so with full
        // throttle only the remote flag can explain why it stays put.
        var copy = Car(host, new Vector3(0f, 0f, 20f), c => { c.RemoteCopyOverride = true; c.CanControl = true; c.ExternalController = true; });
        copy.ThrottleInput = 1f;
        host.Seconds(1f);
        Assert.True(copy.IsRemoteCopy);
        Assert.Equal(new Vector3(0f, 0f, 20f), copy.Transform.Position);

        copy.Transform.Position = new Vector3(0f, 0f, 30f);
        host.Seconds(0.2f);
        Assert.Equal(new Vector3(0f, 0f, 30f), copy.Transform.Position);

        // The body went along: a local car driving at the copy stops short of it.
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        host.Seconds(5f);
        Assert.True(car.Transform.Position.Z < 30f - 4f, $"local car at {car.Transform.Position}");
    }

    [Fact]
    public void A_remote_copy_glides_towards_the_states_it_is_given_and_a_local_car_ignores_them()
    {
        var host = Host();
        var copy = Car(host, configure: c => c.RemoteCopyOverride = true);
        var state = new VehicleState(new Vector3(5f, 0f, 0f), Quaternion.Identity, Vector3.Zero, 0f, 0.5f, 0f, 0.3f, 0f, EngineRunning: false, Drifting: true);
        copy.ApplyRemoteState(state);
        host.Step(Frame);
        var x = copy.Transform.Position.X;
        // One step must move the copy part of the way from 0 to 5: above 0.1 it has started, below
        // 4.9 it has not jumped.
        Assert.InRange(x, 0.1f, 4.9f);
        host.Seconds(1f);
        Assert.InRange(copy.Transform.Position.X, 4.95f, 5.05f);
        Assert.False(copy.EngineRunning);
        Assert.True(copy.IsDrifting);
        Assert.Equal(0.3f, copy.SteerInput);

        var local = CodeDrivenCar(host, new Vector3(20f, 0f, 0f));
        // The state asks for X = 5 and a stopped engine, so a local car that obeyed it would leave
        // 20 or lose its engine.
        local.ApplyRemoteState(state);
        host.Seconds(0.5f);
        Assert.InRange(local.Transform.Position.X, 19.9f, 20.1f);
        Assert.True(local.EngineRunning);
        // Height is set to zero because the simulated car need not rest at exactly Y = 0.
        Assert.Equal(new Vector3(20f, 0f, 0f), local.GetState().Position with { Y = 0f }, new Vector3Comparer(0.1f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must hash alike, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
