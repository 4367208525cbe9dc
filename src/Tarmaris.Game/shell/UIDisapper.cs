namespace Tarmaris.Game.Shell;

/// <summary>Hides its object <see cref="time"/> seconds after each showing.</summary>
public sealed class UIDisapper : ShownCountdown
{
    public float time = 5f;

    protected override float Delay => time;

    protected override void TimeUp() => GameObject.SetActive(false);
}
