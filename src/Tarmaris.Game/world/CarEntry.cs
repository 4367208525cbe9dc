using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.World;

/// <summary>
/// What the game adds to the package's get-in and get-out: the character hidden or shown on every client, the
/// vehicle audio, the minimap's camera and the own-car marker; and the gate that lets the package's own road enter
/// only the player's own car.
/// </summary>
public static class CarEntry
{
    public static void ExtendedGetIn(GameHost host, OnFootPlayer player, EnterableVehicle car)
    {
        var entry = VehicleEntrySystem.For(host);
        entry.GetIn(player, car);
        if (player.CurrentVehicle is not null) entry.ActivePlayer?.GetComponent<PV_Character>()?.HideCharacter();
        if (Component.Exists(My_RCC.Instance)) My_RCC.Instance!.TurnVehicleAudioON();
        if (Component.Exists(MinimapSystem.instance)) MinimapSystem.instance!.MinimapCar();
        VehicleScene.For(host).ActivePlayerCar?.GetComponent<MyCarIndicator>()?.myCar?.SetActive(false);
    }

    public static void ExtendedGetOut(GameHost host, OnFootPlayer player)
    {
        var entry = VehicleEntrySystem.For(host);
        if (player.CurrentVehicle is null || !entry.CanLeave(player)) return;
        entry.GetOut(player);
        if (player.CurrentVehicle is null) entry.ActivePlayer?.GetComponent<PV_Character>()?.ShowCharacter();
        if (Component.Exists(MinimapSystem.instance)) MinimapSystem.instance!.MinimapPlayer();
    }

    /// <summary>The package's own road in: only a car whose own-car flag is set on this client.</summary>
    public static void OwnCarGate(GameHost host, OnFootPlayer player, EnterableVehicle car)
    {
        if (VehicleEntrySystem.For(host).ActivePlayer is null) return;
        if (car.GameObject.GetComponentInParent<MyCarCheck>(includeInactive: true) is { isMyCar: true })
            ExtendedGetIn(host, player, car);
    }
}
