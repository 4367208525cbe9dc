using System.Collections.Concurrent;
using System.Numerics;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Realtime.Client;

/// <summary>
/// The realtime client, free of any engine. Requests are made on the main thread; everything the
/// server says is decoded off it, queued, and handled inside the post delegate's work (the engine's
/// main-thread queue), so callbacks and object changes never run on the network thread. In offline
/// mode the same room rules run in-process.
/// </summary>
public sealed class RealtimeClient
{
    private readonly Action<Action> _post;
    private readonly Action<RealtimeLogLevel, string>? _log;
    private readonly ConcurrentQueue<Inbound> _inbox = new();
    private readonly List<IRealtimeCallbacks> _callbacks = new();
    private readonly Dictionary<int, NetworkInstance> _instances = new();
    private readonly Dictionary<int, NetworkInstance> _viewToInstance = new();
    private IClientTransport? _transport;
    private int _dispatchPosted;
    private bool _queueRunning = true;
    private bool _offlineMode;
    private int _lastViewIndex;
    private int _badPackets;
    private string _connectNickname = "";
    private Action? _dispatch;

    public RealtimeClient(RealtimeSettings settings, Action<Action> post, Action<RealtimeLogLevel, string>? log = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _post = post ?? throw new ArgumentNullException(nameof(post));
        _log = log;
        LocalPlayer = new Player(this, -1, "", isLocal: true);
    }

    public RealtimeSettings Settings { get; set; }

    /// <summary>The backend session ticket sent with the next connect (null when there is none).</summary>
    public string? AuthTicket { get; set; }

    public INetworkObjectHost? ObjectHost { get; set; }

