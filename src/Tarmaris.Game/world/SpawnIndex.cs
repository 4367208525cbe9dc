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

    /// <summary>Metres around a car spawn point within which a car already standing there makes it taken.</summary>
    public const float TakenRadius = 3f;

    /// <summary>
    /// The spawn index itself when its car point is free, else the next point round the list that no car stands on:
    /// a player who joins after another left takes the count of players, and may find the leaver's car still parked
    /// at that point. The index is kept when every point is taken or the list is too short for it.
    /// </summary>
    public static int FreeIndex(GameHost host, IReadOnlyList<Transform>? carPoints, int index)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (carPoints is null || index < 0 || index >= carPoints.Count) return index;
        var cars = Tarmaris.Packages.Vehicles.VehicleScene.For(host).Cars;
        bool Taken(Transform t) => cars.Any(c => Component.Exists(c) && Vector3.Distance(c.Transform.Position with { Y = 0 }, t.Position with { Y = 0 }) < TakenRadius);
        for (var k = 0; k < carPoints.Count; k++)
        {
            var i = (index + k) % carPoints.Count;
            if (carPoints[i] is { } t && !t.GameObject.IsDestroyed && !Taken(t)) return i;
        }
        return index;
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
