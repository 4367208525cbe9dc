
namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// The Garage in the real window against a real backend: a fresh profile logging in, then a named player's
/// showroom, settings with a banner, store, prize wheel mid-spin and the daily chest counting down.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GarageWindowTests(DisplayFixture display) : IAsyncLifetime
{
    private const string Profile = "window";
    private const string DeviceId = "windowtest0123456789";
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-garage-").FullName;
    private LocalServices? _services;

    public async Task InitializeAsync()
    {
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = Path.Combine(_dir, "service") });
        await _services.NamedProfile(Path.Combine(_dir, "Tarmaris", "profiles", Profile), DeviceId, "Window Tester");
    }

    // No realtime server is needed in the Garage; the settings name one, which keeps the run from starting its own.
    private string[] ServiceSettings() => _services!.GameArguments();

    private Task<Picture> Shot(string name, string profile, int frames, params string[] clicks) =>
        ShotWith(name, profile, frames, Array.Empty<string>(), clicks);

    private async Task<Picture> ShotWith(string name, string profile, int frames, string[] settings, params string[] clicks)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var args = new List<string> { "--profile", profile, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var c in clicks) { args.Add("--click"); args.Add(c); }
        args.AddRange(ServiceSettings());
        args.AddRange(settings);
        var (code, output) = await GameProcess.Run(display.RequireDisplay(), _dir, args.ToArray());
        Assert.True(code == 0, $"the {name} run exited with {code}:\n{output}");
        // Every backend request of the run answered (a failed one is logged as "<operation> failed: ...").
        Assert.DoesNotContain(" failed: ", output);
        var picture = Png.Read(shot);
        Assert.True(picture.DistinctColours() >= 200, $"only {picture.DistinctColours()} colours in {name}");
        return picture;
    }

    /// <summary>Share of pixels in the window's centre that differ clearly between two pictures.</summary>
    private static double CentreChange(Picture a, Picture b)
    {
        int changed = 0, total = 0;
        for (var y = 180; y < 540; y += 3)
            for (var x = 360; x < 920; x += 3)
            {
                var p = a[x, y];
                var q = b[x, y];
                total++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            }
        return (double)changed / total;
    }

    [Fact]
    public async Task The_garage_screens_open_over_the_showroom()
    {
        var showroom = await Shot("showroom", Profile, 90);
        // Browse back to the event-only car and ask about it (a banner), then open the settings window.
        var settings = await Shot("settings", Profile, 75, "PreviousCar@30", "EventOnlyButton@35", "SettingsButton@40");
        var store = await Shot("store", Profile, 60, "StoreButton@30");
        var wheel = await Shot("wheel", Profile, 80, "WheelButton@30", "SpinButton@40");
        var chest = await Shot("chest", Profile, 150, "DailyChestButton@30", "ChestButton@45");

        // A new device gets a guest account, its wallet, and the first-name popup over the Garage.
        var fresh = await Shot("fresh", "fresh", 120);

        // An older game: the update prompt, with its button clear of the car panel; the saved car selected by then.
        var update = await ShotWith("update", Profile, 200, ["--Game:AppVersion=0.1"]);
        // The button's orange face is whole, left of the car panel (at x 916).
        int? left = null, right = null;
        for (var x = 600; x < 1000; x++)
            if (update[x, 194] is var p && p.R > 200 && p.G is > 90 and < 170 && p.B < 80) { left ??= x; right = x; }
        Assert.True(left is not null && right - left >= 120 && right < 910, $"the update button spans {left} to {right} at y 194");
        var button = update.Luma(508, 640, 20, 10);
        var lit = 0;
        for (var y = 650; y < 676; y++)
            for (var x = 560; x < 720; x++)
                if (update.Luma(x, y, 1, 1) > button + 70) lit++;
        Assert.True(lit > 150, $"the selected car's caption does not stand out from its button ({lit} light pixels)");

        foreach (var (name, picture) in new[] { ("settings", settings), ("store", store), ("wheel", wheel), ("chest", chest), ("fresh", fresh) })
            Assert.True(CentreChange(showroom, picture) > 0.2, $"the {name} window does not show over the showroom");
    }

    [Fact]
    public async Task Play_takes_the_named_player_into_a_city_room_the_realtime_server_admits()
    {
        // A realtime server beside the backend that admits only live backend sessions, as the LAN server runs it.
        var refused = new List<string>();
        var realtime = _services!.NewRealtimeServer(log: line => { if (line.Contains("Refused", StringComparison.Ordinal)) lock (refused) refused.Add(line); });
        try
        {
            var shot = Path.Combine(_dir, "city.png");
            var args = new List<string> { "--profile", Profile, "--screenshot", shot, "--frames", "240", "--click", "PlayButton@60" };
            args.AddRange(ServiceSettings().Where(a => !a.StartsWith("--Game:Realtime", StringComparison.Ordinal)));
            args.Add("--Game:RealtimeHost=127.0.0.1");
            args.Add($"--Game:RealtimePort={realtime.Port}");
            var (code, output) = await GameProcess.Run(display.RequireDisplay(), _dir, args.ToArray());
            Assert.True(code == 0, $"the run exited with {code}:\n{output}");
            Assert.Contains("Scene 'City' loaded", output);
            Assert.Contains("Entered to lobby", output);
            lock (refused) Assert.Empty(refused);
            Assert.True(Png.Read(shot).DistinctColours() >= 200);
        }
        finally { realtime.Stop(); }
    }

    [Fact]
    public async Task The_garage_shows_its_quit_window_free_look_and_map_loading_and_quit_game_ends_the_run()
    {
        var showroom = await Shot("showroom-reach", Profile, 60);
        var quit = await Shot("quit", Profile, 60, "QuitButton@30");
        Assert.True(CentreChange(showroom, quit) > 0.2, "the quit window does not show over the showroom");
        // A drag is not scripted here: the switch's label and the still orbit are the look.
        await Shot("freelook", Profile, 60, "FreeLookButton@30");
        // The loading screen covers the Garage the frame after PLAY, before the city is built.
        var loading = await Shot("loading", Profile, 62, "PlayButton@60");
        Assert.True(CentreChange(showroom, loading) > 0.5, "the loading screen does not cover the Garage");

        var args = new List<string> { "--profile", Profile, "--frames", "600", "--click", "QuitButton@30", "--click", "ConfirmQuitButton@40" };
        args.AddRange(ServiceSettings());
        var (code, output) = await GameProcess.Run(display.RequireDisplay(), _dir, args.ToArray());
        Assert.True(code == 0, $"the quit run exited with {code}:\n{output}");
        Assert.Contains("Quit requested.", output);
    }

    [Fact]
    public async Task The_city_hud_shows_the_voice_button_and_the_pause_window_pays_the_daily_timer()
    {
        var realtime = _services!.NewRealtimeServer();
        try
        {
            async Task<(Picture Picture, string Output)> City(string name, int frames, params string[] clicks)
            {
                var shot = Path.Combine(_dir, name + ".png");
                var args = new List<string> { "--profile", Profile, "--scene", "City", "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
                foreach (var c in clicks) { args.Add("--click"); args.Add(c); }
                args.AddRange(ServiceSettings().Where(a => !a.StartsWith("--Game:Realtime", StringComparison.Ordinal)));
                args.Add("--Game:RealtimeHost=127.0.0.1");
                args.Add($"--Game:RealtimePort={realtime.Port}");
                var (code, output) = await GameProcess.Run(display.RequireDisplay(), _dir, args.ToArray());
                Assert.True(code == 0, $"the {name} run exited with {code}:\n{output}");
                return (Png.Read(shot), output);
            }

            var (hud, _) = await City("city-voice", 180, "SpawnCharacterButton@150");
            Assert.True(hud.DistinctColours() >= 200);
            var (paused, _) = await City("city-pause", 200, "SpawnCharacterButton@150", "PauseButton@180");
            Assert.True(CentreChange(hud, paused) > 0.2, "the pause window does not show over the city");
            var (_, output) = await City("city-reward", 260, "SpawnCharacterButton@150", "PauseButton@180", "DailyRewardTimer@190");
            Assert.Contains("give the reward", output);
            Assert.Contains("GrantCurrencyNew: {", output);
            Assert.DoesNotContain(" failed: ", output);
        }
        finally { realtime.Stop(); }
    }

    public async Task DisposeAsync()
    {
        if (_services is not null) await _services.DisposeAsync();
        ShotFolder.KeepShotsAndRemove(_dir);
    }
}
