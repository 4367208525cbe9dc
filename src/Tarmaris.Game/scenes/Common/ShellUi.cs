using System.Numerics;
using Tarmaris.Engine;

namespace Tarmaris.Game.Scenes.Common;

/// <summary>Small builders the shell's screens share.</summary>
public static class ShellUi
{
    /// <summary>An icon at the left of a button or card, which lets clicks through to it.</summary>
    public static Image LeadingIcon(Component parent, string sprite, Color color, float size, float inset)
    {
        var icon = UiFactory.Panel(parent, "Icon", color, 0f);
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        UiFactory.RectOf(icon).Place(UiFactory.MiddleLeft, new Vector2(size, size), new Vector2(inset, 0));
        return icon;
    }
}
