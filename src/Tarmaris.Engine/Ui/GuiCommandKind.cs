/*
 * Records which ImmediateGui call queued a GuiCommand: Button, Label or Box.
 */
namespace Tarmaris.Engine;

public enum GuiCommandKind { Button, Label, Box }
