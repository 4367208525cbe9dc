/*
 * Clears Vertical at construction, so the inherited Arrange takes its row branch.
 */
namespace Tarmaris.Engine;

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public HorizontalLayoutGroup() { Vertical = false; }
}
