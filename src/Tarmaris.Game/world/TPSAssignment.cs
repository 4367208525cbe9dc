using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;

namespace Tarmaris.Game.World;

/// <summary>Repairs a lost character camera link of the on-foot player on its object at every physics step.</summary>
public sealed class TPSAssignment : Component
{
    public OnFootPlayer? player;

    protected override void Start() => player = GetComponent<OnFootPlayer>();

    protected override void FixedUpdate()
    {
        if (player is null || player.CharacterCamera is not null) return;
        if (FindWithTag("PlayerCamera")?.GetComponent<CharacterCamera>() is { } cam) player.CharacterCamera = cam;
    }
}
