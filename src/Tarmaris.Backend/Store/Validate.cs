/*
 * Checks typed text and throws a BackendException when it does not fit, except for Reason, which
 * repairs its input instead. Methods that return a string hand back the cleaned text, and callers
 * must go on with that rather than with what they passed in.
 */
using System.Text.RegularExpressions;
using Tarmaris.Backend.Service;

namespace Tarmaris.Backend.Store;

/// <summary>Checks of the texts a player types; each refusal says what is expected.</summary>
internal static partial class Validate
{
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailPattern();

    [GeneratedRegex("^[A-Za-z0-9_]{3,20}$")]
    private static partial Regex UsernamePattern();

    public static string Email(string email)
    {
        email = email.Trim();
        if (email.Length > 254 || !EmailPattern().IsMatch(email))
            throw new BackendException(BackendErrorCode.InvalidEmail, "This is not a valid e-mail address");
        return email;
    }

    public static string Username(string username)
    {
        // Trimming also matters to the pattern, whose $ would accept a trailing line break.
        username = username.Trim();
        if (!UsernamePattern().IsMatch(username))
            throw new BackendException(BackendErrorCode.InvalidUsername,
                "A user name is 3 to 20 letters, digits or '_'");
        return username;
    }

    /// <summary>
    /// Nothing is trimmed, so spaces at the ends count as part of the password.
    /// </summary>
    public static void Password(string password)
    {
        if (password.Length is < 6 or > 100)
            throw new BackendException(BackendErrorCode.InvalidPassword, "A password is 6 to 100 characters long");
    }

    public static string DisplayName(string name)
    {
        name = name.Trim();
        if (name.Length is < 3 or > 25 || name.Any(char.IsControl))
            throw new BackendException(BackendErrorCode.InvalidDisplayName,
                "A display name is 3 to 25 characters, without control characters");
        return name;
    }

    public static void DeviceId(string deviceId)
    {
        if (deviceId.Length is 0 or > 128 || deviceId.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            throw new BackendException(BackendErrorCode.InvalidRequest,
                "A device id is 1 to 128 characters without spaces or control characters");
    }

    /// <summary>
    /// Control characters go before the trim, so spaces they shielded are removed too; a text left
    /// empty gets the default wording.
    /// </summary>
    public static string Reason(string reason)
    {
        reason = new string(reason.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (reason.Length == 0) reason = "no reason given";
        return reason.Length <= 200 ? reason : reason[..200];
    }
}
