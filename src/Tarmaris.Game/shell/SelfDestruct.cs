namespace Tarmaris.Game.Shell;

/// <summary>Removes its object <see cref="time"/> seconds after each showing.</summary>
public sealed class SelfDestruct : ShownCountdown
{
    public float time = 3f;

    protected override float Delay => time;

    protected override void TimeUp() => Destroy(GameObject);
}
