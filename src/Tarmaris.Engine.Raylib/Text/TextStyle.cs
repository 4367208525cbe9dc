namespace Tarmaris.Engine.Raylib;

/// <summary>How a block of text is set: sizes in window pixels.</summary>
internal readonly record struct TextStyle(float PixelSize, float MinPixelSize, bool Bold, bool Wrap, bool Shrink, TextAnchor Alignment, float LineSpacing);
