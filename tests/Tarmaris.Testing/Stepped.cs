using Tarmaris.Engine;

namespace Tarmaris.Testing;

/// <summary>
/// One game as <see cref="Pump"/> steps it: a name for the failure report, its host, the game time of its next
/// frame, and the step itself.
/// </summary>
public sealed record Stepped(string Name, GameHost Host, Func<float> NextFrame, Action<float> Step)
{
    /// <summary>A bare host stepped by a fixed frame time.</summary>
    public static Stepped Of(GameHost host, float frame, string name = "game") => new(name, host, () => frame, host.Step);

    /// <summary>
    /// A bare host whose frames hold no game time while a web request (the connection probe) is out, so a loaded
    /// machine's slow answer is not overtaken by a give-up that counts frame time.
    /// </summary>
    public static Stepped HoldingTimeForWeb(GameHost host, float frame, string name = "game") =>
        new(name, host, () => host.Web.ActiveCount == 0 ? frame : 0f, host.Step);
}
