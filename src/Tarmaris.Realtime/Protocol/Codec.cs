/*
 * Turns message objects into packets and packets back into message objects. Encode writes the kind
 * byte and lets the message write its own body; Decode reads the kind and picks the matching
 * constructor or Read helper, so a layout change has to be made on both sides. A count a caller
 * may not send raises ArgumentException, and a packet that breaks a bound raises
 * ProtocolException. EncodeSync, EncodeRemoteCallEvent, ReadSync and ReadSyncBatch use the same
 * layouts without building message objects. The class keeps no state: the position lives in the
 * writer or reader passed in.
 */
using System.Numerics;
using LiteNetLib.Utils;

namespace Tarmaris.Realtime.Protocol;

/// <summary>
/// Encodes messages as one kind byte and a body; decodes and validates them. A decoded message has
/// been checked for size, kind, lengths and value ranges; what it means for the room is the receiver's
/// check.
/// </summary>
public static class Codec
{
    /// <summary>Resets <paramref name="w"/> and writes the message into it.</summary>
    public static void Encode(Message message, NetDataWriter w)
    {
        // Clears what the last message left, so one writer can serve many calls; w.Length below
        // then counts this message alone.
        w.Reset();
        w.Put((byte)message.Kind);
        message.WriteBody(w);
        // The size is known only once the body is written, so after this throw w still holds the
        // oversized message and must not be sent.
        if (w.Length > Limits.MaxPacketBytes) throw new ArgumentException($"{message.Kind} is {w.Length} bytes, over {Limits.MaxPacketBytes}.", nameof(message));
    }

    /// <summary>
    /// Encodes into a writer of its own and returns a copy cut to the message's length, which the
    /// caller may keep.
    /// </summary>
    public static byte[] ToBytes(Message message)
    {
        var w = new NetDataWriter();
        Encode(message, w);
        return w.CopyData();
    }

    public static Message Decode(byte[] data) => Decode(data, 0, data.Length);

    /// <summary>
    /// The count bytes from offset must be exactly one packet, starting with its kind byte.
    /// </summary>
    public static Message Decode(byte[] data, int offset, int count) => Decode(new WireReader(data, offset, count));

    public static Message Decode(WireReader r)
    {
        // The cast accepts any byte; a number without an arm below, such as 0 or 82, ends in the
        // ProtocolException of the last arm.
        var kind = (MessageKind)r.Byte();
        // C# evaluates arguments left to right, so the order of the reads in an arm is the order
        // of the fields on the wire. Swapping two reads of the same type still compiles but
        // misreads the packet; keep each arm in step with the message's WriteBody.
        Message m = kind switch
        {
            MessageKind.SetNickname => new SetNicknameMsg(r.Text(Limits.MaxNicknameLength)),
            MessageKind.JoinLobby => new JoinLobbyMsg(),
            MessageKind.LeaveLobby => new LeaveLobbyMsg(),
            MessageKind.CreateRoom => new CreateRoomMsg(r.Name(Limits.MaxRoomNameLength), RoomOptions.Read(r), r.Table()),
            MessageKind.JoinRoom => new JoinRoomMsg(r.Name(Limits.MaxRoomNameLength), r.Table()),
            MessageKind.JoinRandomRoom => new JoinRandomRoomMsg(r.Table()),
            MessageKind.JoinOrCreateRoom => new JoinOrCreateRoomMsg(r.Name(Limits.MaxRoomNameLength), RoomOptions.Read(r), r.Table()),
            MessageKind.LeaveRoom => new LeaveRoomMsg(r.Bool()),
            MessageKind.SetPlayerProperties => new SetPlayerPropertiesMsg(r.Table()),
            MessageKind.SetRoomFlags => new SetRoomFlagsMsg(r.Bool(), r.Bool()),
            MessageKind.LoadScene => new LoadSceneMsg(r.Name(Limits.MaxSceneNameLength)),
            MessageKind.Instantiate => ReadInstantiate(r),
            MessageKind.Destroy => new DestroyMsg(r.Int(1, int.MaxValue)),
            MessageKind.RemoteCall => ReadRemoteCall(r),
            MessageKind.Sync => new SyncMsg(ReadStates(r)),

            MessageKind.Welcome => new WelcomeMsg(r.Int(0, int.MaxValue), r.Int(0, int.MaxValue)),
            MessageKind.Stats => new StatsMsg(r.Int(0, int.MaxValue), r.Int(0, int.MaxValue)),
            MessageKind.JoinedLobby => new JoinedLobbyMsg(),
            MessageKind.LeftLobby => new LeftLobbyMsg(),
            MessageKind.RoomList => ReadRoomList(r),
            MessageKind.OperationFailed => new OperationFailedMsg((Operation)r.Byte(), (ErrorCode)r.Short(), r.Text(Limits.MaxMessageLength)),
            MessageKind.JoinedRoom => ReadJoinedRoom(r),
            MessageKind.LeftRoom => new LeftRoomMsg(),
            MessageKind.PlayerEntered => new PlayerEnteredMsg(PlayerInfo.Read(r)),
            MessageKind.PlayerLeft => new PlayerLeftMsg(Actor(r), r.Bool()),
            MessageKind.PlayerRemoved => new PlayerRemovedMsg(Actor(r)),
            MessageKind.MasterChanged => new MasterChangedMsg(Actor(r)),
            MessageKind.PlayerPropertiesChanged => new PlayerPropertiesChangedMsg(Actor(r), r.Table()),
            MessageKind.RoomFlagsChanged => new RoomFlagsChangedMsg(r.Bool(), r.Bool()),
            MessageKind.SceneChanged => new SceneChangedMsg(r.Text(Limits.MaxSceneNameLength)),
            MessageKind.Instantiated => ReadInstantiated(r),
            MessageKind.Destroyed => new DestroyedMsg(r.Int(1, int.MaxValue)),
            MessageKind.RemoteCallEvent => new RemoteCallEventMsg(r.Int(0, Limits.MaxActorNumber), r.Int(1, int.MaxValue), r.Name(Limits.MaxMethodLength), ReadArgs(r)),
            MessageKind.SyncBatch => ReadSyncBatchMsg(r),
            MessageKind.Refused => new RefusedMsg((Operation)r.Byte(), r.Int(0, int.MaxValue), r.Text(Limits.MaxMessageLength)),
            _ => throw new ProtocolException($"Unknown message kind {(byte)kind}."),
        };
        // Runs after the switch because only then has the whole body been read and the reader
        // stands at the end of what the kind calls for.
        r.End();
        return m;
    }

