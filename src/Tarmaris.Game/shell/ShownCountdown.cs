using System.Collections;
using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>
/// Acts a set time (scaled seconds) after each showing of its object; hiding the object stops a pending
/// countdown and the next showing starts a full one.
/// </summary>
public abstract class ShownCountdown : Component
{
    private Routine? _countdown;

    /// <summary>The delay, read at each showing.</summary>
    protected abstract float Delay { get; }

    protected abstract void TimeUp();

    protected override void OnEnable() => _countdown = StartCoroutine(Countdown(Delay));

    protected override void OnDisable()
    {
        _countdown?.Stop();
        _countdown = null;
    }

    private IEnumerator Countdown(float seconds)
    {
        yield return Wait.Seconds(seconds);
        TimeUp();
    }
}
