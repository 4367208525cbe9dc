/*
 * Defines the packets client and server exchange: a number for each kind, the records that carry
 * the data, and the connect request that is sent outside that scheme. A message knows its Kind and
 * writes its body with WriteBody, but not its kind byte, which Codec.Encode puts in front. Reading
 * goes the other way through Codec.Decode, which calls the static Read methods here for the nested
 * types. Nothing in the bytes names a field, so the order of the writes is the format, and writer
 * and reader must change together.
 */
using System.Numerics;
using LiteNetLib.Utils;

namespace Tarmaris.Realtime.Protocol;

/// <summary>The first byte of every packet. Client requests are below 64, server messages from 64 up.</summary>
public enum MessageKind : byte
{
    /// <summary>
    /// These numbers are the bytes on the wire, so changing one breaks peers built with the old
    /// value. A new kind also needs an arm in Codec.Decode, or its packets are refused as unknown.
    /// </summary>
    SetNickname = 1,
    JoinLobby = 2,
    LeaveLobby = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    JoinRandomRoom = 6,
    JoinOrCreateRoom = 7,
    LeaveRoom = 8,
    SetPlayerProperties = 9,
    SetRoomFlags = 10,
    LoadScene = 11,
    Instantiate = 12,
    Destroy = 13,
    RemoteCall = 14,
    Sync = 15,

    /// <summary>
    /// Server kinds restart at 64, which leaves 16 to 63 free for further client requests.
    /// </summary>
    Welcome = 64,
    Stats = 65,
    JoinedLobby = 66,
    LeftLobby = 67,
    RoomList = 68,
    OperationFailed = 69,
    JoinedRoom = 70,
    LeftRoom = 71,
    PlayerEntered = 72,
    PlayerLeft = 73,
    PlayerRemoved = 74,
    MasterChanged = 75,
    PlayerPropertiesChanged = 76,
    RoomFlagsChanged = 77,
    SceneChanged = 78,
    Instantiated = 79,
    Destroyed = 80,
    RemoteCallEvent = 81,
    /// <summary>
    /// 82 has no member, so Decode refuses it; the numbers need not be contiguous.
    /// </summary>
    Refused = 83,
    /// <summary>Poses of several senders for one peer: what the server relayed to it since its last send.</summary>
    SyncBatch = 84,
}

/// <summary>The options a room is created with.</summary>
public sealed record RoomOptions
{
    /// <summary>Most players at once, inactive ones included; 0 takes the server's cap.</summary>
    public byte MaxPlayers { get; init; }

    /// <summary>How long, in milliseconds, a player who left stays in the room as inactive; 0 removes at once.</summary>
    public int PlayerTtl { get; init; }

    /// <summary>
    /// The defaults apply to options made in code; Read sets all four values from the packet.
    /// </summary>
    public bool IsOpen { get; init; } = true;
    public bool IsVisible { get; init; } = true;

    /// <summary>
    /// Seven bytes in the order Read expects: one for the player cap, four for the time-to-live and
    /// one for each flag.
    /// </summary>
    internal void Write(NetDataWriter w) { w.Put(MaxPlayers); w.Put(PlayerTtl); w.Put(IsOpen); w.Put(IsVisible); }

    /// <summary>
    /// Member initializers run in the order they are written, so these lines must follow Write. The
    /// time-to-live must lie between 0 and 86,400,000 ms, which is one day.
    /// </summary>
    internal static RoomOptions Read(WireReader r) => new()
    {
        MaxPlayers = r.Byte(),
        PlayerTtl = r.Int(0, 24 * 3600 * 1000),
        IsOpen = r.Bool(),
        IsVisible = r.Bool(),
    };
}

/// <summary>One room as the lobby lists it.</summary>
public sealed record RoomInfo(string Name, bool IsOpen, bool IsVisible, bool RemovedFromList, int PlayerCount, int MaxPlayers)
{
    /// <summary>
    /// Both counts travel as one byte and must lie between 0 and 255; Read widens them to int
    /// again.
    /// </summary>
    internal void Write(NetDataWriter w)
    {
        w.PutText(Name, Limits.MaxRoomNameLength); w.Put(IsOpen); w.Put(IsVisible); w.Put(RemovedFromList);
        w.Put((byte)PlayerCount); w.Put((byte)MaxPlayers);
    }

