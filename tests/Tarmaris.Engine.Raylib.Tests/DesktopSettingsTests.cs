/*
 * Checks how the desktop game turns command line words, a settings file and environment variables
 * into options and settings, and what it refuses. CommandLine.Parse takes the desktop options out
 * of the words and leaves the "--Game:" ones in SettingArgs; SettingsLoader.Load takes words of
 * that kind and lays them over the environment and the file in a given folder. Bad words end in a
 * UsageException and bad settings in a SettingsException. The parsers are called directly, so no
 * window or service is started.
 */
using Tarmaris.App;

namespace Tarmaris.Engine.Raylib.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has its own empty folder and a settings
    /// file written by one case cannot change what another loads.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-settings-").FullName;

    [Theory]
    [InlineData("default", true)]
    [InlineData("player-2_B", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("x y", false)]
    [InlineData("ünal", false)]
    [InlineData("-", true)]
    public void Profile_names_are_plain_folder_names(string name, bool valid)
    {
        Assert.Equal(valid, Profiles.IsValidName(name));
        // The rule must also hold on the way in: Parse refuses the names that IsValidName refuses,
        // before one can become a folder.
        if (valid) Assert.Equal(name, CommandLine.Parse(new[] { "--profile", name }).Profile);
        else Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--profile", name }));
    }

    /// <summary>
    /// The last @ separates button from frame, so "Name@With@At@3" is button "Name@With@At" at
    /// frame 3. Frame 0 is allowed; a missing button, a negative frame or a word in its place is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("SettingsButton@40", "SettingsButton", 40)]
    [InlineData("Name@With@At@3", "Name@With@At", 3)]
    [InlineData("Play@0", "Play", 0)]
    [InlineData("NoFrame", null, 0)]
    [InlineData("@5", null, 0)]
    [InlineData("Play@-1", null, 0)]
    [InlineData("Play@x", null, 0)]
    public void Scripted_clicks_name_a_button_and_a_frame(string value, string? button, int frame)
    {
        if (button is null) { Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--click", value })); return; }
        // A repeated option adds to the list in the order given, and "--click x" and "--click=x"
        // mean the same.
        var cmd = CommandLine.Parse(new[] { "--click", value, "--click=Other@9" });
        Assert.Equal(new[] { (button, frame), ("Other", 9) }, cmd.Clicks);
    }

    /// <summary>
    /// The addresses are the backend's plus "time" and "health", with a missing slash put in and a
    /// path such as /tarmaris/ kept. A TimeEndpoint given outright moves the clock only; the probe
    /// still follows the backend.
    /// </summary>
    [Theory]
    [InlineData("http://192.168.1.20:7000/", null, "http://192.168.1.20:7000/time", "http://192.168.1.20:7000/health")]
    [InlineData("http://lan-server:7000", null, "http://lan-server:7000/time", "http://lan-server:7000/health")]
    [InlineData("https://games.example.com/tarmaris/", null, "https://games.example.com/tarmaris/time", "https://games.example.com/tarmaris/health")]
    [InlineData("http://192.168.1.20:7000/", "http://clock.example.com/now", "http://clock.example.com/now", "http://192.168.1.20:7000/health")]
    public void Naming_only_the_backend_points_the_clock_and_the_probe_at_it(string backend, string? time, string clockAt, string probeAt)
    {
        var args = new List<string> { "--Game:BackendAddress=" + backend };
        if (time is not null) args.Add("--Game:TimeEndpoint=" + time);
        var s = SettingsLoader.Load(_dir, args, "1.0");
        Assert.Equal((clockAt, probeAt), (s.TimeEndpoint, s.ProbeAddress));
        // The game's own backend, when it starts elsewhere, moves them along the same way.
        var moved = new Tarmaris.Game.GameSettings() with { BackendAddress = "http://127.0.0.1:6123/" };
        // The addresses must be worked out from the current BackendAddress: values fixed at
        // construction would survive the "with" copy and still point at the former backend.
        Assert.Equal(("http://127.0.0.1:6123/time", "http://127.0.0.1:6123/health"), (moved.TimeEndpoint, moved.ProbeAddress));
    }

    /// <summary>
    /// The letters are all allowed ones, so only the length can be the reason for the refusal.
    /// </summary>
    [Fact]
    public void A_profile_name_longer_than_the_limit_is_refused() =>
        Assert.False(Profiles.IsValidName(new string('a', Profiles.MaxNameLength + 1)));

    [Fact]
    public void The_desktop_options_are_taken_and_the_rest_left_for_the_settings()
    {
        var cmd = CommandLine.Parse(new[] { "--Game:TitleId=X", "--profile=p1", "--scene", "City", "--screenshot", "out.png", "--frames", "12", "--Game:RealtimePort", "7000" });
        Assert.Equal(("p1", "City", "out.png", 12), (cmd.Profile, cmd.Scene, cmd.Screenshot, cmd.Frames));
        // A setting written as two words stays two words, in order, with its value "7000" not
        // mistaken for a stray word.
        Assert.Equal(new[] { "--Game:TitleId=X", "--Game:RealtimePort", "7000" }, cmd.SettingArgs);
        Assert.Equal(("default", "Garage"), (CommandLine.Parse(Array.Empty<string>()).Profile, CommandLine.Parse(Array.Empty<string>()).Scene));
    }

    /// <summary>
    /// An option needs a usable value: frames must be at least 1 and fit an int, blank text does
    /// not count, and "--scene --frames" does not take the next option as the scene's name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--profile")]
    [InlineData("--scene", "--frames")]
    [InlineData("--screenshot", " ")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], ex.Message);
    }

    [Fact]
    public void The_data_folder_follows_XDG_and_ignores_a_relative_one()
    {
        // The variables come from this lookup, so the result does not depend on the machine's own
        // environment.
        string? Env(string k, string? xdg) => k switch { "XDG_DATA_HOME" => xdg, "HOME" => "/home/p", _ => null };
        // The expected paths are Unix ones, so on Windows the test ends before comparing anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal("/data/Tarmaris/profiles/p1", Profiles.ProfileFolder("p1", k => Env(k, "/data")));
        Assert.Equal("/home/p/.local/share/Tarmaris/profiles/p1", Profiles.ProfileFolder("p1", k => Env(k, "relative/dir")));
        Assert.Equal("/home/p/.local/share/Tarmaris/profiles/p1", Profiles.ProfileFolder("p1", k => Env(k, null)));
        // ProfileFolder checks the name itself, so "../x" cannot lead out of the profiles folder
        // even when the caller did not validate it.
        Assert.Throws<ArgumentException>(() => Profiles.ProfileFolder("../x", k => Env(k, "/data")));
    }

    [Fact]
    public void The_file_then_the_environment_then_the_command_line_win()
    {
        File.WriteAllText(Path.Combine(_dir, SettingsLoader.FileName),
            """{ "Game": { "TitleId": "FROMFILE", "RealtimeHost": "file.host", "RealtimePort": 6000 } }""");
        const string envKey = "TARMARIS__Game__RealtimeHost";
        // The variable belongs to the whole process; the finally block removes it even after a
        // failed assertion, or later loads would see env.host.
        Environment.SetEnvironmentVariable(envKey, "env.host");
        try
        {
            var s = SettingsLoader.Load(_dir, new[] { "--Game:RealtimePort=7001" }, "9.9");
            // Each value shows one layer: the title is only in the file, the environment replaces
            // the file's host, and the command line replaces the file's port 6000.
            Assert.Equal(("FROMFILE", "env.host", 7001), (s.TitleId, s.RealtimeHost, s.RealtimePort));
            // Unset, the version is the executable's.
            Assert.Equal("9.9", s.AppVersion);
            Assert.Equal("1.2", SettingsLoader.Load(_dir, new[] { "--Game:AppVersion=1.2" }, "9.9").AppVersion);
        }
        finally { Environment.SetEnvironmentVariable(envKey, null); }
    }

    /// <summary>
    /// Misspelt keys and sections are refused like bad values, since ignoring them would leave a
    /// default in force without a word to the player.
    /// </summary>
    [Theory]
    [InlineData("{ \"Game\": { \"TitleId\": ", "could not be read")]
    [InlineData("{ \"Game\": { \"RealtimePort\": \"many\" } }", "RealtimePort")]
    [InlineData("{ \"Game\": { \"RealtimePort\": 70000 } }", "RealtimePort must be from 1 to 65535")]
    [InlineData("{ \"Game\": { \"BackendAddress\": \"file:///etc/passwd\" } }", "BackendAddress must be an http or https address")]
    [InlineData("{ \"Game\": { \"TitleId\": \" \" } }", "TitleId must not be empty")]
    [InlineData("{ \"Game\": { \"TitelId\": \"typo\" } }", "TitelId")]
    [InlineData("{ \"Gmae\": { \"TitleId\": \"typo\" } }", "There is no settings section 'Gmae'; the sections are Game, Backend, Realtime")]
    public void Bad_settings_stop_the_game_with_a_clear_message(string json, string message)
    {
        File.WriteAllText(Path.Combine(_dir, SettingsLoader.FileName), json);
        var ex = Assert.Throws<SettingsException>(() => SettingsLoader.Load(_dir, Array.Empty<string>(), "1.0"));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// "--Game:" names no key and "--Game:TitleId" has no value after it, so both are refused
    /// although they start like settings.
    /// </summary>
    [Theory]
    [InlineData("-x")]
    [InlineData("--scnee", "City")]
    [InlineData("stray")]
    [InlineData("--Game:")]
    [InlineData("--Game:TitleId")]
    public void A_command_line_word_that_is_not_a_setting_is_refused(params string[] args)
    {
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], ex.Message);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
