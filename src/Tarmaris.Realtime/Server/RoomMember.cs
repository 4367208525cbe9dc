/*
 * Holds one seat in a room: clearing the connection makes the seat inactive, and ExpiresAt then
 * says when the server gives it up.
 */
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Server;

internal sealed class RoomMember
{
    public required int Actor { get; init; }
    public required string Nickname { get; set; }
    public required PropertyTable Properties { get; init; }
    public Connection? Connection { get; set; }
    public bool Inactive => Connection is null;
    public long ExpiresAt { get; set; }

    public PlayerInfo ToInfo() => new(Actor, Nickname, Inactive, Properties);
}
