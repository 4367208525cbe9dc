using System.Numerics;

namespace Tarmaris.Packages.City;

/// <summary>A point on the road from node <see cref="A"/> to node <see cref="B"/>, <see cref="T"/> of the way along.</summary>
public readonly record struct RoadPoint(int A, int B, Vector3 Point, float T);
