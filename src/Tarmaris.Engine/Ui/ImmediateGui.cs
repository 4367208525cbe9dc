using System.Numerics;

namespace Tarmaris.Engine;

/// <summary>
/// The immediate-mode GUI: components call it during their GUI pass; a button reports true in the frame the
/// primary pointer button is released over it after being pressed over it. The window draws the commands.
/// </summary>
public sealed class ImmediateGui
{
    private readonly GameHost _host;
    private readonly List<GuiCommand> _commands = new();
    private Vector2? _pressedAt;

    internal ImmediateGui(GameHost host) { _host = host; }

    public IReadOnlyList<GuiCommand> Commands => _commands;

    internal void BeginPass()
    {
        _commands.Clear();
        if (_host.Input.GetMouseButtonDown(0)) _pressedAt = _host.Input.PointerPosition;
    }

    internal void EndPass()
    {
        if (!_host.Input.GetMouseButton(0) && !_host.Input.GetMouseButtonUp(0)) _pressedAt = null;
    }

    public bool Button(Rect rect, string text)
    {
        _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, text ?? ""));
        var input = _host.Input;
        return input.GetMouseButtonUp(0) && _pressedAt is { } p && rect.Contains(p) && rect.Contains(input.PointerPosition);
    }

    public void Label(Rect rect, string text) => _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? ""));

    public void Box(Rect rect, string text = "") => _commands.Add(new GuiCommand(GuiCommandKind.Box, rect, text ?? ""));
}
