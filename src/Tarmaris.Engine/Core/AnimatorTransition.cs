namespace Tarmaris.Engine;

/// <summary>A move from one state to another when its conditions hold (and, with an exit time, once the state has played that far).</summary>
public sealed class AnimatorTransition
{
    public required string From { get; init; }
    public required string To { get; init; }
    public float? ExitTime { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = Array.Empty<AnimatorCondition>();
}