    /// <summary>
    /// Three flags in a row have the same type, so a changed order would compile and silently swap
    /// their meaning.
    /// </summary>
    internal static RoomInfo Read(WireReader r) =>
        new(r.Name(Limits.MaxRoomNameLength), r.Bool(), r.Bool(), r.Bool(), r.Byte(), r.Byte());
}

/// <summary>A room member as the server describes it.</summary>
public sealed record PlayerInfo(int ActorNumber, string Nickname, bool IsInactive, PropertyTable Properties)
{
    /// <summary>
    /// Used both for a single PlayerEnteredMsg and for each seat in JoinedRoomMsg, so a change here
    /// alters both packets.
    /// </summary>
    internal void Write(NetDataWriter w)
    {
        w.Put(ActorNumber); w.PutText(Nickname, Limits.MaxNicknameLength); w.Put(IsInactive); w.PutTable(Properties);
    }

    /// <summary>
    /// Accepts the same actor range as Codec's own actor reader, 1 to MaxActorNumber.
    /// </summary>
    internal static PlayerInfo Read(WireReader r) =>
        new(r.Int(1, Limits.MaxActorNumber), r.Text(Limits.MaxNicknameLength), r.Bool(), r.Table());
}

/// <summary>One networked object's pose and motion at the owner's clock (milliseconds).</summary>
public readonly record struct SyncState(int ViewId, int Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity)
{
    /// <summary>
    /// Must come to Limits.SyncStateBytes: 4 + 4 for the ints, 12 for each of three vectors and 16
    /// for the rotation make 60. A new field changes that constant and the room left in a datagram.
    /// </summary>
    internal void Write(NetDataWriter w)
    {
        w.Put(ViewId); w.Put(Time); w.PutVector(Position); w.PutRotation(Rotation); w.PutVector(Velocity); w.PutVector(AngularVelocity);
    }

    /// <summary>
    /// View ids start at 1, while Time is read without a range, so a negative clock value is
    /// accepted.
    /// </summary>
    internal static SyncState Read(WireReader r) =>
        new(r.Int(1, int.MaxValue), r.Int(), r.Vector(), r.Rotation(), r.Vector(), r.Vector());
}

/// <summary>The connect request, carried in the transport's connection data.</summary>
public sealed record ConnectRequest(string AppId, string AppVersion, string Nickname, string? Ticket)
{
    /// <summary>
    /// Magic and version go first so that Read can turn away a foreign or mismatched client before
    /// it reads the texts. This packet has no kind byte and does not go through Codec.
    /// </summary>
    public void Write(NetDataWriter w)
    {
        w.Put(Limits.Magic); w.Put(Limits.ProtocolVersion);
        // The app version shares the length limit of the app id, here and in Read.
        w.PutText(AppId, Limits.MaxAppIdLength); w.PutText(AppVersion, Limits.MaxAppIdLength);
        w.PutText(Nickname, Limits.MaxNicknameLength); w.PutText(Ticket ?? "", Limits.MaxTicketLength);
    }

    public static ConnectRequest Read(WireReader r)
    {
        // Five bytes are the four of the magic and the one of the version, so both can be read
        // before anything else is known about the data.
        if (r.Remaining < 5) throw new ProtocolException("Connect request is too short.");
        var magic = (uint)r.Int();
        if (magic != Limits.Magic) throw new ProtocolException("Not a Tarmaris connect request.");
        var version = r.Byte();
        // Versions must be equal; an older or newer one is refused, since the layout after this
        // byte may differ.
        if (version != Limits.ProtocolVersion) throw new ProtocolException($"Protocol version {version} is not {Limits.ProtocolVersion}.");
        var req = new ConnectRequest(r.Text(Limits.MaxAppIdLength), r.Text(Limits.MaxAppIdLength), r.Text(Limits.MaxNicknameLength), r.Text(Limits.MaxTicketLength));
        r.End();
        // Write has to send some text for a missing ticket; this turns it back into null, so
        // callers test for null alone. The record is immutable, hence the copy made by with.
        return req.Ticket == "" ? req with { Ticket = null } : req;
    }

    /// <summary>
    /// Replaces the ToString a record generates, which would print the ticket in full wherever a
    /// request is logged. Keep the ticket's value out when adding fields.
    /// </summary>
    public override string ToString() => $"ConnectRequest {{ AppId = {AppId}, AppVersion = {AppVersion}, Nickname = {Nickname}, Ticket = {(Ticket is null ? "none" : "(hidden)")} }}";
}

