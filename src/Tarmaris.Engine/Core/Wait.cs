namespace Tarmaris.Engine;

/// <summary>What a routine yields to wait. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes in the first frame whose scaled time is at least now plus <paramref name="seconds"/>.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Like <see cref="Seconds"/> but in unscaled time (runs on while the game is paused).</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

    public static Wait NextFrame { get; } = new FrameWait();
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, whenTrue: true);
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, whenTrue: false);

    internal sealed class SecondsWait(float seconds, bool scaled) : Wait
    {
        public float Duration { get; } = float.IsNaN(seconds) ? 0f : seconds;
        public bool Scaled { get; } = scaled;
    }

    internal sealed class FrameWait : Wait;
    internal sealed class EndOfFrameWait : Wait;

    internal sealed class ConditionWait(Func<bool> condition, bool whenTrue) : Wait
    {
        public bool Holds() => condition() == whenTrue;
    }
}
