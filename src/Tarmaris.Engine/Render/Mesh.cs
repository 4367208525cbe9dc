/*
 * Holds triangle geometry and builds boxes, planes, cylinders and spheres. The constructor checks
 * that the arrays fit together and keeps them without copying. Box, Cylinder and Sphere gather
 * vertices, normals and indices in lists and pass the new mesh through FixWinding, so their index
 * order need not be right for each face; Plane writes its order out directly. Cube is shared
 * through a locked cache, while the other builders return a new mesh per call.
 */
using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>Triangles with normals (and optional vertex colours), built in code.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in triangles", nameof(indices));
        // With this check, FixWinding can index the vertex and normal arrays without testing
        // again.
        if (indices.Any(i => i < 0 || i >= vertices.Length)) throw new ArgumentException("index out of range", nameof(indices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }

    /// <summary>The window's uploaded copy.</summary>
    public object? PlatformHandle { get; set; }

    /// <summary>
    /// Computed from the vertices on each read, so keep the result when it is needed often. An
    /// empty mesh gives a zero box at the origin.
    /// </summary>
    public Bounds LocalBounds
    {
        get
        {
            if (Vertices.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            // Starting from a real vertex, not zero, keeps the origin out of the box of a mesh
            // that lies away from it.
            var min = Vertices[0];
            var max = Vertices[0];
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return new Bounds(min, max);
        }
    }

    private static readonly Dictionary<string, Mesh> Shared = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        // The lock also covers make, so two threads asking at once get one mesh. Callers share
        // that instance, including its arrays and PlatformHandle.
        lock (Shared)
        {
            if (!Shared.TryGetValue(key, out var m)) Shared[key] = m = make();
            return m;
        }
    }

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => Cached("cube", () => Box(Vector3.One));

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        // Adds one side with its own four vertices, because a box corner needs a different normal
        // on each of its three sides: 24 vertices in all.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * new Vector3(h.X, h.Y, h.Z);
            // The dot product picks the half size along u, and Abs drops its sign so that only u
            // sets the direction. For size (2, 4, 6) and u = -Z it is 3, giving hu = (0, 0, -3).
            var hu = u * Vector3.Abs(Vector3.Dot(u, h) * Vector3.One);
            var hv = v * Vector3.Abs(Vector3.Dot(v, h) * Vector3.One);
            var b = verts.Count;
            verts.AddRange(new[] { c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv });
            norms.AddRange(new[] { n, n, n, n });
            idx.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return FixWinding(new Mesh("box", verts.ToArray(), norms.ToArray(), idx.ToArray()));
    }

    /// <summary>A flat square on the XZ plane facing up.</summary>
    public static Mesh Plane(float size)
    {
        var h = size * 0.5f;
        return new Mesh("plane",
            new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new[] { 0, 2, 1, 0, 3, 2 });
    }

    /// <summary>A cylinder along the Y axis (wheels lie it on its side).</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        var hh = height * 0.5f;
        // The first angle is repeated at the end to close the seam: 24 segments make 25 bottom and
        // top pairs, so b + 3 exists for the last segment too.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            verts.Add(n * radius + new Vector3(0, -hh, 0)); norms.Add(n);
            verts.Add(n * radius + new Vector3(0, hh, 0)); norms.Add(n);
        }
        for (var i = 0; i < segments; i++)
        {
            var b = i * 2;
            idx.AddRange(new[] { b, b + 1, b + 3, b, b + 3, b + 2 });
        }
        // The caps get their own vertices, as their normals point along Y and not outwards. Both
        // use the same index order, which faces down, so FixWinding turns the top one.
        foreach (var (y, n) in new[] { (hh, Vector3.UnitY), (-hh, -Vector3.UnitY) })
        {
            var center = verts.Count;
            verts.Add(new Vector3(0, y, 0)); norms.Add(n);
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                verts.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius)); norms.Add(n);
            }
            for (var i = 0; i < segments; i++) idx.AddRange(new[] { center, center + 1 + i, center + 2 + i });
        }
        return FixWinding(new Mesh("cylinder", verts.ToArray(), norms.ToArray(), idx.ToArray()));
    }

    public static Mesh Sphere(float radius, int rings = 12, int segments = 18)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                norms.Add(n);
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // Each ring holds segments + 1 vertices, so b lies one ring below a. With 18
                // segments, r = 1 and s = 2 give a = 21 and b = 40.
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                idx.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        return FixWinding(new Mesh("sphere", verts.ToArray(), norms.ToArray(), idx.ToArray()));
    }

    /// <summary>Turns every triangle so it winds counter-clockwise seen from the side its normals face.</summary>
    private static Mesh FixWinding(Mesh m)
    {
        // Swaps in the mesh's own index array, which is fine for the builders since each passes a
        // fresh one.
        var idx = m.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = m.Vertices[idx[i]];
            var b = m.Vertices[idx[i + 1]];
            var c = m.Vertices[idx[i + 2]];
            var faceN = Vector3.Cross(b - a, c - a);
            // The sum need not be normalised, because only the sign of the dot product matters. A
            // triangle without area, as at a sphere's top, gives 0 and keeps its order.
            var n = m.Normals[idx[i]] + m.Normals[idx[i + 1]] + m.Normals[idx[i + 2]];
            if (Vector3.Dot(faceN, n) < 0f) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        return m;
    }
}