/// <summary>Every message of the protocol. <see cref="Codec"/> encodes and decodes them.</summary>
public abstract record Message
{
    /// <summary>
    /// Must match the arm of Codec.Decode that builds this type, as it becomes the packet's first
    /// byte.
    /// </summary>
    public abstract MessageKind Kind { get; }
    /// <summary>
    /// Writes the fields only, at the writer's current position, without a reset. Being internal
    /// and abstract, it also keeps types outside this assembly from deriving from Message.
    /// </summary>
    internal abstract void WriteBody(NetDataWriter w);
}

// --- client to server --------------------------------------------------------------------------

public sealed record SetNicknameMsg(string Nickname) : Message
{
    public override MessageKind Kind => MessageKind.SetNickname;
    internal override void WriteBody(NetDataWriter w) => w.PutText(Nickname, Limits.MaxNicknameLength);
}

/// <summary>
/// Has no fields, so the whole packet is its kind byte; the other messages with an empty WriteBody
/// work the same way.
/// </summary>
public sealed record JoinLobbyMsg : Message
{
    public override MessageKind Kind => MessageKind.JoinLobby;
    internal override void WriteBody(NetDataWriter w) { }
}

public sealed record LeaveLobbyMsg : Message
{
    public override MessageKind Kind => MessageKind.LeaveLobby;
    internal override void WriteBody(NetDataWriter w) { }
}

public sealed record CreateRoomMsg(string Name, RoomOptions Options, PropertyTable Properties) : Message
{
    public override MessageKind Kind => MessageKind.CreateRoom;
    /// <summary>
    /// Name, options, properties: the same body as JoinOrCreateRoomMsg, so only the kind byte tells
    /// the two apart.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) { w.PutText(Name, Limits.MaxRoomNameLength); Options.Write(w); w.PutTable(Properties); }
}

public sealed record JoinRoomMsg(string Name, PropertyTable Properties) : Message
{
    public override MessageKind Kind => MessageKind.JoinRoom;
    internal override void WriteBody(NetDataWriter w) { w.PutText(Name, Limits.MaxRoomNameLength); w.PutTable(Properties); }
}

public sealed record JoinRandomRoomMsg(PropertyTable Properties) : Message
{
    public override MessageKind Kind => MessageKind.JoinRandomRoom;
    internal override void WriteBody(NetDataWriter w) => w.PutTable(Properties);
}

public sealed record JoinOrCreateRoomMsg(string Name, RoomOptions Options, PropertyTable Properties) : Message
{
    public override MessageKind Kind => MessageKind.JoinOrCreateRoom;
    internal override void WriteBody(NetDataWriter w) { w.PutText(Name, Limits.MaxRoomNameLength); Options.Write(w); w.PutTable(Properties); }
}

public sealed record LeaveRoomMsg(bool BecomeInactive) : Message
{
    public override MessageKind Kind => MessageKind.LeaveRoom;
    /// <summary>
    /// A single flag byte, which Decode reads back with Bool.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) => w.Put(BecomeInactive);
}

public sealed record SetPlayerPropertiesMsg(PropertyTable Properties) : Message
{
    public override MessageKind Kind => MessageKind.SetPlayerProperties;
    internal override void WriteBody(NetDataWriter w) => w.PutTable(Properties);
}

public sealed record SetRoomFlagsMsg(bool IsOpen, bool IsVisible) : Message
{
    public override MessageKind Kind => MessageKind.SetRoomFlags;
    internal override void WriteBody(NetDataWriter w) { w.Put(IsOpen); w.Put(IsVisible); }
}

public sealed record LoadSceneMsg(string Scene) : Message
{
    public override MessageKind Kind => MessageKind.LoadScene;
    internal override void WriteBody(NetDataWriter w) => w.PutText(Scene, Limits.MaxSceneNameLength);
}

public sealed record InstantiateMsg(string Template, Vector3 Position, Quaternion Rotation, int[] ViewIds) : Message
{
    public override MessageKind Kind => MessageKind.Instantiate;
    /// <summary>
    /// The layout and the check for 1 to 64 view ids are in Codec, shared with InstantiatedMsg; a
    /// bad count throws while encoding.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) => Codec.WriteInstantiation(w, Template, Position, Rotation, ViewIds);
}

