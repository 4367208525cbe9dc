namespace Tarmaris.Engine.Raylib;

/// <summary>The window could not be opened (no display, no OpenGL 3.3).</summary>
public sealed class DesktopWindowException(string message, Exception? inner = null) : Exception(message, inner);
