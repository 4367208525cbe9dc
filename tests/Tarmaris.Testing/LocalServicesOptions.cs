namespace Tarmaris.Testing;

/// <summary>Which of the real services a test starts, and how.</summary>
public sealed record LocalServicesOptions
{
    /// <summary>The backend service; off for realtime-only tests.</summary>
    public bool Backend { get; init; } = true;

    /// <summary>The backend's port: a free one by default, a given one for a game started before its backend.</summary>
    public int BackendPort { get; init; }

    public RealtimeAdmission Realtime { get; init; } = RealtimeAdmission.None;

    /// <summary>The clock the backend reads; the system's by default.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>The content (as its JSON text) the backend sells from; null for the shipped one.</summary>
    public string? Content { get; init; }

    /// <summary>The networked templates the realtime server admits; null for any.</summary>
    public IReadOnlyCollection<string>? AllowedTemplates { get; init; }

    public int MaxRealtimeUsers { get; init; } = 500;

    /// <summary>Where the backend keeps its data; a temporary folder of its own (removed at the end) by default.</summary>
    public string? DataFolder { get; init; }
}

public enum RealtimeAdmission
{
    /// <summary>No realtime server.</summary>
    None,

    /// <summary>A realtime server that admits only live sessions of the backend beside it, as the LAN server runs.</summary>
    Sessions,

    /// <summary>A realtime server that admits any peer (for tests without a backend).</summary>
    Anyone,
}