public sealed record DestroyMsg(int ViewId) : Message
{
    public override MessageKind Kind => MessageKind.Destroy;
    internal override void WriteBody(NetDataWriter w) => w.Put(ViewId);
}

/// <summary>
/// TargetActor has a meaning only when Target is Player; Decode gives 0 for the other targets.
/// </summary>
public sealed record RemoteCallMsg(int ViewId, string Method, RpcTarget Target, int TargetActor, object?[] Args) : Message
{
    public override MessageKind Kind => MessageKind.RemoteCall;
    internal override void WriteBody(NetDataWriter w)
    {
        w.Put(ViewId); w.PutText(Method, Limits.MaxMethodLength); w.Put((byte)Target);
        // Must stay under the same condition as the read in Codec.ReadRemoteCall. With target All
        // and TargetActor 7 the 7 is not sent and arrives as 0.
        if (Target == RpcTarget.Player) w.Put(TargetActor);
        Codec.WriteArgs(w, Args);
    }
}

/// <summary>
/// Records compare array members by reference, so two of these with equal states are not equal
/// unless they share the array. The other messages that hold arrays behave alike.
/// </summary>
public sealed record SyncMsg(SyncState[] States) : Message
{
    public override MessageKind Kind => MessageKind.Sync;
    internal override void WriteBody(NetDataWriter w) => Codec.WriteStates(w, States);
}

// --- server to client --------------------------------------------------------------------------

public sealed record WelcomeMsg(int PlayersOnline, int Rooms) : Message
{
    public override MessageKind Kind => MessageKind.Welcome;
    internal override void WriteBody(NetDataWriter w) { w.Put(PlayersOnline); w.Put(Rooms); }
}

public sealed record StatsMsg(int PlayersOnline, int Rooms) : Message
{
    public override MessageKind Kind => MessageKind.Stats;
    internal override void WriteBody(NetDataWriter w) { w.Put(PlayersOnline); w.Put(Rooms); }
}

public sealed record JoinedLobbyMsg : Message
{
    public override MessageKind Kind => MessageKind.JoinedLobby;
    internal override void WriteBody(NetDataWriter w) { }
}

public sealed record LeftLobbyMsg : Message
{
    public override MessageKind Kind => MessageKind.LeftLobby;
    internal override void WriteBody(NetDataWriter w) { }
}

public sealed record RoomListMsg(RoomInfo[] Rooms) : Message
{
    public override MessageKind Kind => MessageKind.RoomList;
    internal override void WriteBody(NetDataWriter w)
    {
        // The count is a ushort, but the reader takes no more than Limits.MaxRoomListEntries
        // (4096), so a longer list has to be split over several messages.
        w.Put((ushort)Rooms.Length);
        foreach (var r in Rooms) r.Write(w);
    }
}

public sealed record OperationFailedMsg(Operation Operation, ErrorCode Code, string Text) : Message
{
    public override MessageKind Kind => MessageKind.OperationFailed;
    /// <summary>
    /// The error code takes two bytes, as ErrorCode is based on short; the operation takes one.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) { w.Put((byte)Operation); w.Put((short)Code); w.PutText(Text, Limits.MaxMessageLength); }
}

public sealed record JoinedRoomMsg(bool Created, int LocalActor, string Name, int MaxPlayers, int PlayerTtl, bool IsOpen, bool IsVisible,
    int MasterActor, string Scene, PlayerInfo[] Players) : Message
{
    public override MessageKind Kind => MessageKind.JoinedRoom;
    /// <summary>
    /// Codec.ReadJoinedRoom mirrors this order. MaxPlayers and the number of players are sent as
    /// one byte each, so neither may pass 255.
    /// </summary>
    internal override void WriteBody(NetDataWriter w)
    {
        w.Put(Created); w.Put(LocalActor); w.PutText(Name, Limits.MaxRoomNameLength); w.Put((byte)MaxPlayers); w.Put(PlayerTtl);
        w.Put(IsOpen); w.Put(IsVisible); w.Put(MasterActor); w.PutText(Scene, Limits.MaxSceneNameLength);
        w.Put((byte)Players.Length);
        foreach (var p in Players) p.Write(w);
    }
}

public sealed record LeftRoomMsg : Message
{
    public override MessageKind Kind => MessageKind.LeftRoom;
    internal override void WriteBody(NetDataWriter w) { }
}

