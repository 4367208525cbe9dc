namespace Tarmaris.Realtime.Protocol;

/// <summary>Which request an <see cref="ErrorCode"/> or refusal answers.</summary>
public enum Operation : byte
{
    None = 0,
    CreateRoom = 1,
    JoinRoom = 2,
    JoinRandomRoom = 3,
    Instantiate = 4,
    Destroy = 5,
    RemoteCall = 6,
    SetRoomFlags = 7,
    LoadScene = 8,
    Sync = 9,
}
