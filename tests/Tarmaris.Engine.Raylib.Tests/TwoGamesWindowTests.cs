using System.Diagnostics;
using System.Text;
using Tarmaris.Backend;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// Two games in two windows on one display, as two players on one machine: both named, both through the lobby's
/// quick join into one "Demo" room, each spawning its car; a screenshot of each.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TwoGamesWindowTests(DisplayFixture display) : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarmaris-two-").FullName;
    private BackendHandle? _backend;
    private RealtimeServer? _realtime;

    public async Task InitializeAsync()
    {
        _backend = await BackendHost.StartAsync(new BackendOptions { DataFolder = Path.Combine(_dir, "service"), Port = 0, JoinExisting = false });
        // A realtime server of the test's own, so the quick joins meet each other and nobody else.
        _realtime = RealtimeServer.Start(new RealtimeServerOptions { Port = 0, TicketPlayer = _backend.TicketPlayer, AllowedTemplates = Game.Content.NetworkTemplates.Names });
        await Player("ann", "annwindow0123456789", "Ann Window");
        await Player("ben", "benwindow0123456789", "Ben Window");
    }

    /// <summary>A named account for a profile, so no first-name popup covers the menu.</summary>
    private Task Player(string profile, string deviceId, string name) =>
        BackendCall.NamedProfile(_backend!.ClientSettings, _dir, profile, deviceId, name);

    /// <summary>A game process whose output is read as it comes, so the test can wait for a line.</summary>
    private sealed class Running : IDisposable
    {
        private readonly StringBuilder _output = new();
        private readonly List<(string Fragment, TaskCompletionSource Seen)> _waits = new();
        public Process Process { get; }

        public Running(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => Line(e.Data);
            process.ErrorDataReceived += (_, e) => Line(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        private void Line(string? line)
        {
            if (line is null) return;
            lock (_output)
            {
                _output.AppendLine(line);
                foreach (var (fragment, seen) in _waits)
                    if (line.Contains(fragment, StringComparison.Ordinal)) seen.TrySetResult();
            }
        }

        public string Output { get { lock (_output) return _output.ToString(); } }

        public Task Saw(string fragment)
        {
            lock (_output)
            {
                var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (_output.ToString().Contains(fragment, StringComparison.Ordinal)) seen.TrySetResult();
                _waits.Add((fragment, seen));
                return seen.Task;
            }
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    private Running Launch(string profile, string shot, int frames, params string[] clicks)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        psi.ArgumentList.Add(typeof(Tarmaris.App.Program).Assembly.Location);
        foreach (var a in new[] { "--profile", profile, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        foreach (var c in clicks) { psi.ArgumentList.Add("--click"); psi.ArgumentList.Add(c); }
        foreach (var s in new[]
        {
            $"--Game:BackendAddress={_backend!.BaseAddress}", $"--Game:ProbeAddress={_backend.HealthAddress}", $"--Game:TimeEndpoint={_backend.TimeAddress}",
            "--Game:RealtimeHost=127.0.0.1", $"--Game:RealtimePort={_realtime!.Port}",
        }) psi.ArgumentList.Add(s);
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("TARMARIS__", StringComparison.Ordinal)).ToArray()) psi.Environment.Remove(key);
        psi.Environment["DISPLAY"] = display.RequireDisplay();
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["XDG_DATA_HOME"] = _dir;
        return new Running(Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    private static async Task Within(Task task, Running game, string what)
    {
        if (await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(150))) != task) Assert.Fail($"{what} did not happen:\n{game.Output}");
    }

    [Fact]
    public async Task Two_games_quick_join_one_Demo_room_and_spawn_their_cars()
    {
        var annShot = Path.Combine(_dir, "ann-demo.png");
        var benShot = Path.Combine(_dir, "ben-demo.png");
        // Ann connects under her profile name and quick-joins: no room is open, so she makes one and enters Demo.
        // She plays on long enough for Ben to arrive, and spawns her car.
        using var ann = Launch("ann", annShot, 1000, "MultiplayerButton@40", "ProfileNameButton@50", "JoinRandomButton@160", "SpawnCarButton@300");
        await Within(ann.Saw("Joined room '"), ann, "Ann's room");
        using var ben = Launch("ben", benShot, 420, "MultiplayerButton@40", "ProfileNameButton@50", "JoinRandomButton@160", "SpawnCarButton@300");
        await Within(ben.Saw("Joined room '"), ben, "Ben's room");
        await Within(ben.Process.WaitForExitAsync(), ben, "Ben's run");
        Assert.True(ben.Process.ExitCode == 0, "Ben's run failed:\n" + ben.Output);
        await Within(ann.Process.WaitForExitAsync(), ann, "Ann's run");
        Assert.True(ann.Process.ExitCode == 0, "Ann's run failed:\n" + ann.Output);

        Assert.Contains("as player 1 of 1", ann.Output);
        Assert.Contains("as player 2 of 2", ben.Output);
        var annRoom = ann.Output[(ann.Output.IndexOf("Joined room '", StringComparison.Ordinal) + 13)..].Split('\'')[0];
        Assert.Contains($"Joined room '{annRoom}'", ben.Output);
        foreach (var (name, shot) in new[] { ("ann", annShot), ("ben", benShot) })
            Assert.True(Png.Read(shot).DistinctColours() >= 200, $"{name}'s picture is nearly flat");
    }

    public async Task DisposeAsync()
    {
        _realtime?.Stop();
        if (_backend is not null) await _backend.StopAsync();
        if (Environment.GetEnvironmentVariable("TARMARIS_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.GetFiles(_dir, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
