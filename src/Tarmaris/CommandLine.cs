/*
 * Splits the desktop program's arguments into its own options and the settings left for the
 * configuration. Parse walks the list once: Split separates an option from a value joined by '=',
 * Value takes that or the next argument, and the matching case checks the text. Each accepted
 * option replaces the immutable result with a changed copy. Clicks and held keys share the Script
 * list, which keeps their command-line order. The first unusable argument ends parsing with a
 * UsageException.
 */
using Tarmaris.Backend.Hosting;

namespace Tarmaris.App;

/// <summary>
/// The desktop's own options; everything else on the command line is a setting (<c>--Section:Key=value</c>)
/// and goes to the configuration.
/// </summary>
public sealed record CommandLine
{
    public const string DefaultProfile = "default";
    public const string DefaultScene = "Garage";

    public const string Usage = """
        Usage: Tarmaris [options] [--Section:Key=value ...]
          --profile NAME     the player profile (its own device id and preferences); letters, digits, '-' and '_'
          --scene NAME       start in another scene than the Garage
          --window WxH       the window's size when it opens (default 1280x720; resize it as you like)
          --screenshot PATH  save a PNG of the last frame and exit (0 when it worked)
          --frames N         run N frames, then exit (with --screenshot: 30 when not given)
          --click NAME@F     at frame F, click the active button named NAME as a player would (repeatable)
          --key KEY@F+N      at frame F, hold the key KEY (W, Space, F, ...) for N frames (repeatable)
                             clicks and keys run in the order given, each once the one before has run and,
                             for a click, once its button is shown
          --help             this text
        Settings come from tarmaris.json beside the executable, then TARMARIS__Section__Key environment
        variables, then --Section:Key=value here, e.g. --Game:BackendAddress=http://gamehost.lan:5480/
        """;

    public string Profile { get; init; } = DefaultProfile;
    public string Scene { get; init; } = DefaultScene;
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null means that --frames was not given, which differs from any accepted number because Parse
    /// refuses values below 1.
    /// </summary>
    public int? Frames { get; init; }
    public (int Width, int Height) Window { get; init; } = (1280, 720);
    public bool Help { get; init; }

    /// <summary>Buttons to click and the frame of each, in order (scripted runs for window tests).</summary>
    public IReadOnlyList<(string Button, int Frame)> Clicks => Script.Where(s => s.Key is null).Select(s => (s.Name, s.Frame)).ToArray();

    /// <summary>The scripted clicks and held keys, in order.</summary>
    public IReadOnlyList<ScriptStep> Script { get; init; } = Array.Empty<ScriptStep>();

    /// <summary>The arguments left for the configuration.</summary>
    public IReadOnlyList<string> SettingArgs { get; init; } = Array.Empty<string>();

