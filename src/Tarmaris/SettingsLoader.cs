using Microsoft.Extensions.Configuration;
using Tarmaris.Backend.Hosting;
using Tarmaris.Game;

namespace Tarmaris.App;

/// <summary>
/// Reads the settings: tarmaris.json beside the executable (optional), then environment variables
/// TARMARIS__Section__Key, then --Section:Key=value on the command line; later sources win. The "Game" section
/// becomes <see cref="GameSettings"/>; a misspelt key or a bad value there stops the game with a clear message.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = SettingSources.FileName;
    public const string EnvironmentPrefix = SettingSources.EnvironmentPrefix;
    public const string GameSection = "Game";

    public static IConfigurationRoot Build(string folder, IEnumerable<string> settingArgs)
    {
        if (!SettingSources.TryBuild(folder, settingArgs, out var configuration, out var problem))
            throw new SettingsException(char.ToUpperInvariant(problem![0]) + problem[1..]);
        // A misspelt section would otherwise leave every key in it unread without a word.
        if (SettingSources.SectionProblem(configuration) is { } sections)
            throw new SettingsException(char.ToUpperInvariant(sections[0]) + sections[1..] + ".");
        return configuration;
    }

    public static GameSettings Load(string folder, IEnumerable<string> settingArgs, string appVersion) =>
        Load(folder, settingArgs, appVersion, out _);

    /// <summary>Reads the settings and tells which keys of the Game section some source set.</summary>
    public static GameSettings Load(string folder, IEnumerable<string> settingArgs, string appVersion, out ISet<string> explicitKeys)
    {
        var config = Build(folder, settingArgs);
        var section = config.GetSection(GameSection);
        explicitKeys = new HashSet<string>(section.GetChildren().Where(c => c.Value is not null).Select(c => c.Key), StringComparer.OrdinalIgnoreCase);
        GameSettings settings;
        try
        {
            settings = section.Get<GameSettings>(o => o.ErrorOnUnknownConfiguration = true) ?? new GameSettings();
        }
        catch (InvalidOperationException ex)
        {
            throw new SettingsException($"The {GameSection} settings are wrong: {ex.Message}");
        }
        // The game's version is the executable's unless a setting says otherwise.
        if (section[nameof(GameSettings.AppVersion)] is null) settings = settings with { AppVersion = appVersion };
        Validate(settings);
        return settings;
    }

    private static void Validate(GameSettings s)
    {
        var problems = new List<string>();
        var addresses = new[]
        {
            (nameof(s.BackendAddress), s.BackendAddress), (nameof(s.TimeEndpoint), s.TimeEndpoint), (nameof(s.ProbeAddress), s.ProbeAddress),
            (nameof(s.StoreLink), s.StoreLink), (nameof(s.InstagramLink), s.InstagramLink), (nameof(s.YoutubeLink), s.YoutubeLink),
            (nameof(s.DiscordLink), s.DiscordLink), (nameof(s.FacebookLink), s.FacebookLink), (nameof(s.TiktokLink), s.TiktokLink),
        };
        foreach (var (name, value) in addresses)
            if (!Uri.TryCreate(value, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                problems.Add($"{GameSection}:{name} must be an http or https address, not '{value}'");
        foreach (var (name, value) in new[] { (nameof(s.TitleId), s.TitleId), (nameof(s.RealtimeHost), s.RealtimeHost), (nameof(s.RealtimeAppId), s.RealtimeAppId), (nameof(s.AppVersion), s.AppVersion) })
            if (string.IsNullOrWhiteSpace(value)) problems.Add($"{GameSection}:{name} must not be empty");
        if (s.RealtimePort is < 1 or > 65535) problems.Add($"{GameSection}:{nameof(s.RealtimePort)} must be from 1 to 65535, not {s.RealtimePort}");
        if (s.BackendPort is < 1 or > 65535) problems.Add($"{GameSection}:{nameof(s.BackendPort)} must be from 1 to 65535, not {s.BackendPort}");
        if (problems.Count > 0) throw new SettingsException("The settings are wrong: " + string.Join("; ", problems) + ".");
    }
}
