
namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// The start of the open world in the real window, on a real backend and realtime server: PLAY in the Garage, the
/// connector's SPAWN and SPAWN CAR, a walk to the car with W, GET IN and a drive out of the car park, and the
/// full-screen map with a GPS route. TARMARIS_KEEP_SHOTS=folder keeps the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CityWindowTests(DisplayFixture display) : IAsyncLifetime
{
    private const string Profile = "driver";
    private const string DeviceId = "citywindow0123456789";
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-city-").FullName;
    private LocalServices? _services;

    public async Task InitializeAsync()
    {
        // The realtime server admits players by their backend session, as the LAN server does.
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = Path.Combine(_dir, "service"), Realtime = RealtimeAdmission.Sessions });
        // A named player, so PLAY is not held behind the first-name popup.
        await _services.NamedProfile(Path.Combine(_dir, "Tarmaris", "profiles", Profile), DeviceId, "City Walker");
    }

    private async Task<(Picture Picture, string Output)> Run(string name, int frames, params string[] script)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var args = new List<string>
        {
            "--profile", Profile, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        args.AddRange(_services!.GameArguments());
        args.AddRange(script);
        var (code, output) = await GameProcess.Run(display.RequireDisplay(), _dir, args.ToArray());
        if (Environment.GetEnvironmentVariable("TARMARIS_KEEP_SHOTS") is { Length: > 0 } keep) File.WriteAllText(Path.Combine(keep, name + ".log"), output);
        Assert.True(code == 0, $"the {name} run exited with {code}:\n{output}");
        Assert.Contains("Scene 'City' loaded", output);
        // In a room of the realtime server, not the offline stand-in.
        Assert.Contains("Entered to lobby", output);
        var picture = Png.Read(shot);
        Assert.True(picture.DistinctColours() >= 200, $"only {picture.DistinctColours()} colours in {name}");
        return (picture, output);
    }

    private static readonly string[] Arrive = { "--click", "PlayButton@60", "--click", "SpawnCharacterButton@90", "--click", "SpawnCarButton@100" };

    /// <summary>Share of pixels in a band of the picture that differ clearly between two pictures.</summary>
    private static double Change(Picture a, Picture b, int top, int bottom)
    {
        int changed = 0, total = 0;
        for (var y = top; y < bottom; y += 3)
            for (var x = 200; x < 1080; x += 3)
            {
                var p = a[x, y];
                var q = b[x, y];
                total++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            }
        return (double)changed / total;
    }

    [Fact]
    public async Task Play_spawn_walk_to_the_car_get_in_and_drive_then_open_the_map()
    {
        var (onFoot, _) = await Run("city-on-foot", 200, Arrive);
        var (walked, _) = await Run("city-at-the-car", 240, [.. Arrive, "--key", "W@130+70"]);
        var (driving, _) = await Run("city-driving", 360, [.. Arrive, "--key", "W@130+70", "--click", "GetInButton@205", "--key", "W@215+45"]);
        var (map, _) = await Run("city-map", 300, [.. Arrive, "--click", "MapButton@160", "--click", "SetGpsButton@220"]);

        // Each step changes what the player sees: the walk brings the car nearer, the drive leaves the car park,
        // and the map covers the street.
        Assert.True(Change(onFoot, walked, 150, 600) > 0.05, "the walk changed nothing on screen");
        Assert.True(Change(walked, driving, 150, 600) > 0.2, "the drive changed nothing on screen");
        Assert.True(Change(onFoot, map, 100, 620) > 0.5, "the full-screen map does not cover the city");
    }

    public async Task DisposeAsync()
    {
        if (_services is not null) await _services.DisposeAsync();
        ShotFolder.KeepShotsAndRemove(_dir);
    }
}
