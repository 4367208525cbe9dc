using Tarmaris.Engine;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

/// <summary>
/// Base of components that react to the realtime client's events. Every active, enabled component that
/// implements <see cref="IRealtimeCallbacks"/> receives them on the main thread, in object creation order;
/// this base only supplies the overridable methods and short ways to the session and the object's view.
/// Nothing needs registering, so overriding the lifecycle methods does not lose events.
/// </summary>
public abstract class RealtimeBehaviour : Component, IRealtimeCallbacks
{
    private NetworkView? _view;

    /// <summary>The host's realtime session (client, objects, calls).</summary>
    public RealtimeSession Network => RealtimeSession.For(Host);

    /// <summary>The network view on this object or above it.</summary>
    public NetworkView? View => _view is not null && Exists(_view) ? _view : _view = NetworkView.Get(GameObject);

    public virtual void OnConnectedToMaster() { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnLeftLobby() { }
    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnLeftRoom() { }
    public virtual void OnCreateRoomFailed(ErrorCode code, string message) { }
    public virtual void OnJoinRoomFailed(ErrorCode code, string message) { }
    public virtual void OnJoinRandomFailed(ErrorCode code, string message) { }
    public virtual void OnPlayerEnteredRoom(Player newPlayer) { }
    public virtual void OnPlayerLeftRoom(Player otherPlayer) { }
    public virtual void OnMasterClientSwitched(Player newMasterClient) { }
    public virtual void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps) { }
    public virtual void OnRoomFlagsUpdate(bool isOpen, bool isVisible) { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
}
