using System.Numerics;

namespace Tarmaris.Packages.Minimap;

/// <summary>A press and release on a map view: the ground point under it and the map item there, if any.</summary>
public readonly record struct MapClick(Vector3 WorldPosition, MapItem? Item);
