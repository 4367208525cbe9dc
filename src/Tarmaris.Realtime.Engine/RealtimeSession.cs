using System.Numerics;
using System.Reflection;
using Tarmaris.Engine;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

/// <summary>
/// The realtime client of one engine host, and the home of its networked objects: it makes them from
/// the host's templates, keeps the views by id, runs remote calls on their components and holds
/// incoming messages while a scene loads (released once the new scene's objects have started).
/// Outlives scene changes, not the host: a service of the host, it disconnects when the host ends (the room sees
/// the player leave at once instead of when the connection times out). Everything runs on the host's main thread.
/// </summary>
public sealed class RealtimeSession : INetworkObjectHost, IRealtimeCallbacks, IDisposable
{
    private readonly Dictionary<int, NetworkView> _views = new();
    private bool _holdingForLoad;

    private RealtimeSession(GameHost host, RealtimeSettings settings)
    {
        Host = host;
        Client = new RealtimeClient(settings, host.MainThread.Post, Write) { ObjectHost = this };
        Client.AddCallbackTarget(this);
        host.Scenes.LoadStarted += _ => Client.IsMessageQueueRunning = false;
        host.Scenes.SceneStarted += OnSceneStarted;
        RegisterSceneViews();
    }

    public GameHost Host { get; }
    public RealtimeClient Client { get; }