    /// <summary>
    /// Reads an actor number from 1 to Limits.MaxActorNumber, which works out as 2147483647 /
    /// 100000 - 1 = 21473. Zero is refused here, while RemoteCallEvent reads its sender with a
    /// range that starts at 0.
    /// </summary>
    private static int Actor(WireReader r) => r.Int(1, Limits.MaxActorNumber);

    /// <summary>
    /// Shared by InstantiateMsg and InstantiatedMsg, so both have the same layout from the template
    /// on; ReadInstantiation is its mirror.
    /// </summary>
    internal static void WriteInstantiation(NetDataWriter w, string template, Vector3 pos, Quaternion rot, int[] viewIds)
    {
        // Checked before anything is written; the bound of 64 also keeps the count within the
        // single byte it is sent in.
        if (viewIds.Length is 0 or > Limits.MaxViewsPerInstance)
            throw new ArgumentException($"An instantiation names 1 to {Limits.MaxViewsPerInstance} views.", nameof(viewIds));
        w.PutText(template, Limits.MaxTemplateLength); w.PutVector(pos); w.PutRotation(rot);
        w.Put((byte)viewIds.Length);
        foreach (var id in viewIds) w.Put(id);
    }

    private static (string, Vector3, Quaternion, int[]) ReadInstantiation(WireReader r)
    {
        var template = r.Name(Limits.MaxTemplateLength);
        var pos = r.Vector();
        var rot = r.Rotation();
        var n = r.Byte();
        // Tested before the array is made, so a packet cannot ask for an empty or oversized one.
        if (n is 0 or > Limits.MaxViewsPerInstance) throw new ProtocolException($"An instantiation with {n} views.");
        var ids = new int[n];
        for (var i = 0; i < n; i++) ids[i] = r.Int(1, int.MaxValue);
        // Ids 5, 6, 5 give two distinct values for n = 3 and are refused. Whether the ids belong
        // to the creator is not looked at here.
        if (ids.Distinct().Count() != n) throw new ProtocolException("An instantiation names a view id twice.");
        return (template, pos, rot, ids);
    }

    private static InstantiateMsg ReadInstantiate(WireReader r)
    {
        var (t, p, q, ids) = ReadInstantiation(r);
        return new InstantiateMsg(t, p, q, ids);
    }

    private static InstantiatedMsg ReadInstantiated(WireReader r)
    {
        // The creator comes before the shared part, as InstantiatedMsg.WriteBody puts it.
        var creator = Actor(r);
        var (t, p, q, ids) = ReadInstantiation(r);
        return new InstantiatedMsg(creator, t, p, q, ids);
    }

    /// <summary>
    /// Writes a count byte and then the values in order. No arguments is valid and gives a lone 0
    /// byte; an element may be null.
    /// </summary>
    internal static void WriteArgs(NetDataWriter w, object?[] args)
    {
        if (args.Length > Limits.MaxArguments) throw new ArgumentException($"A remote call takes at most {Limits.MaxArguments} arguments.", nameof(args));
        w.Put((byte)args.Length);
        foreach (var a in args) w.PutValue(a);
    }

