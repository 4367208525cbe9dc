namespace Tarmaris.Engine.Raylib;

/// <summary>Lines to draw at one pixel size; <see cref="Truncated"/> when text had to be cut to stay inside.</summary>
public sealed record TextLayoutResult(int PixelSize, IReadOnlyList<string> Lines, float LineAdvance, bool Truncated)
{
    /// <summary>Height of the block from the top of the first line to the bottom of the last.</summary>
    public float Height => Lines.Count == 0 ? 0f : PixelSize + (Lines.Count - 1) * LineAdvance;
}
