using System.Net;

namespace Tarmaris.Backend;

/// <summary>Settings of a backend service; the defaults suit one started by the game on this machine.</summary>
public sealed class BackendOptions
{
    public const int DefaultPort = 5480;
    public const string DefaultTitleId = "tarmaris";

    /// <summary>Folder of the database file; created when missing. The game passes the user's data folder.</summary>
    public required string DataFolder { get; init; }

    /// <summary>A content file that replaces the built-in catalog, coupons and title data.</summary>
    public string? ContentFile { get; init; }

    /// <summary>The title every login must name.</summary>
    public string TitleId { get; init; } = DefaultTitleId;

    /// <summary>Where to listen; loopback by default, so nothing outside this machine reaches it.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>The port; 0 picks a free one (tests).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>When the port is taken by a Tarmaris backend of the same title, use that one instead.</summary>
    public bool JoinExisting { get; init; } = true;

    /// <summary>Where the service's log lines go; they never hold a ticket or a password.</summary>
    public Action<string>? Log { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public int PasswordIterations { get; init; } = 100_000;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Flush every commit to disk (survives a power cut); off, a commit survives a crash of the process.</summary>
    public bool DurableCommits { get; init; }

    public long MaxRequestBodyBytes { get; init; } = 16 * 1024;

    public const string DatabaseFileName = "tarmaris-backend.db";
}
