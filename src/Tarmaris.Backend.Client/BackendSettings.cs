namespace Tarmaris.Backend;

/// <summary>Where the client finds the backend and which title it plays.</summary>
public sealed class BackendSettings
{
    /// <summary>The service's base address, e.g. http://127.0.0.1:5480/ .</summary>
    public required Uri ServiceAddress { get; init; }

    public string TitleId { get; init; } = BackendNames.DefaultTitleId;

    /// <summary>How long one request may take before it fails as timed out.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The service's time endpoint (plain text "yyyy-MM-dd/HH:mm:ss", UTC), for the network clock.</summary>
    public Uri TimeAddress => new(ServiceAddress, BackendRoutes.Time.TrimStart('/'));

    /// <summary>The service's health endpoint, for the connectivity probe.</summary>
    public Uri HealthAddress => new(ServiceAddress, BackendRoutes.Health.TrimStart('/'));
}
