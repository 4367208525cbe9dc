using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace Tarmaris.Backend;

/// <summary>Settings of a backend service; the defaults suit one started by the game on this machine.</summary>
public sealed record BackendOptions
{
    public const int DefaultPort = BackendNames.DefaultPort;
    public const string DefaultTitleId = BackendNames.DefaultTitleId;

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

    /// <summary>
    /// The process's loggers: when set, the service's lines, the web framework's warnings and one line per request
    /// (method, path, status, time; never a body or a header) go there, under the "backend" sources.
    /// </summary>
    public Microsoft.Extensions.Logging.ILoggerFactory? Loggers { get; init; }

    /// <summary>The level of the per-request lines: a server shows them, a game keeps them in its file.</summary>
    public Microsoft.Extensions.Logging.LogLevel RequestLogLevel { get; init; } = Microsoft.Extensions.Logging.LogLevel.Debug;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>PBKDF2-SHA256 rounds of a password hash; a login made with an older, smaller count is hashed anew.</summary>
    public int PasswordIterations { get; init; } = 600_000;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Flush every commit to disk (survives a power cut); off, a commit survives a crash of the process.</summary>
    public bool DurableCommits { get; init; }

    public long MaxRequestBodyBytes { get; init; } = 16 * 1024;

    /// <summary>Where recovery mails go; without an SMTP host they are written to the data folder's "outbox".</summary>
    public MailSettings Mail { get; init; } = new();

    public const string DatabaseFileName = "tarmaris-backend.db";

    /// <summary>
    /// Reads a settings section ("Backend": Address, Port, DataFolder, ContentFile, TitleId, DurableCommits,
    /// JoinExisting) over <paramref name="defaults"/>: a missing key keeps the default. A bad value fails with its key.
    /// </summary>
    public static BackendOptions FromConfiguration(IConfiguration section, BackendOptions defaults)
    {
        ArgumentNullException.ThrowIfNull(section);
        ArgumentNullException.ThrowIfNull(defaults);
        string Key(string name) => section is IConfigurationSection s ? $"{s.Path}:{name}" : name;
        string? Text(string name) => section[name] is { Length: > 0 } value ? value : null;

        var address = defaults.BindAddress;
        if (Text("Address") is string text)
        {
            address = text.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
                : IPAddress.TryParse(text, out var parsed) ? parsed
                : throw new FormatException($"{Key("Address")} must be an IP address such as 127.0.0.1 or 0.0.0.0 (got '{text}')");
        }
        int port = defaults.Port;
        if (Text("Port") is string portText &&
            (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
            throw new FormatException($"{Key("Port")} must be a number from 0 to 65535 (got '{portText}')");

        bool Flag(string name, bool fallback) => Text(name) is not string value ? fallback
            : bool.TryParse(value, out bool b) ? b
            : throw new FormatException($"{Key(name)} must be true or false (got '{value}')");

        return defaults with
        {
            BindAddress = address,
            Port = port,
            DataFolder = Text("DataFolder") ?? defaults.DataFolder,
            ContentFile = Text("ContentFile") ?? defaults.ContentFile,
            TitleId = Text("TitleId") ?? defaults.TitleId,
            DurableCommits = Flag("DurableCommits", defaults.DurableCommits),
            JoinExisting = Flag("JoinExisting", defaults.JoinExisting),
            Mail = MailFrom(section.GetSection("Mail"), defaults.Mail, Key("Mail")),
        };
    }

    private static MailSettings MailFrom(IConfigurationSection section, MailSettings defaults, string path)
    {
        string? Text(string name) => section[name] is { Length: > 0 } value ? value : null;
        int port = defaults.SmtpPort;
        if (Text("SmtpPort") is string portText &&
            (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
            throw new FormatException($"{path}:SmtpPort must be a number from 1 to 65535 (got '{portText}')");
        var security = defaults.Security;
        if (Text("Security") is string securityText && !Enum.TryParse(securityText, ignoreCase: true, out security))
            throw new FormatException($"{path}:Security must be Auto, None, StartTls or SslOnConnect (got '{securityText}')");
        string from = Text("From") ?? defaults.From;
        if (!MimeKit.MailboxAddress.TryParse(from, out _))
            throw new FormatException($"{path}:From must be a mail address such as \"Tarmaris <no-reply@example.com>\" (got '{from}')");
        return defaults with
        {
            SmtpHost = Text("SmtpHost") ?? defaults.SmtpHost,
            SmtpPort = port,
            Security = security,
            UserName = Text("UserName") ?? defaults.UserName,
            Password = Text("Password") ?? defaults.Password,
            From = from,
        };
    }
}
