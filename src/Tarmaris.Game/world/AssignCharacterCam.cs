using Tarmaris.Engine;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;

namespace Tarmaris.Game.World;

/// <summary>Gives the active on-foot player, once at scene start, the character camera on the object tagged "CharacterCam".</summary>
public sealed class AssignCharacterCam : Component
{
    public OnFootPlayer? player;

    protected override void Start()
    {
        player = VehicleEntrySystem.For(Host).ActivePlayer;
        if (player is null) return;
        if (FindWithTag("CharacterCam")?.GetComponentInChildren<CharacterCamera>() is { } cam) player.CharacterCamera = cam;
    }
}
