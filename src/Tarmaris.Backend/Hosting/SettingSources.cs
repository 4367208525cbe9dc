using Microsoft.Extensions.Configuration;

namespace Tarmaris.Backend.Hosting;

/// <summary>
/// Where the game and the server read their settings: tarmaris.json beside the executable (optional), then
/// environment variables TARMARIS__Section__Key, then --Section:Key=value arguments; later sources win.
/// </summary>
public static class SettingSources
{
    public const string FileName = "tarmaris.json";
    public const string EnvironmentPrefix = "TARMARIS__";

    /// <summary>Every section either executable reads; each refuses others, and keys it does not know in its own.</summary>
    public static readonly IReadOnlyList<string> KnownSections = new[] { "Game", "Backend", "Realtime" };

    /// <summary>Reads the sources; a broken file or argument gives the reason instead.</summary>
    public static bool TryBuild(string folder, IEnumerable<string> settingArgs, out IConfigurationRoot configuration, out string? problem)
    {
        configuration = new ConfigurationBuilder().Build();
        problem = null;
        try
        {
            configuration = new ConfigurationBuilder()
                .SetBasePath(folder)
                .AddJsonFile(FileName, optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(settingArgs.ToArray())
                .Build();
            return true;
        }
        catch (FormatException ex)
        {
            // A broken JSON file and an argument that is not --Key=value both land here.
            problem = $"the settings could not be read: {ex.Message}";
        }
        catch (InvalidDataException ex)
        {
            problem = $"{FileName} could not be read: {ex.InnerException?.Message ?? ex.Message}";
        }
        catch (IOException ex)
        {
            problem = $"{FileName} could not be read: {ex.Message}";
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = $"{FileName} could not be read: {ex.Message}";
        }
        return false;
    }

    /// <summary>Sections some source names that no executable reads (a misspelt "Gmae"), as "'Gmae'" texts.</summary>
    public static IReadOnlyList<string> UnknownSections(IConfiguration configuration) =>
        configuration.GetChildren().Select(c => c.Key)
            .Where(k => !KnownSections.Contains(k, StringComparer.OrdinalIgnoreCase))
            .Select(k => $"'{k}'").ToArray();

    /// <summary>The message for unknown sections, or null when there are none.</summary>
    public static string? SectionProblem(IConfiguration configuration) =>
        UnknownSections(configuration) is { Count: > 0 } unknown
            ? $"there is no settings section {string.Join(", ", unknown)}; the sections are {string.Join(", ", KnownSections)}"
            : null;

    /// <summary>
    /// --Section:Key=value, --Section:Key value, /Section:Key=value or Section:Key=value: every setting has a section.
    /// <paramref name="takesNext"/> tells that its value is the next argument.
    /// </summary>
    public static bool IsSetting(string arg, out bool takesNext)
    {
        var dashed = arg.StartsWith("--", StringComparison.Ordinal) ? 2 : arg.StartsWith('/') ? 1 : 0;
        var body = arg[dashed..];
        var eq = body.IndexOf('=');
        var key = eq < 0 ? body : body[..eq];
        takesNext = dashed > 0 && eq < 0;
        var colon = key.IndexOf(':');
        return colon > 0 && colon < key.Length - 1 && (dashed > 0 || eq > 0);
    }
}