    /// <summary>
    /// A repeated option overwrites its earlier value, except --click and --key, which append a
    /// step each time.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var (name, inline) = Split(arg);
            switch (name)
            {
                case "--help" or "-h":
                    // Parsing goes on after help is seen, so a bad argument later in the list
                    // still throws.
                    result = result with { Help = true };
                    break;
                case "--profile":
                    var profile = Value(args, ref i, name, inline);
                    if (!Profiles.IsValidName(profile))
                        throw new UsageException($"the profile name '{profile}' is not allowed: use 1 to {Profiles.MaxNameLength} letters, digits, '-' or '_'.");
                    result = result with { Profile = profile };
                    break;
                case "--scene":
                    result = result with { Scene = Value(args, ref i, name, inline) };
                    break;
                case "--screenshot":
                    var shot = Value(args, ref i, name, inline);
                    // The form "--screenshot=" arrives here as an empty string, since Value checks
                    // for a missing value only when there is no '='.
                    if (string.IsNullOrWhiteSpace(shot)) throw new UsageException("--screenshot needs a file path.");
                    result = result with { Screenshot = shot };
                    break;
                case "--window":
                    var size = Value(args, ref i, name, inline);
                    var x = size.IndexOf('x', StringComparison.OrdinalIgnoreCase);
                    // For "1280x720" the separator is at 4, giving 1280 and 720. A missing or
                    // leading x fails the first test, before the slices are taken, and
                    // "1280x720x2" fails because "720x2" is not a number. NumberStyles.None admits
                    // digits alone, so signs and spaces are refused. Both sides may go up to
                    // 16384.
                    if (x <= 0 || !int.TryParse(size[..x], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ww) ||
                        !int.TryParse(size[(x + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var wh) ||
                        ww is < 640 or > 16384 || wh is < 360 or > 16384)
                        throw new UsageException($"--window needs WIDTHxHEIGHT of at least 640x360, not '{size}'.");
                    result = result with { Window = (ww, wh) };
                    break;
                case "--frames":
                    var text = Value(args, ref i, name, inline);
                    if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new UsageException($"--frames needs a whole number of at least 1, not '{text}'.");
                    result = result with { Frames = n };
                    break;
                case "--click":
                    var click = Value(args, ref i, name, inline);
                    // The last '@' separates the frame, so a button's name may contain one:
                    // "A@B@10" clicks "A@B" at frame 10. Frame 0 is accepted.
                    var at = click.LastIndexOf('@');
                    if (at <= 0 || !int.TryParse(click[(at + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame))
                        throw new UsageException($"--click needs NAME@FRAME, not '{click}'.");
                    result = result with { Script = result.Script.Append(new ScriptStep(click[..at], frame)).ToArray() };
                    break;
                case "--key":
                    var hold = Value(args, ref i, name, inline);
                    var keyAt = hold.LastIndexOf('@');
                    var plus = hold.LastIndexOf('+');
                    // For "W@10+5", keyAt is 1 and plus is 4, giving the key W, frame 10 and a
                    // length of 5. These two tests must stay first: they guarantee that '@' comes
                    // before '+', without which the slices below could throw a range error instead
                    // of the usage message. A missing '+' gives -1 and fails here too.
                    if (keyAt <= 0 || plus < keyAt
                        || !Enum.TryParse<Tarmaris.Engine.Key>(hold[..keyAt], ignoreCase: true, out var key) || key == Tarmaris.Engine.Key.None
                        || !int.TryParse(hold[(keyAt + 1)..plus], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var from)
                        || !int.TryParse(hold[(plus + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var length) || length < 1)
                        throw new UsageException($"--key needs KEY@FRAME+FRAMES (a key name such as W, then whole numbers), not '{hold}'.");
                    // The step takes its name from the parsed key, so "w" is stored as "W". Its
                    // non-null Key is what keeps it out of Clicks.
                    result = result with { Script = result.Script.Append(new ScriptStep(key.ToString(), from, key, length)).ToArray() };
                    break;
                default:
                    rest.Add(arg);
                    if (!SettingSources.IsSetting(arg, out var takesNext))
                        throw new UsageException($"'{arg}' is neither an option nor a setting (settings look like --Section:Key=value).");
                    if (takesNext)
                    {
                        if (i + 1 >= args.Count) throw new UsageException($"the setting {arg} needs a value.");
                        // The value is passed on unchecked, even if it begins with "--", and the
                        // increment keeps the loop from reading it as an argument of its own.
                        rest.Add(args[++i]);
                    }
                    break;
            }
        }
        return result with { SettingArgs = rest };
    }

    /// <summary>
    /// Must list every option whose case in Parse calls Value. One left out would still work with a
    /// separate value, but its '=' form would reach the default case whole.
    /// </summary>
    private static readonly string[] WithValue = { "--profile", "--scene", "--window", "--screenshot", "--frames", "--click", "--key" };

    /// <summary>An option of ours with its value after '=' if it came that way; anything else whole.</summary>
    private static (string Name, string? Inline) Split(string arg)
    {
        // Cutting at the first '=' leaves later ones in the value. "--frames=30" becomes
        // "--frames" and "30", while "--Game:BackendAddress=..." is not in the list and comes back
        // uncut with a null value.
        var eq = arg.IndexOf('=');
        var head = eq < 0 ? arg : arg[..eq];
        return WithValue.Contains(head, StringComparer.Ordinal) ? (head, eq < 0 ? null : arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Advances the caller's index when the value is a separate argument, so the loop does not meet
    /// it again. A following argument that starts with "--" counts as a missing value; text that
    /// really begins that way has to be joined with '='.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline is not null) return inline;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{name} needs a value.");
        return args[++i];
    }
}

/// <summary>One step of a scripted run: a click of the button <see cref="Name"/>, or a key held for <see cref="Frames"/>.</summary>
public sealed record ScriptStep(string Name, int Frame, Tarmaris.Engine.Key? Key = null, int Frames = 0);
