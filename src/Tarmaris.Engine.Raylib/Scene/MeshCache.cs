using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>
/// Uploads each engine <see cref="Mesh"/> once (kept on its handle; a mesh is not read again, so make a new one
/// to change it). Raylib's meshes take 16-bit indices, so a bigger mesh is split into parts. The engine's meshes
/// have no texture coordinates; they get a projection from the mesh's bounds along each vertex's main axis.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int MaxPartVertices = ushort.MaxValue;
    private readonly List<GpuMesh> _uploaded = new();

    public int Count => _uploaded.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (mesh.PlatformHandle is GpuMesh g) return g;
        g = Upload(mesh);
        mesh.PlatformHandle = g;
        _uploaded.Add(g);
        return g;
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        var b = mesh.LocalBounds;
        var center = (b.Min + b.Max) * 0.5f;
        var radius = (b.Max - b.Min).Length() * 0.5f;
        var parts = new List<RlMesh>();
        foreach (var (verts, idx) in Split(mesh.Indices))
            parts.Add(UploadPart(mesh, verts, idx, b.Min, b.Max - b.Min));
        return new GpuMesh { Parts = parts.ToArray(), Center = center, Radius = radius, Owner = new WeakReference<Mesh>(mesh) };
    }

    /// <summary>Groups whole triangles so no group uses more than 65535 distinct vertices.</summary>
    internal static IEnumerable<(int[] Vertices, ushort[] Indices)> Split(int[] indices)
    {
        var map = new Dictionary<int, ushort>();
        var verts = new List<int>();
        var idx = new List<ushort>();
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (!map.ContainsKey(indices[i + k])) fresh++;
            if (verts.Count + fresh > MaxPartVertices)
            {
                yield return (verts.ToArray(), idx.ToArray());
                map.Clear();
                verts.Clear();
                idx.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = indices[i + k];
                if (!map.TryGetValue(v, out var local))
                {
                    local = (ushort)verts.Count;
                    map[v] = local;
                    verts.Add(v);
                }
                idx.Add(local);
            }
        }
        if (idx.Count > 0) yield return (verts.ToArray(), idx.ToArray());
    }

    private static RlMesh UploadPart(Mesh mesh, int[] verts, ushort[] idx, Vector3 min, Vector3 size)
    {
        var m = new RlMesh { VertexCount = verts.Length, TriangleCount = idx.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<RlColor>();
        var inv = new Vector3(size.X > 1e-6f ? 1f / size.X : 0f, size.Y > 1e-6f ? 1f / size.Y : 0f, size.Z > 1e-6f ? 1f / size.Z : 0f);
        for (var i = 0; i < verts.Length; i++)
        {
            var src = verts[i];
            var p = mesh.Vertices[src];
            var n = mesh.Normals[src];
            pos[i] = p;
            nor[i] = n;
            var t = (p - min) * inv;
            var a = Vector3.Abs(n);
            // Project along the normal's main axis; the picture's top is up (or far, on a floor).
            uv[i] = a.Y >= a.X && a.Y >= a.Z ? new Vector2(t.X, t.Z) : a.X >= a.Z ? new Vector2(t.Z, 1f - t.Y) : new Vector2(t.X, 1f - t.Y);
            col[i] = mesh.Colors is { } c && src < c.Length ? c[src].ToRl() : new RlColor(255, 255, 255, 255);
        }
        idx.CopyTo(m.IndicesAs<ushort>());
        RL.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Frees meshes whose engine mesh nobody holds any more.</summary>
    public void Sweep()
    {
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Owner.TryGetTarget(out _)) continue;
            foreach (var p in _uploaded[i].Parts) RL.UnloadMesh(p);
            _uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in _uploaded)
        {
            foreach (var p in g.Parts) RL.UnloadMesh(p);
            if (g.Owner.TryGetTarget(out var m) && m.PlatformHandle == g) m.PlatformHandle = null;
        }
        _uploaded.Clear();
    }
}
