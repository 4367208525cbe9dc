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
