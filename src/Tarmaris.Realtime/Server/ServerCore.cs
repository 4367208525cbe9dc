/*
 * Decides who may connect and carries out clients' requests against rooms held in memory. A host
 * calls Check, then Connect, hands incoming bytes to Receive, calls FlushSync after a batch of
 * packets and Tick at intervals, and reports a lost link through Disconnected. Receive counts the
 * packet against the sender's rate, decodes it and passes it to Handle, whose methods check the
 * sender's seat and rights, change the room and tell the other players. Poses take a shorter path
 * and are batched per receiver. Reliable messages share one writer, so a message must be sent
 * before the next is encoded. Changes the lobby should see gather in _dirtyRooms until Tick
 * publishes them.
 */
using LiteNetLib.Utils;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Server;

/// <summary>
/// The room service's rules, free of any transport: connections, lobby, rooms, cache and relay. Not
/// thread-safe: the network host calls it under one lock, the offline client from the main thread.
/// No input makes it throw; a bad packet is dropped with a log line and counts against its sender.
/// </summary>
internal sealed class ServerCore
{
    /// <summary>
    /// Shortest gap between two lobby updates; several changes to one room within it become one
    /// entry, since the dirty set holds a room once.
    /// </summary>
    private const int LobbyFlushMs = 100;
    /// <summary>
    /// Paces both the online count and the sweep of old back-off entries in Tick.
    /// </summary>
    private const int StatsIntervalMs = 2000;
    private const int QuietLogLimit = 20;

    private readonly RealtimeServerOptions _o;
    private readonly bool _offline;
    private readonly Func<long> _clock;
    /// <summary>
    /// Null means no list was configured and only the shape of a name is checked; an empty set
    /// refuses all names.
    /// </summary>
    private readonly HashSet<string>? _templates;
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<Connection> _connections = new();
    /// <summary>
    /// Rooms whose lobby entry may be out of date. A closed room stays here after it has left
    /// _rooms, so that the next flush can announce its removal.
    /// </summary>
    private readonly HashSet<ServerRoom> _dirtyRooms = new();
    /// <summary>
    /// Reused by Send, Broadcast and the relays: nothing may encode another message between filling
    /// it and the last Link.Send of that message.
    /// </summary>
    private readonly NetDataWriter _w = new(true, 256);
    private readonly WireReader _syncReader = new();
    /// <summary>
    /// Scratch space for one packet of poses: the reader fills it from the front and Sync compacts
    /// it in place, so its content means nothing afterwards.
    /// </summary>
    private readonly SyncState[] _syncStates = new SyncState[Limits.MaxSyncEntries];
    private readonly NetDataWriter _syncBytes = new(true, Limits.MaxSyncEntries * Limits.SyncStateBytes);
    /// <summary>
    /// Connections with poses waiting. SyncQueued on the connection mirrors membership here, so one
    /// is added once per flush without searching the list.
    /// </summary>
    private readonly List<Connection> _syncQueue = new();
    private int _nextConnectionId;
    private long _lastLobbyFlush;
    private long _lastStats;
    /// <summary>
    /// No real pair of counts equals (-1, -1), so the first stats pass in Tick counts as a change.
    /// </summary>
    private (int, int) _lastStatsSent = (-1, -1);
    private readonly JunkLog _junk;
    /// <summary>
    /// The key's first letter tells its kind ("T" ticket, "@" address, "A" backend account), so
    /// equal text of two kinds cannot collide. One Backoff may sit under two keys.
    /// </summary>
    private readonly Dictionary<string, Backoff> _backoff = new(StringComparer.Ordinal);
    /// <summary>
    /// Number of existing rooms per creator identity. Create and Forget keep it in step with
    /// _rooms; an entry goes when its count would reach 0.
    /// </summary>
    private readonly Dictionary<string, int> _roomsOf = new(StringComparer.Ordinal);

    /// <summary>A peer dropped for bad packets: when it may come back, and how long the next wait will be.</summary>
    private sealed class Backoff
    {
        public long Until;
        /// <summary>
        /// Stored already doubled: while a first wait of 2,000 ms runs, this holds 4,000.
        /// </summary>
        public long NextDelay;
    }

    public ServerCore(RealtimeServerOptions options, bool offline = false)
    {
        _o = options;
        _offline = offline;
        _clock = options.Clock ?? (() => Environment.TickCount64);
        // Listed names get the same normalization as requested ones, so "Units\Tank/" in the
        // options matches a request for "Units/Tank".
        if (options.AllowedTemplates is { } t) _templates = new HashSet<string>(t.Select(NormalizeTemplate), StringComparer.Ordinal);
        _junk = new JunkLog(options.Log, _clock, options.JunkLogLinesPerWindow, options.JunkLogWindowMs);
    }

    /// <summary>How much junk of a kind has arrived since the server started.</summary>
    public long JunkCount(JunkKind kind) => _junk.Count(kind);

    /// <summary>Counts junk the network host saw (a bad connect, a stray datagram), logging within the junk allowance.</summary>
    public void NoteJunk(JunkKind kind, string line) => _junk.Note(kind, line);

    public int ConnectionCount => _connections.Count;
    public int RoomCount => _rooms.Count;
    internal IReadOnlyDictionary<string, ServerRoom> Rooms => _rooms;

    private void Log(string line) => _o.Log?.Invoke(line);

