namespace Tarmaris.App;

/// <summary>Where a profile keeps its device id and preferences.</summary>
public static class Profiles
{
    public const int MaxNameLength = 64;

    /// <summary>Letters, digits, '-' and '_' only: the name becomes a folder and must never reach outside it.</summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The game's data folder: $XDG_DATA_HOME/Tarmaris, else ~/.local/share/Tarmaris (LocalAppData on Windows).</summary>
    public static string DataRoot(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Tarmaris");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tarmaris");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Tarmaris");
    }

    public static string ProfileFolder(string name, Func<string, string?> environment)
    {
        if (!IsValidName(name)) throw new ArgumentException($"'{name}' is not a profile name.", nameof(name));
        return Path.Combine(DataRoot(environment), "profiles", name);
    }
}
