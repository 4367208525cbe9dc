using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// A wheel set a car can be given: its looks and its radius in metres. Immutable; the changeable wheels are
/// listed in <see cref="ChangeableWheels"/>.
/// </summary>
public sealed record WheelModel
{
    public WheelModel(string name, float radius, float width, Color tyre, Color rim, int spokes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(radius > 0.1f && radius < 1.5f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, $"wheel '{name}': radius must be between 0.1 and 1.5 m");
        if (!(width > 0.05f && width < 1f)) throw new ArgumentOutOfRangeException(nameof(width), width, $"wheel '{name}': width must be between 0.05 and 1 m");
        if (spokes is < 0 or > 12) throw new ArgumentOutOfRangeException(nameof(spokes), spokes, $"wheel '{name}': 0 to 12 spokes");
        Name = name;
        Radius = radius;
        Width = width;
        Tyre = tyre;
        Rim = rim;
        Spokes = spokes;
    }

    public string Name { get; }
    public float Radius { get; }
    public float Width { get; }
    public Color Tyre { get; }
    public Color Rim { get; }
    public int Spokes { get; }

    /// <summary>Name of the object that holds a wheel's looks under its pivot.</summary>
    public const string VisualName = "Wheel Visual";

    /// <summary>Builds the wheel's looks under <paramref name="pivot"/>: a tyre on its side, the rim and spokes.</summary>
    public GameObject BuildVisual(Transform pivot, float radius)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        var host = pivot.GameObject.Host;
        var root = host.CreateObject(VisualName, pivot);
        // Cylinders stand on Y; the axle runs along X.
        var side = MathUtil.FromEulerDegrees(new Vector3(0, 0, 90));
        Parts.Add(root, "Tyre", Mesh.Cylinder(radius, Width, 20), Tyre, Vector3.Zero, side);
        Parts.Add(root, "Rim", Mesh.Cylinder(radius * 0.62f, Width + 0.02f, 16), Rim, Vector3.Zero, side);
        for (var i = 0; i < Spokes; i++)
        {
            var angle = i * 360f / Spokes;
            Parts.Add(root, "Spoke", Mesh.Box(new Vector3(Width + 0.04f, radius * 1.1f, radius * 0.12f)), Rim.Multiply(new Color(0.8f, 0.8f, 0.8f)),
                Vector3.Zero, MathUtil.FromEulerDegrees(new Vector3(angle, 0, 0)));
        }
        return root;
    }

}
