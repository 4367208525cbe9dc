using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Shell;
using Tarmaris.Game.Showroom;
using Tarmaris.Game.World;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.WorldCore;

/// <summary>The open world built headless, with the game's registrations cleared first.</summary>
internal sealed class WorldCoreKit
{
    public GameHost Host { get; }
    public RealtimeClient Client => RealtimeSession.For(Host).Client;

    private WorldCoreKit(GameHost host) { Host = host; }

    /// <summary>
    /// The lobby's open-world scene run on its own: offline, stepped until the fallback's room has the player's
    /// character and car in it.
    /// </summary>
    public static WorldCoreKit World(string scene = GameScenes.Demo, bool settle = true, bool offline = false)
    {
        var game = new TestGame(null, new TestGameOptions { Seed = 7 });
        var host = game.Host;
        // The lobby's offline button switches the client before the scene loads.
        if (offline) game.Client.OfflineMode = true;
        game.Load(scene);
        var kit = new WorldCoreKit(host);
        if (settle) Assert.True(host.StepUntil(() => kit.Car is not null && kit.Player is not null, 600), $"the player and the car never appeared: {kit.Client.State} room={kit.Client.InRoom} player={kit.Player is not null} car={kit.Car is not null}; " + string.Join(" / ", host.Log.Entries.Select(e => e.Message).TakeLast(12)));
        if (settle) host.StepFrames(2);
        return kit;
    }

    public CarController? Car => VehicleScene.For(Host).ActivePlayerCar;
    public OnFootPlayer? Player => VehicleEntrySystem.For(Host).ActivePlayer;
    public My_RCC Hud => My_RCC.Instance!;

    public Button Button(string name) =>
        Host.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == name);

    public GameObject Object(string name) => Host.Find(name) ?? Host.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.GameObject).First(g => g.Name == name);

    /// <summary>Puts the player beside its car's driver door, on foot, so it targets the car.</summary>
    public void WalkToCar()
    {
        var car = Car!.GetComponent<EnterableVehicle>()!;
        Player!.Motor!.Teleport(car.ExitPosition());
        Host.StepFrames(3);
        Assert.Same(car, Player.TargetedVehicle);
    }
}
