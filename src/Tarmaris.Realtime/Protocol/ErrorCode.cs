namespace Tarmaris.Realtime.Protocol;

/// <summary>Why a create, join or join-random request failed.</summary>
public enum ErrorCode : short
{
    None = 0,
    InvalidRequest = 1,
    NotReady = 2,
    RoomExists = 3,
    RoomNotFound = 4,
    RoomFull = 5,
    RoomClosed = 6,
    NoMatchFound = 7,
    AlreadyInRoom = 8,
    /// <summary>The player already keeps as many rooms open as the server allows.</summary>
    TooManyRooms = 9,
}
