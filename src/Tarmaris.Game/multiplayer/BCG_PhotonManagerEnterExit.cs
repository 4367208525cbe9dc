using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Packages.Vehicles;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Realtime.Client;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Game.Multiplayer;

/// <summary>
/// The open world's own way into a room: connects, enters the lobby, joins a random room or else joins or creates
/// "New Room N" for four, shows its room objects on joining, and spawns the on-foot player from its button. When the
/// scene is entered already connected (the lobby road) it only sets the objects' starting visibility.
/// </summary>
public sealed class BCG_PhotonManagerEnterExit : RealtimeBehaviour
{
    public const byte RoomCapacity = 4;

    /// <summary>Template path of the on-foot player's network template.</summary>
    public string player = "";
    public ScenePoint spawnPos = ScenePoint.At(System.Numerics.Vector3.Zero);
    public List<GameObject> enableOnJoin = new();
    public List<GameObject> disableOnJoin = new();

    private RealtimeClient Client => Network.Client;

    protected override void Start()
    {
        foreach (var go in enableOnJoin) go.SetActive(false);
        foreach (var go in disableOnJoin) go.SetActive(true);
        ConnectToServer();
    }

    public void ConnectToServer()
    {
        if (Client.IsConnectedAndReady) return;
        Log.Info("Connecting to server");
        Info("Entering to lobby");
        Client.NickName = "New Player " + Random.Range(0, 99999).ToString(CultureInfo.InvariantCulture);
        Client.ConnectUsingSettings();
    }

    public override void OnConnectedToMaster()
    {
        Log.Info("Connected to server");
        Log.Info("Entering to lobby");
        Info("Entering to lobby");
        Client.JoinLobby();
    }

    public override void OnJoinedLobby()
    {
        Log.Info("Entered to lobby");
        Info("Joining Random Room");
        Client.JoinRandomRoom();
    }

    public override void OnJoinRandomFailed(ErrorCode code, string message)
    {
        var options = new RoomOptions { IsVisible = true, IsOpen = true, MaxPlayers = RoomCapacity };
        Log.Info("Entered to lobby");
        Info("Creating New Room");
        Client.JoinOrCreateRoom("New Room " + Random.Range(0, 999).ToString(CultureInfo.InvariantCulture), options);
    }

    public override void OnJoinedRoom() => ShowRoomObjects();

    public override void OnCreatedRoom() => ShowRoomObjects();

    private void ShowRoomObjects()
    {
        foreach (var go in enableOnJoin) go.SetActive(true);
    }

    /// <summary>
    /// Creates the on-foot player for this client, makes it the active one and puts the view on it. Where the scene
    /// has character spawn points, the character stands at the one of its spawn index, beside the bay its car will
    /// take; otherwise at <see cref="spawnPos"/>.
    /// </summary>
    public void Spawn()
    {
        var (position, rotation) = SpawnPoint();
        if (Network.Instantiate(player, position, rotation) is not { } character) return;
        if (character.GetComponentInChildren<OnFootPlayer>(includeInactive: true) is { } onFoot)
            VehicleEntrySystem.For(Host).SetActivePlayer(onFoot);
        GameManagerChar.LinkCharacter(this, character);
        foreach (var go in disableOnJoin) go.SetActive(false);
    }

    private (System.Numerics.Vector3, System.Numerics.Quaternion) SpawnPoint()
    {
        // This scene's car spawner's choice, when it has counted, so the character and its car share an index.
        var index = Host.FindObjectOfType<InitialCarSpawner>() is { IndexCounted: true } cars ? cars.ChooseIndex() : SpawnIndex.Count(Client);
        return SpawnIndex.TryPoint(CharSpawnLocationController.instance?.spawnPoints, index, out var point)
            ? point
            : (spawnPos.Position, spawnPos.Rotation);
    }

    private void Info(string text) => VehicleScene.For(Host).ShowInfo(text);
}
