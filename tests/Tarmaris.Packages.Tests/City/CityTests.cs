/*
 * Builds small cities on a headless host and checks their road grid, their buildings and the
 * traffic that drives on them. CityKit makes the city first and then the traffic, which needs a
 * city to take its roads from. Positions are judged by their distance from the nearest road's
 * centre line, so the same measure serves for buildings that must stay off the road and cars that
 * must stay on it. Fixed seeds make the layouts repeatable.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.City;
using Tarmaris.Packages.Vehicles;
using static Tarmaris.Packages.Tests.Vehicles.VehicleTestKit;

namespace Tarmaris.Packages.Tests.City;

internal static class CityKit
{
    /// <summary>
    /// The settings are made in the callback because the city is already built when AddComponent
    /// returns; set afterwards they would come too late. The one block count is used for both
    /// directions.
    /// </summary>
    public static CityGenerator SmallCity(GameHost host, int blocks = 3, int seed = 1, float parks = 0.08f) =>
        host.CreateObject("City").AddComponent<CityGenerator>(c => { c.BlocksX = blocks; c.BlocksZ = blocks; c.Seed = seed; c.ParkShare = parks; });

    public static TrafficSystem Traffic(GameHost host, CityGenerator city, int cars)
    {
        var traffic = host.CreateObject("Traffic").AddComponent<TrafficSystem>(t => { t.City = city; t.CarCount = cars; });
        // Cars spawn on the first step, not when the component is added, so callers get a filled
        // list.
        host.Step(Frame);
        return traffic;
    }

    /// <summary>Metres from a point to the nearest road's centre line.</summary>
    public static float OffRoad(CityGenerator city, Vector3 p)
    {
        // Throws if the graph has no road at all, so this is only for built cities.
        var on = city.Graph.NearestRoadPoint(p)!.Value.Point;
        // Height is flattened out, so a tall building's centre measures the same as a point on the
        // ground.
        return Vector3.Distance(on with { Y = 0f }, p with { Y = 0f });
    }
}

public class CityGeneratorTests
{
    [Fact]
    public void The_city_is_a_grid_of_roads_with_an_intersection_at_every_corner_of_every_block()
    {
        var host = Host();
        var city = CityKit.SmallCity(host, blocks: 3);
        Assert.True(city.IsBuilt);
        // Three blocks a side have 4 road lines each way, so 4 x 4 = 16 crossings, and 4 lines of
        // 3 stretches in two directions make 24 roads.
        Assert.Equal(16, city.Graph.NodeCount);
        Assert.Equal(24, city.Graph.Roads().Count());
        var corner = city.NodeAt(0, 0);
        Assert.Equal(2, city.Graph.Neighbours(corner).Count);
        Assert.Equal(4, city.Graph.Neighbours(city.NodeAt(1, 1)).Count);
        Assert.Equal(city.Pitch, Vector3.Distance(city.Graph.Position(city.NodeAt(0, 0)), city.Graph.Position(city.NodeAt(1, 0))), 3);
        Assert.NotNull(city.Graph.FindPath(city.NodeAt(0, 0), city.NodeAt(3, 3)));
    }

    [Fact]
    public void Buildings_stand_clear_of_the_roads_vary_in_height_and_block_cars()
    {
        var host = Host();
        var city = CityKit.SmallCity(host, blocks: 4);
        Assert.NotEmpty(city.Buildings);
        var half = city.RoadWidth / 2f;
        foreach (var (c, size) in city.Buildings)
        {
            // The footprint's side facing the nearest road keeps off the asphalt.
            Assert.True(CityKit.OffRoad(city, c) > half + MathF.Min(size.X, size.Z) / 2f - 0.01f, $"building at {c} size {size} stands on a road");
        }
        // Only buildings taller than 4 count, so low ones cannot supply the variety.
        var heights = city.Buildings.Where(b => b.Size.Y > 4f).Select(b => b.Size.Y).Distinct().Count();
        Assert.True(heights > 3, "heights should vary");
        var world = VehicleWorld.For(host);
        var tallest = city.Buildings.MaxBy(b => b.Size.Y);
        Assert.True(world.IsBlocked(tallest.Center, 0.1f));
        // The probe is lifted by 1 with a radius of 0.5, which keeps it clear of the road surface
        // under the crossing.
        Assert.False(world.IsBlocked(city.Graph.Position(city.NodeAt(1, 1)) + Vector3.UnitY, 0.5f));
    }

    [Fact]
    public void The_same_seed_builds_the_same_city_and_another_seed_another()
    {
        // Every city gets its own host, so the seed is the only thing that can make the lists
        // differ.
        var one = CityKit.SmallCity(Host(), seed: 5).Buildings.ToArray();
        var again = CityKit.SmallCity(Host(), seed: 5).Buildings.ToArray();
        var other = CityKit.SmallCity(Host(), seed: 6).Buildings.ToArray();
        Assert.Equal(one, again);
        Assert.NotEqual(one, other);
    }

    [Fact]
    public void A_car_cannot_drive_through_a_block()
    {
        var host = Host();
        // With a park share of zero the block is not left open, so there is a building to drive
        // at.
        var city = CityKit.SmallCity(host, blocks: 2, parks: 0f);
        host.Step(Frame);
        // From the left road, straight at the first block's building nearest that road.
        var target = city.Buildings.Where(b => b.Center.X < 0f && b.Center.Z < 0f).MinBy(b => b.Center.X - b.Size.X / 2f);
        // Starts on the left road level with the building's centre, so that a turn of 90 degrees
        // points the car straight at it.
        var start = city.Graph.Position(city.NodeAt(0, 0)) with { Z = target.Center.Z };
        var car = CodeDrivenCar(host, start);
        car.Transport(start, MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)));
        car.ThrottleInput = 1f;
        host.Seconds(5f);
        // The block begins half a road and one pavement from the centre line; the check allows 2
        // more for the car running up against the wall.
        var blockEdge = start.X + city.RoadWidth / 2f + city.PavementWidth;
        Assert.True(car.Transform.Position.X < blockEdge + 2f, $"the car drove into the block, at {car.Transform.Position}");
    }

    [Fact]
    public void A_bad_layout_is_refused_with_the_citys_name()
    {
        var host = Host();
        // A city needs at least one block each way; the refusal arrives as a log entry that names
        // the object, not as an exception here.
        host.CreateObject("Tiny").AddComponent<CityGenerator>(c => c.BlocksX = 0);
        Assert.True(host.Log.Contains("City 'Tiny'"));
    }
}

public class TrafficTests
{
    [Fact]
    public void Traffic_cars_spawn_on_the_lanes_and_keep_to_the_roads_as_they_drive()
    {
        var host = Host();
        var city = CityKit.SmallCity(host, blocks: 3);
        var traffic = CityKit.Traffic(host, city, 30);
        Assert.Equal(30, traffic.Cars.Count);
        var starts = traffic.Cars.Select(c => c.Position).ToArray();
        // Cars drive beside the centre line, not on it, so the distance should be the lane offset,
        // give or take half a metre.
        foreach (var car in traffic.Cars)
            Assert.InRange(CityKit.OffRoad(city, car.Position), city.LaneOffset - 0.5f, city.LaneOffset + 0.5f);

        var worst = 0f;
        // Runs 1,200 steps and samples every 30th, which gives 40 looks at every car.
        for (var i = 0; i < 60 * 20; i++)
        {
            host.Step(Frame);
            if (i % 30 == 0)
                foreach (var car in traffic.Cars) worst = MathF.Max(worst, CityKit.OffRoad(city, car.Position));
        }
        Assert.True(worst < city.RoadWidth / 2f, $"a car left the road by {worst} m");
        var moved = traffic.Cars.Select((c, i) => Vector3.Distance(c.Position, starts[i])).ToArray();
        // This is the straight distance from the start, so a car that circled back counts as
        // little moved; more than 20 of the 30 is enough.
        Assert.True(moved.Count(d => d > 30f) > 20, "most cars should have driven somewhere");
        Assert.All(traffic.Cars, c => Assert.InRange(c.SpeedKmh, 0f, traffic.MaxSpeedKmh + 0.1f));
        Assert.All(traffic.Cars, c => Assert.Equal(c.Position, c.Transform.Position));
    }

    [Fact]
    public void Switching_traffic_off_takes_its_cars_off_the_streets_and_on_brings_them_back_where_they_were()
    {
        var host = Host();
        var city = CityKit.SmallCity(host, blocks: 3);
        var traffic = CityKit.Traffic(host, city, 20);
        var world = VehicleWorld.For(host);
        var withCars = world.BodyCount;
        host.Seconds(1f);

        traffic.SwitchOff();
        Assert.False(traffic.IsOn);
        // Switching off removes the physics bodies as well as hiding the cars, so nothing
        // invisible is left to hit.
        Assert.Equal(withCars - 20, world.BodyCount);
        var parked = traffic.Cars.Select(c => c.Position).ToArray();
        host.Seconds(2f);
        Assert.Equal(parked, traffic.Cars.Select(c => c.Position).ToArray());
        Assert.All(traffic.Cars, c => Assert.False(c.GameObject.ActiveInHierarchy));

        traffic.SwitchOn();
        Assert.True(traffic.IsOn);
        Assert.Equal(withCars, world.BodyCount);
        host.Seconds(1f);
        Assert.NotEqual(parked, traffic.Cars.Select(c => c.Position).ToArray());
    }

    [Fact]
    public void Traffic_that_starts_hidden_spawns_once_it_is_switched_on()
    {
        var host = Host();
        var city = CityKit.SmallCity(host, blocks: 2);
        var go = host.CreateObject("Traffic");
        go.SetActive(false);
        // The city is not assigned here; the traffic has to find it in the scene by itself, as the
        // last check confirms.
        var traffic = go.AddComponent<TrafficSystem>(t => t.CarCount = 5);
        host.Seconds(0.5f);
        Assert.Empty(traffic.Cars);
        traffic.SwitchOn();
        host.Step(Frame);
        Assert.Equal(5, traffic.Cars.Count);
        Assert.Same(city, traffic.City);
    }

    [Fact]
    public void Traffic_queues_behind_a_car_standing_in_its_lane()
    {
        var host = Host();
        var city = CityKit.SmallCity(host, blocks: 2);
        var traffic = CityKit.Traffic(host, city, 1);
        var lead = traffic.Cars[0];
        // Park a car a little way ahead in the same lane.
        var blocker = Car(host, lead.Position + lead.Heading * 15f);
        // Turns the parked car to the lead car's heading as well, so it stands along the lane.
        blocker.Transport(lead.Position + lead.Heading * 15f, lead.Transform.Rotation);
        host.Seconds(6f);
        var gap = Vector3.Distance(lead.Position, blocker.Transform.Position);
        // The gap began at 15, so the lead car may only have closed it, and 5 between centres
        // shows it stopped before touching.
        Assert.InRange(gap, 5f, 15f);
        Assert.True(lead.SpeedKmh < 1f, $"should wait behind it, going {lead.SpeedKmh} km/h");

        // With the lane free again the waiting car must pick up speed by itself.
        host.Destroy(blocker.GameObject);
        host.Seconds(3f);
        Assert.True(lead.SpeedKmh > 10f);
    }

    [Fact]
    public void Without_a_city_the_traffic_makes_nothing_and_says_so()
    {
        var host = Host();
        var traffic = host.CreateObject("Traffic").AddComponent<TrafficSystem>();
        host.Step(Frame);
        Assert.Empty(traffic.Cars);
        Assert.True(host.Log.Contains("no city"));
    }
}
