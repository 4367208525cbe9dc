using Tarmaris.Game.Shell;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>
/// The shell's sound in the open world: the sound is forced on when the map starts (whatever the menu's switch
/// holds) and the vehicle audio listener of the HUD is switched on.
/// </summary>
public sealed class ShellWorldSound : IScenePiece
{
    public void Build(SceneContext ctx)
    {
        var sound = ctx.Host.CreateObject("WorldSound");
        sound.AddComponent<ForceSoundON>();
        var hud = ctx.Find(SceneKeys.Hud);
        sound.AddComponent<AudioListenerSwitch>(a => a.vehListener = hud?.vehicleAudioListner);
    }
}
