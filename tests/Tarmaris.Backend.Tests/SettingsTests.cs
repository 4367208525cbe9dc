/*
 * Checks how BackendOptions.FromConfiguration turns a Backend section into options: named keys
 * replace the defaults, and a bad value throws a FormatException that starts with the full key.
 * Each test goes through Read, which builds the section in memory from key and value pairs and
 * passes Defaults as the fallback, so no file or process is involved.
 */
using System.Net;
using Microsoft.Extensions.Configuration;

namespace Tarmaris.Backend.Tests;

public sealed class SettingsTests
{
    /// <summary>
    /// Both values differ from the ones the override test sets, /srv/tarmaris and false, so an
    /// ignored key would show.
    /// </summary>
    private static readonly BackendOptions Defaults = new() { DataFolder = "/default", DurableCommits = true };

    /// <summary>
    /// Nested keys keep their colon: Mail:SmtpPort becomes Backend:Mail:SmtpPort, which lands in
    /// the Mail subsection.
    /// </summary>
    private static BackendOptions Read(params (string Key, string Value)[] values) =>
        BackendOptions.FromConfiguration(new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>("Backend:" + v.Key, v.Value)))
            .Build().GetSection("Backend"), Defaults);

    [Fact]
    public void Settings_override_only_what_they_name()
    {
        Assert.Equal(Defaults, Read());
        var read = Read(("Address", "0.0.0.0"), ("Port", "6000"), ("DataFolder", "/srv/tarmaris"), ("DurableCommits", "false"),
            ("TitleId", "lan"), ("ContentFile", "/srv/content.json"), ("JoinExisting", "False"));
        Assert.Equal((IPAddress.Any, 6000, "/srv/tarmaris", false, "lan", "/srv/content.json", false),
            (read.BindAddress, read.Port, read.DataFolder, read.DurableCommits, read.TitleId, read.ContentFile, read.JoinExisting));
        // The name localhost is accepted as the loopback address, while another host name, my-box,
        // is refused below.
        Assert.Equal(IPAddress.Loopback, Read(("Address", "localhost")).BindAddress);
        Assert.Equal(0, Read(("Port", "0")).Port);
    }

    [Fact]
    public void The_mail_relay_is_read_from_its_own_section_and_its_password_never_printed()
    {
        Assert.Null(Read().Mail.SmtpHost);
        // The lower-case sslonconnect must still give SslOnConnect, so the name is matched without
        // regard to case.
        var mail = Read(("Mail:SmtpHost", "smtp.example.com"), ("Mail:SmtpPort", "465"), ("Mail:Security", "sslonconnect"),
            ("Mail:UserName", "tarmaris"), ("Mail:Password", "s3cret-pass"), ("Mail:From", "Tarmaris <help@example.com>")).Mail;
        Assert.Equal(("smtp.example.com", 465, MailSecurity.SslOnConnect, "tarmaris", "s3cret-pass", "Tarmaris <help@example.com>"),
            (mail.SmtpHost, mail.SmtpPort, mail.Security, mail.UserName, mail.Password, mail.From));
        Assert.DoesNotContain("s3cret", mail.ToString());
    }

    /// <summary>
    /// The two ports differ at zero: Backend:Port takes 0, while the mail port starts at 1.
    /// </summary>
    [Theory]
    [InlineData("Port", "65536", "Backend:Port must be a number from 0 to 65535 (got '65536')")]
    [InlineData("Port", "-1", "Backend:Port must be")]
    [InlineData("Port", "http", "Backend:Port must be")]
    [InlineData("Address", "my-box", "Backend:Address must be an IP address")]
    [InlineData("DurableCommits", "yes", "Backend:DurableCommits must be true or false (got 'yes')")]
    [InlineData("Mail:SmtpPort", "0", "Backend:Mail:SmtpPort must be a number from 1 to 65535 (got '0')")]
    [InlineData("Mail:Security", "Maybe", "Backend:Mail:Security must be Auto, None, StartTls or SslOnConnect (got 'Maybe')")]
    [InlineData("Mail:From", "not a mailbox@", "Backend:Mail:From must be a mail address")]
    public void A_bad_setting_is_refused_with_its_key(string key, string value, string message)
    {
        var error = Assert.Throws<FormatException>(() => Read((key, value)));
        Assert.StartsWith(message, error.Message);
    }
}
