/*
 * Loads generated scenes into a headless game host and measures where spawn bays, the highway
 * place, street lamps, map colours and parked cars end up. Most tests go through one loader that
 * registers the scenes, puts the realtime client offline and steps a few frames; the spawn
 * controllers are read from static instances, so loading has to come first. Tests that need the
 * player's car then step the host until the vehicle scene reports one. Distances to roads are
 * taken on the ground plane against the city's road graph.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.World;
using Tarmaris.Packages.City;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Tests.OpenWorld;

/// <summary>Where things stand in the generated city: the car park, the ring road's highway place, the street props.</summary>
public sealed class CityLayoutTests
{
    private static GameHost Load(string scene)
    {
        var host = new GameHost(new GameHostOptions { RandomSeed = 7 });
        GameScenes.Register(host, new GameServices(host, new GameSettings()));
        // Offline from the start, in a room of its own as the lobby would have left it (the City's connector joins one).
        var client = Tarmaris.Realtime.Client.RealtimeSession.For(host).Client;
        // Offline mode is set before joining a room and loading the scene, so both already run
        // against the offline client.
        client.OfflineMode = true;
        if (scene == GameScenes.Demo) client.JoinRandomRoom();
        host.Scenes.LoadNow(scene);
        // Five frames let the scene's objects start before a test looks them up.
        host.StepFrames(5);
        return host;
    }

    /// <summary>
    /// Flattens both points to Y = 0, so height differences don't count. The result is the distance
    /// to the nearest point on the road graph, which is why callers compare it with half the road
    /// width to find the road's edge.
    /// </summary>
    private static float FromRoad(CityGenerator city, Vector3 at) =>
        Vector3.Distance(city.Graph.NearestRoadPoint(at)!.Value.Point with { Y = 0 }, at with { Y = 0 });

    [Theory]
    [InlineData(GameScenes.City)]
    [InlineData(GameScenes.Demo)]
    public void The_spawn_bays_lie_off_every_road_and_a_fresh_car_stands_untouched_while_the_traffic_runs(string scene)
    {
        var host = Load(scene);
        var city = host.FindObjectOfType<CityGenerator>()!;
        var bays = CarSpawnLocationController.instance!.spawnPoints;
        var walkers = CharSpawnLocationController.instance!.spawnPoints;
        Assert.Equal(8, bays.Count);
        Assert.Equal(8, bays.Select(b => b.Position).Distinct().Count());
        for (var i = 0; i < bays.Count; i++)
        {
            // Half the width reaches the road's edge and 2 m more is clearance: on a 10 m wide
            // road a bay must be more than 7 m from the nearest road point.
            Assert.True(FromRoad(city, bays[i].Position) > city.RoadWidth / 2f + 2f, $"bay {i} is on a road");
            // Bays and character spawn points are paired by index, so both lists must keep the
            // same order.
            Assert.InRange(Vector3.Distance(bays[i].Position, walkers[i].Position), 3f, 6f);
            Assert.DoesNotContain(city.Buildings, b => Vector3.Distance(b.Center with { Y = 0 }, bays[i].Position) < b.Size.X / 2f + 3f);
        }

        // The car spawned on its own (no menu before) stays where it was parked while the traffic drives for a while.
        var cars = VehicleScene.For(host);
        // On a timeout the host's log messages become the failure text, showing what stopped the
        // spawn.
        Assert.True(host.StepUntil(() => cars.ActivePlayerCar is not null, 600), string.Join("\n", host.Log.Entries.Select(e => e.Message)));
        var car = cars.ActivePlayerCar!;
        // One second lets the car settle on its wheels, so the reference position doesn't include
        // that movement.
        host.StepSeconds(1f);
        var parked = car.Transform.Position;
        host.StepSeconds(15f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.1f);
        // Proves that traffic was really moving; without it, a still car would pass in an empty or
        // frozen city.
        Assert.True(host.FindObjectOfType<TrafficSystem>()!.Cars.Count(c => c.SpeedKmh > 3f) > 5, "the traffic stood still");
    }

    [Fact]
    public void Highway_puts_the_car_on_the_ring_road_heading_along_it_and_the_ring_joins_the_city()
    {
        var host = Load(GameScenes.City);
        var city = host.FindObjectOfType<CityGenerator>()!;
        var place = My_RCC.HighwayPosition;
        Assert.False(city.Extent.Contains(place with { Y = 0 }), "the highway place is inside the grid");
        var road = city.Graph.NearestRoadPoint(place)!.Value;
        Assert.True(Vector3.Distance(road.Point with { Y = 0 }, place with { Y = 0 }) < city.RoadWidth / 4f);
        // A road's A and B ends may run either way, so the absolute dot product accepts both
        // headings. The 0.99 limit allows about 8 degrees of deviation.
        var along = Vector3.Normalize(city.Graph.Position(road.B) - city.Graph.Position(road.A));
        var heading = Vector3.Transform(Vector3.UnitZ, My_RCC.HighwayRotation);
        Assert.True(MathF.Abs(Vector3.Dot(along, heading)) > 0.99f, "the car faces across the ring road");

        var bay = CarSpawnLocationController.instance!.spawnPoints[0].Position;
        var route = city.Graph.FindRoute(bay, place);
        // A route of more than four points shows that the graph links the bay to the ring; an
        // empty route fails here.
        Assert.True(route.Count > 4);

        var cars = VehicleScene.For(host);
        // The car must exist before the teleport, since its position is read afterwards.
        Assert.True(host.StepUntil(() => cars.ActivePlayerCar is not null, 600));
        host.FindObjectOfType<My_RCC>()!.TeleportHighway();
        host.StepFrames(30);
        Assert.True(FromRoad(city, cars.ActivePlayerCar!.Transform.Position) < city.RoadWidth / 2f);
    }

    [Fact]
    public void The_added_scenes_street_lamps_are_solid_and_stand_on_pavements_off_the_roads()
    {
        var host = Load(GameScenes.City);
        // Additive loading keeps the city in place, so its generator and the added lamps can be
        // measured together.
        host.Scenes.LoadScene(GameScenes.CityAddons, LoadSceneMode.Additive);
        host.StepFrames(3);
        var city = host.FindObjectOfType<CityGenerator>()!;
        var lamps = host.FindObjectsOfType<SolidBox>().Where(b => b.Name.StartsWith("Street Lamp", StringComparison.Ordinal)).ToList();
        // The count also guards the check below, which would pass on an empty list.
        Assert.True(lamps.Count > 20);
        Assert.All(lamps, l =>
        {
            Assert.NotNull(l.Handle);
            // Accepts the strip from 0.5 m past the road's edge to the pavement's outer edge: with
            // a 10 m road and a 3 m pavement, 5.5 to 8 m.
            Assert.InRange(FromRoad(city, l.Transform.Position), city.RoadWidth / 2f + 0.5f, city.RoadWidth / 2f + city.PavementWidth);
        });
        // A car driven at a post stops there.
        var world = VehicleWorld.For(host);
        Assert.True(world.IsBlocked(lamps[0].Transform.Position + new Vector3(0, 1, 0), 0.1f));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Every_car_model_brings_its_own_camera_distance_and_height_and_the_spawn_takes_them()
    {
        var seen = new List<(string Car, float Length, float Distance, float Height)>();
        foreach (var model in CarCatalog.All)
        {
            // Each model gets a host of its own, so no other car is present when its camera values
            // are read.
            var host = new GameHost(new GameHostOptions());
            var root = host.CreateObject(model.carName);
            NetworkTemplates.BuildCar(root, model.carName);
            var fov = root.GetComponent<FOVSetter>()!;
            seen.Add((model.carName, CarModels.Styles[model.carName].Length, fov.distance, fov.height));
        }
        // More than half the models need a distinct distance and height pair: with ten cars, at
        // least six pairs.
        Assert.True(seen.Select(s => (s.Distance, s.Height)).Distinct().Count() > seen.Count / 2, "the cars share their camera values");
        var shortest = seen.MinBy(s => s.Length);
        var longest = seen.MaxBy(s => s.Length);
        Assert.True(longest.Distance > shortest.Distance);
        // The default car size must map exactly to the default camera values, so those constants
        // have to change together.
        Assert.Equal((FOVSetter.DefaultDistance, FOVSetter.DefaultHeight), FOVSetter.For(FOVSetter.DefaultCarLength, FOVSetter.DefaultCarHeight));

        var city = Load(GameScenes.City);
        var cars = VehicleScene.For(city);
        Assert.True(city.StepUntil(() => cars.ActivePlayerCar is not null, 600));
        var own = cars.ActivePlayerCar!.GetComponent<FOVSetter>()!;
        Assert.Equal(own.distance, cars.ActiveCamera!.TPSDistance);
        Assert.Equal(own.height, cars.ActiveCamera.TPSHeight);
    }

    [Fact]
    public void On_the_map_the_walker_the_cars_and_each_kind_of_place_have_colours_far_apart()
    {
        var host = Load(GameScenes.City);
        // Reads the colour from the map item on the object itself. Kinds below come either from a
        // template or from the loaded scene.
        Color Of(GameObject g) => g.GetComponent<Tarmaris.Packages.Minimap.MapItem>()!.Color;
        GameObject Made(string path) => host.Templates.Instantiate(path, Vector3.Zero, Quaternion.Identity)!;
        var kinds = new (string Kind, Color Color)[]
        {
            ("walker", Of(Made(NetworkTemplates.CharacterPath))),
            ("car", Of(Made(CarCatalog.Free.ModelPath))),
            ("repair station", Of(host.Find("RepairStation")!)),
            ("fuel station", Of(host.Find("FuelStation")!)),
            ("taxi station", Of(host.FindObjectOfType<TaxiJob>()!.GameObject)),
            ("passenger", Of(Made(Tarmaris.Game.Scenes.World.ActivitiesWorld.Passenger))),
            ("food station", Of(host.FindObjectOfType<FoodDeliveryStart>()!.GameObject)),
        };
        foreach (var a in kinds)
            foreach (var b in kinds)
            {
                // Ordinal order keeps one of each pair and skips a kind against itself: "car" with
                // "walker" is measured, "walker" with "car" is not. Seven kinds give 21
                // comparisons.
                if (string.CompareOrdinal(a.Kind, b.Kind) >= 0) continue;
                // Straight-line distance in RGB, ignoring alpha. A difference of 0.2 in each
                // channel gives about 0.35 and passes; 0.2 in a single channel fails.
                var d = MathF.Sqrt(MathF.Pow(a.Color.R - b.Color.R, 2) + MathF.Pow(a.Color.G - b.Color.G, 2) + MathF.Pow(a.Color.B - b.Color.B, 2));
                Assert.True(d > 0.3f, $"the {a.Kind} and the {b.Kind} look alike on the map ({d:0.00})");
            }
    }

    [Fact]
    public void A_car_left_on_the_players_bay_sends_the_character_and_the_new_car_to_the_next_free_bay()
    {
        var host = Load(GameScenes.City);
        var bays = CarSpawnLocationController.instance!.spawnPoints;
        // A leaver's car still parked where the first player of the room would spawn.
        var leftover = host.CreateObject("Leftover");
        leftover.Transform.SetPositionAndRotation(bays[0].Position, bays[0].Rotation);
        // The leftover car has to stand in bay 0 before the spawn button is clicked, because the
        // click is what places the character.
        NetworkTemplates.BuildCar(leftover, CarCatalog.Free.carName);
        var cars = VehicleScene.For(host);
        Assert.True(host.StepUntil(() => host.FindObjectsOfType<Button>().Any(b => b.Name == "SpawnCharacterButton"), 600));
        Assert.True(host.FindObjectsOfType<Button>().Single(b => b.Name == "SpawnCharacterButton").Click());
        var walker = Tarmaris.Packages.VehicleEntry.VehicleEntrySystem.For(host).ActivePlayer!;
        Assert.True(host.StepUntil(() => cars.ActivePlayerCar is not null, 600));
        var own = cars.ActivePlayerCar!;
        Assert.NotSame(leftover.GetComponent<CarController>(), own);
        // Bay 1 is expected for the car and character point 1 for the walker, so the pair moves on
        // together. Half a metre leaves room for settling.
        Assert.True(Vector3.Distance(own.Transform.Position, bays[1].Position) < 0.5f, $"the car took {own.Transform.Position}");
        Assert.True(Vector3.Distance(walker.Transform.Position, CharSpawnLocationController.instance!.spawnPoints[1].Position) < 0.5f);
    }
}
