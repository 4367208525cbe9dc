using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>Switches the vehicle audio listener on when its scene starts.</summary>
public sealed class AudioListenerSwitch : Component
{
    public AudioListener? vehListener;

    protected override void Start()
    {
        if (vehListener is not null) vehListener.Enabled = true;
    }
}
