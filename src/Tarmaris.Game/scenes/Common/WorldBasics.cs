using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.City;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>The camera, the sun and the main canvas every scene starts with.</summary>
public static class WorldBasics
{
    public static Canvas Build(SceneContext ctx, Vector3 cameraAt, Vector3 lookAt, Color sky, string canvasTag = "MainCanvas")
    {
        var host = ctx.Host;
        var cam = host.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = cameraAt;
        cam.Transform.LookAt(lookAt);
        cam.AddComponent<Camera>(c => c.ClearColor = sky);
        cam.AddComponent<AudioListener>();
        ctx.Put("MainCamera", cam.GetComponent<Camera>()!);

        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50, -30, 0));
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.1f; l.Color = new Color(1f, 0.97f, 0.9f); });

        var canvas = UiFactory.Canvas(host, "Canvas", 0, canvasTag);
        ctx.Put("MainCanvas", canvas);
        return canvas;
    }
}

/// <summary>
/// The open world's base: camera, sun, HUD canvas and the generated city with its traffic: a grid of six by six
/// blocks, a car park west of the middle where the players' cars stand, and a ring road round it all whose west
/// side carries the HUD's highway place.
/// </summary>
public sealed class PlaceholderWorld : IScenePiece
{
    public string Scene => GameScenes.City;
    public int Order => 0;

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
        ctx.Put("City", generator);
        var traffic = ctx.Host.CreateObject("Traffic");
        ctx.Put("Traffic", traffic.AddComponent<TrafficSystem>(t => { t.City = generator; t.CarCount = 30; }));
    }
}

public sealed class PlaceholderDemo : IScenePiece
{
    public string Scene => GameScenes.Demo;
    public int Order => 0;
    public void Build(SceneContext ctx) => PlaceholderWorld.BuildWorld(ctx);
}

public sealed class PlaceholderAddons : IScenePiece
{
    public string Scene => GameScenes.CityAddons;
    public int Order => 0;

    public void Build(SceneContext ctx)
    {
        // The additive scene brings extra props into the open world.
        var host = ctx.Host;
        for (var i = 0; i < 6; i++)
        {
            var block = host.CreateObject($"Block {i}");
            block.Transform.Position = new Vector3(-30 + i * 12, 4, 30);
            block.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(8, 8, 8)); r.Material = new Material(new Color(0.6f, 0.6f, 0.65f)); });
        }
    }
}
