using System.Diagnostics;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// The game as a desktop runs it: Ctrl+C and SIGTERM end it like the close button, the window losing and getting
/// back the focus pauses and resumes it, and without a display it says so before anything starts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopLifetimeTests(DisplayFixture display) : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-lifetime-").FullName;

    private string Preferences => Path.Combine(_dir, "Tarmaris", "profiles", "desk", "preferences.json");

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task A_stop_signal_saves_the_preferences_stops_the_services_and_exits_within_3_seconds(int signal)
    {
        // A broken file from an earlier crash: the game says so (the warning comes before its log is set up).
        Directory.CreateDirectory(Path.GetDirectoryName(Preferences)!);
        await File.WriteAllTextAsync(Preferences, "{ broken");
        using var game = RunningGame.Start(display.RequireDisplay(), _dir, [.. new[] { "--profile", "desk" }, .. RunningGame.PrivateServices()]);
        await game.WaitFor("Window opened at");
        await game.WaitFor("Preferences file 'preferences.json' could not be read");
        // The Garage writes its first preferences; taking the file away shows whether the exit writes them again.
        for (var i = 0; i < 100 && !Written(); i++) await Task.Delay(50);
        Assert.True(Written(), "the Garage wrote no preferences:\n" + game.Output);
        File.Delete(Preferences);

        var clock = Stopwatch.StartNew();
        game.Signal(signal);
        var code = await game.WaitForExit(TimeSpan.FromSeconds(3));
        Assert.True(code is not null, $"still running 3 s after signal {signal}:\n{game.Output}");
        Assert.True(code == 0, $"exit {code} after {clock.Elapsed.TotalSeconds:0.0} s:\n{game.Output}");
        Assert.True(File.Exists(Preferences), "the preferences were not saved on the way out:\n" + game.Output);
        Assert.Contains("\"SavedCar\"", await File.ReadAllTextAsync(Preferences));
        Assert.Contains("Told to stop", game.Output);

        // Every console line has its time, level and source; the sound library's search for a device is not there.
        Assert.All(game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} (DBG|INF|WRN|ERR) [a-z.]+: ", line));
        Assert.DoesNotContain("ALSA", game.Output);
        // The log file in the data folder holds the same and the detail (raylib's own lines, each request).
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "Tarmaris", "logs"), "game-desk-*.log"));
        var text = await ReadShared(file);
        Assert.Contains("INF game: Told to stop", text);
        Assert.Contains("DBG game: raylib: ", text);
        Assert.Contains("DBG backend.requests: POST /auth/device 200", text);
    }

    private bool Written()
    {
        try { return File.ReadAllText(Preferences).Contains("\"SavedCar\"", StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    private static async Task<string> ReadShared(string path)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return await reader.ReadToEndAsync();
    }

    [Fact]
    public async Task Losing_the_focus_pauses_and_schedules_the_reward_notification_and_getting_it_back_resumes()
    {
        var name = display.RequireDisplay();
        using var game = RunningGame.Start(name, _dir, [.. new[] { "--profile", "desk" }, .. RunningGame.PrivateServices()]);
        await game.WaitFor("Window opened at");
        using var x = new XFocus(name);
        var window = (nint)0;
        for (var i = 0; i < 100 && window == 0; i++)
        {
            window = x.FindWindow("Tarmaris");
            if (window == 0) await Task.Delay(50);
        }
        Assert.True(window != 0, "no window named Tarmaris on the display");

        x.FocusOn(window);
        await Task.Delay(500);
        x.FocusAway();
        await game.WaitFor("the game is paused", 10);
        // A fresh profile's chest has never been claimed: the reward is ready now, so the notice is due at once.
        await game.WaitFor("Notification scheduled 0 s ahead: Tarmaris: Your daily reward is ready, come collect it", 10);

        x.FocusOn(window);
        await game.WaitFor("the game resumes", 10);
        game.Signal(SigInt);
        Assert.Equal(0, await game.WaitForExit(TimeSpan.FromSeconds(3)));
    }

    [Fact]
    public async Task Without_a_display_it_says_so_and_starts_nothing()
    {
        using var game = RunningGame.Start(null, _dir, [.. new[] { "--profile", "desk" }, .. RunningGame.PrivateServices()]);
        var code = await game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.Equal(1, code);
        Assert.Contains("there is no display to open the window on: DISPLAY is not set", game.Output);
        Assert.DoesNotContain("Backend", game.Output);
        Assert.False(Directory.Exists(Path.Combine(_dir, "Tarmaris")), "something was started before the display was checked");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
