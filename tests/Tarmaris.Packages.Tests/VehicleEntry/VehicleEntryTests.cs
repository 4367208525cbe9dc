/*
 * Exercises the handover between walking and driving: which car a player targets, what changes
 * hands on getting in and out, and how the key, the button and replaceable routes lead there.
 * Street builds a complete scene on a simulated host, and the tests either call the entry system
 * directly or press keys and step the host. GetIn and GetOut do the actual work and answer with a
 * bool, while a route sits in front of them and decides whether they are called. Targeting, the
 * button and the removal of objects are checked after at least one further step, whereas the
 * results of GetIn and GetOut are checked at once.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Packages.Tests.Vehicles;
using static Tarmaris.Packages.Tests.Vehicles.VehicleTestKit;

namespace Tarmaris.Packages.Tests.VehicleEntry;

/// <summary>A street with a player, its camera rig, the chase camera and one enterable car.</summary>
internal sealed class Street
{
    /// <summary>
    /// By default the player stands two metres to the left of the car at the origin, close enough
    /// to target it. Tests that need the player out of reach, or behind the car, pass another
    /// position.
    /// </summary>
    public Street(Vector3? playerAt = null)
    {
        Host = VehicleTestKit.Host();
        System = VehicleEntrySystem.For(Host);
        Car = AddCar(Vector3.Zero);
        var character = Host.CreateObject("Player");
        character.Transform.Position = playerAt ?? new Vector3(-2f, 0f, 0f);
        Motor = CharacterFactory.BuildCharacter(character, Color.Blue);
        Player = character.AddComponent<OnFootPlayer>();
        CharacterCamera = CharacterFactory.BuildCamera(Host, character.Transform);
        Player.CharacterCamera = CharacterCamera;
        var chase = Host.CreateObject("Chase Camera");
        // The chase camera starts switched off, so a test that finds it enabled knows that getting
        // in did it.
        chase.AddComponent<Camera>(c => c.Enabled = false);
        Chase = chase.AddComponent<ChaseCamera>();
        // The first step lets the new components take up their work, so a test can begin with a
        // car already targeted.
        Host.Step(Frame);
    }

    public GameHost Host { get; }
    public VehicleEntrySystem System { get; }
    public EnterableVehicle Car { get; }
    public CharacterMotor Motor { get; }
    public OnFootPlayer Player { get; }
    public CharacterCamera CharacterCamera { get; }
    public ChaseCamera Chase { get; }

    /// <summary>
    /// Adds a further enterable car to the same host. The constructor uses it for the first car
    /// too, after Host is set, which it depends on.
    /// </summary>
    public EnterableVehicle AddCar(Vector3 at)
    {
        var car = VehicleTestKit.Car(Host, at);
        return car.GameObject.AddComponent<EnterableVehicle>();
    }

    /// <summary>
    /// Presses and releases with a step after each. The step after the release lets the host see
    /// the key up, so that the next Tap counts as a new press.
    /// </summary>
    public void Tap(Key key)
    {
        Host.Input.PressKey(key);
        Host.Step(Frame);
        Host.Input.ReleaseKey(key);
        Host.Step(Frame);
    }
}

public class TargetingTests
{
    [Fact]
    public void The_player_targets_the_nearest_car_it_stands_at_and_nothing_from_afar()
    {
        var street = new Street();
        // Measured to the centres, the player at X = -2 is 2 m from the first car and 2.5 m from
        // this one. After the teleport to -3.6 the distances are 3.6 m and 0.9 m, so the target
        // must change.
        var other = street.AddCar(new Vector3(-4.5f, 0f, 0f));
        street.Host.Step(Frame);
        Assert.Same(street.Car, street.Player.TargetedVehicle);
        Assert.Same(street.Player, street.System.ActivePlayer);

        street.Player.Motor!.Teleport(new Vector3(-3.6f, 0f, 0f));
        // The target is not recomputed by the teleport itself, so the host runs for a moment
        // before it is read.
        street.Host.Seconds(0.1f);
        Assert.Same(other, street.Player.TargetedVehicle);

        street.Player.Motor.Teleport(new Vector3(30f, 0f, 0f));
        street.Host.Seconds(0.1f);
        Assert.Null(street.Player.TargetedVehicle);
    }

    [Fact]
    public void The_first_player_switched_on_is_active_unless_set_and_copies_are_never_taken()
    {
        var host = Host();
        var system = VehicleEntrySystem.For(host);
        var copyRoot = host.CreateObject("Copy");
        // The character is marked as a remote copy before the player component is added, so the
        // mark is already there when the system could first take it as the active player.
        CharacterFactory.BuildCharacter(copyRoot, Color.Red, m => m.RemoteCopyOverride = true);
        copyRoot.AddComponent<OnFootPlayer>();
        Assert.Null(system.ActivePlayer);

        var first = host.CreateObject("First").AddComponent<OnFootPlayer>();
        var second = host.CreateObject("Second").AddComponent<OnFootPlayer>();
        Assert.Same(first, system.ActivePlayer);
        system.SetActivePlayer(second);
        Assert.Same(second, system.ActivePlayer);
        host.Destroy(second.GameObject);
        host.Step(Frame);
        // Removing the chosen player leaves none active: the system does not fall back to the
        // first one, which is still in the scene.
        Assert.Null(system.ActivePlayer);
    }
}

public class GetInAndOutTests
{
    [Fact]
    public void Getting_in_seats_the_hidden_character_gives_it_the_car_and_the_chase_camera_and_tells_the_listeners()
    {
        var street = new Street();
        var heard = new List<(OnFootPlayer, EnterableVehicle)>();
        street.System.Entered += (p, c) => heard.Add((p, c));

        // No step follows before the checks, so the seat, the cameras, the colliders and the
        // control flags must all have changed by the time GetIn returns.
        Assert.True(street.System.GetIn(street.Player, street.Car));

        Assert.Equal(new[] { (street.Player, street.Car) }, heard);
        Assert.Same(street.Car, street.Player.CurrentVehicle);
        Assert.True(street.Player.IsInVehicle);
        Assert.Same(street.Player, street.Car.Driver);
        var scene = VehicleScene.For(street.Host);
        Assert.Same(street.Car.Car, scene.ActivePlayerCar);
        Assert.True(street.Car.Car!.CanControl);
        Assert.False(street.Motor.Enabled);
        Assert.All(street.Player.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        Assert.False(street.Player.GetComponent<BoxCollider>()!.Enabled);
        Assert.Same(street.Car.Transform, street.Chase.Target);
        Assert.True(street.Chase.GetComponent<Camera>()!.Enabled);
        Assert.False(street.CharacterCamera.IsLive);

        // Seated, the character rides along.
        street.Car.Car.ThrottleInput = 1f;
        // An externally controlled car does not read the keys, which leaves the throttle set by
        // the test in force.
        street.Car.Car.ExternalController = true;
        street.Host.Seconds(1f);
        // The seat has moved with the car for a second, so staying within a centimetre of it shows
        // that the character is carried along and not just placed there once.
        Assert.True(Vector3.Distance(street.Player.Transform.Position, street.Car.SeatPosition()) < 0.01f);
    }

    [Fact]
    public void A_second_get_in_is_refused_and_an_occupied_car_takes_no_other_driver()
    {
        var street = new Street();
        var other = street.AddCar(new Vector3(10f, 0f, 0f));
        // This player has no character body or camera, which is enough here because its request is
        // refused over the occupied seat.
        var second = street.Host.CreateObject("Second").AddComponent<OnFootPlayer>();
        var events = 0;
        street.System.Entered += (_, _) => events++;

        Assert.True(street.System.GetIn(street.Player, street.Car));
        Assert.False(street.System.GetIn(street.Player, other));
        Assert.False(street.System.GetIn(second, street.Car));
        // The two refusals raise no event, and they leave the first pairing untouched.
        Assert.Equal(1, events);
        Assert.Same(street.Car, street.Player.CurrentVehicle);
    }

    [Fact]
    public void Getting_out_puts_the_character_beside_the_parked_car_and_brings_back_its_camera()
    {
        var street = new Street();
        street.System.GetIn(street.Player, street.Car);
        street.Host.Step(Frame);
        var heard = new List<(OnFootPlayer, EnterableVehicle)>();
        street.System.Exited += (p, c) => heard.Add((p, c));

        Assert.True(street.System.GetOut(street.Player));

        Assert.Equal(new[] { (street.Player, street.Car) }, heard);
        Assert.Null(street.Player.CurrentVehicle);
        Assert.Null(street.Car.Driver);
        Assert.False(street.Car.Car!.CanControl);
        // The car stays the scene's active car after its driver has left; what it loses is
        // CanControl.
        Assert.Same(street.Car.Car, VehicleScene.For(street.Host).ActivePlayerCar);
        Assert.True(street.Motor.Enabled);
        Assert.All(street.Player.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
        Assert.True(street.CharacterCamera.IsLive);
        Assert.False(street.Chase.GetComponent<Camera>()!.Enabled);
        var p = street.Player.Transform.Position;
        Assert.True(p.X < -1.4f && MathF.Abs(p.Z) < 1f, $"out on the driver's (left) side, at {p}");
        // With nobody seated, a second request is answered with false and not with an exception.
        Assert.False(street.System.GetOut(street.Player));
    }

    [Fact]
    public void Scenery_on_the_drivers_side_sends_the_driver_out_on_the_other()
    {
        var street = new Street();
        var wall = street.Host.CreateObject("Wall");
        // The wall is 1 m wide around X = -2.2, so it fills X from -2.7 to -1.7 and takes up the
        // space beside the driver's door. It is 10 m long, so stepping a little forward or back
        // does not get round it.
        wall.Transform.Position = new Vector3(-2.2f, 2f, 0f);
        wall.AddComponent<SolidBox>(b => b.Size = new Vector3(1f, 4f, 10f));
        street.System.GetIn(street.Player, street.Car);
        Assert.True(street.System.GetOut(street.Player));
        // The positive side is the right one, clear of the car's body.
        Assert.True(street.Player.Transform.Position.X > 1.4f);
    }

    [Fact]
    public void Leaving_is_refused_above_the_speed_limit_and_allowed_at_it()
    {
        var street = new Street();
        street.System.GetIn(street.Player, street.Car);
        var car = street.Car.Car!;
        // Needed so that the code's throttle holds; getting in has given the car to the player,
        // and no key is down.
        car.ExternalController = true;
        car.ThrottleInput = 1f;
        street.Host.Seconds(2f);
        var exits = 0;
        street.System.Exited += (_, _) => exits++;

        var speed = car.Speed;
        Assert.True(speed > 20f);
        // No step runs between reading the speed and the two attempts, so the car's speed is the
        // same for both. A limit 0.01 km/h below it refuses, and a limit equal to it allows, which
        // fixes the comparison as inclusive.
        street.System.LeaveSpeedLimitKmh = speed - 0.01f;
        Assert.False(street.System.CanLeave(street.Player));
        Assert.False(street.System.GetOut(street.Player));
        Assert.True(street.Player.IsInVehicle);
        Assert.Equal(0, exits);

        street.System.LeaveSpeedLimitKmh = speed;
        Assert.True(street.System.GetOut(street.Player));
        Assert.Equal(1, exits);
        Assert.Throws<ArgumentOutOfRangeException>(() => street.System.LeaveSpeedLimitKmh = -1f);
    }

    [Fact]
    public void A_car_removed_with_its_driver_inside_leaves_the_driver_on_foot()
    {
        var street = new Street();
        street.System.GetIn(street.Player, street.Car);
        var exits = 0;
        street.System.Exited += (_, _) => exits++;
        street.Host.Destroy(street.Car.GameObject);
        // The driver is released by the time this step has run. The exit is announced once, as
        // with an ordinary GetOut, so listeners need no separate case for a vanished car.
        street.Host.Step(Frame);
        Assert.False(street.Player.IsInVehicle);
        Assert.True(street.Motor.Enabled);
        Assert.Equal(1, exits);
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_others_from_hearing()
    {
        var street = new Street();
        var heard = false;
        // The failing listener is subscribed first on purpose: a plain multicast call would stop
        // at its exception and the second would not hear. GetIn must still return true, and the
        // exception ends up in the host's log.
        street.System.Entered += (_, _) => throw new InvalidOperationException("boom");
        street.System.Entered += (_, _) => heard = true;
        Assert.True(street.System.GetIn(street.Player, street.Car));
        Assert.True(heard);
        Assert.True(street.Host.Log.Contains("boom"));
    }

    [Fact]
    public void An_empty_car_stays_parked_whatever_its_control_flags_while_a_seated_driver_drives_it()
    {
        // Four metres behind the car's centre, so that walking along +Z leads into its tail.
        var street = new Street(new Vector3(0f, 0f, -4f));
        var car = street.Car.Car!;
        Assert.True(car.Parked);
        // A car the owner keeps controlling (the network's owner rule) with nobody in it: W walks the player on
        // into the car's tail, and the car neither drives off on that key nor gives way to the walker.
        car.CanControl = true;
        street.CharacterCamera.Yaw = 0f;
        // Lets the car and the walker settle first, so that the sinking onto the ground is not
        // counted as being pushed.
        street.Host.Seconds(1.2f);
        var parked = car.Transform.Position;
        street.Host.Input.PressKey(Key.W);
        street.Host.Seconds(2f);
        street.Host.Input.ReleaseKey(Key.W);
        // Guards the next check: had the walker not moved, a car standing still would prove
        // nothing.
        Assert.True(street.Motor.Transform.Position.Z > -3.5f, "the walker never reached the car");
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.05f, $"moved {Vector3.Distance(parked, car.Transform.Position):0.000} m");

        // CanControl was true before and stays so; the difference that lets the same key move the
        // car now is the seated driver, which clears Parked.
        Assert.True(street.System.GetIn(street.Player, street.Car));
        Assert.False(car.Parked);
        street.Host.Input.PressKey(Key.W);
        street.Host.Seconds(2f);
        street.Host.Input.ReleaseKey(Key.W);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) > 2f);

        // Leaving is refused above the speed limit, so the car is slowed with Space before the
        // driver gets out.
        street.Host.Input.PressKey(Key.Space);
        street.Host.Seconds(3f);
        street.Host.Input.ReleaseKey(Key.Space);
        Assert.True(street.System.GetOut(street.Player));
        Assert.True(car.Parked);
    }
}

public class InteractTests
{
    [Fact]
    public void The_interact_key_gets_in_at_the_targeted_car_and_out_again_once_per_press()
    {
        var street = new Street();
        street.Tap(Key.F);
        Assert.True(street.Player.IsInVehicle);
        street.Tap(Key.F);
        Assert.False(street.Player.IsInVehicle);
    }

    [Fact]
    public void The_game_can_take_over_the_packages_get_in_and_get_out_roads()
    {
        var street = new Street();
        var asked = new List<string>();
        var allow = false;
        // A route replaces the package's own action, so nobody is seated unless it calls GetIn
        // itself. While allow is false the request is recorded and goes no further.
        street.System.GetInRoute = (p, c) =>
        {
            asked.Add("in");
            if (allow) street.System.GetIn(p, c);
        };
        street.System.GetOutRoute = p =>
        {
            asked.Add("out");
            street.System.GetOut(p);
        };

        street.Tap(Key.F);
        Assert.False(street.Player.IsInVehicle);
        allow = true;
        // Interact takes the same road as the key, without a key press, and accounts for the
        // second "in".
        street.System.Interact();
        Assert.True(street.Player.IsInVehicle);
        street.Tap(Key.F);
        Assert.False(street.Player.IsInVehicle);
        Assert.Equal(new[] { "in", "in", "out" }, asked);

        // Getting in directly never goes round the route.
        street.System.GetIn(street.Player, street.Car);
        Assert.Equal(3, asked.Count);
    }

    [Fact]
    public void A_player_that_starts_seated_gets_in_through_the_route()
    {
        var host = Host();
        var system = VehicleEntrySystem.For(host);
        var routed = 0;
        // The route both counts and passes the request on; without the inner GetIn the player
        // would stay on foot.
        system.GetInRoute = (p, c) => { routed++; system.GetIn(p, c); };
        var car = Car(host).GameObject.AddComponent<EnterableVehicle>();
        host.CreateObject("Player").AddComponent<OnFootPlayer>(p => p.StartSeatedIn = car);
        host.Step(Frame);
        Assert.Equal(1, routed);
        Assert.Same(car, system.ActivePlayer!.CurrentVehicle);
    }

    [Fact]
    public void The_interaction_button_shows_only_at_a_car_or_inside_one_and_takes_the_packages_road()
    {
        var street = new Street(playerAt: new Vector3(-20f, 0f, 0f));
        var canvas = street.Host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = InteractionButton.Create(canvas.Transform);
        street.Host.Step(Frame);
        Assert.False(button.IsShown);
        // A hidden button must also refuse the click, and Click reports that by returning false.
        Assert.False(button.Button!.Click());

        street.Motor.Teleport(new Vector3(-2f, 0f, 0f));
        street.Host.Seconds(0.1f);
        Assert.True(button.IsShown);
        Assert.Equal(InteractionButton.GetInText, button.Label!.Value);
        Assert.True(button.Button.Click());
        Assert.True(street.Player.IsInVehicle);
        // The label is refreshed by a step and not by the click, so it is read one frame later.
        street.Host.Step(Frame);
        Assert.Equal(InteractionButton.GetOutText, button.Label.Value);
        button.Button.Click();
        Assert.False(street.Player.IsInVehicle);
    }
}
