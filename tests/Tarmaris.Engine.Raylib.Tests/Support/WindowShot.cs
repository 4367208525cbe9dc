namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>Runs a host's scene in a real window for some frames and takes the picture of the last one.</summary>
public static class WindowShot
{
    public sealed record Result(Picture Picture, DesktopRunResult Run, IReadOnlyList<string> Problems);

    /// <param name="keepAs">A file name under TARMARIS_KEEP_SHOTS to keep the picture as, for a look.</param>
    /// <param name="beforeFrame">Called before each frame, with the presenter made.</param>
    public static Result Draw(GameHost host, int frames, string? keepAs = null, Action<int>? beforeFrame = null)
    {
        var dir = Directory.CreateTempSubdirectory("tarmaris-shot-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var run = DesktopLoop.Run(host, new DesktopOptions
            {
                MaxFrames = frames,
                FixedDelta = 1f / 60f,
                Unpaced = true,
                Audio = false,
                BeforeFrame = i =>
                {
                    beforeFrame?.Invoke(i);
                    if (i == frames - 1) host.App.CaptureScreenshot(shot);
                },
            });
            if (keepAs is not null && Environment.GetEnvironmentVariable("TARMARIS_KEEP_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, keepAs), overwrite: true);
            }
            var problems = host.Log.Entries
                .Where(e => e.Level == LogLevel.Error || e.Message.StartsWith("Window:", StringComparison.Ordinal))
                .Select(e => e.Message).ToArray();
            return new Result(Png.Read(shot), run, problems);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
