
namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// Two games in two windows on one display, as two players on one machine: both named, both through the lobby's
/// quick join into one "Demo" room, each spawning its car; a screenshot of each.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TwoGamesWindowTests(DisplayFixture display) : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-two-").FullName;
    private LocalServices? _services;

    public async Task InitializeAsync()
    {
        // A realtime server of the test's own, so the quick joins meet each other and nobody else.
        _services = await LocalServices.StartAsync(new LocalServicesOptions
        {
            DataFolder = Path.Combine(_dir, "service"), Realtime = RealtimeAdmission.Sessions, AllowedTemplates = Game.Content.NetworkTemplates.Names,
        });
        await Player("ann", "annwindow0123456789", "Ann Window");
        await Player("ben", "benwindow0123456789", "Ben Window");
    }

    /// <summary>A named account for a profile, so no first-name popup covers the menu.</summary>
    private Task Player(string profile, string deviceId, string name) =>
        _services!.NamedProfile(Path.Combine(_dir, "Tarmaris", "profiles", profile), deviceId, name);

    private RunningGame Launch(string profile, string shot, int frames, params string[] clicks)
    {
        var args = new List<string> { "--profile", profile, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var c in clicks) { args.Add("--click"); args.Add(c); }
        args.AddRange(_services!.GameArguments());
        return RunningGame.Start(display.RequireDisplay(), _dir, args.ToArray());
    }

    private const double Patience = 150;

    [Fact]
    public async Task Two_games_quick_join_one_Demo_room_and_spawn_their_cars()
    {
        var annShot = Path.Combine(_dir, "ann-demo.png");
        var benShot = Path.Combine(_dir, "ben-demo.png");
        // Ann connects under her profile name and quick-joins: no room is open, so she makes one and enters Demo.
        // She plays on long enough for Ben to arrive, and spawns her car.
        using var ann = Launch("ann", annShot, 1000, "MultiplayerButton@40", "ProfileNameButton@50", "JoinRandomButton@160", "SpawnCarButton@300");
        await ann.WaitFor("Joined room '", Patience);
        using var ben = Launch("ben", benShot, 420, "MultiplayerButton@40", "ProfileNameButton@50", "JoinRandomButton@160", "SpawnCarButton@300");
        await ben.WaitFor("Joined room '", Patience);
        Assert.True(await ben.WaitForExit(TimeSpan.FromSeconds(Patience)) == 0, "Ben's run failed or did not end:\n" + ben.Output);
        Assert.True(await ann.WaitForExit(TimeSpan.FromSeconds(Patience)) == 0, "Ann's run failed or did not end:\n" + ann.Output);

        Assert.Contains("as player 1 of 1", ann.Output);
        Assert.Contains("as player 2 of 2", ben.Output);
        var annRoom = ann.Output[(ann.Output.IndexOf("Joined room '", StringComparison.Ordinal) + 13)..].Split('\'')[0];
        Assert.Contains($"Joined room '{annRoom}'", ben.Output);
        foreach (var (name, shot) in new[] { ("ann", annShot), ("ben", benShot) })
            Assert.True(Png.Read(shot).DistinctColours() >= 200, $"{name}'s picture is nearly flat");
    }

    public async Task DisposeAsync()
    {
        if (_services is not null) await _services.DisposeAsync();
        ShotFolder.KeepShotsAndRemove(_dir);
    }
}
