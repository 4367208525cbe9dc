using System.Numerics;

namespace Tarmaris.Packages.Minimap;

/// <summary>A drag on a map view: the ground point where it began and the one under the pointer now.</summary>
public readonly record struct MapDrag(Vector3 StartWorldPosition, Vector3 WorldPosition);
