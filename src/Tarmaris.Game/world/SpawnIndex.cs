using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.World;

/// <summary>The spawn index of a room (the other players in it) and the point it picks.</summary>
public static class SpawnIndex
{
    /// <summary>Entries of the room's player list that are not the local player's record; 0 outside a room.</summary>
    public static int Count(RealtimeClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var n = 0;
        foreach (var p in client.PlayerList)
            if (!ReferenceEquals(p, client.LocalPlayer)) n++;
        return n;
    }

    /// <summary>The point at <paramref name="index"/>; false (nothing to spawn at) when the list is missing or too short.</summary>
    public static bool TryPoint(IReadOnlyList<Transform>? points, int index, out (Vector3 Position, Quaternion Rotation) point)
    {
        point = default;
        if (points is null || index < 0 || index >= points.Count || points[index] is not { } t || t.GameObject.IsDestroyed) return false;
        point = (t.Position, t.Rotation);
        return true;
    }
}
