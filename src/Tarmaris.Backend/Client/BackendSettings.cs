namespace Tarmaris.Backend;

/// <summary>Where the client finds the backend and which title it plays.</summary>
public sealed class BackendSettings
{
    /// <summary>The service's base address, e.g. http://127.0.0.1:5480/ .</summary>
    public required Uri ServiceAddress { get; init; }

    public string TitleId { get; init; } = BackendOptions.DefaultTitleId;

    /// <summary>How long one request may take before it fails as timed out.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
}
