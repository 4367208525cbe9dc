using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Packages.City;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The scene added to the open world: street lamps along both pavements of the city's middle road, kept clear of
/// the crossings and of the car park's front; each post is solid, so cars stop at it and walkers go round.
/// </summary>
public sealed class PlaceholderAddons : IScenePiece
{
    public const float LampSpacing = 17f;
    public static readonly Vector3 PostSize = new(0.3f, 6f, 0.3f);

    public void Build(SceneContext ctx)
    {
        var host = ctx.Host;
        // Added to the open world, it stands in that world's city; on its own there is no street to light.
        if (host.FindObjectOfType<CityGenerator>() is not { IsBuilt: true } city) return;
        var props = host.CreateObject("Street Props");
        var graph = city.Graph;
        var row = city.BlocksZ / 2;
        var kerb = city.RoadWidth / 2f + city.PavementWidth - 0.6f;
        var park = city.Graph.Position(city.NodeAt(PlaceholderWorld.CarPark.I, PlaceholderWorld.CarPark.J));
        var n = 0;
        for (var i = 0; i < city.BlocksX; i++)
        {
            var from = graph.Position(city.NodeAt(i, row));
            for (var d = city.RoadWidth / 2f + 8f; d <= city.Pitch - city.RoadWidth / 2f - 8f; d += LampSpacing)
                foreach (var side in new[] { -1f, 1f })
                {
                    var at = from + new Vector3(d, 0f, side * kerb);
                    // The cars leave the car park across its front pavement.
                    if (side > 0 && at.X > park.X && at.X < park.X + city.Pitch) continue;
                    Lamp(props, $"Street Lamp {n++}", at, side);
                }
        }
    }

    private static void Lamp(GameObject parent, string name, Vector3 at, float side)
    {
        var lamp = parent.CreateChild(name, at);
        var grey = new Material(new Color(0.42f, 0.44f, 0.48f));
        lamp.CreateChild("Post", new Vector3(0f, PostSize.Y / 2f, 0f))
            .AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(PostSize); r.Material = grey; });
        lamp.CreateChild("Arm", new Vector3(0f, PostSize.Y - 0.1f, -side * 0.8f))
            .AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(0.16f, 0.16f, 1.6f)); r.Material = grey; });
        var glow = new Color(1f, 0.93f, 0.72f);
        lamp.CreateChild("Light", new Vector3(0f, PostSize.Y - 0.28f, -side * 1.5f))
            .AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(0.5f, 0.2f, 0.7f)); r.Material = new Material(glow) { Emission = glow }; });
        lamp.AddComponent<SolidBox>(b => { b.Size = PostSize; b.Center = new Vector3(0f, PostSize.Y / 2f, 0f); });
    }
}
