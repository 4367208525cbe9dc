/*
 * Names the client's stages, from disconnected through master and room to disconnecting.
 */
namespace Tarmaris.Realtime.Client;

public enum ClientState { Disconnected, Connecting, ConnectedToMaster, Joining, InRoom, Leaving, Disconnecting }
