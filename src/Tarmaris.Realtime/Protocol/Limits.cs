namespace Tarmaris.Realtime.Protocol;

/// <summary>Bounds every reader and the server enforce; a packet outside them is malformed.</summary>
public static class Limits
{
    public const uint Magic = 0x524D5254; // "TRMR"
    public const byte ProtocolVersion = 2;
    public const int DefaultPort = 5481;

    /// <summary>Largest message either side reads (a room join with every seat's properties fits).</summary>
    public const int MaxPacketBytes = 512 * 1024;

    /// <summary>Largest request a client may send; the server refuses bigger ones before reading them.</summary>
    public const int MaxRequestBytes = 16 * 1024;

    /// <summary>Largest encoded property table of one player.</summary>
    public const int MaxPropertyBytes = 4096;
    public const int MaxRoomNameLength = 64;
    public const int MaxNicknameLength = 32;
    public const int MaxAppIdLength = 64;
    public const int MaxTicketLength = 512;
    public const int MaxMethodLength = 64;
    public const int MaxTemplateLength = 128;
    public const int MaxSceneNameLength = 64;
    public const int MaxKeyLength = 64;
    public const int MaxTextValueLength = 2048;
    public const int MaxMessageLength = 256;
    public const int MaxProperties = 32;
    public const int MaxArguments = 16;
    public const int MaxViewsPerInstance = 64;
    /// <summary>Unreliable packets are not split: eight states stay inside the smallest datagram LiteNetLib uses.</summary>
    public const int MaxSyncEntries = 8;
    /// <summary>Most poses one relayed batch carries; the server starts another packet past it or past a datagram.</summary>
    public const int MaxSyncBatchStates = 64;
    /// <summary>Bytes of one encoded <see cref="SyncState"/>.</summary>
    public const int SyncStateBytes = 60;
    public const int RoomListChunk = 64;
    public const int MaxRoomListEntries = 4096;
    public const int MaxPlayersPerRoom = 64;

    /// <summary>
    /// View ids are handed out in blocks per actor: actor n owns ids n*ViewIdsPerActor+1 and up, so the
    /// creator can name its views at once and the server can tell whose they are. Ids below the first
    /// block belong to the scene (the same id on every client).
    /// </summary>
    public const int ViewIdsPerActor = 100_000;

    /// <summary>Highest actor number a room hands out; a room that reaches it takes no more joins.</summary>
    public const int MaxActorNumber = int.MaxValue / ViewIdsPerActor - 1;

    public static bool IsSceneViewId(int viewId) => viewId > 0 && viewId < ViewIdsPerActor;

    public static int ActorOfViewId(int viewId) => viewId / ViewIdsPerActor;
}
