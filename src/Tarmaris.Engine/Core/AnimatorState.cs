namespace Tarmaris.Engine;

/// <summary>One state of an animator: a name, a tag, a length and what it does to the object over time.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }
    public string Tag { get; init; } = "";
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; }

    /// <summary>Applies the pose at a normalised time (0 to 1 over <see cref="Length"/>).</summary>
    public Action<GameObject, float>? Apply { get; init; }
}
