namespace Tarmaris.Game;

/// <summary>
/// Addresses, ids and links the game reads; the desktop fills them from tarmaris.json, the environment and the
/// command line. Nothing secret lives here.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The backend service's base address (the embedded one when the desktop starts it).</summary>
    public string BackendAddress { get; init; } = "http://127.0.0.1:5480/";
    public string TitleId { get; init; } = "tarmaris";

    /// <summary>The port the game's own backend listens on (or is found on) when no backend address is set.</summary>
    public int BackendPort { get; init; } = 5480;

    public string RealtimeHost { get; init; } = "127.0.0.1";
    public int RealtimePort { get; init; } = 5481;
    public string RealtimeAppId { get; init; } = "tarmaris";
    public string RealtimeAppVersion { get; init; } = "1";

    private readonly string? _timeEndpoint;
    private readonly string? _probeAddress;

    /// <summary>
    /// Answers the date and time as "yyyy-MM-dd/HH:mm:ss"; unless set, the backend's own time answer, so that
    /// naming only the backend's address points the clock there too.
    /// </summary>
    public string TimeEndpoint { get => _timeEndpoint ?? OnBackend("time"); init => _timeEndpoint = value; }

    /// <summary>The host the connectivity probe asks; unless set, the backend's health answer.</summary>
    public string ProbeAddress { get => _probeAddress ?? OnBackend("health"); init => _probeAddress = value; }

    private string OnBackend(string path) =>
        Uri.TryCreate(BackendAddress, UriKind.Absolute, out var backend) && backend.Scheme is "http" or "https"
            ? new Uri(new Uri(backend.AbsoluteUri.TrimEnd('/') + "/"), path).AbsoluteUri
            : BackendAddress.TrimEnd('/') + "/" + path;

    public string StoreLink { get; init; } = "https://store.example.com/tarmaris";
    public string InstagramLink { get; init; } = "https://social.example.com/tarmaris";
    public string YoutubeLink { get; init; } = "https://video.example.com/tarmaris";
    public string DiscordLink { get; init; } = "https://chat.example.com/tarmaris";
    public string FacebookLink { get; init; } = "https://friends.example.com/tarmaris";
    public string TiktokLink { get; init; } = "https://clips.example.com/tarmaris";

    /// <summary>The app version compared with the published one.</summary>
    public string AppVersion { get; init; } = "1.0";

    /// <summary>Folder screenshots are written to.</summary>
    public string ScreenshotFolder { get; init; } = "";
}
