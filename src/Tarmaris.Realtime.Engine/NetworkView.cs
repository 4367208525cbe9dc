using Tarmaris.Engine;
using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

/// <summary>
/// An object's identity in the room. Views of a networked object get their ids when it is made (before
/// its components' first run; wake sees 0). A view that belongs to the scene has its id set in the scene
/// data, from 1 to 99 999, the same on every client; the master client controls it.
/// </summary>
public sealed class NetworkView : Component, INetworkIdentity
{
    private int _viewId;

    /// <summary>The view's id; set in scene data for scene views, by the room for networked objects.</summary>
    public int ViewId
    {
        get => _viewId;
        set
        {
            if (_viewId == value) return;
            var session = _woken ? RealtimeSession.Of(Host) : null;
            session?.Unregister(this);
            _viewId = value;
            session?.Register(this);
        }
    }

    private bool _woken;

    public RealtimeSession Session => RealtimeSession.For(Host);
    private RealtimeClient Client => Session.Client;

    public bool IsSceneView => Limits.IsSceneViewId(_viewId);

    /// <summary>The player who made this object; null for scene views and when the maker is gone.</summary>
    public Player? Owner => Client.GetOwner(_viewId);

    public int OwnerActorNr => Client.GetOwnerActor(_viewId);

    /// <summary>Who steers the object: the owner while active, else the master client.</summary>
    public Player? Controller => Client.GetController(_viewId);

    /// <summary>This client controls the view (its owner, or the master for scene views and left owners).</summary>
    public bool IsMine => _viewId > 0 && Client.IsMine(_viewId);

    public bool IsRemoteCopy => _viewId > 0 && !IsMine;

    /// <summary>This client made the object.</summary>
    public bool AmOwner => _viewId > 0 && Client.AmOwner(_viewId);

    /// <summary>Calls the named method on every component of this view's object on the targeted clients.</summary>
    public bool Rpc(string method, RpcTarget target, params object?[] args)
    {
        if (target == RpcTarget.Player) throw new ArgumentException("Name the player with the overload that takes one.", nameof(target));
        return Send(method, target, 0, args);
    }

    /// <summary>Calls the named method on this view's object on one player's client.</summary>
    public bool Rpc(string method, Player target, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Send(method, RpcTarget.Player, target.ActorNumber, args);
    }

    private bool Send(string method, RpcTarget target, int actor, object?[] args)
    {
        if (_viewId <= 0)
        {
            Log.Error($"Call '{method}' from {GameObject.Name} not sent: its network view has no id.");
            return false;
        }
        return Client.SendRpc(_viewId, method, target, actor, args);
    }

    /// <summary>The view on the object or the nearest one above it (inactive ones included).</summary>
    public static NetworkView? Get(GameObject go) => go.GetComponentInParent<NetworkView>(includeInactive: true);

    public static NetworkView? Get(Component c) => Get(c.GameObject);

    protected override void Awake()
    {
        _woken = true;
        if (_viewId > 0) RealtimeSession.For(Host).Register(this);
    }

    protected override void OnDestroy() => RealtimeSession.Of(Host)?.Unregister(this);
}
