/*
 * Builds the visible model of a traffic car out of coloured boxes. Spawning draws an index below
 * the paint count and passes it to Build, which hangs a child object with that paint's mesh under
 * the car; the mesh is made on first use and then reused.
 */
using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.City;

/// <summary>The looks of traffic cars: a few paints, each one mesh shared by every car wearing it.</summary>
internal static class TrafficCarLooks
{
    private static readonly Color[] Paints =
    {
        new(0.85f, 0.85f, 0.87f), new(0.12f, 0.12f, 0.14f), new(0.7f, 0.1f, 0.1f), new(0.15f, 0.3f, 0.65f),
        new(0.55f, 0.57f, 0.6f), new(0.95f, 0.78f, 0.15f), new(0.2f, 0.45f, 0.3f), new(0.9f, 0.45f, 0.1f),
    };

    /// <summary>
    /// Must stay below Paints, since static initialisers run in textual order and this one reads
    /// that array.
    /// </summary>
    private static readonly Lazy<Mesh>[] Meshes = Paints.Select((p, i) => new Lazy<Mesh>(() => Make(p, i))).ToArray();

    public static int PaintCount => Paints.Length;

    public static void Build(GameObject car, int paint)
    {
        // An index out of range takes the nearest paint: -1 gives 0, and 8 gives 7.
        var mesh = Meshes[Math.Clamp(paint, 0, Paints.Length - 1)].Value;
        var model = car.CreateChild("Model");
        model.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(Color.White); });
    }

    private static Mesh Make(Color paint, int index)
    {
        var m = new MeshBuilder();
        var size = TrafficCar.BodySize;
        var glass = new Color(0.1f, 0.14f, 0.2f);
        var tyre = new Color(0.06f, 0.06f, 0.07f);
        // Every other paint is a van: a taller, longer cabin.
        var van = index % 3 == 2;
        m.Box(new Vector3(0f, 0.55f, 0f), new Vector3(size.X, 0.6f, size.Z), paint);
        // Indices 2 and 5 get this painted cabin; the others get a low glass one.
        if (van) m.Box(new Vector3(0f, 1.2f, -0.3f), new Vector3(size.X - 0.1f, 0.8f, size.Z - 1.1f), paint);
        else m.Box(new Vector3(0f, 1.1f, -0.2f), new Vector3(size.X - 0.3f, 0.55f, 2.1f), glass);
        if (van) m.Box(new Vector3(0f, 1.3f, 1.25f), new Vector3(size.X - 0.15f, 0.5f, 0.3f), glass);
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            // Lamps go at +Z because the car's yaw turns +Z to its heading.
            m.Box(new Vector3(x, 0.7f, size.Z / 2f + 0.01f), new Vector3(0.34f, 0.14f, 0.04f), new Color(1f, 0.95f, 0.78f));
            m.Box(new Vector3(x, 0.72f, -size.Z / 2f - 0.01f), new Vector3(0.34f, 0.12f, 0.04f), new Color(0.7f, 0.05f, 0.07f));
        }
        // Centre height 0.33 is half of 0.66, so tyres touch y = 0.
        foreach (var (x, z) in new[] { (-0.82f, 1.35f), (0.82f, 1.35f), (-0.82f, -1.35f), (0.82f, -1.35f) })
            m.Box(new Vector3(x, 0.33f, z), new Vector3(0.26f, 0.66f, 0.66f), tyre);
        return m.Build($"traffic car {index}");
    }
}
