namespace Tarmaris.Engine;

/// <summary>The states and transitions of an animator; the first state is the entry state.</summary>
public sealed class AnimatorController
{
    public required IReadOnlyList<AnimatorState> States { get; init; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; init; } = Array.Empty<AnimatorTransition>();

    public AnimatorState this[string name] => States.FirstOrDefault(s => s.Name == name)
        ?? throw new KeyNotFoundException($"animator state '{name}'");
}
