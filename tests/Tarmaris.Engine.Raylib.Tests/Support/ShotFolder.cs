namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>A window test's temporary folder: its pictures are kept for a look when TARMARIS_KEEP_SHOTS names a folder.</summary>
internal static class ShotFolder
{
    public static void KeepShotsAndRemove(string dir)
    {
        if (Environment.GetEnvironmentVariable("TARMARIS_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.GetFiles(dir, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
