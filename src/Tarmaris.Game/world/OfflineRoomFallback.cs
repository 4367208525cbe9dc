using System.Collections;
using Tarmaris.Engine;
using Tarmaris.Game.Multiplayer;
using Tarmaris.Game.Showroom;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.World;

/// <summary>
/// The open world without a room: when nothing connects within a short time (no lobby before it, no connector, or a
/// connector that could not reach the service) it plays offline in a one-player room and spawns the player's car.
/// Started on its own, without the menu before it (tests, the screenshot run), it spawns the car in whatever room
/// is joined, so the city always shows it.
/// </summary>
public sealed class OfflineRoomFallback : Component
{
    public float waitSeconds = 1f;

    /// <summary>A connection still not made after this long (an unreachable service) is given up for offline play.</summary>
    public float giveUpSeconds = 5f;
    public InitialCarSpawner? spawner;

    /// <summary>Spawn the car without the button once in a room; set when this game never showed its showroom.</summary>
    public bool spawnCarItself;

    /// <summary>True once this component made the offline room.</summary>
    public bool MadeRoom { get; private set; }

    // The showroom's registration is this game's (its host's) own, so another game's Garage changes nothing here.
    protected override void Awake() => spawnCarItself = Host.Services.Get<CarDisplay>() is null;

    protected override void Start() => StartCoroutine(Fallback());

    private IEnumerator Fallback()
    {
        var client = this.Realtime().Client;
        var waited = 0f;
        while (!client.InRoom)
        {
            yield return Wait.Seconds(waitSeconds);
            waited += waitSeconds;
            if (client.InRoom) break;
            if (client.State == ClientState.Connecting && waited >= giveUpSeconds) client.Disconnect();
            if (client.State != ClientState.Disconnected) continue;
            client.OfflineMode = true;
            MadeRoom = true;
            // A connector in the scene goes on by itself from the offline connection; without one, join here.
            yield return Wait.Seconds(waitSeconds);
            if (!client.InRoom && client.State == ClientState.ConnectedToMaster) client.JoinRandomRoom();
        }
        // Alone in a room of its own making, or without the menu before: the car needs no button press.
        if (!spawnCarItself && !MadeRoom) yield break;
        // The spawners count the room first; the car comes a few frames later.
        yield return Wait.Until(() => spawner is null || spawner.IndexCounted);
        yield return null;
        if (Exists(spawner) && spawner!.newVehicle is null) spawner.SpawnCall();
    }
}
