using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Packages.City;

/// <summary>
/// Gathers many coloured boxes and ground quads into one mesh with vertex colours, so a city block or a traffic car
/// is one draw instead of dozens.
/// </summary>
internal sealed class MeshBuilder
{
    private static readonly Mesh Cube = Mesh.Box(Vector3.One);
    private static readonly Mesh Quad = Mesh.Plane(1f);

    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    /// <summary>An axis-aligned box, optionally turned about the vertical axis by <paramref name="yaw"/> radians about <paramref name="pivot"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float yaw = 0f, Vector3 pivot = default) =>
        Add(Cube, center, size, color, yaw, pivot);

    /// <summary>A flat rectangle facing up, <paramref name="size"/> X by Z.</summary>
    public void Ground(Vector3 center, Vector2 size, Color color, float yaw = 0f, Vector3 pivot = default) =>
        Add(Quad, center, new Vector3(size.X, 1f, size.Y), color, yaw, pivot);

    private void Add(Mesh unit, Vector3 center, Vector3 size, Color color, float yaw, Vector3 pivot)
    {
        var turn = yaw == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var first = _vertices.Count;
        for (var i = 0; i < unit.Vertices.Length; i++)
        {
            var p = center + unit.Vertices[i] * size;
            _vertices.Add(yaw == 0f ? p : pivot + Vector3.Transform(p - pivot, turn));
            _normals.Add(yaw == 0f ? unit.Normals[i] : Vector3.Transform(unit.Normals[i], turn));
            _colors.Add(color);
        }
        foreach (var idx in unit.Indices) _indices.Add(first + idx);
    }

    public Mesh Build(string name) => new(name, _vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _colors.ToArray());

    /// <summary>Puts the gathered mesh on a new child of <paramref name="parent"/> (white material, so the vertex colours show).</summary>
    public GameObject Emit(Transform parent, string name)
    {
        var go = parent.GameObject.Host.CreateObject(name, parent);
        var mesh = Build(name);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(Color.White); });
        return go;
    }
}
