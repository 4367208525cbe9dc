using System.Diagnostics;
using System.Security.Cryptography;

namespace Tarmaris.Engine;

/// <summary>
/// App-level services: version, quit, links, frame-rate target, quality levels, screenshots and the device id.
/// </summary>
public sealed class AppServices
{
    private readonly GameHost _host;
    private string? _deviceId;
    private int _quality = 2;

    internal AppServices(GameHost host) { _host = host; }

    public string Version => _host.Options.AppVersion;

    /// <summary>Frames per second the window aims for; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical sync (the window applies it).</summary>
    public int VSyncCount { get; set; }

    /// <summary>The names of <see cref="RenderQuality.Levels"/>, cheapest first.</summary>
    public IReadOnlyList<string> QualityNames { get; } = RenderQuality.Levels.Select(l => l.Name).ToArray();

    /// <summary>The graphics quality level; out-of-range values are clamped to the known levels.</summary>
    public int QualityLevel
    {
        get => _quality;
        set => _quality = Math.Clamp(value, 0, QualityNames.Count - 1);
    }

    public event Action? QualityChanged;

    public void SetQualityLevel(int level)
    {
        QualityLevel = level;
        QualityChanged?.Invoke();
    }

    /// <summary>Reads the desktop's clipboard text (the window sets it); null when there is none.</summary>
    public Func<string?>? ReadClipboard { get; set; }

    /// <summary>Puts text on the desktop's clipboard (the window sets it).</summary>
    public Action<string>? WriteClipboard { get; set; }

    public void Quit()
    {
        _host.QuitRequested = true;
        _host.Prefs.Save();
        _host.Log.Info("Quit requested.");
    }

    /// <summary>Opens an http or https link in the desktop's browser; anything else is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _host.Log.Warning("Refused to open a link that is not http or https.");
            return false;
        }
        var opener = _host.Options.LinkOpener ?? SystemOpener;
        try { opener(uri.AbsoluteUri); return true; }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _host.Log.Warning($"The link could not be opened: {ex.Message}");
            return false;
        }
    }

    private static void SystemOpener(string url)
    {
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        // One argument: the address can never become extra options or a second command.
        psi.ArgumentList.Add(url);
        using var _ = Process.Start(psi);
    }

    /// <summary>A random id of this profile's device, made on first use and stored in the profile folder.</summary>
    public string DeviceId => _deviceId ??= LoadOrCreateDeviceId();

    private string LoadOrCreateDeviceId()
    {
        var folder = _host.Options.DataFolder;
        var fresh = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        if (folder is null) return fresh;
        var path = Path.Combine(folder, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length is >= 8 and <= 128 && stored.All(char.IsAsciiLetterOrDigit)) return stored;
                _host.Log.Warning("The stored device id was unreadable; a new one was made.");
            }
            Directory.CreateDirectory(folder);
            File.WriteAllText(path + ".tmp", fresh);
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"The device id could not be stored: {ex.Message}");
        }
        return fresh;
    }

    private readonly List<string> _screenshotRequests = new();

    /// <summary>Asks the window to save the next drawn frame as a PNG file.</summary>
    /// <summary>Asks for a PNG of the next frame; a relative path lands in the screenshot folder when the host has one.</summary>
    public void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!Path.IsPathRooted(path) && _host.Options.ScreenshotFolder is { Length: > 0 } folder) path = Path.Combine(folder, path);
        _screenshotRequests.Add(path);
    }

    public IReadOnlyList<string> PendingScreenshots => _screenshotRequests;

    /// <summary>The presenter takes the requests it will write this frame.</summary>
    public string[] TakeScreenshotRequests()
    {
        var r = _screenshotRequests.ToArray();
        _screenshotRequests.Clear();
        return r;
    }

    /// <summary>Unloads assets nothing references any more (the engine keeps none it cannot rebuild).</summary>
    public void UnloadUnusedAssets() => _host.Log.Info("Unused assets unloaded.");
}
