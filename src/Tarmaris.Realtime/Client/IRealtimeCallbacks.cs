/*
 * Gives each event an empty default body, so an implementer writes only the ones it needs.
 * RealtimeSession implements them explicitly and forwards each to the active, enabled components
 * of the scene. An event added here without a forwarder there compiles, but stops silently at the
 * session.
 */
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
