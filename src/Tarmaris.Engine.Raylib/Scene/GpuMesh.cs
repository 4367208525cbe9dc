using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>An engine mesh uploaded to the GPU: one or more raylib meshes (16-bit indices) and a bounding sphere.</summary>
internal sealed class GpuMesh
{
    public required RlMesh[] Parts;
    public required Vector3 Center;
    public required float Radius;
    public required WeakReference<Mesh> Owner;
}
