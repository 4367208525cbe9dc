namespace Tarmaris.Engine;

/// <summary>A raw picture from a render texture (kept apart from images for the minimap's view).</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
