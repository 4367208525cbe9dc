using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>The one way the packages draw a piece of a model: a child object with a mesh in a plain colour.</summary>
internal static class Parts
{
    public static GameObject Add(GameObject parent, string name, Mesh mesh, Color color, Vector3 at, Quaternion? rotation = null)
    {
        var go = parent.CreateChild(name, at);
        if (rotation is { } r) go.Transform.LocalRotation = r;
        go.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = new Material(color); });
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Vector3 size, Vector3 at, Color color) =>
        Add(parent, name, Mesh.Box(size), color, at);
}
