using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// Where car trading meets the car and character code built beside it, for one game: a service of its host. Each
/// default works on what the packages offer, so trading runs before the car spawner and the HUD exist; they replace
/// a default on their own host when they land.
/// </summary>
public sealed class TradingSeams
{
    private TradingSeams() { }

    /// <summary>The seams of <paramref name="host"/>'s game (the defaults until something replaces them).</summary>
    public static TradingSeams Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.GetOrAdd(static _ => new TradingSeams());
    }

    /// <summary>The own-car flag of a car, looked up from any object of it (the car's root or a part).</summary>
    public Func<GameObject, IOwnCarFlag?> OwnCarFlag { get; set; } = DefaultOwnCarFlag;

    /// <summary>Takes the local player out of the car it sits in, when the car lets it.</summary>
    public Action<GameHost> GetOutVehicle { get; set; } = DefaultGetOut;

    /// <summary>Whether an object, one of its children or one of its parents is an on-foot character.</summary>
    public Func<GameObject, bool> IsOnFoot { get; set; } = DefaultIsOnFoot;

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
