using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

/// <summary>The client's connection, lobby and room events; every one arrives on the main thread.</summary>
public interface IRealtimeCallbacks
{
    void OnConnectedToMaster() { }
    void OnJoinedLobby() { }
    void OnLeftLobby() { }
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    void OnCreatedRoom() { }
    void OnJoinedRoom() { }
    void OnLeftRoom() { }
    void OnCreateRoomFailed(ErrorCode code, string message) { }
    void OnJoinRoomFailed(ErrorCode code, string message) { }
    void OnJoinRandomFailed(ErrorCode code, string message) { }
    void OnPlayerEnteredRoom(Player newPlayer) { }
    void OnPlayerLeftRoom(Player otherPlayer) { }
    void OnMasterClientSwitched(Player newMasterClient) { }
    void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps) { }
    void OnRoomFlagsUpdate(bool isOpen, bool isVisible) { }
    void OnDisconnected(DisconnectCause cause) { }
}

/// <summary>A networked object as the room knows it: made from a template by its creator, who owns it.</summary>
public sealed class NetworkInstance
{
    internal NetworkInstance(int creator, string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, int[] viewIds)
    {
        Creator = creator;
        Template = template;
        Position = position;
        Rotation = rotation;
        ViewIds = viewIds;
    }

    public int Creator { get; }
    public string Template { get; }
    public System.Numerics.Vector3 Position { get; }
    public System.Numerics.Quaternion Rotation { get; }
    public IReadOnlyList<int> ViewIds { get; }
    public int RootViewId => ViewIds[0];

    /// <summary>What the object layer made of it (the engine's root object).</summary>
    public object? Tag { get; set; }
}

/// <summary>Who sent a delivered remote call; a handler takes it as its last parameter.</summary>
public sealed record RemoteCallInfo(Player? Sender, int SenderActor, int ViewId);

/// <summary>
/// Where the client's networked objects live (the engine layer, or a test double). Called on the main
/// thread from message dispatch, and at once for calls the local client runs itself.
/// </summary>
public interface INetworkObjectHost
{
    void Instantiate(NetworkInstance instance);
    void Destroy(NetworkInstance instance);
    void RemoteCall(int viewId, string method, object?[] args, RemoteCallInfo info);
    void Sync(int senderActor, SyncState state);
    void RoomSceneChanged(string scene);
}

public enum RealtimeLogLevel { Info, Warning, Error }
