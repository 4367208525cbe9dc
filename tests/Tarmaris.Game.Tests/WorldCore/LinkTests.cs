/*
 * Covers small connections between world objects that are easy to break: input snapping, the link
 * from player to camera, traffic visibility and the car spawner's index. The snapping test is a
 * pure call. The others build a world and step frames, since the links are made during updates;
 * those that ask for an unsettled world choose the room state themselves before looking at the
 * result.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.World;
using Tarmaris.Packages.City;
using Tarmaris.Packages.OnFoot;

namespace Tarmaris.Game.Tests.WorldCore;

/// <summary>Camera links, the traffic switch, the animator's input steps and the spawn index's limits.</summary>
public class LinkTests
{
    /// <summary>
    /// The sign is kept and the size falls into bands: 0.3 gives 0.5 and 0.7 gives 1. The value
    /// 0.55 itself belongs to neither band and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(-0.9f, -1f)]
    [InlineData(0.7f, 1f)]
    [InlineData(-0.2f, -0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(0.55f, 0f)]
    [InlineData(-0.55f, 0f)]
    public void Movement_input_snaps_to_half_steps(float input, float snapped) => Assert.Equal(snapped, AnimatorManager.Snap(input));

    [Fact]
    public void A_lost_character_camera_is_linked_again_to_the_player_camera_at_the_next_physics_step()
    {
        var kit = WorldCoreKit.World();
        var player = kit.Player!;
        var cam = kit.Host.FindWithTag("PlayerCamera")!.GetComponent<CharacterCamera>()!;
        Assert.Same(cam, player.CharacterCamera);
        Assert.Same(player.Transform, cam.Target);
        player.CharacterCamera = null;
        kit.Host.StepFrames(3);
        Assert.Same(cam, player.CharacterCamera);
    }

    [Fact]
    public void Traffic_runs_in_the_offline_room_of_the_lobby_and_is_hidden_online()
    {
        var offline = WorldCoreKit.World(settle: false, offline: true);
        offline.Host.StepFrames(2);
        Assert.True(offline.Host.FindObjectOfType<TrafficSystem>()!.GameObject.ActiveSelf);

        var online = WorldCoreKit.World(settle: false);
        online.Host.StepFrames(2);
        Assert.Null(online.Host.FindObjectOfType<TrafficSystem>());
    }

    [Fact]
    public void A_spawn_index_past_the_point_list_spawns_nothing_and_keeps_the_button()
    {
        var kit = WorldCoreKit.World(settle: false);
        kit.Host.StepFrames(1);
        // Leaves a single spawn point, so index 0 is valid and 1 is the first index past the end.
        // RemoveRange throws if the list holds fewer points than the constant says.
        CarSpawnLocationController.instance!.spawnPoints.RemoveRange(1, CoreWorldPoints - 1);
        var spawner = InitialCarSpawner.instance!;
        spawner.playerNumberInRoom = 1;
        kit.Client.OfflineMode = true;
        kit.Client.JoinRandomRoom();
        Assert.True(kit.Host.StepUntil(() => kit.Client.InRoom));
        kit.Host.StepFrames(2);
        // Set again because joining the room may have given the spawner another number since the
        // first assignment.
        spawner.playerNumberInRoom = 1;
        kit.Button("SpawnCarButton").Click();
        Assert.Null(spawner.newVehicle);
        Assert.True(spawner.spawnCarButton!.ActiveSelf);

        spawner.playerNumberInRoom = 0;
        kit.Button("SpawnCarButton").Click();
        Assert.NotNull(spawner.newVehicle);
        Assert.False(spawner.spawnCarButton.ActiveSelf);
        Assert.Equal(0, SpawnIndex.Count(kit.Client));
    }

    private const int CoreWorldPoints = Scenes.World.CoreWorld.SpawnPoints;
}