    private static object?[] ReadArgs(WireReader r)
    {
        var n = r.Byte();
        if (n > Limits.MaxArguments) throw new ProtocolException($"A remote call with {n} arguments.");
        var args = new object?[n];
        for (var i = 0; i < n; i++) args[i] = r.Value();
        return args;
    }

    private static RemoteCallMsg ReadRemoteCall(WireReader r)
    {
        var view = r.Int(1, int.MaxValue);
        var method = r.Name(Limits.MaxMethodLength);
        var target = (RpcTarget)r.Byte();
        // RpcTarget runs from 0 to 4 without gaps and Player is the highest, so one comparison
        // finds every undefined value. A target added after Player must move this bound.
        if (target > RpcTarget.Player) throw new ProtocolException($"Unknown call target {(byte)target}.");
        // The actor number is on the wire only for Player. For Others (2) the next byte is already
        // the argument count, so reading an actor there would shift everything after it.
        var actor = target == RpcTarget.Player ? Actor(r) : 0;
        return new RemoteCallMsg(view, method, target, actor, ReadArgs(r));
    }

    internal static void WriteStates(NetDataWriter w, SyncState[] states)
    {
        // Eight states of 60 bytes with the kind and count bytes make 482 bytes, the largest sync.
        if (states.Length is 0 or > Limits.MaxSyncEntries) throw new ArgumentException($"A sync carries 1 to {Limits.MaxSyncEntries} states.", nameof(states));
        w.Put((byte)states.Length);
        foreach (var s in states) s.Write(w);
    }

    /// <summary>
    /// Holds the body layout for both RemoteCallEventMsg and EncodeRemoteCallEvent, which keeps the
    /// two ways of writing the packet identical.
    /// </summary>
    internal static void WriteCallEvent(NetDataWriter w, int sender, int viewId, string method, object?[] args)
    {
        w.Put(sender); w.Put(viewId); w.PutText(method, Limits.MaxMethodLength); WriteArgs(w, args);
    }

    /// <summary>Writes what <see cref="RemoteCallEventMsg"/> writes, without the message object.</summary>
    internal static void EncodeRemoteCallEvent(int sender, int viewId, string method, object?[] args, NetDataWriter w)
    {
        w.Reset();
        w.Put((byte)MessageKind.RemoteCallEvent);
        WriteCallEvent(w, sender, viewId, method, args);
        if (w.Length > Limits.MaxPacketBytes) throw new ArgumentException($"RemoteCallEvent is {w.Length} bytes, over {Limits.MaxPacketBytes}.", nameof(args));
    }

    /// <summary>Writes what <see cref="SyncMsg"/> writes, from a span, without the message object or its array.</summary>
    internal static void EncodeSync(ReadOnlySpan<SyncState> states, NetDataWriter w)
    {
        // Comes before Reset, so a refused call leaves the writer's content as it was. The count
        // bound also keeps the packet far below MaxPacketBytes, so no length check follows.
        if (states.Length is 0 or > Limits.MaxSyncEntries) throw new ArgumentException($"A sync carries 1 to {Limits.MaxSyncEntries} states.", nameof(states));
        w.Reset();
        w.Put((byte)MessageKind.Sync);
        w.Put((byte)states.Length);
        foreach (var s in states) s.Write(w);
    }

    /// <summary>
    /// Reads a client's sync (kind byte first) into a buffer of <see cref="Limits.MaxSyncEntries"/> states,
    /// validated as <see cref="Decode(WireReader)"/> does; returns how many it holds. Allocates nothing.
    /// </summary>
    internal static int ReadSync(WireReader r, SyncState[] into)
    {
        // Takes the kind byte itself, so the reader must stand at the start of the packet, unlike
        // for ReadStates, which Decode calls after the kind.
        if ((MessageKind)r.Byte() != MessageKind.Sync) throw new ProtocolException("Not a sync.");
        var n = r.Byte();
        if (n is 0 or > Limits.MaxSyncEntries) throw new ProtocolException($"A sync with {n} states.");
        // Overwrites the buffer as it goes: if a later state is malformed, the earlier slots have
        // already changed, so use the buffer only when a count was returned.
        for (var i = 0; i < n; i++) into[i] = SyncState.Read(r);
        r.End();
        return n;
    }