    /// <summary>Creates the host's session with these settings (or gives the one it has, with the settings applied).</summary>
    public static RealtimeSession Attach(GameHost host, RealtimeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Of(host) is { } existing)
        {
            existing.Client.Settings = settings;
            return existing;
        }
        return host.Services.GetOrAdd(h => new RealtimeSession(h, settings));
    }

    /// <summary>The host's session; made with default settings (loopback, default port) on first use.</summary>
    public static RealtimeSession For(GameHost host) => Of(host) ?? Attach(host, new RealtimeSettings());

    public static RealtimeSession? Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.Get<RealtimeSession>();
    }

    /// <summary>Ends the session with its host: the client disconnects (offline play ends too).</summary>
    public void Dispose() => Client.Disconnect();

    private void Write(RealtimeLogLevel level, string line)
    {
        switch (level)
        {
            case RealtimeLogLevel.Error: Host.Log.Error(line); break;
            case RealtimeLogLevel.Warning: Host.Log.Warning(line); break;
            default: Host.Log.Info(line); break;
        }
    }

    // --- views ---------------------------------------------------------------------------------

    public NetworkView? Find(int viewId) =>
        _views.TryGetValue(viewId, out var v) && Component.Exists(v) ? v : null;

    internal void Register(NetworkView view)
    {
        if (view.ViewId <= 0) return;
        if (_views.TryGetValue(view.ViewId, out var other) && other != view && Component.Exists(other))
        {
            Host.Log.Error($"Network view id {view.ViewId} of '{view.GameObject.Name}' is already used by '{other.GameObject.Name}'.");
            return;
        }
        _views[view.ViewId] = view;
    }

    internal void Unregister(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var v) && v == view) _views.Remove(view.ViewId);
    }

    private void RegisterSceneViews()
    {
        // Scene views on objects that start hidden never wake; they still receive calls.
        foreach (var v in Host.FindObjectsOfType<NetworkView>(includeInactive: true))
            if (v.ViewId > 0 && Find(v.ViewId) is null) Register(v);
    }

    private void OnSceneStarted(Scene scene)
    {
        RegisterSceneViews();
        _holdingForLoad = false;
        Client.IsMessageQueueRunning = true;
    }

    // --- what the game calls -------------------------------------------------------------------

    /// <summary>
    /// Makes a networked object from the template at <paramref name="templatePath"/> on every client of
    /// the room (and for later joiners); this client owns it. Null outside a room or for an unknown template.
    /// </summary>
    public GameObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation)
    {
        if (!Client.InRoom)
        {
            Host.Log.Error($"'{templatePath}' was not created: networked objects are made only in a room.");
            return null;
        }
        if (!Host.Templates.Exists(templatePath))
        {
            Host.Log.Error($"'{templatePath}' was not created: no such template.");
            return null;
        }
        var go = Host.Templates.Instantiate(templatePath, position, rotation);
        if (go is null) return null;
        var views = ViewsOf(go);
        if (views.Count is 0 or > Limits.MaxViewsPerInstance)
        {
            Host.Log.Error($"'{templatePath}' was not created: a networked template needs 1 to {Limits.MaxViewsPerInstance} network views, it has {views.Count}.");
            Host.Destroy(go);
            return null;
        }
        var ids = Client.AllocateViewIds(views.Count);
        for (var i = 0; i < views.Count; i++) views[i].ViewId = ids[i];
        foreach (var v in views) Register(v);
        Client.PublishInstantiation(templatePath, position, rotation, ids, go);
        return go;
    }

    /// <summary>Asks the room to remove a networked object; only its owner (or the master once the owner left) may.</summary>
    public bool Destroy(GameObject go)
    {
        if (NetworkView.Get(go) is not { ViewId: > 0 } view)
        {
            Host.Log.Error($"'{go.Name}' has no network view to destroy it by.");
            return false;
        }
        return Client.RequestDestroy(view.ViewId);
    }

    public bool Destroy(int viewId) => Client.RequestDestroy(viewId);

    /// <summary>
    /// Loads a scene for this client; the master's choice becomes the room's scene when scene sync is on.
    /// Messages wait from now until the new scene's objects have started.
    /// </summary>
    public void LoadLevel(string scene)
    {
        if (Host.Scenes.GetBuildIndex(scene) < 0)
        {
            Host.Log.Error($"Scene '{scene}' is not in the build list; nothing is loaded.");
            return;
        }
        if (Client.AutomaticallySyncScene && Client.IsMasterClient) Client.SetRoomScene(scene);
        _holdingForLoad = true;
        Client.IsMessageQueueRunning = false;
        Host.Scenes.LoadScene(scene);
    }

    /// <summary>True from a <see cref="LoadLevel"/> until the new scene has started.</summary>
    public bool IsLoadingLevel => _holdingForLoad;

    private static List<NetworkView> ViewsOf(GameObject go) => go.GetComponentsInChildren<NetworkView>(includeInactive: true);

    // --- the room's side -----------------------------------------------------------------------

    void INetworkObjectHost.Instantiate(NetworkInstance instance)
    {
        if (!Host.Templates.Exists(instance.Template))
        {
            Host.Log.Error($"Networked object '{instance.Template}' of player {instance.Creator} not made here: no such template.");
            return;
        }
        var go = Host.Templates.Instantiate(instance.Template, instance.Position, instance.Rotation);
        if (go is null) return;
        var views = ViewsOf(go);
        if (views.Count != instance.ViewIds.Count)
            Host.Log.Error($"Template '{instance.Template}' has {views.Count} network views here and {instance.ViewIds.Count} at its maker.");
        for (var i = 0; i < Math.Min(views.Count, instance.ViewIds.Count); i++)
        {
            views[i].ViewId = instance.ViewIds[i];
            Register(views[i]);
        }
        instance.Tag = go;
    }

    void INetworkObjectHost.Destroy(NetworkInstance instance)
    {
        if (instance.Tag is not GameObject go) return;
        foreach (var v in ViewsOf(go)) Unregister(v);
        Host.Destroy(go);
    }

    void INetworkObjectHost.RemoteCall(int viewId, string method, object?[] args, RemoteCallInfo info)
    {
        if (Find(viewId) is not { } view)
        {
            Host.Log.Info($"Call '{method}' for view {viewId} dropped: no such view here.");
            return;
        }
        var ran = 0;
        foreach (var c in view.GameObject.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (FindHandler(c.GetType(), method, args) is not { } handler) continue;
            ran++;
            try { handler.Invoke(c, BuildArguments(handler, args, info)); }
            catch (TargetInvocationException ex)
            {
                var inner = ex.InnerException ?? ex;
                Host.Log.Error($"Call '{method}' on {c} failed: {inner.GetType().Name}: {inner.Message}");
            }
        }
        if (ran == 0) Host.Log.Error($"Call '{method}' on '{view.GameObject.Name}' (view {viewId}) found no remote-call method taking those arguments.");
    }

    private static MethodInfo? FindHandler(Type type, string method, object?[] args)
    {
        foreach (var m in Messages.Find(type, method))
        {
            if (m.GetCustomAttribute<RemoteCallAttribute>() is null) continue;
            var ps = m.GetParameters();
            var withInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(RemoteCallInfo);
            var count = withInfo ? ps.Length - 1 : ps.Length;
            if (count != args.Length) continue;
            var ok = true;
            for (var i = 0; i < count && ok; i++) ok = Accepts(ps[i].ParameterType, args[i]);
            if (ok) return m;
        }
        return null;
    }

    private static bool Accepts(Type p, object? a) =>
        a is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null
        : p.IsInstanceOfType(a) || (a is int && (p == typeof(float) || p == typeof(double) || p == typeof(long)));

    private static object?[] BuildArguments(MethodInfo m, object?[] args, RemoteCallInfo info)
    {
        var ps = m.GetParameters();
        var result = new object?[ps.Length];
        for (var i = 0; i < args.Length; i++)
            result[i] = args[i] is int n && ps[i].ParameterType != typeof(int) && ps[i].ParameterType != typeof(object)
                ? Convert.ChangeType(n, ps[i].ParameterType, System.Globalization.CultureInfo.InvariantCulture)
                : args[i];
        if (ps.Length > args.Length) result[^1] = info;
        return result;
    }

    // Poses arrive many times a second on the main thread: one kept list serves them all.
    private readonly List<NetworkTransform> _syncTargets = new();

    void INetworkObjectHost.Sync(int senderActor, SyncState state)
    {
        if (Find(state.ViewId) is not { } view) return;
        view.GameObject.GetComponents(_syncTargets);
        foreach (var t in _syncTargets) t.Receive(state, Host.Time.UnscaledTime);
        _syncTargets.Clear();
    }

    void INetworkObjectHost.RoomSceneChanged(string scene)
    {
        if (!_holdingForLoad && Host.Scenes.ActiveScene.Name != scene) LoadLevel(scene);
    }

    // --- callbacks to the scene's components ---------------------------------------------------

    private void Forward(Action<IRealtimeCallbacks> call)
    {
        foreach (var target in Host.FindObjectsOfType<IRealtimeCallbacks>())
        {
            if (target is not Component { IsActiveAndEnabled: true } c) continue;
            try { call(target); }
            catch (Exception ex) { Host.Log.Error($"Realtime callback of {c} failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    void IRealtimeCallbacks.OnConnectedToMaster() => Forward(static t => t.OnConnectedToMaster());
    void IRealtimeCallbacks.OnJoinedLobby() => Forward(static t => t.OnJoinedLobby());
    void IRealtimeCallbacks.OnLeftLobby() => Forward(static t => t.OnLeftLobby());
    void IRealtimeCallbacks.OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Forward(t => t.OnRoomListUpdate(rooms));
    void IRealtimeCallbacks.OnCreatedRoom() => Forward(static t => t.OnCreatedRoom());
    void IRealtimeCallbacks.OnJoinedRoom() => Forward(static t => t.OnJoinedRoom());
    void IRealtimeCallbacks.OnLeftRoom() => Forward(static t => t.OnLeftRoom());
    void IRealtimeCallbacks.OnCreateRoomFailed(ErrorCode code, string message) => Forward(t => t.OnCreateRoomFailed(code, message));
    void IRealtimeCallbacks.OnJoinRoomFailed(ErrorCode code, string message) => Forward(t => t.OnJoinRoomFailed(code, message));
    void IRealtimeCallbacks.OnJoinRandomFailed(ErrorCode code, string message) => Forward(t => t.OnJoinRandomFailed(code, message));
    void IRealtimeCallbacks.OnPlayerEnteredRoom(Player newPlayer) => Forward(t => t.OnPlayerEnteredRoom(newPlayer));
    void IRealtimeCallbacks.OnPlayerLeftRoom(Player otherPlayer) => Forward(t => t.OnPlayerLeftRoom(otherPlayer));
    void IRealtimeCallbacks.OnMasterClientSwitched(Player newMasterClient) => Forward(t => t.OnMasterClientSwitched(newMasterClient));
    void IRealtimeCallbacks.OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps) => Forward(t => t.OnPlayerPropertiesUpdate(targetPlayer, changedProps));
    void IRealtimeCallbacks.OnRoomFlagsUpdate(bool isOpen, bool isVisible) => Forward(t => t.OnRoomFlagsUpdate(isOpen, isVisible));
    void IRealtimeCallbacks.OnDisconnected(DisconnectCause cause) => Forward(t => t.OnDisconnected(cause));
}
