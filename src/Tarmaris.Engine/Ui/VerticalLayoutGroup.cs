/*
 * Sets Vertical in its constructor; everything else comes from LayoutGroup.
 */
namespace Tarmaris.Engine;

public sealed class VerticalLayoutGroup : LayoutGroup
{
    public VerticalLayoutGroup() { Vertical = true; }
}
