using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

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
