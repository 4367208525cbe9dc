/*
 * Pins down the car's behaviour on a simulated host: fuel, engine, driving, collisions, relocation
 * and wheels. A typical test creates a car, sets its inputs or presses a key, lets the host run
 * for some seconds and compares the resulting state. Inputs stay in force until changed, so
 * several tests clear the throttle before they measure. Speeds are in kilometres per hour and
 * distances in metres, and most bounds leave a margin because the motion comes out of a stepped
 * simulation.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.Vehicles;
using static Tarmaris.Packages.Tests.Vehicles.VehicleTestKit;

namespace Tarmaris.Packages.Tests.Vehicles;

public class FuelTests
{
    /// <summary>
    /// The setter clamps and does not throw: NaN and anything below zero become 0, and values above
    /// the new car's capacity of 62 become 62. A tiny positive amount such as 1e-30 is kept as it
    /// is and not rounded down to empty.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-0f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(1e-30f, 1e-30f)]
    [InlineData(30f, 30f)]
    [InlineData(62f, 62f)]
    [InlineData(62.0001f, 62f)]
    [InlineData(float.PositiveInfinity, 62f)]
    public void Fuel_is_kept_between_zero_and_the_capacity(float set, float expected)
    {
        var car = CodeDrivenCar(Host());
        car.Fuel = set;
        // Equality treats -0 and +0 as the same, so this passes for both. The reciprocal tells
        // them apart: 1 / +0 is positive infinity and 1 / -0 is negative infinity.
        Assert.Equal(expected, car.Fuel);
        // An empty tank is exactly +0, never -0 or a tiny leftover.
        if (expected == 0f) Assert.True(float.IsPositive(1f / car.Fuel));
    }

    [Fact]
    public void A_new_car_is_full_and_a_smaller_tank_lowers_the_fuel_with_it()
    {
        var car = CodeDrivenCar(Host());
        Assert.Equal(car.FuelCapacity, car.Fuel);
        car.Fuel = 50f;
        // The fuel of 50 no longer fits and is cut to 20 at once. A refused capacity throws and
        // must leave both values as they were, unlike a bad fuel value, which is clamped.
        car.FuelCapacity = 20f;
        Assert.Equal(20f, car.Fuel);
        Assert.Throws<ArgumentOutOfRangeException>(() => car.FuelCapacity = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => car.FuelCapacity = float.NaN);
        Assert.Equal(20f, car.Fuel);
    }

    [Fact]
    public void Driving_burns_the_tank_to_exactly_zero_and_stalls_the_engine_which_then_will_not_start()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        // At two units a second, one unit lasts half a second of full throttle, so the tank runs
        // dry well inside the 1.5 s that follow.
        car.FuelPerSecondFullThrottle = 2f;
        car.Fuel = 1f;
        car.ThrottleInput = 1f;
        var stalls = 0;
        car.EngineStopped += _ => stalls++;

        host.Seconds(1.5f);

        Assert.Equal(0f, car.Fuel);
        Assert.True(car.IsTankEmpty);
        Assert.False(car.EngineRunning);
        // The stall is reported once, although the car goes on being stepped with an empty tank
        // for about another second.
        Assert.Equal(1, stalls);

        car.StartEngine();
        // Longer than the one-second start delay, so the engine is still off because the tank is
        // empty and not because it needs more time.
        host.Seconds(1.5f);
        Assert.False(car.EngineRunning);

        car.Fuel = 10f;
        car.StartEngine();
        // After refuelling a new request is needed, and it takes the usual second; 1.1 s leaves a
        // margin for the frame length.
        host.Seconds(1.1f);
        Assert.True(car.EngineRunning);
    }

    [Fact]
    public void A_stopped_engine_burns_nothing()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        // Stopped first because a new car's engine is already running.
        car.StopEngine();
        car.Fuel = 5f;
        host.Seconds(2f);
        Assert.Equal(5f, car.Fuel);
    }
}

public class EngineTests
{
    [Fact]
    public void A_start_request_runs_the_engine_one_second_later()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.StopEngine();
        Assert.False(car.EngineRunning);

        car.StartEngine();
        host.Seconds(0.9f);
        Assert.False(car.EngineRunning);
        Assert.True(car.EngineStarting);

        // A second request while starting does not push the start back.
        car.StartEngine();
        // Brings the total since the first request to 1.05 s. If the second request had restarted
        // the delay, the engine would need until 1.9 s.
        host.Seconds(0.15f);
        Assert.True(car.EngineRunning);
        Assert.False(car.EngineStarting);
    }

    [Fact]
    public void A_start_request_while_running_is_ignored_and_stop_is_immediate()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        var starts = 0;
        car.EngineStarted += _ => starts++;
        Assert.True(car.EngineRunning);

        car.StartEngine();
        Assert.False(car.EngineStarting);
        // Waits past the start delay, so a start wrongly queued by the request would show up as an
        // event.
        host.Seconds(1.5f);
        Assert.True(car.EngineRunning);
        Assert.Equal(0, starts);

        car.ThrottleInput = 1f;
        car.StopEngine();
        Assert.False(car.EngineRunning);
        // Stopping also clears the throttle, so code that wants to drive on after a restart has to
        // set it again.
        Assert.Equal(0f, car.ThrottleInput);
    }

    [Fact]
    public void A_stop_cancels_a_start_under_way()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.StopEngine();
        car.StartEngine();
        host.Seconds(0.5f);
        car.StopEngine();
        // By now 1.5 s have passed since the request, more than the delay, so a start that was
        // still pending would have happened.
        host.Seconds(1f);
        Assert.False(car.EngineRunning);
    }

    [Fact]
    public void The_start_delay_is_game_time_and_waits_out_a_pause()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.StopEngine();
        car.StartEngine();
        host.Time.TimeScale = 0f;
        // Three seconds of steps at a time scale of zero add nothing to the delay, so the full
        // second is still to come afterwards.
        host.Seconds(3f);
        Assert.False(car.EngineRunning);
        host.Time.TimeScale = 1f;
        host.Seconds(1.05f);
        Assert.True(car.EngineRunning);
    }

    [Fact]
    public void Without_a_running_engine_the_throttle_does_not_move_the_car()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.StopEngine();
        // Set after StopEngine, which would otherwise clear it again.
        car.ThrottleInput = 1f;
        host.Seconds(2f);
        Assert.True(car.Speed < 0.5f, $"speed {car.Speed}");
    }
}

public class DrivingTests
{
    [Fact]
    public void Speed_is_kilometres_per_hour_of_the_distance_covered()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        host.Seconds(4f);
        // The car is measured while coasting, when its speed changes slowly. The average over the
        // half second must then lie between the speeds at its two ends, give or take 2 km/h.
        car.ThrottleInput = 0f;
        var before = car.Transform.Position;
        var speedBefore = car.Speed;
        host.Seconds(0.5f);
        var metresPerSecond = Vector3.Distance(before, car.Transform.Position) / 0.5f;
        var speedAfter = car.Speed;

        Assert.True(speedBefore > 60f, $"a car at full throttle for 4 s should pass 60 km/h, was {speedBefore}");
        // Multiplying metres per second by 3.6 gives kilometres per hour, so 20 m/s reads as 72.
        Assert.InRange(metresPerSecond * 3.6f, speedAfter - 2f, speedBefore + 2f);
        Assert.Equal(car.Velocity.Length() * 3.6f, car.Speed, 3);
    }

    [Fact]
    public void The_car_rests_on_the_ground_and_drives_along_its_heading()
    {
        var host = Host();
        var car = CodeDrivenCar(host, new Vector3(10f, 0.85f, -5f));
        host.Seconds(1f);
        // Dropped from 0.85, the car settles with its origin at ground level, which makes a Y of
        // about 0 the resting height.
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);

        // A yaw of 90 degrees turns the heading from +Z to +X. From X = 10 the car must pass 20
        // while Z stays within half a metre of -5.
        car.Transport(car.Transform.Position, MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)));
        car.ThrottleInput = 1f;
        host.Seconds(2f);
        var p = car.Transform.Position;
        Assert.True(p.X > 20f, $"facing +X the car should move along +X, is at {p}");
        Assert.InRange(p.Z, -5.5f, -4.5f);
    }

    [Fact]
    public void Steering_right_turns_the_car_right_and_straight_driving_never_drifts()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        var drifted = false;
        for (var i = 0; i < 120; i++)
        {
            host.Step(Frame);
            // Drift is collected over the whole run, because a short slip in one frame would be
            // gone by the end.
            drifted |= car.IsDrifting;
        }
        Assert.False(drifted);
        Assert.InRange(car.Transform.Position.X, -0.1f, 0.1f);

        car.SteerInput = 1f;
        host.Seconds(0.5f);
        Assert.True(car.Transform.Position.X > 0.5f, $"should turn right (+X), at {car.Transform.Position}");
        Assert.True(car.SteerAngle > 0f);
    }

    [Fact]
    public void The_handbrake_in_a_fast_turn_makes_the_car_drift()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        host.Seconds(4f);
        car.SteerInput = 1f;
        car.HandbrakeInput = 1f;
        var drifted = false;
        // Ends at the first frame that drifts, since the slide may be over again before the 60
        // frames are.
        for (var i = 0; i < 60 && !drifted; i++)
        {
            host.Step(Frame);
            drifted = car.IsDrifting;
        }
        Assert.True(drifted);
    }

    [Fact]
    public void Braking_stops_the_car_and_holding_the_brake_then_reverses()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        host.Seconds(3f);
        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        // Reaching a near standstill within 240 frames is the first half of the rule. The brake is
        // not released, and the same input then drives the car backwards, which gives a negative
        // forward speed.
        Assert.True(host.StepUntil(() => car.ForwardSpeed < 0.6f, 240, Frame));
        host.Seconds(2f);
        Assert.True(car.ForwardSpeed < -1f, $"should be reversing, forward speed {car.ForwardSpeed}");
        Assert.True(car.Speed <= car.MaxReverseKmh + 1f);
    }

    /// <summary>
    /// The two cases create the braking component before and after the car, so the outcome must not
    /// depend on which of them is updated first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_brake_set_by_code_in_every_physics_step_holds_a_car_the_player_drives(bool brakeBeforeCar)
    {
        var host = Host();
        var braker = brakeBeforeCar ? host.CreateObject("Braker").AddComponent<BrakeEveryStep>() : null;
        var car = Car(host, configure: c => c.CanControl = true);
        braker ??= host.CreateObject("Braker").AddComponent<BrakeEveryStep>();
        host.Input.PressKey(Key.W);
        host.Seconds(1f);
        // The braker has no car yet, so this speed comes from the W key alone. It shows that the
        // key is working before the brake has to hold against it.
        var unbraked = car.Speed;
        Assert.True(unbraked > 10f, $"the player's throttle should move the car, speed {unbraked}");

        // W stays down from here on, so the brake set by code competes with the player's throttle.
        braker.Car = car;
        host.Seconds(3f);
        Assert.True(car.Speed < 2f, $"the brake should hold the car, speed {car.Speed}");
    }

    [Fact]
    public void Only_a_car_under_the_players_control_reads_the_keys()
    {
        var host = Host();
        // Three cars hear the same key. The first has control, the second lacks it, and the third
        // has it but is driven externally, which overrules the keys.
        var mine = Car(host, configure: c => c.CanControl = true);
        var parked = Car(host, new Vector3(10, 0, 0));
        var ai = Car(host, new Vector3(20, 0, 0), c => { c.CanControl = true; c.ExternalController = true; });
        host.Input.PressKey(Key.W);
        host.Seconds(1.5f);
        Assert.True(mine.Speed > 10f);
        Assert.True(parked.Speed < 0.5f);
        Assert.True(ai.Speed < 0.5f);
    }
}

public class CollisionTests
{
    [Fact]
    public void A_building_stops_the_car_and_the_impact_damages_it_until_repaired()
    {
        var host = Host();
        var wall = host.CreateObject("Wall");
        // The wall is 1 m thick around Z = 40, so its near face is at 39.5. The car's front may
        // stop up to half a metre short of that or sink in by 0.1.
        wall.Transform.Position = new Vector3(0f, 5f, 40f);
        wall.AddComponent<SolidBox>(b => b.Size = new Vector3(20f, 10f, 1f));
        var car = CodeDrivenCar(host);
        var impacts = new List<float>();
        car.Collided += (_, kmh) => impacts.Add(kmh);
        car.ThrottleInput = 1f;
        host.Seconds(6f);

        var front = car.Transform.Position.Z + car.BodySize.Z / 2f;
        Assert.InRange(front, 39f, 39.6f);
        Assert.NotEmpty(impacts);
        Assert.True(car.Damage > 0f);

        // Repairing null is accepted and does nothing, so callers need not check for a car first.
        VehicleScene.Repair(null);
        VehicleScene.Repair(car);
        Assert.Equal(0f, car.Damage);
    }

    [Fact]
    public void Cars_push_against_each_other_instead_of_passing_through()
    {
        var host = Host();
        var parked = Car(host, new Vector3(0f, 0f, 20f));
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        host.Seconds(3f);
        // The positions are the bodies' centres, so two cars in line must keep about one car
        // length between them, taken here as at least 4 m.
        Assert.True(parked.Transform.Position.Z - car.Transform.Position.Z >= 4f, "the two bodies must not overlap");
        Assert.True(parked.Transform.Position.Z > 20.5f, "the parked car should have been shoved");
    }

    [Fact]
    public void Solid_scenery_leaves_the_world_with_its_object()
    {
        var host = Host();
        var world = VehicleWorld.For(host);
        var wall = host.CreateObject("Wall");
        wall.AddComponent<SolidBox>(b => b.Size = new Vector3(4f, 4f, 4f));
        // The box counts as soon as the component is added, while its removal is checked after a
        // step. At 4 m wide around the origin it surely covers the probed point.
        Assert.True(world.IsBlocked(Vector3.Zero, 0.1f));
        host.Destroy(wall);
        host.Step(Frame);
        Assert.False(world.IsBlocked(Vector3.Zero, 0.1f));
        // One zero side is enough for a box to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.AddSolidBox(Vector3.Zero, new Vector3(0f, 1f, 1f), Quaternion.Identity));
    }
}

public class TransportAndWheelTests
{
    [Fact]
    public void Transport_puts_the_car_upright_at_the_pose_and_still()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        host.Seconds(2f);
        // Cleared before the move, or the car would drive away from the target during the second
        // that follows.
        car.ThrottleInput = 0f;

        var target = new Vector3(-301f, 0.85f, -327f);
        // Of the rotation only the yaw of 180 degrees is kept; the tilts of 20 and 10 degrees are
        // dropped, so the car faces -Z and stands level.
        VehicleScene.Transport(car, target, MathUtil.FromEulerDegrees(new Vector3(20f, 180f, 10f)));
        Assert.Equal(target, car.Transform.Position);
        Assert.Equal(0f, car.Speed);
        // The pose is exact right after the call. The car then sinks from 0.85 to its resting
        // height, and X and Z must stay within 5 cm.
        host.Seconds(1f);

        var p = car.Transform.Position;
        Assert.InRange(p.X, -301.05f, -300.95f);
        Assert.InRange(p.Z, -327.05f, -326.95f);
        Assert.InRange(p.Y, -0.05f, 0.05f);
        var forward = car.Transform.Forward;
        Assert.True(forward.Z < -0.999f, $"should face -Z, faces {forward}");
        VehicleScene.Transport(null, target, Quaternion.Identity);
    }

    [Fact]
    public void Moving_the_object_directly_moves_the_body_too()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        host.Seconds(0.5f);
        // Written to the transform without Transport. The car must still be there half a second
        // later, so the simulation has to take over the new place and not put the old one back.
        car.Transform.Position = new Vector3(50f, 0f, 50f);
        host.Seconds(0.5f);
        Assert.InRange(car.Transform.Position.X, 49.9f, 50.1f);
        Assert.InRange(car.Transform.Position.Z, 49.9f, 50.1f);
    }

    [Fact]
    public void Wheels_roll_with_the_car_and_the_front_pair_steers()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        car.ThrottleInput = 1f;
        car.SteerInput = -1f;
        host.Seconds(1f);
        Assert.NotEqual(0f, car.WheelRollAngle);
        Assert.True(car.SteerAngle < 0f);
        // Index 0 is a front wheel and index 2 a rear one. Steering turns the front pivot alone,
        // so their rotations differ.
        var front = car.Wheels[0].Pivot.LocalRotation;
        var rear = car.Wheels[2].Pivot.LocalRotation;
        Assert.NotEqual(front, rear);
    }

    [Fact]
    public void Changing_wheels_puts_the_new_set_on_every_wheel_with_its_radius()
    {
        var host = Host();
        var car = CodeDrivenCar(host);
        host.Step(Frame);
        var racing = VehicleScene.ChangeableWheels[4];
        var y = car.Wheels[0].Pivot.LocalPosition.Y;
        var oldRadius = car.Wheels[0].Radius;

        VehicleScene.ChangeWheels(car, racing, applyRadius: true);
        // Repeated on purpose: putting on the same set again must not leave a second visual under
        // a pivot, which Assert.Single checks below.
        VehicleScene.ChangeWheels(car, racing, applyRadius: true);
        host.Step(Frame);

        Assert.Equal("Racing", racing.Name);
        foreach (var w in car.Wheels)
        {
            Assert.Equal(racing.Radius, w.Radius);
            Assert.Same(racing, w.Model);
            var visual = Assert.Single(w.Pivot.Children);
            Assert.Equal(WheelModel.VisualName, visual.GameObject.Name);
        }
        // The pivot rises by the difference in radius, so the bottom of the tyre stays at the same
        // height. Going from 0.3 to 0.35, for example, lifts it by 0.05.
        Assert.Equal(y + racing.Radius - oldRadius, car.Wheels[0].Pivot.LocalPosition.Y, 4);

        var street = VehicleScene.ChangeableWheels[0];
        // Without applyRadius the wheel keeps the radius it has, here that of the racing set,
        // whatever the new model says.
        VehicleScene.ChangeWheels(car, street, applyRadius: false);
        Assert.Equal(racing.Radius, car.Wheels[1].Radius);
    }

    [Fact]
    public void The_changeable_wheels_hold_at_least_five_distinct_sets()
    {
        var all = VehicleScene.ChangeableWheels;
        Assert.True(all.Count >= 5);
        // Sets are told apart by name, so two with the same name would make this count smaller
        // than the list.
        Assert.Equal(all.Count, all.Select(w => w.Name).Distinct().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => new WheelModel("Bad", 0f, 0.2f, Color.Black, Color.White, 5));
    }
}
