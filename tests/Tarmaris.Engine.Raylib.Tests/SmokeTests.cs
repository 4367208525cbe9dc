namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>Runs the real game executable in a window for each scene and checks the picture it saves.</summary>
[Collection(WindowCollection.Name)]
public sealed class SmokeTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-smoke-").FullName;

    /// <summary>
    /// The run starts its own services, on free ports: on the default ones, tests running beside it (or a game
    /// on this machine) would meet it.
    /// </summary>
    private static string[] PrivateServices() => RunningGame.PrivateServices();

    [Theory]
    [InlineData("Garage")]
    [InlineData("Demo")]
    [InlineData("City")]
    public async Task Each_scene_draws_a_real_picture(string scene)
    {
        var shot = Path.Combine(_dir, scene + ".png");
        var (code, output) = await RunGame(display.RequireDisplay(), [.. new[] { "--scene", scene, "--screenshot", shot, "--frames", "30", "--profile", "smoke" }, .. PrivateServices()]);

        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{output}");
        var picture = Png.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Lit meshes, smooth edges and text give thousands of colours; a blank or failed frame gives a handful.
        Assert.True(picture.DistinctColours() >= 200, $"only {picture.DistinctColours()} colours in {scene}");
        Assert.True(picture.LargestColourShare() < 0.9, $"{picture.LargestColourShare():P0} of {scene} is one colour");
    }

    [Fact]
    public async Task The_garage_keeps_the_window_size_the_player_chose()
    {
        var shot = Path.Combine(_dir, "small.png");
        var (code, output) = await RunGame(display.RequireDisplay(), [.. new[] { "--window", "1000x600", "--screenshot", shot, "--frames", "60", "--profile", "small" }, .. PrivateServices()]);
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var picture = Png.Read(shot);
        Assert.Equal((1000, 600), (picture.Width, picture.Height));
    }

    [Fact]
    public async Task A_bad_profile_name_is_refused_before_any_window_opens()
    {
        var (code, output) = await RunGame(display.Display ?? "", "--profile", "../other", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("profile name '../other' is not allowed", output);
        Assert.False(Directory.Exists(Path.Combine(_dir, "other")));
    }

    private Task<(int Code, string Output)> RunGame(string displayName, params string[] args) => GameProcess.Run(displayName, _dir, args);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
