using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarmaris.Engine;
using Tarmaris.Packages.City;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Packages.Bench;

/// <summary>
/// One headless frame (1/60 s) of the generated city with AI traffic and a player car driving in it: the traffic
/// planning, the Jitter2 step of every body, the cars' pose write-back and the engine's own frame work.
/// </summary>
[MemoryDiagnoser]
public class CityTrafficFrame
{
    private GameHost _host = null!;

    [Params(0, 50, 200)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions { RandomSeed = 1 });
        var city = _host.CreateObject("City").AddComponent<CityGenerator>(c => { c.BlocksX = 8; c.BlocksZ = 8; });
        _host.CreateObject("Traffic").AddComponent<TrafficSystem>(t => { t.City = city; t.CarCount = Cars; });
        var at = city.Graph.Position(city.NodeAt(4, 4)) + new Vector3(city.LaneOffset, 0f, 20f);
        var car = CarFactory.BuildDemoCar(_host.CreateObject("Player Car"), Color.Red);
        car.Transport(at, Quaternion.Identity);
        car.CanControl = true;
        car.ExternalController = true;
        car.ThrottleInput = 0.4f;
        car.SteerInput = 0.6f;
        // Let the traffic spread out and the car settle into its circle.
        _host.StepFrames(300);
    }

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}

/// <summary>A GPS route across the 8 by 8 city, corner to corner (what a route line does every half second).</summary>
[MemoryDiagnoser]
public class CityRoute
{
    private RoadGraph _graph = null!;
    private Vector3 _from;
    private Vector3 _to;

    [GlobalSetup]
    public void Setup()
    {
        var host = new GameHost();
        var city = host.CreateObject("City").AddComponent<CityGenerator>(c => { c.BlocksX = 8; c.BlocksZ = 8; });
        _graph = city.Graph;
        _from = city.Graph.Position(city.NodeAt(0, 0)) + new Vector3(3f, 0f, 17f);
        _to = city.Graph.Position(city.NodeAt(8, 8)) + new Vector3(-25f, 0f, -3f);
    }

    [Benchmark]
    public int Route() => _graph.FindRoute(_from, _to).Count;
}
