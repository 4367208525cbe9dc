using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>
/// Puts the car package on a car object: the controller, a mirror rigid body, and the model's box collider
/// tagged "Car" for the game's triggers. <see cref="BuildDemoCar"/> also draws a plain car for scenes and tests
/// that have no model of their own.
/// </summary>
public static class CarFactory
{
    public const string ColliderName = "Car Collider";
    public const string CarTag = "Car";

    /// <summary>
    /// Makes <paramref name="root"/> (origin on the ground under the car's centre, facing +Z) drivable. The wheel
    /// pivots are front left, front right, rear left, rear right; the front pair steers.
    /// </summary>
    public static CarController MakeDrivable(GameObject root, Vector3 bodySize, IReadOnlyList<Transform> wheelPivots, float wheelRadius,
        Action<CarController>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(wheelPivots);
        var center = new Vector3(0f, bodySize.Y / 2f, 0f);
        var colliderObject = root.CreateChild(ColliderName);
        colliderObject.Tag = CarTag;
        colliderObject.AddComponent<BoxCollider>(b => { b.Size = bodySize; b.Center = center; });
        if (root.GetComponent<Rigidbody>() is null)
            root.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; r.GroundHeight = null; });
        return root.AddComponent<CarController>(c =>
        {
            c.BodySize = bodySize;
            c.BodyCenter = center;
            for (var i = 0; i < wheelPivots.Count; i++) c.Wheels.Add(new CarWheel(wheelPivots[i], steers: i < 2, wheelRadius));
            if (wheelPivots.Count >= 4) c.Wheelbase = MathF.Max(1f, wheelPivots[0].LocalPosition.Z - wheelPivots[2].LocalPosition.Z);
            configure?.Invoke(c);
        });
    }

    /// <summary>Draws a plain hatchback in <paramref name="paint"/> into <paramref name="root"/> and makes it drivable.</summary>
    public static CarController BuildDemoCar(GameObject root, Color paint, Action<CarController>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var size = new Vector3(1.8f, 1.35f, 4.1f);
        var model = root.CreateChild("Model");
        Parts.Box(model, "Body", new Vector3(1.8f, 0.62f, 4.1f), new Vector3(0f, 0.55f, 0f), paint);
        Parts.Box(model, "Cabin", new Vector3(1.5f, 0.55f, 2.1f), new Vector3(0f, 1.1f, -0.25f), new Color(0.12f, 0.16f, 0.22f));
        Parts.Box(model, "Roof", new Vector3(1.52f, 0.06f, 1.8f), new Vector3(0f, 1.4f, -0.3f), paint);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Parts.Box(model, "Headlight", new Vector3(0.36f, 0.14f, 0.05f), new Vector3(x, 0.72f, 2.06f), new Color(1f, 0.96f, 0.8f));
            Parts.Box(model, "Taillight", new Vector3(0.36f, 0.12f, 0.05f), new Vector3(x, 0.74f, -2.06f), new Color(0.75f, 0.05f, 0.08f));
        }
        var wheel = ChangeableWheels.All[0];
        var wheels = root.CreateChild("Wheels");
        var pivots = new List<Transform>();
        foreach (var (name, x, z) in new[] { ("Wheel FL", -0.82f, 1.3f), ("Wheel FR", 0.82f, 1.3f), ("Wheel RL", -0.82f, -1.3f), ("Wheel RR", 0.82f, -1.3f) })
        {
            var pivot = wheels.CreateChild(name, new Vector3(x, wheel.Radius, z));
            wheel.BuildVisual(pivot.Transform, wheel.Radius);
            pivots.Add(pivot.Transform);
        }
        return MakeDrivable(root, size, pivots, wheel.Radius, configure);
    }
}
