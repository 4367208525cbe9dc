namespace Tarmaris.Realtime.Protocol;

/// <summary>Why a connection ended or was refused. Numbers are stable: games compare them.</summary>
public enum DisconnectCause : byte
{
    None = 0,
    /// <summary>The local client called disconnect.</summary>
    DisconnectByClient = 1,
    /// <summary>The server could not be reached.</summary>
    ConnectionFailed = 2,
    /// <summary>The connection stopped answering.</summary>
    Timeout = 3,
    /// <summary>The server closed the connection (stopping, or it dropped us).</summary>
    DisconnectByServer = 4,
    /// <summary>The connect request was not understood (wrong protocol or garbage).</summary>
    InvalidRequest = 5,
    /// <summary>The app id does not match the server's.</summary>
    InvalidAppId = 6,
    /// <summary>The game version does not match the one the server serves.</summary>
    VersionMismatch = 7,
    /// <summary>The backend session ticket was refused.</summary>
    InvalidTicket = 8,
    /// <summary>The client kept sending malformed packets.</summary>
    ProtocolViolation = 9,
    /// <summary>Dropped for bad packets not long ago: the client must wait before it connects again.</summary>
    TooManyAttempts = 10,
    /// <summary>The same backend session connected again on another connection, which replaces this one.</summary>
    SessionInUse = 11,
    /// <summary>The server has as many users as it takes.</summary>
    MaxConcurrentUsers = 12,
}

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

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every member, the sender included (run at once on the sender).</summary>
    All = 0,
    /// <summary>As <see cref="All"/>, and kept in the room for players who join later.</summary>
    AllBuffered = 1,
    /// <summary>Every member but the sender.</summary>
    Others = 2,
    /// <summary>As <see cref="Others"/>, and kept for later joiners.</summary>
    OthersBuffered = 3,
    /// <summary>One player, named by actor number.</summary>
    Player = 4,
}

public static class RpcTargetExtensions
{
    public static bool IsBuffered(this RpcTarget t) => t is RpcTarget.AllBuffered or RpcTarget.OthersBuffered;
    public static bool IncludesSender(this RpcTarget t) => t is RpcTarget.All or RpcTarget.AllBuffered;
}