    internal static void WriteSyncBatch(NetDataWriter w, SyncEntry[] entries)
    {
        if (entries.Length is 0 or > Limits.MaxSyncBatchStates)
            throw new ArgumentException($"A sync batch carries 1 to {Limits.MaxSyncBatchStates} poses.", nameof(entries));
        // The number of runs is not known yet, so a 0 byte holds its place and is overwritten at
        // the end.
        var runsAt = w.Length;
        w.Put((byte)0);
        var runs = 0;
        for (var i = 0; i < entries.Length;)
        {
            // Consecutive poses of one sender share its header.
            var sender = entries[i].Sender;
            // Starts at 1 for the pose at i, so i advances on each pass. Senders 3, 3, 5, 3 give
            // the runs 3x2, 5x1 and 3x1: only neighbours are joined, which keeps the order of the
            // poses.
            var n = 1;
            while (i + n < entries.Length && entries[i + n].Sender == sender) n++;
            w.Put(sender);
            w.Put((byte)n);
            for (var k = 0; k < n; k++) entries[i + k].State.Write(w);
            i += n;
            runs++;
        }
        // Data is fetched only now because the writer may have replaced its array while growing.
        // At most 64 poses means at most 64 runs, which fits the byte.
        w.Data[runsAt] = (byte)runs;
    }

    /// <summary>
    /// Reads a sync batch (kind byte first) into kept buffers of <see cref="Limits.MaxSyncBatchStates"/>: the
    /// sender of each pose and the pose. Returns how many it holds; allocates nothing.
    /// </summary>
    internal static int ReadSyncBatch(WireReader r, Span<int> senders, Span<SyncState> states)
    {
        if ((MessageKind)r.Byte() != MessageKind.SyncBatch) throw new ProtocolException("Not a sync batch.");
        var total = ReadSyncBatchBody(r, senders, states);
        r.End();
        return total;
    }

    /// <summary>
    /// Fills senders and states in parallel: senders[i] sent states[i], for i below the returned
    /// total. Both spans need room for MaxSyncBatchStates entries.
    /// </summary>
    private static int ReadSyncBatchBody(WireReader r, Span<int> senders, Span<SyncState> states)
    {
        var runs = r.Byte();
        if (runs == 0) throw new ProtocolException("A sync batch without poses.");
        var total = 0;
        for (var run = 0; run < runs; run++)
        {
            var sender = Actor(r);
            var n = r.Byte();
            // Checked before the run is stored, so the spans are not overrun: with 60 poses read,
            // a run of 5 would make 65 and is refused. Refusing empty runs also means a run count
            // above 64 cannot succeed.
            if (n == 0 || total + n > Limits.MaxSyncBatchStates) throw new ProtocolException($"A sync batch of more than {Limits.MaxSyncBatchStates} poses, or an empty run.");
            for (var k = 0; k < n; k++)
            {
                senders[total] = sender;
                states[total++] = SyncState.Read(r);
            }
        }
        return total;
    }

    private static SyncBatchMsg ReadSyncBatchMsg(WireReader r)
    {
        // Both buffers sit on the stack, about 4 KB together, and only the n filled entries are
        // copied to the heap. This works because SyncState holds no references.
        Span<int> senders = stackalloc int[Limits.MaxSyncBatchStates];
        Span<SyncState> states = stackalloc SyncState[Limits.MaxSyncBatchStates];
        var n = ReadSyncBatchBody(r, senders, states);
        var entries = new SyncEntry[n];
        for (var i = 0; i < n; i++) entries[i] = new SyncEntry(senders[i], states[i]);
        return new SyncBatchMsg(entries);
    }

    private static SyncState[] ReadStates(WireReader r)
    {
        var n = r.Byte();
        if (n is 0 or > Limits.MaxSyncEntries) throw new ProtocolException($"A sync with {n} states.");
        var states = new SyncState[n];
        for (var i = 0; i < n; i++) states[i] = SyncState.Read(r);
        return states;
    }

    private static RoomListMsg ReadRoomList(WireReader r)
    {
        var n = r.UShort();
        // Caps the array before it is allocated, as the ushort alone would allow 65535 rooms. An
        // empty list is valid.
        if (n > Limits.MaxRoomListEntries) throw new ProtocolException($"A room list of {n} rooms.");
        var rooms = new RoomInfo[n];
        for (var i = 0; i < n; i++) rooms[i] = RoomInfo.Read(r);
        return new RoomListMsg(rooms);
    }

    /// <summary>
    /// Reads the fields in the order JoinedRoomMsg.WriteBody writes them; the locals keep that
    /// order visible.
    /// </summary>
    private static JoinedRoomMsg ReadJoinedRoom(WireReader r)
    {
        var created = r.Bool();
        var local = Actor(r);
        var name = r.Name(Limits.MaxRoomNameLength);
        var max = r.Byte();
        var ttl = r.Int(0, int.MaxValue);
        var open = r.Bool();
        var visible = r.Bool();
        var master = Actor(r);
        var scene = r.Text(Limits.MaxSceneNameLength);
        var n = r.Byte();
        // The count is one byte, so at most 255 players are allocated for.
        var players = new PlayerInfo[n];
        for (var i = 0; i < n; i++) players[i] = PlayerInfo.Read(r);
        return new JoinedRoomMsg(created, local, name, max, ttl, open, visible, master, scene, players);
    }
}
