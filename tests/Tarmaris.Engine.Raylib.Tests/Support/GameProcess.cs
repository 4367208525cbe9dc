using System.Diagnostics;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>Runs the real game executable on a display, with its data in a given folder and a time limit.</summary>
public static class GameProcess
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static async Task<(int Code, string Output)> Run(string displayName, string dataFolder, params string[] args)
    {
        var dll = typeof(Tarmaris.App.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataFolder,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Settings from the test machine must not leak into the run; the profile lives in the temp folder.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("TARMARIS__", StringComparison.Ordinal)).ToArray()) psi.Environment.Remove(key);
        psi.Environment["DISPLAY"] = displayName;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["XDG_DATA_HOME"] = dataFolder;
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
}