    public ClientState State { get; private set; } = ClientState.Disconnected;
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting);
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.InRoom;
    public bool InLobby { get; private set; }
    public bool InRoom => State == ClientState.InRoom && CurrentRoom is not null;
    public Room? CurrentRoom { get; private set; }
    public Player LocalPlayer { get; }

    /// <summary>Players online on the service, as last reported.</summary>
    public int CountOfPlayers { get; private set; }
    public int CountOfRooms { get; private set; }

    /// <summary>Members follow the scene the master client loads for the room.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>
    /// Plays without a server: a local room in which the local player is master. Switching it on (while
    /// disconnected) connects offline at once, so a room can be joined in the same call; switching it
    /// off ends the offline session.
    /// </summary>
    public bool OfflineMode
    {
        get => _offlineMode;
        set
        {
            if (value == _offlineMode) return;
            if (value && State != ClientState.Disconnected)
            {
                LogError("Offline mode can only be switched on while disconnected.");
                return;
            }
            if (!value) Disconnect();
            _offlineMode = value;
            if (value) ConnectUsingSettings();
        }
    }

    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            LocalPlayer.NickName = ServerCore.CleanNickname(value ?? "");
            if (IsConnected) Send(new SetNicknameMsg(LocalPlayer.NickName));
        }
    }

    public bool IsMasterClient => InRoom && CurrentRoom!.MasterClientId == LocalPlayer.ActorNumber;
    public Player? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    /// <summary>The room's active players by actor number; empty outside a room.</summary>
    public Player[] PlayerList => CurrentRoom?.PlayersByActor.Values.Where(p => !p.IsInactive).ToArray() ?? [];

    public Player[] PlayerListOthers => PlayerList.Where(p => !p.IsLocal).ToArray();

    /// <summary>While false, received messages wait (a scene is loading); setting it true releases them.</summary>
    public bool IsMessageQueueRunning
    {
        get => _queueRunning;
        set
        {
            if (_queueRunning == value) return;
            _queueRunning = value;
            if (value && !_inbox.IsEmpty) PostDispatch();
        }
    }

    public IReadOnlyCollection<NetworkInstance> Instances => _instances.Values;

    public void AddCallbackTarget(IRealtimeCallbacks target)
    {
        if (!_callbacks.Contains(target)) _callbacks.Add(target);
    }

    public void RemoveCallbackTarget(IRealtimeCallbacks target) => _callbacks.Remove(target);

    internal void LogInfo(string line) => _log?.Invoke(RealtimeLogLevel.Info, line);
    internal void LogError(string line) => _log?.Invoke(RealtimeLogLevel.Error, line);

    // --- connection ----------------------------------------------------------------------------

    /// <summary>Connects with <see cref="Settings"/> (or starts offline play); false when already connected.</summary>
    public bool ConnectUsingSettings()
    {
        if (State != ClientState.Disconnected)
        {
            LogError($"Connect ignored: the client is {State}.");
            return false;
        }
        State = ClientState.Connecting;
        _badPackets = 0;
        _connectNickname = LocalPlayer.NickName;
        var request = new ConnectRequest(Settings.AppId, Settings.AppVersion, LocalPlayer.NickName, AuthTicket);
        _transport = _offlineMode ? new OfflineTransport(request, Deliver) : new NetTransport(Settings, request, Deliver);
        // The offline room service has already answered; requests may follow at once.
        if (_offlineMode) State = ClientState.ConnectedToMaster;
        return true;
    }

    /// <summary>Sends and receives what is due; only needed with <see cref="RealtimeSettings.ManualNetworkUpdate"/>.</summary>
    public void ServiceNetwork() => (_transport as NetTransport)?.Service();

    public void Disconnect()
    {
        if (State is ClientState.Disconnected or ClientState.Disconnecting) return;
        State = ClientState.Disconnecting;
        var t = _transport;
        _transport = null;
        t?.Close();
        Deliver(new DisconnectedInbound(DisconnectCause.DisconnectByClient));
    }

    // --- lobby and rooms -----------------------------------------------------------------------

    public bool JoinLobby()
    {
        if (!Ready("join the lobby", allowInRoom: false)) return false;
        Send(new JoinLobbyMsg());
        return true;
    }

    public bool LeaveLobby()
    {
        if (!InLobby) return false;
        Send(new LeaveLobbyMsg());
        return true;
    }

    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        if (!Ready("create a room", allowInRoom: false)) return false;
        State = ClientState.Joining;
        Send(new CreateRoomMsg(RoomName(name), options ?? new RoomOptions(), LocalPlayer.CustomProperties));
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (!Ready("join a room", allowInRoom: false)) return false;
        if (string.IsNullOrEmpty(name) || name.Length > Limits.MaxRoomNameLength || name.Any(char.IsControl))
        {
            // The request fails as a join would, without a round trip.
            Deliver(new MessageInbound(new OperationFailedMsg(Operation.JoinRoom, ErrorCode.InvalidRequest, "The room name is not valid.")));
            return false;
        }
        State = ClientState.Joining;
        Send(new JoinRoomMsg(name, LocalPlayer.CustomProperties));
        return true;
    }

    public bool JoinRandomRoom()
    {
        if (!Ready("join a random room", allowInRoom: false)) return false;
        State = ClientState.Joining;
        Send(new JoinRandomRoomMsg(LocalPlayer.CustomProperties));
        return true;
    }

    public bool JoinOrCreateRoom(string name, RoomOptions? options = null)
    {
        if (!Ready("join or create a room", allowInRoom: false)) return false;
        State = ClientState.Joining;
        Send(new JoinOrCreateRoomMsg(RoomName(name), options ?? new RoomOptions(), LocalPlayer.CustomProperties));
        return true;
    }

    /// <summary>Leaves the room; with <paramref name="becomeInactive"/> the seat is kept for the player time-to-live.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!InRoom) return false;
        State = ClientState.Leaving;
        Send(new LeaveRoomMsg(becomeInactive));
        return true;
    }

    /// <summary>Merges the entries into the local player's properties; while in a room they go to every member.</summary>
    public bool SetLocalPlayerProperties(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var merged = LocalPlayer.CustomProperties.Clone();
        merged.Merge(changes);
        if (merged.EncodedSize() > Limits.MaxPropertyBytes)
        {
            LogError($"Properties not set: a player's table is at most {Limits.MaxPropertyBytes} bytes.");
            return false;
        }
        LocalPlayer.CustomProperties.Merge(changes);
        if (InRoom) Send(new SetPlayerPropertiesMsg(changes.Clone()));
        return true;
    }

    internal void SetRoomFlags(bool open, bool visible)
    {
        if (!IsMasterClient)
        {
            LogError("Only the master client may open, close, show or hide the room.");
            return;
        }
        // Kept at once, so closing and then hiding in one go sends both changes.
        CurrentRoom!.IsOpenField = open;
        CurrentRoom.IsVisibleField = visible;
        Send(new SetRoomFlagsMsg(open, visible));
    }

    /// <summary>As master client, records the room's scene so members with scene sync follow it.</summary>
    public void SetRoomScene(string scene)
    {
        if (!IsMasterClient || string.IsNullOrEmpty(scene) || scene.Length > Limits.MaxSceneNameLength) return;
        CurrentRoom!.Scene = scene;
        Send(new LoadSceneMsg(scene));
    }

    private static string RoomName(string? name) =>
        string.IsNullOrEmpty(name) ? "Room " + Guid.NewGuid().ToString("N")[..10] : name;

    private bool Ready(string what, bool allowInRoom)
    {
        if (State == ClientState.ConnectedToMaster || (allowInRoom && State == ClientState.InRoom)) return true;
        LogError($"Cannot {what}: the client is {State}.");
        return false;
    }

    // --- networked objects ---------------------------------------------------------------------

    /// <summary>Fresh view ids from the local player's block; they are never reused in this room.</summary>
    public int[] AllocateViewIds(int count)
    {
        if (!InRoom) throw new InvalidOperationException("View ids are handed out only in a room.");
        if (count is < 1 or > Limits.MaxViewsPerInstance) throw new ArgumentOutOfRangeException(nameof(count));
        if (_lastViewIndex + count >= Limits.ViewIdsPerActor) throw new InvalidOperationException("This player has used up its view ids in the room.");
        var baseId = LocalPlayer.ActorNumber * Limits.ViewIdsPerActor;
        var ids = new int[count];
        for (var i = 0; i < count; i++) ids[i] = baseId + ++_lastViewIndex;
        return ids;
    }

    /// <summary>Records an object the local player made from a template and tells the room.</summary>
    public NetworkInstance PublishInstantiation(string template, Vector3 position, Quaternion rotation, int[] viewIds, object? tag = null)
    {
        if (!InRoom) throw new InvalidOperationException("Networked objects are made only in a room.");
        var inst = new NetworkInstance(LocalPlayer.ActorNumber, template, position, rotation, viewIds) { Tag = tag };
        Track(inst);
        Send(new InstantiateMsg(template, position, rotation, viewIds));
        return inst;
    }

    public NetworkInstance? FindInstance(int viewId) => _viewToInstance.GetValueOrDefault(viewId);

    /// <summary>The player who made the view's object; null for scene views and objects whose maker is gone.</summary>
    public Player? GetOwner(int viewId) =>
        FindInstance(viewId) is { } inst ? CurrentRoom?.GetPlayer(inst.Creator) : null;

    public int GetOwnerActor(int viewId) => FindInstance(viewId)?.Creator ?? 0;

    /// <summary>Who steers the view: its owner while active, else (and for scene views) the master client.</summary>
    public Player? GetController(int viewId)
    {
        var owner = GetOwner(viewId);
        return owner is { IsInactive: false } ? owner : MasterClient;
    }

    public bool IsMine(int viewId) => InRoom && GetController(viewId)?.IsLocal == true;

    public bool AmOwner(int viewId) => InRoom && FindInstance(viewId)?.Creator == LocalPlayer.ActorNumber;

    /// <summary>
    /// Asks to remove a networked object everywhere. Only the owner, or the master client once the
    /// owner has left, may; any other request is refused with a log line and changes nothing.
    /// </summary>
    public bool RequestDestroy(int viewId)
    {
        if (!InRoom) { LogError($"Destroy of view {viewId} ignored: not in a room."); return false; }
        if (FindInstance(viewId) is not { } inst)
        {
            LogInfo($"Destroy of view {viewId}: no such networked object here.");
            return false;
        }
        var owner = CurrentRoom!.GetPlayer(inst.Creator);
        var allowed = inst.Creator == LocalPlayer.ActorNumber || (IsMasterClient && (owner is null || owner.IsInactive));
        if (!allowed)
        {
            LogError($"Destroy of view {viewId} refused: it belongs to player {inst.Creator}, and only its owner (or the master once the owner left) may destroy it.");
            return false;
        }
        Untrack(inst);
        ObjectHost?.Destroy(inst);
        Send(new DestroyMsg(inst.RootViewId));
        return true;
    }

    /// <summary>
    /// Calls <paramref name="method"/> on the view's object on the targeted clients. Calls that include
    /// the sender run here at once; buffered ones are kept for later joiners until the object goes.
    /// </summary>
    public bool SendRpc(int viewId, string method, RpcTarget target, int targetActor, params object?[] args)
    {
        args ??= [null]; // a lone null argument arrives as a null array
        if (!InRoom) { LogError($"Call '{method}' not sent: not in a room."); return false; }
        if (string.IsNullOrEmpty(method) || method.Length > Limits.MaxMethodLength) { LogError("Call not sent: the method name is not valid."); return false; }
        if (args.Length > Limits.MaxArguments || !args.All(PropertyTable.IsSupportedValue))
        {
            LogError($"Call '{method}' not sent: arguments are at most {Limits.MaxArguments} plain values (text, int, bool, float).");
            return false;
        }
        if (args.OfType<float>().Any(f => !float.IsFinite(f))) { LogError($"Call '{method}' not sent: a float argument is not finite."); return false; }
        var toSelf = target.IncludesSender() || (target == RpcTarget.Player && targetActor == LocalPlayer.ActorNumber);
        var toOthers = !(target == RpcTarget.Player && targetActor == LocalPlayer.ActorNumber);
        if (toOthers)
        {
            try { Send(new RemoteCallMsg(viewId, method, target, targetActor, args)); }
            catch (ArgumentException ex) { LogError($"Call '{method}' not sent: {ex.Message}"); return false; }
        }
        if (toSelf) ObjectHost?.RemoteCall(viewId, method, args, new RemoteCallInfo(LocalPlayer, LocalPlayer.ActorNumber, viewId));
        return true;
    }

    /// <summary>Sends the owned objects' poses and motion, unreliably; stale ones are simply superseded.</summary>
    public void SendSync(ReadOnlySpan<SyncState> states)
    {
        if (!InRoom || states.Length == 0) return;
        // Twenty times a second per object: encoded straight from the caller's states, nothing made per send.
        for (var i = 0; i < states.Length; i += Limits.MaxSyncEntries)
            _transport?.SendSync(states.Slice(i, Math.Min(Limits.MaxSyncEntries, states.Length - i)));
    }

    private void Track(NetworkInstance inst)
    {
        _instances[inst.RootViewId] = inst;
        foreach (var id in inst.ViewIds) _viewToInstance[id] = inst;
    }

    private void Untrack(NetworkInstance inst)
    {
        _instances.Remove(inst.RootViewId);
        foreach (var id in inst.ViewIds) _viewToInstance.Remove(id);
    }

    private void Send(Message m, bool reliable = true)
    {
        try { _transport?.Send(m, reliable); }
        catch (ArgumentException ex) { LogError($"{m.Kind} not sent: {ex.Message}"); }
    }

    // --- inbound -------------------------------------------------------------------------------

    private void Deliver(Inbound item)
    {
        _inbox.Enqueue(item);
        PostDispatch();
    }

    private void PostDispatch()
    {
        if (Interlocked.Exchange(ref _dispatchPosted, 1) == 0) _post(_dispatch ??= Dispatch);
    }

    /// <summary>Handles what has arrived, in order, until the queue is held.</summary>
    private void Dispatch()
    {
        Volatile.Write(ref _dispatchPosted, 0);
        while (_queueRunning && _inbox.TryDequeue(out var item))
        {
            try { Handle(item); }
            catch (Exception ex) { LogError($"Handling {Describe(item)} failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    private static string Describe(Inbound item) => item is MessageInbound m ? m.Message.Kind.ToString() : item.GetType().Name;

    private void Handle(Inbound item)
    {
        switch (item)
        {
            case BadPacketInbound bad:
                LogError($"Dropped a malformed packet from the server: {bad.Reason}");
                if (++_badPackets >= 32) { LogError("The server keeps sending malformed packets; disconnecting."); Disconnect(); }
                break;
            case DisconnectedInbound d:
                OnDisconnected(d.Cause);
                break;
            case MessageInbound { Message: var m }:
                if (State is ClientState.Disconnected or ClientState.Disconnecting) break;
                HandleMessage(m);
                break;
            case SyncBatchInbound batch:
                try
                {
                    if (State is ClientState.Disconnected or ClientState.Disconnecting) break;
                    for (var i = 0; i < batch.Count; i++) ApplySync(batch.Senders[i], batch.States[i]);
                }
                finally { batch.Return(); }
                break;
        }
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        if (State == ClientState.Disconnected) return;
        _transport?.Close();
        _transport = null;
        var wasInRoom = CurrentRoom is not null;
        ClearRoom();
        InLobby = false;
        State = ClientState.Disconnected;
        if (wasInRoom) Raise(static c => c.OnLeftRoom());
        Raise(c => c.OnDisconnected(cause));
    }

    private void ClearRoom()
    {
        foreach (var inst in _instances.Values.ToList()) ObjectHost?.Destroy(inst);
        _instances.Clear();
        _viewToInstance.Clear();
        CurrentRoom = null;
        LocalPlayer.ActorNumber = -1;
        LocalPlayer.IsInactive = false;
    }

    private void HandleMessage(Message message)
    {
        switch (message)
        {
            case WelcomeMsg m:
                CountOfPlayers = m.PlayersOnline;
                CountOfRooms = m.Rooms;
                if (State == ClientState.Connecting) State = ClientState.ConnectedToMaster;
                // A nickname set while the connection was being made goes now.
                if (LocalPlayer.NickName != _connectNickname) Send(new SetNicknameMsg(LocalPlayer.NickName));
                Raise(static c => c.OnConnectedToMaster());
                break;
            case StatsMsg m:
                CountOfPlayers = m.PlayersOnline;
                CountOfRooms = m.Rooms;
                break;
            case JoinedLobbyMsg:
                InLobby = true;
                Raise(static c => c.OnJoinedLobby());
                break;
            case LeftLobbyMsg:
                InLobby = false;
                Raise(static c => c.OnLeftLobby());
                break;
            case RoomListMsg m:
                Raise(c => c.OnRoomListUpdate(m.Rooms));
                break;
            case OperationFailedMsg m:
                if (State == ClientState.Joining) State = ClientState.ConnectedToMaster;
                switch (m.Operation)
                {
                    case Operation.CreateRoom: Raise(c => c.OnCreateRoomFailed(m.Code, m.Text)); break;
                    case Operation.JoinRandomRoom: Raise(c => c.OnJoinRandomFailed(m.Code, m.Text)); break;
                    default: Raise(c => c.OnJoinRoomFailed(m.Code, m.Text)); break;
                }
                break;
            case JoinedRoomMsg m: OnJoinedRoom(m); break;
            case LeftRoomMsg:
                ClearRoom();
                State = ClientState.ConnectedToMaster;
                Raise(static c => c.OnLeftRoom());
                break;
            case PlayerEnteredMsg m:
                if (CurrentRoom is not { } room) break;
                var entered = NewPlayer(m.Player);
                room.PlayersByActor[entered.ActorNumber] = entered;
                Raise(c => c.OnPlayerEnteredRoom(entered));
                break;
            case PlayerLeftMsg m:
                if (CurrentRoom?.GetPlayer(m.Actor) is not { } left) break;
                if (m.Inactive) left.IsInactive = true;
                else CurrentRoom.PlayersByActor.Remove(m.Actor);
                Raise(c => c.OnPlayerLeftRoom(left));
                break;
            case PlayerRemovedMsg m:
                if (CurrentRoom?.GetPlayer(m.Actor) is not { } removed) break;
                CurrentRoom.PlayersByActor.Remove(m.Actor);
                // Already reported when it went inactive; only a seat that was still active reports now.
                if (!removed.IsInactive) Raise(c => c.OnPlayerLeftRoom(removed));
                break;
            case MasterChangedMsg m:
                if (CurrentRoom is null) break;
                CurrentRoom.MasterClientId = m.Actor;
                if (CurrentRoom.GetPlayer(m.Actor) is { } master) Raise(c => c.OnMasterClientSwitched(master));
                break;
            case PlayerPropertiesChangedMsg m:
                if (CurrentRoom?.GetPlayer(m.Actor) is not { } target) break;
                target.CustomProperties.Merge(m.Changes);
                Raise(c => c.OnPlayerPropertiesUpdate(target, m.Changes));
                break;
            case RoomFlagsChangedMsg m:
                if (CurrentRoom is null) break;
                CurrentRoom.IsOpenField = m.IsOpen;
                CurrentRoom.IsVisibleField = m.IsVisible;
                Raise(c => c.OnRoomFlagsUpdate(m.IsOpen, m.IsVisible));
                break;
            case SceneChangedMsg m:
                if (CurrentRoom is null) break;
                CurrentRoom.Scene = m.Scene;
                if (AutomaticallySyncScene) ObjectHost?.RoomSceneChanged(m.Scene);
                break;
            case InstantiatedMsg m:
                if (!InRoom || _instances.ContainsKey(m.ViewIds[0])) break;
                var inst = new NetworkInstance(m.Creator, m.Template, m.Position, m.Rotation, m.ViewIds);
                Track(inst);
                ObjectHost?.Instantiate(inst);
                break;
            case DestroyedMsg m:
                if (FindInstance(m.ViewId) is not { } gone) break;
                Untrack(gone);
                ObjectHost?.Destroy(gone);
                break;
            case RemoteCallEventMsg m:
                if (!InRoom) break;
                ObjectHost?.RemoteCall(m.ViewId, m.Method, m.Args, new RemoteCallInfo(CurrentRoom!.GetPlayer(m.Sender), m.Sender, m.ViewId));
                break;
            case SyncBatchMsg m:
                foreach (var e in m.Entries) ApplySync(e.Sender, e.State);
                break;
            case RefusedMsg m:
                LogError($"The realtime server refused {m.Operation}: {m.Text}");
                // An object the room would not take exists nowhere else; it goes here too.
                if (m.Operation == Operation.Instantiate && FindInstance(m.ViewId) is { } refused && refused.Creator == LocalPlayer.ActorNumber)
                {
                    Untrack(refused);
                    ObjectHost?.Destroy(refused);
                }
                break;
        }
    }

    /// <summary>
    /// The server names each pose's sender; a pose counts only when that sender is another member of this room
    /// who steers the view here. Poses from a room left, or racing a change of controller, are dropped.
    /// </summary>
    private void ApplySync(int sender, in SyncState state)
    {
        if (!InRoom || ObjectHost is null) return;
        if (CurrentRoom!.GetPlayer(sender) is not { IsLocal: false, IsInactive: false }) return;
        if (GetController(state.ViewId)?.ActorNumber != sender) return;
        ObjectHost.Sync(sender, state);
    }

    private void OnJoinedRoom(JoinedRoomMsg m)
    {
        ClearRoom();
        var room = new Room(this, m.Name, m.MaxPlayers, m.PlayerTtl, m.IsOpen, m.IsVisible) { MasterClientId = m.MasterActor, Scene = m.Scene };
        foreach (var info in m.Players)
        {
            if (info.ActorNumber == m.LocalActor)
            {
                // The local record stays the same object, its table too: the join carried it. What the room
                // corrected in it (the backend id the server stamps) is taken over.
                LocalPlayer.CustomProperties.Merge(info.Properties);
                LocalPlayer.ActorNumber = info.ActorNumber;
                LocalPlayer.IsInactive = false;
                room.PlayersByActor[info.ActorNumber] = LocalPlayer;
            }
            else room.PlayersByActor[info.ActorNumber] = NewPlayer(info);
        }
        CurrentRoom = room;
        _lastViewIndex = 0;
        InLobby = false;
        State = ClientState.InRoom;
        if (m.Created) Raise(static c => c.OnCreatedRoom());
        Raise(static c => c.OnJoinedRoom());
        if (AutomaticallySyncScene && room.Scene.Length > 0 && !m.Created) ObjectHost?.RoomSceneChanged(room.Scene);
    }

    private Player NewPlayer(PlayerInfo info)
    {
        var p = new Player(this, info.ActorNumber, info.Nickname, isLocal: false) { IsInactive = info.IsInactive };
        p.ReplaceRemoteProperties(info.Properties);
        return p;
    }

    private void Raise(Action<IRealtimeCallbacks> call)
    {
        foreach (var target in _callbacks.ToArray())
        {
            try { call(target); }
            catch (Exception ex) { LogError($"A realtime callback of {target.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
