namespace Tarmaris.Backend;

/// <summary>
/// Where recovery mails go: the SMTP relay named here, or, without a host, .eml files in the data folder's
/// "outbox". The password comes from the settings or the environment and is never logged.
/// </summary>
public sealed record MailSettings
{
    public string? SmtpHost { get; init; }
    public int SmtpPort { get; init; } = 587;
    public MailSecurity Security { get; init; } = MailSecurity.Auto;
    public string? UserName { get; init; }
    public string? Password { get; init; }
    public string From { get; init; } = "Tarmaris <no-reply@tarmaris.invalid>";

    public override string ToString() =>
        SmtpHost is null ? "mail: outbox folder" : $"mail: SMTP {SmtpHost}:{SmtpPort} ({Security}){(UserName is null ? "" : " as " + UserName)}";
}
