namespace Tarmaris.Engine;

public sealed class GameHostOptions
{
    /// <summary>The profile's data folder (preferences, device id). Null keeps everything in memory (tests).</summary>
    public string? DataFolder { get; init; }

    public string AppVersion { get; init; } = "1.0";

    /// <summary>Where screenshots asked for by a bare file name go; null leaves them in the working folder.</summary>
    public string? ScreenshotFolder { get; init; }
    public int? RandomSeed { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Opens an http(s) link in the desktop's browser; null uses the system opener.</summary>
    public Action<string>? LinkOpener { get; init; }

    /// <summary>Answers web GETs; null uses HTTP.</summary>
    public IWebTransport? WebTransport { get; init; }
}
