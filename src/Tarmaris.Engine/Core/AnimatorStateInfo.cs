/*
 * A snapshot of an animator's current state; NormalizedTime may exceed 1.
 */
namespace Tarmaris.Engine;

public readonly record struct AnimatorStateInfo(string Name, string Tag, float NormalizedTime)
{
    public bool IsName(string name) => Name == name;
    public bool IsTag(string tag) => Tag == tag;
}
