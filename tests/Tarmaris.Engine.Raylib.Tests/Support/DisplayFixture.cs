using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, else an Xvfb of our own (started with -displayfd, so
/// it picks a free number and says when it is ready) that is stopped when the tests are done.
/// </summary>
public sealed partial class DisplayFixture : IDisposable
{
    private const string XvfbPath = "/usr/bin/Xvfb";
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            Prepare();
            return;
        }
        if (!OperatingSystem.IsLinux() || !File.Exists(XvfbPath))
        {
            Problem = "There is no display for the window tests: DISPLAY is not set and " + XvfbPath + " is missing. " +
                      "Run the tests through .ci/run (it installs and starts Xvfb), or install xvfb.";
            return;
        }
        var psi = new ProcessStartInfo(XvfbPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line) || !int.TryParse(line.Trim(), out var number))
        {
            Stop();
            Problem = "Xvfb started but never said which display it opened.";
            return;
        }
        Display = ":" + number;
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        Prepare();
    }

    /// <summary>The display to use, or null when there is none (see <see cref="Problem"/>).</summary>
    public string? Display { get; }

    public string? Problem { get; }

    public string RequireDisplay()
    {
        if (Display is null) Assert.Fail(Problem);
        return Display;
    }

    private void Prepare()
    {
        // Mesa's software renderer: Xvfb has no GPU behind it.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE")))
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        if (!OperatingSystem.IsLinux()) return;
        // The window library reads the C environment, which Environment.SetEnvironmentVariable leaves alone.
        _ = SetEnv("DISPLAY", Display!, 1);
        _ = SetEnv("LIBGL_ALWAYS_SOFTWARE", Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE")!, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private void Stop()
    {
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }

    public void Dispose() => Stop();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    // One window at a time: the window tests share the display and never run side by side.
    public const string Name = "Window";
}
