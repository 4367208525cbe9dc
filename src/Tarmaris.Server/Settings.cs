/*
 * Gathers the server's settings in stages, each of which can refuse them with a FormatException.
 * Load checks the shape of the arguments, builds the configuration, lets each section's reader
 * take its keys, and then refuses keys that nobody read. Read wraps Load and turns the exception
 * into text on stderr and a null result.
 */
using Tarmaris.Backend;
using Tarmaris.Backend.Hosting;

namespace Tarmaris.Server;

/// <summary>The server's settings, read strictly: an unknown word, section or key is refused with its name.</summary>
public sealed record Settings(BackendOptions Backend, RealtimeSettings Realtime)
{
    /// <summary>The settings, or null after the problem was written to stderr.</summary>
    public static Settings? Read(string folder, IReadOnlyList<string> args)
    {
        try { return Load(folder, args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine("Tarmaris server: " + e.Message);
            // The marker set by the Usage helper tells a malformed command line, which gets the
            // full help text, from a bad value, which gets the message alone.
            if (e.Data.Contains("usage")) Console.Error.WriteLine(Program.Usage);
            return null;
        }
    }

    /// <summary>Reads and checks every setting; throws <see cref="FormatException"/> with all problems found.</summary>
    public static Settings Load(string folder, IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (!SettingSources.IsSetting(args[i], out var takesNext))
                throw Usage($"'{args[i]}' is neither --help nor a setting (settings look like --Section:Key=value)");
            // The increment steps over the value so that it is not checked as a setting itself. If
            // the setting is the last argument, i reaches Count and args[i - 1] still names it.
            if (takesNext && ++i >= args.Count) throw Usage($"the setting {args[i - 1]} needs a value");
        }
        if (!SettingSources.TryBuild(folder, args, out var configuration, out var problem)) throw new FormatException(problem);
        if (SettingSources.SectionProblem(configuration) is { } sections) throw new FormatException(sections);

        // The wrappers note which keys get asked for, which is what the Unread check further down
        // relies on.
        var backendSection = new ReadKeys(configuration.GetSection("Backend"));
        var realtimeSection = new ReadKeys(configuration.GetSection("Realtime"));
        // Create makes the base folder when it is missing; without it the call returns an empty
        // string and the data path would become relative.
        var defaultData = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Tarmaris", "server");
        // A LAN server listens on every interface and flushes each commit, unless its settings say otherwise.
        var backend = BackendOptions.FromConfiguration(backendSection, new BackendOptions
        {
            DataFolder = defaultData,
            BindAddress = System.Net.IPAddress.Any,
            DurableCommits = true,
            JoinExisting = false,
        });
        var realtime = RealtimeSettings.From(realtimeSection);

        // Must come after both sections have been read, or valid keys would be reported as
        // unknown.
        var unknown = backendSection.Unread().Concat(realtimeSection.Unread()).ToArray();
        if (unknown.Length > 0)
            throw new FormatException(string.Join("; ", unknown.Select(u => u.Known.Count > 0
                ? $"there is no setting {u.Path} (the {u.Section} section takes {string.Join(", ", u.Known)})"
                : $"there is no setting {u.Path} ({u.Section} is a single value)")));
        if (File.Exists(backend.DataFolder))
            throw new FormatException($"Backend:DataFolder '{backend.DataFolder}' is a file; it must name a folder (made when missing)");
        return new Settings(backend, realtime);
    }

    private static FormatException Usage(string message)
    {
        var e = new FormatException(message);
        // Read looks for this entry by the same "usage" key, so the two must change together.
        e.Data["usage"] = true;
        return e;
    }
}
