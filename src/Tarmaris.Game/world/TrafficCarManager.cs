using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.World;

/// <summary>The traffic switch: the city's AI traffic runs only in offline play.</summary>
public sealed class TrafficCarManager : Component
{
    public GameObject? trafficSystem;

    protected override void Start()
    {
        if (!this.Realtime().Client.OfflineMode) trafficSystem?.SetActive(false);
    }
}
