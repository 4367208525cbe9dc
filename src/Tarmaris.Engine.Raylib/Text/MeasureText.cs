namespace Tarmaris.Engine.Raylib;

/// <summary>Width in pixels of a run of text at a whole pixel size.</summary>
public delegate float MeasureText(string text, int pixelSize);
