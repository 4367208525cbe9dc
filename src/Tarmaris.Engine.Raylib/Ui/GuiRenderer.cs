/*
 * Replays the host's immediate-mode GUI commands, painting each as a rounded panel with a label or
 * as a bare label. Draw takes them in list order, so later ones cover earlier ones. Panel sends
 * its shape to the ShapeDrawer, and Label hands that same drawer to the TextDrawer. The drawer is
 * ended after the last command so that raylib's own drawing can follow.
 */
using System.Numerics;

namespace Tarmaris.Engine.Raylib;

/// <summary>Draws the immediate-mode GUI's boxes, buttons and labels (window pixels), in the order they were made.</summary>
internal sealed class GuiRenderer
{
    private const float TextPx = 18f;
    private static readonly Color BoxColor = new(0.06f, 0.08f, 0.13f, 0.88f);
    private static readonly Color ButtonColor = new(0.18f, 0.23f, 0.36f, 0.96f);
    private static readonly Color ButtonHover = new(0.25f, 0.31f, 0.47f, 0.98f);
    private static readonly Color ButtonPressed = new(0.12f, 0.16f, 0.26f, 1f);
    private static readonly Color TextColor = new(0.96f, 0.97f, 0.99f);

    private readonly ShapeDrawer _shapes;
    private readonly TextDrawer _text;

    public GuiRenderer(ShapeDrawer shapes, TextDrawer text)
    {
        _shapes = shapes;
        _text = text;
    }

    public void Draw(GameHost host)
    {
        var pointer = host.Input.PointerPosition;
        var held = host.Input.GetMouseButton(0);
        foreach (var cmd in host.Gui.Commands)
        {
            var r = cmd.Rect;
            switch (cmd.Kind)
            {
                case GuiCommandKind.Box:
                    Panel(r, BoxColor, 8f);
                    // The title keeps to a strip at the top: in a box 100 high it is min(92, 25.2)
                    // = 25.2 high.
                    Label(cmd.Text, new Rect(r.X + 6, r.Y + 4, r.Width - 12, MathF.Min(r.Height - 8, TextPx * 1.4f)), TextAnchor.UpperCenter, bold: true);
                    break;
                case GuiCommandKind.Button:
                    // Only the look is decided here: a button shows as pressed whenever the
                    // pointer is over it with the mouse held, wherever the press began.
                    var over = r.Contains(pointer);
                    Panel(r, over ? (held ? ButtonPressed : ButtonHover) : ButtonColor, 8f);
                    Label(cmd.Text, new Rect(r.X + 6, r.Y + 2, r.Width - 12, r.Height - 4), TextAnchor.MiddleCenter, bold: true);
                    break;
                default:
                    Label(cmd.Text, r, TextAnchor.UpperLeft, bold: false);
                    break;
            }
        }
        _shapes.End();
    }

    private void Panel(Rect r, Color c, float radius) => _shapes.Draw(new ShapeSpec
    {
        Center = r.Center,
        Size = new Vector2(r.Width, r.Height),
        Code = ShapeSpec.RoundedRectangle,
        Radius = radius,
        Color = c,
        FillAmount = 1f,
    });

    private void Label(string text, Rect r, TextAnchor align, bool bold)
    {
        if (text.Length == 0) return;
        // Long text wraps and may shrink from 18 down to 11 pixels; the identity map leaves it
        // unturned.
        _text.Draw(_shapes, text, r, new TextStyle(TextPx, 11f, bold, true, true, align, 1.15f), TextColor, Affine2.Identity);
    }
}
