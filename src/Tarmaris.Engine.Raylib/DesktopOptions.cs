namespace Tarmaris.Engine.Raylib;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Tarmaris";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The folder holding fonts/ and shaders/.</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Stop after this many frames (screenshots, tests); null runs until the player quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Step every frame by this many seconds instead of the measured frame time (reproducible pictures).</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Longest frame the game is stepped by; a stall does not become one huge step.</summary>
    public float MaxDelta { get; init; } = 0.1f;

    /// <summary>Ignore the game's frame-rate target and vertical sync (screenshot runs go as fast as they can).</summary>
    public bool Unpaced { get; init; }

    public bool Audio { get; init; } = true;

    /// <summary>Ends the run like the window's close button (Ctrl+C, SIGTERM); checked before every frame.</summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Called before each frame's step with the frame's number from 0.</summary>
    public Action<int>? BeforeFrame { get; init; }
}
