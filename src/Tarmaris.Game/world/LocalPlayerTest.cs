using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.World;

/// <summary>
/// Whether a collider touching an activity's trigger is the local player's: the nearest network view on it or
/// above it must be this client's. Car triggers also need a target car: the local player's active car, taken
/// when some car first touches the trigger; on-foot triggers likewise need the active on-foot character.
/// </summary>
public static class LocalPlayerTest
{
    /// <summary>The nearest network view on the collider's object or above it belongs to this client.</summary>
    public static bool IsLocal(Collider other) => NetworkView.Get(other.GameObject) is { IsMine: true };

    /// <summary>The car test: fills <paramref name="target"/> from the active player car when a car touches.</summary>
    public static bool CarQualifies(ref CarController? target, Collider other)
    {
        if (!Component.Exists(target) && other.GameObject.GetComponentInParent<CarController>() is not null)
            target = VehicleScene.For(other.Host).ActivePlayerCar;
        return IsLocal(other) && Component.Exists(target);
    }

    /// <summary>The on-foot test: fills <paramref name="target"/> from the active on-foot player when a character touches.</summary>
    public static bool OnFootQualifies(ref CharacterMotor? target, Collider other)
    {
        if (!Component.Exists(target) && other.GameObject.GetComponentInParent<CharacterMotor>() is not null)
            target = VehicleEntrySystem.For(other.Host).ActivePlayer?.Motor;
        return IsLocal(other) && Component.Exists(target);
    }

    /// <summary>The transforms of the active objects with the tag, in the tag search's order.</summary>
    public static List<Transform> Locations(GameHost host, string tag) =>
        host.FindAllWithTag(tag).Select(g => g.Transform).ToList();

    /// <summary>One of the still existing transforms, drawn uniformly; none when all are gone.</summary>
    public static Transform? Draw(GameRandom random, List<Transform> from)
    {
        var live = from.Where(t => !t.GameObject.IsDestroyed).ToList();
        return live.Count == 0 ? null : live[random.Range(0, live.Count)];
    }

    /// <summary>One template path, drawn uniformly; none when there are none.</summary>
    public static string? Draw(GameRandom random, string[] from) =>
        from.Length == 0 ? null : from[random.Range(0, from.Length)];
}
