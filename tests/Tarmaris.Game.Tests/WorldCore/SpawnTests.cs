/*
 * Loads the open world with nobody else in it and checks what start-up leaves behind: an offline
 * room, the free car marked as the local one, the chase camera on it and the character linked to
 * it. WorldCoreKit.World() loads the scene and steps the host until both car and player exist, so
 * the test only reads state. Vector3Tolerance lets the spawn position be compared loosely.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.World;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Packages.Voice;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.WorldCore;

public class SpawnTests
{
    [Fact]
    public void World_run_alone_plays_offline_and_spawns_the_free_car_and_the_character_wired_in()
    {
        var kit = WorldCoreKit.World();
        Assert.True(kit.Client.OfflineMode);
        Assert.True(kit.Client.InRoom);
        var car = kit.Car!;
        Assert.Equal(CarCatalog.Free.carName, car.GetComponent<MyCarCheck>()!.carNameOriginal);
        Assert.True(car.GetComponent<MyCarCheck>()!.isMyCar);
        var spawner = InitialCarSpawner.instance!;
        Assert.Same(car, spawner.newVehicle);
        Assert.False(spawner.spawnCarButton!.ActiveSelf);
        var chase = VehicleScene.For(kit.Host).ActiveCamera!;
        Assert.Same(car.Transform, chase.Target);
        // The free car's own camera values, made for its size.
        var own = car.GetComponent<FOVSetter>()!;
        Assert.Equal(own.distance, chase.TPSDistance);
        Assert.Equal(own.height, chase.TPSHeight);
        var character = kit.Player!.GetComponent<PV_Character>()!;
        // The character knows its car by network view id, not by reference, so the two ids have to
        // agree.
        Assert.Equal(NetworkView.Get(car.GameObject)!.ViewId, character.carViewID);
        Assert.Same(car.GetComponent<VoicePositionTracker>(), kit.Hud.voiceScriptCar);
        Assert.Same(kit.Player.GetComponent<VoicePositionTracker>(), kit.Hud.voiceScriptCharacter);
        // Both stand at spawn point 0: the first player of the room.
        Assert.Equal(CarSpawnLocationController.instance!.spawnPoints[0].Position, car.Transform.Position, new Vector3Tolerance(0.3f));
        Assert.True(car.GetComponent<MyCarIndicator>()!.myCar!.ActiveSelf);
        Assert.Empty(kit.Host.Log.Errors);
    }
}

/// <summary>
/// Closeness does not carry over from pair to pair, so this suits single comparisons, not sets or
/// dictionaries.
/// </summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
{
    public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors within the tolerance count as equal and must hash alike, which only a constant
    /// guarantees.
    /// </summary>
    public int GetHashCode(System.Numerics.Vector3 v) => 0;
}
