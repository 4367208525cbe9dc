namespace Tarmaris.Engine;

/// <summary>A picture target the size of which is fixed at creation; cameras and blits draw into it.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }
    public object? PlatformHandle { get; set; }
}
