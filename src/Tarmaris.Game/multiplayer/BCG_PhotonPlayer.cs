using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Multiplayer;

/// <summary>Owner-only control of a networked on-foot character: it walks under this client's input only where this client controls its view.</summary>
public sealed class BCG_PhotonPlayer : RealtimeBehaviour
{
    public OnFootPlayer? player;

    protected override void Awake() => player = GetComponent<OnFootPlayer>();

    protected override void Update()
    {
        if (player is null || !Exists(player)) return;
        player.CanControl = View is { IsMine: true };
    }
}
