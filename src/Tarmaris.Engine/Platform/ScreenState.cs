namespace Tarmaris.Engine;

/// <summary>The window's size in pixels and the requested resolution; the presenter applies requests.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height) { Width = width; Height = height; }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool FullScreen { get; private set; }

    /// <summary>A resolution asked for by the game and not yet applied by the window.</summary>
    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "resolution must be positive");
        RequestedResolution = (width, height, fullScreen);
        FullScreen = fullScreen;
    }

    /// <summary>
    /// The size the game asks its picture to be drawn at, apart from the window's own size (which belongs to the
    /// player on the desktop); null until asked. The window draws the asked rows at its own columns, so a window
    /// the player resizes keeps its width.
    /// </summary>
    public (int Width, int Height)? RenderResolution { get; private set; }

    public void SetRenderResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "resolution must be positive");
        RenderResolution = (width, height);
    }

    /// <summary>The presenter reports the real window size every frame; headless hosts apply requests at once.</summary>
    public void Report(int width, int height)
    {
        if (width > 0 && height > 0) { Width = width; Height = height; }
    }

    /// <summary>The window takes the request it is about to apply.</summary>
    public (int Width, int Height, bool FullScreen)? ConsumeResolutionRequest()
    {
        var r = RequestedResolution;
        RequestedResolution = null;
        return r;
    }
}
