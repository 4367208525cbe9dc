using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Content;

/// <summary>
/// The emojis players show over their cars: round faces built from spheres and boxes, registered under
/// "Emojis/Prefabs/Stroked_emojis/" + name. Each face has its features on both sides, so it reads from the chase
/// camera behind the car and from the front, and goes by itself a few seconds after it is shown.
/// </summary>
public static class Emojis
{
    public const string Root = "Emojis/Prefabs/Stroked_emojis/";
    public const float Radius = 0.45f;
    public const float ShownSeconds = 6f;

    /// <summary>One emoji: its name (the template's), the face colour and the caption its button shows.</summary>
    public sealed record Emoji(string Name, Color Face, string Caption, Action<GameObject, float> Features);

    private static readonly Color Yellow = Color.FromHex("#FFC928FF");
    private static readonly Color Ink = Color.FromHex("#2A1A0EFF");
    private static readonly Color Red = Color.FromHex("#E0453AFF");
    private static readonly Color Blue = Color.FromHex("#49D4FFFF");

    public static readonly IReadOnlyList<Emoji> All =
    [
        new("Smile", Yellow, ":)", (f, z) => { Eyes(f, z, 0.07f); Mouth(f, z, 0.26f, 0.05f, -0.15f); }),
        new("Laugh", Yellow, ":D", (f, z) => { Eyes(f, z, 0.07f); Mouth(f, z, 0.3f, 0.14f, -0.14f); }),
        new("Wink", Yellow, ";)", (f, z) => { Eye(f, z, -0.15f, 0.07f); Bar(f, z, new(0.15f, 0.12f), new(0.12f, 0.03f), Ink); Mouth(f, z, 0.24f, 0.05f, -0.15f); }),
        new("Cool", Yellow, "B)", (f, z) => { Bar(f, z, new(0, 0.11f), new(0.56f, 0.12f), Ink); Mouth(f, z, 0.22f, 0.04f, -0.16f); }),
        new("Love", Yellow, "<3", (f, z) => { Eye(f, z, -0.15f, 0.09f, Red); Eye(f, z, 0.15f, 0.09f, Red); Mouth(f, z, 0.24f, 0.06f, -0.15f); }),
        new("Wow", Yellow, ":O", (f, z) => { Eyes(f, z, 0.07f); Eye(f, z, 0, 0.09f, Ink, -0.17f); }),
        new("Sad", Yellow, ":(", (f, z) => { Eyes(f, z, 0.07f); Mouth(f, z, 0.22f, 0.04f, -0.2f); Eye(f, z, -0.2f, 0.05f, Blue, -0.02f); }),
        new("Angry", Red, ">:(", (f, z) =>
        {
            Eyes(f, z, 0.07f);
            Bar(f, z, new(-0.15f, 0.22f), new(0.18f, 0.04f), Ink, -20f);
            Bar(f, z, new(0.15f, 0.22f), new(0.18f, 0.04f), Ink, 20f);
            Mouth(f, z, 0.24f, 0.04f, -0.17f);
        }),
    ];

    public static IEnumerable<string> Names => All.Select(e => e.Name);

    /// <summary>
    /// A name an emoji can have: letters, digits and '_' only, so a name from the network never reaches a template
    /// outside the emoji folder.
    /// </summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 32 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    public static void RegisterTemplates(Templates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var emoji in All) templates.Register(Root + emoji.Name, root => Build(root, emoji));
    }

    private static void Build(GameObject root, Emoji emoji)
    {
        var face = root.CreateChild("Face");
        Part(face, Mesh.Sphere(Radius, 14, 20), emoji.Face, Vector3.Zero, emissive: true);
        // Features on the face's back and front.
        emoji.Features(face, -Radius);
        emoji.Features(face, Radius);
        root.AddComponent<SelfDestruct>(s => s.time = ShownSeconds);
    }

    private static void Eyes(GameObject face, float z, float size)
    {
        Eye(face, z, -0.15f, size);
        Eye(face, z, 0.15f, size);
    }

    private static void Eye(GameObject face, float z, float x, float size, Color? color = null, float y = 0.1f) =>
        Part(face, Mesh.Sphere(size, 8, 10), color ?? Ink, new Vector3(x, y, z * 0.92f));

    private static void Mouth(GameObject face, float z, float width, float height, float y) =>
        Part(face, Mesh.Box(new Vector3(width, height, 0.08f)), Ink, new Vector3(0, y, z * 0.9f));

    private static void Bar(GameObject face, float z, Vector2 at, Vector2 size, Color color, float roll = 0f)
    {
        var part = Part(face, Mesh.Box(new Vector3(size.X, size.Y, 0.08f)), color, new Vector3(at.X, at.Y, z * 0.93f));
        part.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 0, roll));
    }

    private static GameObject Part(GameObject parent, Mesh mesh, Color color, Vector3 at, bool emissive = false)
    {
        var go = parent.CreateChild("Part", at);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.CastShadows = false;
            r.Material = new Material(color) { Emission = emissive ? new Color(color.R * 0.25f, color.G * 0.25f, color.B * 0.25f) : Color.Black };
        });
        return go;
    }
}
