using System.Numerics;

namespace Tarmaris.Packages.Minimap;

/// <summary>The pointer over a map view (or just gone from it), the ground point under it and the item there.</summary>
public readonly record struct MapHover(bool IsOver, Vector3 WorldPosition, MapItem? Item);
