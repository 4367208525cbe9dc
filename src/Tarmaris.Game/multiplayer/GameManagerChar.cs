using System.Collections;
using Tarmaris.Engine;
using Tarmaris.Game.Content;
using Tarmaris.Game.World;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Voice;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Multiplayer;

/// <summary>Creates the player's networked on-foot character as soon as the scene is in a room, and gives it the character camera.</summary>
public sealed class GameManagerChar : Component
{
    /// <summary>The character's network template; its path is the name handed to the realtime service.</summary>
    public string characterTemplate = NetworkTemplates.CharacterPath;
    public int playerNumberInRoom;

    /// <summary>The character this spawner made; none until then.</summary>
    public GameObject? SpawnedCharacter { get; private set; }

    protected override void Start() => StartCoroutine(SpawnWhenInRoom());

    private IEnumerator SpawnWhenInRoom()
    {
        var client = this.Realtime().Client;
        yield return Wait.Until(() => client.InRoom);
        playerNumberInRoom = SpawnIndex.Count(client);
        // Before the car's bay when the car spawner has counted too, so both take the same free point.
        if (Host.FindObjectOfType<InitialCarSpawner>() is { } cars)
        {
            yield return Wait.Until(() => !Exists(cars) || cars.IndexCounted);
            if (Exists(cars)) playerNumberInRoom = cars.ChooseIndex();
        }
        SpawnChar();
    }

    public void SpawnChar()
    {
        var net = this.Realtime();
        if (!SpawnIndex.TryPoint(CharSpawnLocationController.instance?.spawnPoints, playerNumberInRoom, out var point)) return;
        var character = net.Instantiate(characterTemplate, point.Position, point.Rotation);
        if (character is null) return;
        SpawnedCharacter = character;
        // This client's own character is the one that gets into this client's cars, whatever was switched on first.
        if (character.GetComponent<OnFootPlayer>() is { } walker) VehicleEntrySystem.For(Host).SetActivePlayer(walker);
        LinkCharacter(this, character);
    }

    /// <summary>
    /// Puts the view on a character this client just made: the character camera (the rig tagged "CharacterCam")
    /// follows it and draws, the on-foot player knows its camera, and the HUD has its voice tracker.
    /// </summary>
    public static void LinkCharacter(Component from, GameObject character)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(character);
        if (from.FindWithTag("CharacterCam")?.GetComponentInChildren<CharacterCamera>() is { } cam)
        {
            cam.Follow(character.Transform);
            cam.IsLive = true;
            if (character.GetComponentInChildren<Tarmaris.Packages.VehicleEntry.OnFootPlayer>(includeInactive: true) is { } onFoot)
                onFoot.CharacterCamera = cam;
        }
        if (My_RCC.Instance is { } hud) hud.voiceScriptCharacter = character.GetComponent<VoicePositionTracker>();
    }
}
