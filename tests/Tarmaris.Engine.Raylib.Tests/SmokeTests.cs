using System.Diagnostics;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>Runs the real game executable in a window for each scene and checks the picture it saves.</summary>
[Collection(WindowCollection.Name)]
public sealed class SmokeTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-smoke-").FullName;

    [Theory]
    [InlineData("Garage")]
    [InlineData("Demo")]
    [InlineData("City")]
    public async Task Each_scene_draws_a_real_picture(string scene)
    {
        var shot = Path.Combine(_dir, scene + ".png");
        var (code, output) = await RunGame(display.RequireDisplay(), "--scene", scene, "--screenshot", shot, "--frames", "30", "--profile", "smoke");

        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{output}");
        var picture = Png.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Lit meshes, smooth edges and text give thousands of colours; a blank or failed frame gives a handful.
        Assert.True(picture.DistinctColours() >= 200, $"only {picture.DistinctColours()} colours in {scene}");
        Assert.True(picture.LargestColourShare() < 0.9, $"{picture.LargestColourShare():P0} of {scene} is one colour");
    }

    [Fact]
    public async Task A_bad_profile_name_is_refused_before_any_window_opens()
    {
        var (code, output) = await RunGame(display.Display ?? "", "--profile", "../other", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("profile name '../other' is not allowed", output);
        Assert.False(Directory.Exists(Path.Combine(_dir, "other")));
    }

    private async Task<(int Code, string Output)> RunGame(string displayName, params string[] args)
    {
        var dll = typeof(Tarmaris.App.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Settings from the test machine must not leak into the run; the profile lives in the temp folder.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("TARMARIS__", StringComparison.Ordinal)).ToArray()) psi.Environment.Remove(key);
        psi.Environment["DISPLAY"] = displayName;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["XDG_DATA_HOME"] = _dir;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(Limit);
        try
        {
            await p.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            return (-1, $"timed out after {Limit.TotalSeconds} s\n{await stdout}\n{await stderr}");
        }
        return (p.ExitCode, await stdout + "\n" + await stderr);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