    /// <summary>
    /// Turns "\Units\Tank\" into "Units/Tank". Only outer slashes go; a doubled inner one stays,
    /// for IsPlainTemplate to refuse.
    /// </summary>
    internal static string NormalizeTemplate(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>
    /// A template name is a resource path of plain segments: no "." or ".." steps, no drive or scheme, no empty
    /// segment. The server refuses anything else even when it has no list of the game's names.
    /// </summary>
    internal static bool IsPlainTemplate(string path)
    {
        if (path.Length == 0 || path[0] == '/' || path[0] == '\\' || path.Contains(':')) return false;
        // Split keeps empty entries, so "a//b" and "a/" both yield an empty segment and are
        // refused.
        foreach (var segment in path.Split('/', '\\'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }

    internal static string CleanNickname(string name)
    {
        // Control characters go before the trim, so that spaces they enclosed are trimmed as well;
        // the cut comes last, so the length limit holds. A name made only of such characters ends
        // up empty.
        var chars = name.Where(c => !char.IsControl(c)).ToArray();
        var s = new string(chars).Trim();
        return s.Length > Limits.MaxNicknameLength ? s[..Limits.MaxNicknameLength] : s;
    }

    // --- connections ---------------------------------------------------------------------------

    /// <summary>Decides on a connect request; <see cref="DisconnectCause.None"/> lets it in.</summary>
    public DisconnectCause Check(ConnectRequest req) => Check(req, "", out _);

    public DisconnectCause Check(ConnectRequest req, out string? backendId) => Check(req, "", out backendId);

    /// <summary>
    /// Decides on a connect request from <paramref name="address"/> and names the backend player its ticket belongs to.
    /// </summary>
    public DisconnectCause Check(ConnectRequest req, string address, out string? backendId)
    {
        // The plain comparisons come first and the configured ticket functions last, so a request
        // refused early never reaches them. The id stays null unless TicketPlayer is set and names
        // a player, even for a peer that is let in.
        backendId = null;
        if (!string.Equals(req.AppId, _o.AppId, StringComparison.Ordinal)) return DisconnectCause.InvalidAppId;
        // A peer dropped for bad packets waits before it comes back, known by its session or, without one, its address.
        if (_backoff.TryGetValue(BackoffKey(req.Ticket, address), out var wait) && _clock() < wait.Until) return DisconnectCause.TooManyAttempts;
        if (_o.AppVersion is { } v && !string.Equals(v, req.AppVersion, StringComparison.Ordinal)) return DisconnectCause.VersionMismatch;
        // The new peer is not counted yet: with a limit of 500, it passes at 499 connections and
        // is refused at 500.
        if (_connections.Count >= _o.MaxConcurrentUsers) return DisconnectCause.MaxConcurrentUsers;
        if (_o.TicketValidator is { } check)
        {
            bool ok;
            // An exception from the configured function becomes a refusal instead of reaching the
            // host, and only its type name is logged.
            try { ok = check(req.Ticket); }
            catch (Exception ex) { Log($"Ticket check failed: {ex.GetType().Name}"); ok = false; }
            if (!ok) return DisconnectCause.InvalidTicket;
        }
        if (_o.TicketPlayer is { } identify)
        {
            // An exception, a null and an empty id all end as InvalidTicket below.
            try { backendId = identify(req.Ticket); }
            catch (Exception ex) { Log($"Ticket check failed: {ex.GetType().Name}"); backendId = null; }
            if (string.IsNullOrEmpty(backendId)) return DisconnectCause.InvalidTicket;
            // A fresh session of an account that is waiting does not cut the wait short.
            if (_backoff.TryGetValue("A" + backendId, out var accountWait) && _clock() < accountWait.Until) return DisconnectCause.TooManyAttempts;
        }
        return DisconnectCause.None;
    }

    /// <summary>
    /// Expects that Check has let the request in and tests nothing itself. The backend id should be
    /// the one Check returned, since Stamped later vouches for it.
    /// </summary>
    public Connection Connect(IClientLink link, ConnectRequest req, string? backendId = null, string address = "")
    {
        var c = new Connection(++_nextConnectionId, link, CleanNickname(req.Nickname), req.Ticket, address) { BackendId = backendId };
        // One session, one connection: the newer one wins, so a game that reconnects before its old link timed out gets in.
        if (c.Ticket is { } ticket && _connections.Find(o => o.Ticket == ticket) is { } older)
        {
            Log($"Connection #{older.Id} replaced by #{c.Id}: the same session connected again.");
            // Done before the new connection is added, so the old seat is already given up or
            // inactive and the welcome does not count the replaced connection. One match is
            // enough: each earlier Connect removed its predecessor.
            Kick(older, DisconnectCause.SessionInUse);
        }
        _connections.Add(c);
        Send(c, new WelcomeMsg(_connections.Count, _rooms.Count));
        return c;
    }

    /// <summary>
    /// Takes effect once per connection: a loss reported after Kick finds Closed set and returns.
    /// The seat is kept for the room's time-to-live, or removed at once when that is 0.
    /// </summary>
    public void Disconnected(Connection c)
    {
        if (c.Closed) return;
        c.Closed = true;
        // The connection may still be in _syncQueue; with nothing pending, the next flush passes
        // over it.
        c.PendingSync.Clear();
        _connections.Remove(c);
        if (c.Room is { } room) LeaveRoom(c, room, becomeInactive: true, notifyLeaver: false);
    }

    private void Kick(Connection c, DisconnectCause cause)
    {
        if (c.Closed) return;
        if (cause == DisconnectCause.ProtocolViolation)
        {
            var key = BackoffKey(c.Ticket, c.Address);
            var now = _clock();
            // At least 1 ms, because doubling a delay of 0 would leave it at 0 for good.
            var b = _backoff.GetValueOrDefault(key) ?? new Backoff { NextDelay = Math.Max(1, _o.ReconnectBackoffMs) };
            b.Until = now + b.NextDelay;
            // With the defaults, repeated violations wait 2, 4, 8, 16, 32, 64 and then 120
            // seconds. The inner Max keeps the ceiling from falling below the first wait.
            b.NextDelay = Math.Min(b.NextDelay * 2, Math.Max(_o.ReconnectBackoffMs, _o.MaxReconnectBackoffMs));
            _backoff[key] = b;
            // Both keys hold the same object, so the session and the account share one deadline.
            if (c.BackendId is { } account) _backoff["A" + account] = b;
            _junk.Note(JunkKind.BadPacket, $"Connection #{c.Id} disconnected: {cause}; it may connect again in {b.Until - now} ms.");
        }
        else Log($"Connection #{c.Id} disconnected: {cause}.");
        // The server's own state is settled before the link is cut, so a loss reported back by the
        // link finds the connection already closed.
        Disconnected(c);
        c.Link.Disconnect(cause);
    }

    /// <summary>
    /// Peers without a ticket are told apart by address alone, so those behind one address share a
    /// wait.
    /// </summary>
    private static string BackoffKey(string? ticket, string address) => string.IsNullOrEmpty(ticket) ? "@" + address : "T" + ticket;

    // --- packets -------------------------------------------------------------------------------

    public void Receive(Connection c, byte[] data, int offset, int count)
    {
        // Packets may still be on their way from a peer that was kicked; they must not act on a
        // room it has left.
        if (c.Closed) return;
        // Counted before size or content is looked at, so oversized and malformed packets use up
        // the allowance too.
        if (!WithinRate(c)) return;
        if (count > Limits.MaxRequestBytes)
        {
            Strike(c, $"request of {count} bytes");
            return;
        }
        // Poses are most of the traffic: read into a kept buffer and relayed without a message object.
        if (count > 0 && data[offset] == (byte)MessageKind.Sync)
        {
            int n;
            try
            {
                _syncReader.Reset(data, offset, count);
                // States fill the array from index 0 and n is their number; slots from n on still
                // hold older packets' states and must not be read.
                n = Codec.ReadSync(_syncReader, _syncStates);
            }
            catch (ProtocolException ex)
            {
                Strike(c, $"malformed packet ({ex.Message})");
                return;
            }
            // Parsing has succeeded by now, so a failure here is logged through Quiet and costs no
            // strike.
            try { Sync(c, n); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { Quiet(c, $"Dropped Sync from #{c.Id}: {ex.Message}"); }
            return;
        }
        Message msg;
        try
        {
            msg = Codec.Decode(data, offset, count);
            // Thrown inside the try on purpose: a kind that clients may not send then earns a
            // strike, just like a packet that cannot be decoded.
            if ((byte)msg.Kind >= 64) throw new ProtocolException($"{msg.Kind} is not a client request.");
        }
        catch (ProtocolException ex)
        {
            Strike(c, $"malformed packet ({ex.Message})");
            return;
        }
        try { Handle(c, msg); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // A request that decodes but cannot be honoured (a table grown past its bounds): dropped.
            Quiet(c, $"Dropped {msg.Kind} from #{c.Id}: {ex.Message}");
        }
    }

    private bool WithinRate(Connection c)
    {
        var now = _clock();
        // A window starts with the first packet that comes 1,000 ms or more after the previous
        // window began, so no timer is needed.
        if (now - c.WindowStart >= 1000) { c.WindowStart = now; c.WindowPackets = 0; }
        if (++c.WindowPackets <= _o.MaxPacketsPerSecond) return true;
        // Only the first excess packet strikes: at the default of 1,000, number 1,001 does, and
        // later ones are dropped without a strike until the next window. One burst therefore costs
        // one strike, not all of them.
        if (c.WindowPackets == _o.MaxPacketsPerSecond + 1) Strike(c, "too many packets");
        return false;
    }

    /// <summary>
    /// With the default of 8, the eighth strike disconnects. The connection may be closed on
    /// return, so callers must stop handling the packet.
    /// </summary>
    private void Strike(Connection c, string why)
    {
        c.Strikes++;
        _junk.Note(JunkKind.BadPacket, $"Dropped packet from #{c.Id}: {why}; strike {c.Strikes} of {_o.MaxStrikes}.");
        if (c.Strikes >= _o.MaxStrikes) Kick(c, DisconnectCause.ProtocolViolation);
    }

    /// <summary>Logs a dropped request that is not malformed (a race or a stale id), a bounded number of times.</summary>
    private void Quiet(Connection c, string line)
    {
        if (c.QuietLogs >= QuietLogLimit) return;
        c.QuietLogs++;
        Log(line);
    }

    /// <summary>
    /// A message type without a case here is ignored without a log line or an answer.
    /// </summary>
    private void Handle(Connection c, Message msg)
    {
        switch (msg)
        {
            case SetNicknameMsg m:
                c.Nickname = CleanNickname(m.Nickname);
                // The seat has its own copy of the name, which ToInfo gives to later joiners and
                // which outlives the connection while the seat is kept.
                if (c.Member is { } member) member.Nickname = c.Nickname;
                break;
            case JoinLobbyMsg:
                if (c.Room is not null) { Quiet(c, $"#{c.Id} asked for the lobby while in a room."); break; }
                c.InLobby = true;
                Send(c, new JoinedLobbyMsg());
                var listed = _rooms.Values.Where(r => r.IsVisible).Select(r => r.ToInfo(false)).ToList();
                // Chunk yields nothing for an empty list, so without this line a client would get
                // no room list at all when there are no rooms.
                if (listed.Count == 0) Send(c, new RoomListMsg([]));
                foreach (var chunk in listed.Chunk(Limits.RoomListChunk)) Send(c, new RoomListMsg(chunk));
                break;
            case LeaveLobbyMsg:
                if (!c.InLobby) break;
                c.InLobby = false;
                Send(c, new LeftLobbyMsg());
                break;
            case CreateRoomMsg m: Create(c, m.Name, m.Options, m.Properties, Operation.CreateRoom); break;
            case JoinRoomMsg m: JoinByName(c, m.Name, m.Properties); break;
            case JoinRandomRoomMsg m: JoinRandom(c, m.Properties); break;
            case JoinOrCreateRoomMsg m:
                // An existing room keeps its own settings: m.Options counts only when the room is
                // made here.
                if (_rooms.ContainsKey(m.Name)) JoinByName(c, m.Name, m.Properties);
                else Create(c, m.Name, m.Options, m.Properties, Operation.JoinRoom);
                break;
            case LeaveRoomMsg m:
                if (c.Room is { } r) LeaveRoom(c, r, m.BecomeInactive, notifyLeaver: true);
                break;
            case SetPlayerPropertiesMsg m: SetProperties(c, m.Properties); break;
            case SetRoomFlagsMsg m: SetRoomFlags(c, m); break;
            case LoadSceneMsg m: LoadScene(c, m.Scene); break;
            case InstantiateMsg m: Instantiate(c, m); break;
            case DestroyMsg m: Destroy(c, m.ViewId); break;
            case RemoteCallMsg m: RemoteCall(c, m); break;
            case SyncMsg m:
                m.States.CopyTo(_syncStates, 0);
                Sync(c, m.States.Length);
                break;
        }
    }

    // --- rooms ---------------------------------------------------------------------------------

    private bool ReadyForRoom(Connection c, Operation op)
    {
        // A connection sits in one room at a time. On false the failure has been sent already, so
        // the caller only has to return.
        if (c.Room is null) return true;
        Send(c, new OperationFailedMsg(op, ErrorCode.AlreadyInRoom, "Already in a room."));
        return false;
    }

    private void Create(Connection c, string name, RoomOptions options, PropertyTable props, Operation op)
    {
        if (!ReadyForRoom(c, op)) return;
        if (_rooms.ContainsKey(name))
        {
            Send(c, new OperationFailedMsg(op, ErrorCode.RoomExists, $"A room named '{name}' exists."));
            return;
        }
        // Falls only when a room is forgotten, so a room the creator has left still counts while
        // anyone's seat in it remains.
        var made = _roomsOf.GetValueOrDefault(c.Identity);
        if (made >= _o.MaxRoomsPerPlayer)
        {
            Quiet(c, $"Refused a room of #{c.Id}: it keeps {made} rooms already.");
            Send(c, new OperationFailedMsg(op, ErrorCode.TooManyRooms, $"You keep {made} rooms already; leave one for its seat to go first."));
            return;
        }
        var most = Math.Clamp(_o.MaxPlayersPerRoom, 1, Limits.MaxPlayersPerRoom);
        // With a cap of 32, a request for 0 or 50 seats gives 32 and one for 4 gives 4.
        var cap = options.MaxPlayers == 0 ? most : Math.Min((int)options.MaxPlayers, most);
        // A seat kept for a day keeps the room listed for a day: the time-to-live is cut to the server's longest.
        var ttl = Math.Clamp(options.PlayerTtl, 0, Math.Max(0, _o.MaxPlayerTtlMs));
        var room = new ServerRoom(name, cap, ttl, options.IsOpen, options.IsVisible) { Creator = c.Identity };
        // The room and its count are recorded before Enter, which undoes both through Forget if it
        // refuses the player's properties.
        _rooms.Add(name, room);
        _roomsOf[c.Identity] = made + 1;
        Enter(c, room, props, created: true);
    }

    private void JoinByName(Connection c, string name, PropertyTable props)
    {
        if (!ReadyForRoom(c, Operation.JoinRoom)) return;
        if (!_rooms.TryGetValue(name, out var room))
        {
            Send(c, new OperationFailedMsg(Operation.JoinRoom, ErrorCode.RoomNotFound, $"No room named '{name}'."));
            return;
        }
        if (!room.IsOpen) { Send(c, new OperationFailedMsg(Operation.JoinRoom, ErrorCode.RoomClosed, "The room is closed.")); return; }
        if (room.IsFull) { Send(c, new OperationFailedMsg(Operation.JoinRoom, ErrorCode.RoomFull, "The room is full.")); return; }
        Enter(c, room, props, created: false);
    }

    private void JoinRandom(Connection c, PropertyTable props)
    {
        if (!ReadyForRoom(c, Operation.JoinRandomRoom)) return;
        // A room whose seats are all kept for players who left has nobody to play with.
        var open = _rooms.Values.Where(r => r.IsOpen && r.IsVisible && !r.IsFull && r.ActiveCount > 0).ToList();
        if (open.Count > 0)
        {
            Enter(c, open[Random.Shared.Next(open.Count)], props, created: false);
            return;
        }
        if (_offline)
        {
            // Offline play has no other rooms to find: the random join makes the local room.
            Create(c, "Offline", new RoomOptions { MaxPlayers = 1 }, props, Operation.JoinRandomRoom);
            return;
        }
        Send(c, new OperationFailedMsg(Operation.JoinRandomRoom, ErrorCode.NoMatchFound, "No open room to join."));
    }

    /// <summary>
    /// Callers have made sure that the connection is in no room and that the room has a free seat.
    /// When created is true, the room was registered just now and has no members.
    /// </summary>
    private void Enter(Connection c, ServerRoom room, PropertyTable props, bool created)
    {
        // Stamping adds a property, so a table already at the count limit has no space for it,
        // unless it carries the identity key, whose value is merely replaced.
        var full = c.BackendId is not null && !props.ContainsKey(_o.IdentityProperty) && props.Count >= Limits.MaxProperties;
        if (full || props.EncodedSize() > Limits.MaxPropertyBytes)
        {
            // Nobody has entered and the room is not in _dirtyRooms yet, so there is no player or
            // lobby to tell.
            if (created) Forget(room);
            Send(c, new OperationFailedMsg(created ? Operation.CreateRoom : Operation.JoinRoom, ErrorCode.InvalidRequest, "The player's properties are too large."));
            return;
        }
        c.InLobby = false;
        // Actor numbers come from a counter that only goes up here, so a newcomer does not inherit
        // the number of a departed player, nor the block of view ids that belongs to it.
        var member = new RoomMember { Actor = room.NextActor++, Nickname = c.Nickname, Properties = Stamped(c, props), Connection = c };
        // Sent before the newcomer joins Members, so it gets no event about itself; JoinedRoomMsg
        // tells it who is there.
        foreach (var other in room.Active) Send(other.Connection!, new PlayerEnteredMsg(member.ToInfo()));
        room.Members.Add(member.Actor, member);
        // Has to follow each change to Members or to a member's Connection, as it does throughout
        // this class; new code that changes either must call it too.
        room.SeatsChanged();
        c.Room = room;
        c.Member = member;
        var masterBefore = room.Master;
        room.Master = room.PickMaster();
        // Goes out ahead of the cache, so the client knows its actor number and the members before
        // it meets objects and calls that refer to them.
        Send(c, new JoinedRoomMsg(created, member.Actor, room.Name, room.MaxPlayers, room.PlayerTtl, room.IsOpen, room.IsVisible,
            room.Master, room.Scene, room.Members.Values.Select(m => m.ToInfo()).ToArray()));
        // The cache, in order: creations first, then the buffered calls.
        foreach (var inst in room.Instances) SendRaw(c, inst.Event, true);
        // A call may address a view that exists on the client only once its object has been
        // replayed.
        foreach (var call in room.Buffered) SendRaw(c, call.Event, true);
        // A former master of 0 stands for none, so there is no change to announce. The newcomer is
        // left out because it has read the master from JoinedRoomMsg.
        if (room.Master != masterBefore && masterBefore != 0) Broadcast(room, new MasterChangedMsg(room.Master), except: c);
        _dirtyRooms.Add(room);
    }

    private void LeaveRoom(Connection c, ServerRoom room, bool becomeInactive, bool notifyLeaver)
    {
        var member = c.Member!;
        c.Room = null;
        c.Member = null;
        // Poses of this room must not reach the peer in its next one, where the same actor numbers mean others.
        c.PendingSync.Clear();
        if (notifyLeaver) Send(c, new LeftRoomMsg());
        // A seat is kept only if the departure allows it and the room has a time-to-live. Its
        // objects and buffered calls stay in the cache meanwhile.
        if (becomeInactive && room.PlayerTtl > 0)
        {
            member.Connection = null;
            member.ExpiresAt = _clock() + room.PlayerTtl;
            room.SeatsChanged();
            Broadcast(room, new PlayerLeftMsg(member.Actor, Inactive: true));
        }
        else
        {
            room.Members.Remove(member.Actor);
            room.SeatsChanged();
            // Runs after the member is gone from the room, so only those who stay hear of the
            // destroyed objects, and they hear it before PlayerLeftMsg.
            DropPlayersCache(room, member.Actor);
            Broadcast(room, new PlayerLeftMsg(member.Actor, Inactive: false));
        }
        // The master is picked from those who remain; only then is a room without any seat, active
        // or kept, closed.
        UpdateMaster(room);
        CloseIfEmpty(room);
        _dirtyRooms.Add(room);
    }

    private void UpdateMaster(ServerRoom room)
    {
        var master = room.PickMaster();
        if (master == room.Master) return;
        room.Master = master;
        // With no master nothing is sent; Enter picks again when the next player comes in.
        if (master != 0) Broadcast(room, new MasterChangedMsg(master));
    }

    private void CloseIfEmpty(ServerRoom room)
    {
        // Inactive members count too: a room holding only kept seats lives on until ExpireSeats
        // removes the last one.
        if (room.Members.Count > 0) return;
        Forget(room);
        // FlushLobby still reads this object after it has left _rooms, and the flag makes it send
        // a removal instead of an entry.
        room.Removed = true;
        _dirtyRooms.Add(room);
    }

    private void Forget(ServerRoom room)
    {
        // A room that is already gone changes nothing, so its creator's count drops once per room.
        if (!_rooms.Remove(room.Name)) return;
        var left = _roomsOf.GetValueOrDefault(room.Creator) - 1;
        if (left > 0) _roomsOf[room.Creator] = left;
        else _roomsOf.Remove(room.Creator);
    }

    /// <summary>A departed player's objects go from every client; its creations and calls leave the cache.</summary>
    private void DropPlayersCache(ServerRoom room, int actor)
    {
        // Copied to a list first, because RemoveInstance changes room.Instances inside the loop.
        foreach (var inst in room.Instances.Where(i => i.Creator == actor).ToList())
        {
            RemoveInstance(room, inst);
            Broadcast(room, new DestroyedMsg(inst.RootViewId));
        }
        // Calls on the player's own objects went with those objects; what remains are its calls on
        // views it did not create.
        room.RemoveBuffered(call => call.Sender == actor);
    }

    /// <summary>
    /// Changes the cache only; callers send the DestroyedMsg themselves.
    /// </summary>
    private void RemoveInstance(ServerRoom room, CachedInstance inst)
    {
        room.Instances.Remove(inst);
        foreach (var id in inst.ViewIds) room.Views.Remove(id);
        // A call left behind would be replayed to late joiners for a view they never receive.
        room.RemoveBuffered(call => call.Instance == inst);
    }

    private bool InRoom(Connection c, string what, out ServerRoom room, out RoomMember member)
    {
        // On false both outputs are null despite their types, so callers must return without
        // touching them. Room and Member are set and cleared together, so testing Room covers
        // both.
        room = c.Room!;
        member = c.Member!;
        if (c.Room is not null) return true;
        Quiet(c, $"Dropped {what} from #{c.Id}: not in a room.");
        return false;
    }

    /// <summary>
    /// A player's properties as the room keeps them: the backend id is the one the connection's ticket proved,
    /// never one the client claims; the corrected value goes back to the sender with everyone else's copy.
    /// </summary>
    private PropertyTable Stamped(Connection c, PropertyTable props)
    {
        // Without a backend id, or with the right value already in place, the caller gets back the
        // very table it passed; otherwise a changed clone, leaving its own as it was.
        if (c.BackendId is not { } id || Equals(props[_o.IdentityProperty], id)) return props;
        var stamped = props.Clone();
        stamped[_o.IdentityProperty] = id;
        return stamped;
    }

    private void SetProperties(Connection c, PropertyTable changes)
    {
        if (!InRoom(c, "properties", out var room, out var member)) return;
        // Changes that leave the identity key alone are not stamped, which would only add a
        // property nobody altered.
        if (c.BackendId is not null && changes.ContainsKey(_o.IdentityProperty)) changes = Stamped(c, changes);
        // The size after a merge is known only by merging, so it is tried on a clone; if that is
        // too large, the live table stays as it was.
        var merged = member.Properties.Clone();
        merged.Merge(changes);
        if (merged.Count > Limits.MaxProperties || merged.EncodedSize() > Limits.MaxPropertyBytes)
        {
            Quiet(c, $"Dropped properties from #{c.Id}: the table would grow too large.");
            return;
        }
        member.Properties.Merge(changes);
        Broadcast(room, new PlayerPropertiesChangedMsg(member.Actor, changes));
    }

    private void SetRoomFlags(Connection c, SetRoomFlagsMsg m)
    {
        if (!InRoom(c, "room flags", out var room, out var member)) return;
        if (member.Actor != room.Master) { Refuse(c, Operation.SetRoomFlags, "Only the master client may open, close, show or hide the room."); return; }
        room.IsOpen = m.IsOpen;
        room.IsVisible = m.IsVisible;
        // The master gets this as well, unlike the scene change in LoadScene, which leaves its
        // sender out.
        Broadcast(room, new RoomFlagsChangedMsg(m.IsOpen, m.IsVisible));
        _dirtyRooms.Add(room);
    }

    private void LoadScene(Connection c, string scene)
    {
        if (!InRoom(c, "scene", out var room, out var member)) return;
        if (member.Actor != room.Master) { Refuse(c, Operation.LoadScene, "Only the master client sets the room's scene."); return; }
        // Kept for later joiners, who read it from JoinedRoomMsg.
        room.Scene = scene;
        Broadcast(room, new SceneChangedMsg(scene), except: c);
    }

    /// <summary>
    /// The log line is bounded by Quiet, but the sender is told every time. The view id names the
    /// object concerned, 0 when there is none.
    /// </summary>
    private void Refuse(Connection c, Operation op, string why, int viewId = 0)
    {
        Quiet(c, $"Refused {op} of #{c.Id}: {why}");
        Send(c, new RefusedMsg(op, viewId, why));
    }

    // --- networked objects ---------------------------------------------------------------------

    private void Instantiate(Connection c, InstantiateMsg m)
    {
        if (!InRoom(c, "instantiation", out var room, out var member)) return;
        var template = NormalizeTemplate(m.Template);
        // Outer slashes are gone by now, so "/Units/Tank" passes as "Units/Tank"; with a list
        // configured, the name must be on it as well.
        if (!IsPlainTemplate(template) || (_templates is not null && !_templates.Contains(template)))
        {
            Refuse(c, Operation.Instantiate, $"Template '{template}' is not registered.", m.ViewIds[0]);
            return;
        }
        if (room.Instances.Count >= _o.MaxInstancesPerRoom) { Refuse(c, Operation.Instantiate, "The room holds too many objects.", m.ViewIds[0]); return; }
        // A player's first object finds no entry and leaves highest at 0.
        room.HighestViewId.TryGetValue(member.Actor, out var highest);
        foreach (var id in m.ViewIds)
        {
            // Ids come from the creator's own block and only ever grow, so none is used twice in a room.
            if (Limits.ActorOfViewId(id) != member.Actor || id <= highest || room.Views.ContainsKey(id))
            {
                Refuse(c, Operation.Instantiate, $"View id {id} is not free for actor {member.Actor}.", m.ViewIds[0]);
                return;
            }
        }
        // Not lowered when objects are destroyed, so a late message for an old id cannot hit a
        // newer object.
        room.HighestViewId[member.Actor] = m.ViewIds.Max();
        var ev = new InstantiatedMsg(member.Actor, template, m.Position, m.Rotation, m.ViewIds);
        // The same bytes serve the players present now and, replayed by Enter, those who join
        // later.
        var inst = new CachedInstance { Seq = room.NextSeq(), Creator = member.Actor, ViewIds = m.ViewIds, Event = Codec.ToBytes(ev) };
        room.Instances.Add(inst);
        // Each of the object's view ids leads to the one instance, so naming any of them in
        // Destroy removes the whole object.
        foreach (var id in m.ViewIds) room.Views.Add(id, inst);
        // The creator gets no echo of a successful request; an answer comes only with a refusal.
        foreach (var other in room.Active)
            if (other != member) SendRaw(other.Connection!, inst.Event, true);
    }

    private void Destroy(Connection c, int viewId)
    {
        if (!InRoom(c, "destruction", out var room, out var member)) return;
        if (!room.Views.TryGetValue(viewId, out var inst))
        {
            Quiet(c, $"Dropped destruction of unknown view {viewId} from #{c.Id}.");
            return;
        }
        // An owner whose seat is merely kept counts as gone, so the master can clear its objects.
        // While the owner is connected, even the master is refused.
        var ownerGone = !room.Members.TryGetValue(inst.Creator, out var owner) || owner.Inactive;
        var allowed = inst.Creator == member.Actor || (member.Actor == room.Master && ownerGone);
        if (!allowed)
        {
            Refuse(c, Operation.Destroy, $"View {viewId} belongs to actor {inst.Creator}; only its owner (or the master once the owner left) may destroy it.", viewId);
            return;
        }
        RemoveInstance(room, inst);
        // Names the root view, whichever of the object's ids the request gave.
        Broadcast(room, new DestroyedMsg(inst.RootViewId), except: c);
    }

    private void RemoteCall(Connection c, RemoteCallMsg m)
    {
        if (!InRoom(c, "remote call", out var room, out var member)) return;
        if (!room.ViewExists(m.ViewId)) { Quiet(c, $"Dropped call '{m.Method}' for unknown view {m.ViewId} from #{c.Id}."); return; }
        // Encoded once into the shared writer; only a buffered call is copied out to be kept.
        Codec.EncodeRemoteCallEvent(member.Actor, m.ViewId, m.Method, m.Args, _w);
        var size = _w.Length;
        // A directed call goes to that one player, who may be the sender, and is not buffered for
        // a later return.
        if (m.Target == RpcTarget.Player)
        {
            if (!room.Members.TryGetValue(m.TargetActor, out var target) || target.Inactive)
            {
                Quiet(c, $"Dropped call '{m.Method}' for absent player {m.TargetActor} from #{c.Id}.");
                return;
            }
            target.Connection!.Link.Send(_w, reliable: true);
            return;
        }
        // The limits are checked before anything is relayed: a call that cannot be kept reaches
        // nobody, so players present now and late joiners do not end up with different states.
        if (m.Target.IsBuffered())
        {
            // Each player has a share of the cache, so one who fills it keeps nobody else's calls out.
            var (mine, myBytes) = room.BufferedOf(member.Actor);
            // The count test is made before adding: at 255 kept calls the next becomes the 256th
            // and passes, at 256 it is refused. The byte test includes the new call and lets the
            // total reach the limit exactly.
            if (mine >= _o.MaxBufferedCallsPerPlayer || myBytes + size > _o.MaxBufferedBytesPerPlayer)
            {
                // Refuse encodes its answer into _w and overwrites the call, so the method has to
                // end here.
                Refuse(c, Operation.RemoteCall, $"'{m.Method}' not kept: you keep too many buffered calls in this room.", m.ViewId);
                return;
            }
            if (room.Buffered.Count >= _o.MaxBufferedCallsPerRoom || room.BufferedBytes + size > _o.MaxBufferedBytesPerRoom)
            {
                Refuse(c, Operation.RemoteCall, $"'{m.Method}' not kept: the room keeps too many buffered calls.", m.ViewId);
                return;
            }
            // Stays null for a view that has no cached object; such a call leaves the buffer with
            // its sender, not with an object.
            room.Views.TryGetValue(m.ViewId, out var inst);
            room.AddBuffered(new CachedCall { Seq = room.NextSeq(), Sender = member.Actor, Instance = inst, Event = _w.CopyData() });
        }
        // _w still holds the call encoded above. The sender is passed over, whether or not the
        // call was buffered.
        foreach (var other in room.Active)
            if (other != member) other.Connection!.Link.Send(_w, reliable: true);
    }

    /// <summary>Relays the first <paramref name="count"/> states of the sync buffer that the sender controls.</summary>
    private void Sync(Connection c, int count)
    {
        if (!InRoom(c, "sync", out var room, out var member)) return;
        var states = _syncStates;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var s = states[i];
            // Kept states move to the front in place; kept never exceeds i, so no unread state is
            // overwritten. If the second of four is refused, the first three slots hold states 0,
            // 2 and 3.
            if (room.ViewExists(s.ViewId) && room.ControllerOf(s.ViewId) == member.Actor) states[kept++] = s;
        }
        if (kept < count)
        {
            Quiet(c, $"Dropped {count - kept} sync states from #{c.Id}: views it does not control.");
            if (kept == 0) return;
        }
        _syncBytes.Reset();
        // Written once here, then added to the batch of each receiver.
        for (var i = 0; i < kept; i++) states[i].Write(_syncBytes);
        foreach (var other in room.Active)
        {
            if (other == member) continue;
            var to = other.Connection!;
            var pending = to.PendingSync;
            // A batch that would outgrow one datagram goes now and the poses start the next.
            if (!pending.Fits(member.Actor, kept, to.Link.MaxUnreliableBytes)) SendPendingSync(to);
            pending.Add(member.Actor, _syncBytes.Data, _syncBytes.Length, kept);
            if (!to.SyncQueued)
            {
                to.SyncQueued = true;
                _syncQueue.Add(to);
            }
        }
    }

    /// <summary>
    /// Sends every peer the poses relayed to it since the last flush, one packet each (more only past a
    /// datagram). The host calls it once it has handled the packets that arrived, so nothing waits for a timer.
    /// </summary>
    public void FlushSync()
    {
        foreach (var c in _syncQueue)
        {
            // Reset along with the queue, so that the next pose queues the connection again; left
            // set, its poses would wait until a batch overflowed.
            c.SyncQueued = false;
            SendPendingSync(c);
        }
        _syncQueue.Clear();
    }

    private void SendPendingSync(Connection c)
    {
        // True for a queued connection that left its room or disconnected before the flush, as
        // both clear the batch.
        if (c.PendingSync.IsEmpty) return;
        if (!c.Closed)
        {
            // Sent unreliably, since a newer pose makes a lost one not worth sending again.
            c.Link.Send(c.PendingSync.Data, reliable: false);
            SyncPosesSent += c.PendingSync.States;
            SyncPacketsSent++;
        }
        c.PendingSync.Clear();
    }

    /// <summary>Poses relayed and the packets that carried them, since the start: how well the batches fill.</summary>
    public long SyncPosesSent { get; private set; }
    public long SyncPacketsSent { get; private set; }

    // --- timers --------------------------------------------------------------------------------

    public void Tick()
    {
        var now = _clock();
        // A hundred rooms a hundred times a second: lists are made only when a seat has run out.
        List<ServerRoom>? due = null;
        foreach (var room in _rooms.Values)
            if (room.HasExpired(now)) (due ??= new()).Add(room);
        // Left until the loop is done, because closing an emptied room takes it out of the _rooms
        // being walked.
        if (due is not null) ExpireSeats(due, now);
        _junk.Roll();
        // Has to stay above the stats block, which sets _lastStats to now and would make this test
        // fail. NextDelay is already doubled: with the defaults, a single violation is forgotten
        // at a sweep 6,000 ms or more after it, 2,000 of wait plus 4,000.
        if (_backoff.Count > 0 && now - _lastStats >= StatsIntervalMs)
        {
            // A peer that stayed away for its wait and as long again starts afresh.
            foreach (var key in _backoff.Where(kv => now >= kv.Value.Until + kv.Value.NextDelay).Select(kv => kv.Key).ToList()) _backoff.Remove(key);
        }
        if (_dirtyRooms.Count > 0 && now - _lastLobbyFlush >= LobbyFlushMs) FlushLobby(now);
        if (now - _lastStats >= StatsIntervalMs)
        {
            _lastStats = now;
            var stats = (_connections.Count, _rooms.Count);
            // Unchanged counts are not repeated; a client that connects in between has its counts
            // from WelcomeMsg.
            if (stats != _lastStatsSent)
            {
                _lastStatsSent = stats;
                Codec.Encode(new StatsMsg(stats.Item1, stats.Item2), _w);
                foreach (var c in _connections) c.Link.Send(_w, reliable: true);
            }
        }
    }

    private void ExpireSeats(List<ServerRoom> rooms, long now)
    {
        foreach (var room in rooms)
        {
            // Copied to a list, because the loop below removes from Members.
            var expired = room.Members.Values.Where(m => m.Inactive && now >= m.ExpiresAt).ToList();
            foreach (var m in expired)
            {
                room.Members.Remove(m.Actor);
                room.SeatsChanged();
                DropPlayersCache(room, m.Actor);
                Broadcast(room, new PlayerRemovedMsg(m.Actor));
                _dirtyRooms.Add(room);
            }
            if (expired.Count > 0)
            {
                // Runs after all of the room's expired seats are gone, so the master changes at
                // most once and the room closes only if no seat is left.
                UpdateMaster(room);
                CloseIfEmpty(room);
            }
        }
    }

    private void FlushLobby(long now)
    {
        _lastLobbyFlush = now;
        var entries = new List<RoomInfo>();
        foreach (var room in _dirtyRooms)
        {
            // Listed remembers whether the last flush showed the room, so a removal is sent only
            // for one that was shown. A room made and closed between two flushes adds no entry.
            var listed = room.IsVisible && !room.Removed;
            if (listed) entries.Add(room.ToInfo(false));
            else if (room.Listed) entries.Add(room.ToInfo(true));
            room.Listed = listed;
        }
        _dirtyRooms.Clear();
        if (entries.Count == 0) return;
        foreach (var chunk in entries.Chunk(Limits.RoomListChunk))
        {
            // One chunk is encoded and sent to everyone in the lobby before the next overwrites
            // the shared writer.
            Codec.Encode(new RoomListMsg(chunk), _w);
            foreach (var c in _connections)
                if (c.InLobby) c.Link.Send(_w, reliable: true);
        }
    }

    // --- sending -------------------------------------------------------------------------------

    private void Send(Connection c, Message m)
    {
        Codec.Encode(m, _w);
        c.Link.Send(_w, reliable: true);
    }

    /// <summary>
    /// Separate from _w, so sending cached bytes leaves a message encoded there untouched.
    /// </summary>
    private readonly NetDataWriter _raw = new(true, 256);

    private void SendRaw(Connection c, byte[] bytes, bool reliable)
    {
        _raw.Reset();
        _raw.Put(bytes);
        c.Link.Send(_raw, reliable);
    }

    private void Broadcast(ServerRoom room, Message m, Connection? except = null)
    {
        // Encoded once for all receivers. Members in Active have a connection, so the default null
        // for except leaves nobody out.
        Codec.Encode(m, _w);
        foreach (var member in room.Active)
            if (member.Connection != except) member.Connection!.Link.Send(_w, reliable: true);
    }
}