public sealed record PlayerEnteredMsg(PlayerInfo Player) : Message
{
    public override MessageKind Kind => MessageKind.PlayerEntered;
    /// <summary>
    /// The body is exactly one PlayerInfo, so PlayerInfo.Read alone decodes it.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) => Player.Write(w);
}

/// <summary>A member left; when <see cref="Inactive"/> it keeps its seat until the time-to-live runs out.</summary>
public sealed record PlayerLeftMsg(int Actor, bool Inactive) : Message
{
    public override MessageKind Kind => MessageKind.PlayerLeft;
    internal override void WriteBody(NetDataWriter w) { w.Put(Actor); w.Put(Inactive); }
}

/// <summary>An inactive member's time-to-live ran out: its seat, objects and calls are gone.</summary>
public sealed record PlayerRemovedMsg(int Actor) : Message
{
    public override MessageKind Kind => MessageKind.PlayerRemoved;
    internal override void WriteBody(NetDataWriter w) => w.Put(Actor);
}

public sealed record MasterChangedMsg(int Actor) : Message
{
    public override MessageKind Kind => MessageKind.MasterChanged;
    internal override void WriteBody(NetDataWriter w) => w.Put(Actor);
}

public sealed record PlayerPropertiesChangedMsg(int Actor, PropertyTable Changes) : Message
{
    public override MessageKind Kind => MessageKind.PlayerPropertiesChanged;
    /// <summary>
    /// The actor comes first, then the table of changes; the request SetPlayerPropertiesMsg carries
    /// a table without an actor.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) { w.Put(Actor); w.PutTable(Changes); }
}

public sealed record RoomFlagsChangedMsg(bool IsOpen, bool IsVisible) : Message
{
    public override MessageKind Kind => MessageKind.RoomFlagsChanged;
    internal override void WriteBody(NetDataWriter w) { w.Put(IsOpen); w.Put(IsVisible); }
}

public sealed record SceneChangedMsg(string Scene) : Message
{
    public override MessageKind Kind => MessageKind.SceneChanged;
    internal override void WriteBody(NetDataWriter w) => w.PutText(Scene, Limits.MaxSceneNameLength);
}

public sealed record InstantiatedMsg(int Creator, string Template, Vector3 Position, Quaternion Rotation, int[] ViewIds) : Message
{
    public override MessageKind Kind => MessageKind.Instantiated;
    /// <summary>
    /// Puts the creator before the layout InstantiateMsg uses. View ids map to actors through
    /// Limits: id 300001 divided by 100000 gives actor 3.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) { w.Put(Creator); Codec.WriteInstantiation(w, Template, Position, Rotation, ViewIds); }
}

public sealed record DestroyedMsg(int ViewId) : Message
{
    public override MessageKind Kind => MessageKind.Destroyed;
    internal override void WriteBody(NetDataWriter w) => w.Put(ViewId);
}

public sealed record RemoteCallEventMsg(int Sender, int ViewId, string Method, object?[] Args) : Message
{
    public override MessageKind Kind => MessageKind.RemoteCallEvent;
    /// <summary>
    /// Goes through the helper that Codec.EncodeRemoteCallEvent also uses, so a receiver cannot
    /// tell which of the two wrote the packet.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) => Codec.WriteCallEvent(w, Sender, ViewId, Method, Args);
}

/// <summary>One relayed pose and the actor it came from, as the server knows the sender.</summary>
public readonly record struct SyncEntry(int Sender, SyncState State);

/// <summary>Relayed poses in the order the server took them; each sender's poses keep their order.</summary>
public sealed record SyncBatchMsg(SyncEntry[] Entries) : Message
{
    public override MessageKind Kind => MessageKind.SyncBatch;
    /// <summary>
    /// Neighbouring entries of one sender are packed under one header, so the order of Entries
    /// affects the size: senders 1, 1, 2, 2 need two headers, 1, 2, 1, 2 need four.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) => Codec.WriteSyncBatch(w, Entries);
}

/// <summary>A request the server would not carry out; the client logs it.</summary>
public sealed record RefusedMsg(Operation Operation, int ViewId, string Text) : Message
{
    public override MessageKind Kind => MessageKind.Refused;
    /// <summary>
    /// Decode accepts a ViewId of 0 here, while the requests that name a view need at least 1.
    /// </summary>
    internal override void WriteBody(NetDataWriter w) { w.Put((byte)Operation); w.Put(ViewId); w.PutText(Text, Limits.MaxMessageLength); }
}
