namespace Tarmaris.Engine;

/// <summary>One thing drawn by the immediate-mode pass, in window pixels from the top-left corner.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text);
