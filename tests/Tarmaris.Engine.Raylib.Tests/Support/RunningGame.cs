using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// The real game executable running as a player runs it (no frame limit), its output read line by line, so a
/// test can wait for what it says, signal it and time its exit.
/// </summary>
public sealed partial class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    private RunningGame(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output
    {
        get { lock (_gate) return string.Join('\n', _lines); }
    }

    /// <summary>Starts the game with its data under <paramref name="dataFolder"/>; <paramref name="displayName"/> null leaves DISPLAY unset.</summary>
    public static RunningGame Start(string? displayName, string dataFolder, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataFolder,
        };
        psi.ArgumentList.Add(typeof(Tarmaris.App.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("TARMARIS__", StringComparison.Ordinal)).ToArray()) psi.Environment.Remove(key);
        if (displayName is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = displayName;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["XDG_DATA_HOME"] = dataFolder;
        return new RunningGame(Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>Settings that give the run its own backend and realtime server on free ports.</summary>
    public static string[] PrivateServices() =>
        [$"--Game:BackendPort={LocalPorts.FreeTcp()}", $"--Game:RealtimePort={LocalPorts.FreeUdp()}"];

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_gate) _lines.Add(line);
    }

    /// <summary>Waits until a line holds <paramref name="fragment"/>; fails the test with the output when it never comes.</summary>
    public async Task WaitFor(string fragment, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            lock (_gate)
                if (_lines.Any(l => l.Contains(fragment, StringComparison.Ordinal))) return;
            if (_process.HasExited) break;
            await Task.Delay(50);
        }
        Assert.Fail($"the game never said '{fragment}':\n{Output}");
    }

    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed");
    }

    /// <summary>Waits for the exit; null when the process still runs after <paramref name="limit"/>.</summary>
    public async Task<int?> WaitForExit(TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try { await _process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { return null; }
        // The last lines of output arrive after the exit.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
