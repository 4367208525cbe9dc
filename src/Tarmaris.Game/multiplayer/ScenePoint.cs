using System.Numerics;

namespace Tarmaris.Game.Multiplayer;

/// <summary>A point in the scene: where something is created, and which way it faces.</summary>
public readonly record struct ScenePoint(Vector3 Position, Quaternion Rotation)
{
    public static ScenePoint At(Vector3 position) => new(position, Quaternion.Identity);
}
