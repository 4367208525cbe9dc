using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.City;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The open world's base: camera, sun, HUD canvas and the generated city with its traffic: a grid of six by six
/// blocks, a car park west of the middle where the players' cars stand, and a ring road round it all whose west
/// side carries the HUD's highway place.
/// </summary>
public sealed class PlaceholderWorld : IScenePiece
{
    /// <summary>The block left open as the players' car park.</summary>
    public static readonly (int I, int J) CarPark = (1, 3);

    /// <summary>The ring road's centre lines: its west side runs through the highway place at x -301.</summary>
    public static readonly Vector2 Ring = new(-Tarmaris.Game.World.My_RCC.HighwayPosition.X, 400f);

    public void Build(SceneContext ctx) => BuildWorld(ctx);

    public static void BuildWorld(SceneContext ctx)
    {
        WorldBasics.Build(ctx, new Vector3(-60, 150, -330), new Vector3(0, 0, -40), new Color(0.52f, 0.7f, 0.9f));
        // The generated city with its traffic; the world subsystems put the players' cars and activities in it.
        var city = ctx.Host.CreateObject("City");
        var generator = city.AddComponent<CityGenerator>(c =>
        {
            c.BlocksX = 6;
            c.BlocksZ = 6;
            c.Seed = 11;
            c.RingHalfSize = Ring;
            c.OpenBlocks = new[] { CarPark };
        });
        ctx.Put(SceneKeys.City, generator);
        var traffic = ctx.Host.CreateObject("Traffic");
        ctx.Put(SceneKeys.Traffic, traffic.AddComponent<TrafficSystem>(t => { t.City = generator; t.CarCount = 30; }));
    }
}
