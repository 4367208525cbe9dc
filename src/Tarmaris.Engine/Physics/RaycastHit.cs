/*
 * Carries a ray hit: the collider, world point and distance.
 */
using System.Numerics;

namespace Tarmaris.Engine;

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
