using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;

namespace Tarmaris.Game.Multiplayer;

/// <summary>What car trading needs of a car's own-car flag: its item id and whether this client may still use it.</summary>
public interface IOwnCarFlag
{
    bool isMyCar { get; set; }
    string carNameOriginal { get; }
}

/// <summary>
/// Where car trading meets the car and character code built beside it. Each default works on what the packages
/// offer, so trading runs before the car spawner and the HUD exist; they replace a default when they land.
/// </summary>
public static class TradingSeams
{
    /// <summary>The own-car flag of a car, looked up from any object of it (the car's root or a part).</summary>
    public static Func<GameObject, IOwnCarFlag?> OwnCarFlag { get; set; } = DefaultOwnCarFlag;

    /// <summary>Takes the local player out of the car it sits in, when the car lets it.</summary>
    public static Action<GameHost> GetOutVehicle { get; set; } = DefaultGetOut;

    /// <summary>Whether an object, one of its children or one of its parents is an on-foot character.</summary>
    public static Func<GameObject, bool> IsOnFoot { get; set; } = DefaultIsOnFoot;

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        OwnCarFlag = DefaultOwnCarFlag;
        GetOutVehicle = DefaultGetOut;
        IsOnFoot = DefaultIsOnFoot;
    }

    private static IOwnCarFlag? DefaultOwnCarFlag(GameObject go) => go.GetComponentInParent<IOwnCarFlag>(includeInactive: true);

    private static void DefaultGetOut(GameHost host)
    {
        var entry = VehicleEntrySystem.For(host);
        if (entry.ActivePlayer is { IsInVehicle: true } player) entry.GetOut(player);
    }

    private static bool DefaultIsOnFoot(GameObject go) =>
        go.GetComponentInChildren<CharacterMotor>(includeInactive: true) is not null
        || go.GetComponentInChildren<OnFootPlayer>(includeInactive: true) is not null
        || go.GetComponentInParent<CharacterMotor>(includeInactive: true) is not null
        || go.GetComponentInParent<OnFootPlayer>(includeInactive: true) is not null;
}
