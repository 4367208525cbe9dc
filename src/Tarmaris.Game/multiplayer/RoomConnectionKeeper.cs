using System.Collections;
using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// Tells the player when the connection to the realtime server drops without being asked to, and gets the game back:
/// it reconnects every few seconds (whichever game hosts the server by then) and returns the player to the room it was
/// in, loading the room's scene afresh so the player's car and character are made again. In the open world's own road
/// (the scene's connector) the scene is simply started again, and the connector finds a room. Lives across scenes,
/// one per game.
/// </summary>
public sealed class RoomConnectionKeeper : RealtimeBehaviour
{
    public const string LostRoomText = "The connection to the room was lost. Reconnecting...";
    public const string LostServerText = "The connection to the multiplayer server was lost. Reconnecting...";
    public const string BackInRoomText = "Reconnected: back in room {0}.";
    public const string BackOnlineText = "Reconnected to the multiplayer server.";

    /// <summary>Seconds between reconnect attempts (real time: a paused game still reconnects).</summary>
    public float retrySeconds = 3f;

    private string? _room;
    private RoomOptions? _roomOptions;
    private string _roomScene = "";
    private bool _lost;
    private bool _rejoining;
    private Routine? _retry;
    private string? _reloadAfterDisconnect;

    /// <summary>True from an unasked-for disconnect until the game is connected again.</summary>
    public bool Reconnecting => _lost;

    protected override void Awake()
    {
        if (Host.FindObjectsOfType<RoomConnectionKeeper>(includeInactive: true).Any(k => k != this && Exists(k) && !k.GameObject.IsPendingDestroy))
        {
            Host.Destroy(GameObject);
            return;
        }
        Scenes.KeepAcrossLoads(GameObject);
    }

    public override void OnJoinedRoom()
    {
        var room = Network.Client.CurrentRoom!;
        _room = room.Name;
        _roomOptions = new RoomOptions { MaxPlayers = (byte)Math.Clamp(room.MaxPlayers, 0, 255), PlayerTtl = room.PlayerTtl, IsOpen = room.IsOpen, IsVisible = room.IsVisible };
        if (!_rejoining) return;
        _rejoining = false;
        Tell(string.Format(CultureInfo.InvariantCulture, BackInRoomText, room.Name));
        // The room's objects went with the connection: the scene starts again and makes the player's own anew.
        Network.LoadLevel(_roomScene);
    }

    public override void OnLeftRoom()
    {
        // A room left on purpose is not one to go back to; a dropped connection leaves it too, and says why after.
        if (Network.Client.IsConnected) Forget();
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (_reloadAfterDisconnect is { } scene)
        {
            _reloadAfterDisconnect = null;
            Tell(BackOnlineText);
            Scenes.LoadScene(scene);
            return;
        }
        if (cause == DisconnectCause.DisconnectByClient || Network.Client.OfflineMode)
        {
            Forget();
            return;
        }
        if (!_lost)
        {
            _lost = true;
            // The scene the room was played in; the lobby's join loads the world after the join itself.
            _roomScene = Scenes.ActiveScene.Name;
            Tell(_room is null ? LostServerText : LostRoomText);
            Log.Warning($"The realtime connection dropped: {cause}.");
        }
        _retry ??= StartCoroutine(Retry());
    }

    public override void OnConnectedToMaster()
    {
        if (!_lost || Network.Client.OfflineMode) return;
        _lost = false;
        if (_room is not null && Host.FindObjectOfType<BCG_PhotonManagerEnterExit>() is not null)
        {
            // The open world's connector finds its room when its scene starts unconnected: now that the server
            // answers, the scene starts again that way, with the player's spawn buttons back.
            Forget();
            StartCoroutine(ReloadUnconnected(Scenes.ActiveScene.Name));
            return;
        }
        if (_room is { } room && _roomOptions is { } options)
        {
            _rejoining = true;
            Network.Client.JoinOrCreateRoom(room, options);
        }
        else Tell(BackOnlineText);
    }

    public override void OnJoinRoomFailed(ErrorCode code, string message) => GiveUpRoom();

    public override void OnCreateRoomFailed(ErrorCode code, string message) => GiveUpRoom();

    private void GiveUpRoom()
    {
        if (!_rejoining) return;
        _rejoining = false;
        Forget();
        Tell(BackOnlineText);
    }

    private IEnumerator Retry()
    {
        while (_lost)
        {
            yield return Wait.RealSeconds(retrySeconds);
            var client = Network.Client;
            if (!_lost || client.State != ClientState.Disconnected) continue;
            client.ConnectUsingSettings();
        }
        _retry = null;
    }

    private IEnumerator ReloadUnconnected(string scene)
    {
        // A frame later, so the scene's own handlers of this connection have run.
        yield return null;
        _reloadAfterDisconnect = scene;
        Network.Client.Disconnect();
    }

    private void Forget()
    {
        _room = null;
        _roomOptions = null;
        _rejoining = false;
    }

    private void Tell(string text) => BackendSeams.Of(Host).QueueBanner(text);
}
