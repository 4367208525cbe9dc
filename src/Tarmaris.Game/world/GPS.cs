using Tarmaris.Engine;
using Tarmaris.Packages.Minimap;
using Tarmaris.Packages.VehicleEntry;

namespace Tarmaris.Game.World;

/// <summary>
/// The route from the player object (tag "Player") to a destination set from the scene. The player's character is
/// usually made after the scene starts (the room connector's button, the lobby road's spawner), so the route's start
/// moves to the local on-foot player as soon as there is one, and to a new one when it is replaced.
/// </summary>
public sealed class GPS : Component
{
    public static GPS? instance { get => CurrentHost.Get<GPS>(); set => CurrentHost.Set(value); }

    public Transform? player;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        player = FindWithTag("Player")?.Transform;
        if (Route is { } route) route.StartPoint = player;
    }

    protected override void Update() => FollowLocalPlayer();

    private RouteLine? Route => GetComponent<RouteLine>();

    // Another player's copy carries the tag too; the local on-foot player is the one the route starts at.
    private void FollowLocalPlayer()
    {
        var local = VehicleEntrySystem.For(Host).ActivePlayer?.Transform;
        if (local is null)
        {
            if (player is not null && player.GameObject.IsDestroyed) player = null;
            return;
        }
        if (ReferenceEquals(local, player) && Route?.StartPoint == player) return;
        player = local;
        if (Route is { } route)
        {
            route.StartPoint = player;
            if (route.IsCalculating) route.Recalculate();
        }
    }

    public void SetDestination(Transform destination)
    {
        FollowLocalPlayer();
        if (Route is { } route) route.Destination = destination;
    }

    public void ClearDestination()
    {
        if (Route is { } route) route.Destination = null;
    }
}
