using Tarmaris.Engine;
using Tarmaris.Packages.Minimap;

namespace Tarmaris.Game.World;

/// <summary>The route from the player object (tag "Player") to a destination set from the scene.</summary>
public sealed class GPS : Component
{
    public static GPS? instance;

    public Transform? player;

    protected override void Awake() => instance = this;

    protected override void Start() => FindPlayer();

    private RouteLine? Route => GetComponent<RouteLine>();

    // The player's character may be spawned after the scene starts; the route then starts at it once it exists.
    private void FindPlayer()
    {
        if (player is not null && !player.GameObject.IsDestroyed) return;
        player = FindWithTag("Player")?.Transform;
        if (Route is { } route) route.StartPoint = player;
    }

    public void SetDestination(Transform destination)
    {
        FindPlayer();
        if (Route is { } route) route.Destination = destination;
    }

    public void ClearDestination()
    {
        if (Route is { } route) route.Destination = null;
    }
}
