/*
 * Runs the server assembly in a child dotnet process and judges it by exit code, console output
 * and log file; the settings-file cases call Settings.Load directly instead. Start builds the
 * process, with the test's temporary folder as working directory. RunServer wraps Start for runs
 * that should end by themselves, while the SIGTERM test keeps the process in hand because it must
 * send a request before stopping it. xUnit makes a new instance for each case, so each has its own
 * folder, deleted by Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tarmaris.Server;

namespace Tarmaris.Backend.Tests;

/// <summary>The stand-alone server as a host runs it: strict settings, clear messages, a log of what it serves.</summary>
public sealed class ServerTests : IDisposable
{
    private readonly string _dir = TempFolders.Create();

    public void Dispose() => TempFolders.Delete(_dir);

    /// <summary>
    /// Each row holds a fragment of the expected message and then the command line; the strings
    /// after the first are gathered into args, so the first row passes two arguments, --port and
    /// 7000.
    /// </summary>
    [Theory]
    [InlineData("'--port' is neither --help nor a setting", "--port", "7000")]
    [InlineData("there is no setting Backend:Prot", "--Backend:Prot=7000")]
    [InlineData("there is no settings section 'Backnd'", "--Backnd:Port=7000")]
    [InlineData("Realtime:Port must be a whole number from 1 to 65535 (got '0')", "--Realtime:Port=0")]
    [InlineData("there is no setting Realtime:Adress", "--Realtime:Adress=0.0.0.0")]
    [InlineData("Backend:Port must be a number from 0 to 65535 (got 'many')", "--Backend:Port=many")]
    [InlineData("the setting --Backend:Port needs a value", "--Backend:Port")]
    [InlineData("'stray' is neither", "stray")]
    public async Task A_setting_it_does_not_know_stops_it_with_exit_2_before_it_listens(string message, params string[] args)
    {
        var (code, output) = await RunServer(args);
        Assert.True(code == 2, $"exit {code}:\n{output}");
        Assert.Contains(message, output);
        // The server's start-up lines contain the word ready, and .NET stack trace lines begin
        // with three spaces and "at". Finding neither shows that it stopped before serving and
        // printed a message, not an exception dump.
        Assert.DoesNotContain("ready", output);
        Assert.DoesNotContain("   at ", output);
    }

    [Theory]
    [InlineData("""{ "Backend": { "Port": """, "tarmaris.json could not be read")]
    [InlineData("""{ "Backend": { "Prot": 7000 } }""", "there is no setting Backend:Prot (the Backend section takes Address, Port")]
    [InlineData("""{ "Realtime": { "Port": 5481, "MaxUsers": 3 } }""", "there is no setting Realtime:MaxUsers")]
    [InlineData("""{ "Sever": { "Port": 1 } }""", "there is no settings section 'Sever'")]
    [InlineData("""{ "Backend": { "Mail": { "SmtpHots": "x" } } }""", "there is no setting Backend:Mail:SmtpHots (the Backend:Mail section takes SmtpPort, Security, From, SmtpHost")]
    [InlineData("""{ "Backend": { "Port": { "Number": 7000 } } }""", "there is no setting Backend:Port:Number (Backend:Port is a single value)")]
    public void The_settings_file_is_read_as_strictly_as_the_command_line(string json, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "tarmaris.json"), json);
        var e = Assert.Throws<FormatException>(() => Settings.Load(_dir, Array.Empty<string>()));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_game_section_beside_the_servers_is_left_to_the_game()
    {
        File.WriteAllText(Path.Combine(_dir, "tarmaris.json"), """{ "Game": { "TitleId": "x" }, "Backend": { "Port": 6000 } }""");
        // Port 6000 comes from the file and 6001 from the command line, here with the value as a
        // separate argument instead of after an equals sign.
        var s = Settings.Load(_dir, new[] { "--Realtime:Port", "6001" });
        Assert.Equal((6000, 6001), (s.Backend.Port, s.Realtime.Port));
    }

    [Fact]
    public async Task A_data_folder_that_is_a_file_is_named_as_such()
    {
        var file = Path.Combine(_dir, "not-a-folder");
        await File.WriteAllTextAsync(file, "x");
        var (code, output) = await RunServer($"--Backend:DataFolder={file}");
        Assert.Equal(2, code);
        Assert.Contains($"Backend:DataFolder '{file}' is a file", output);
    }

    [Fact]
    public async Task Help_says_how_to_use_it()
    {
        var (code, output) = await RunServer("--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage: Tarmaris.Server", output);
        Assert.Contains("--Backend:Port=5480", output);
    }

    [Fact]
    public async Task It_logs_requests_and_connections_with_times_to_the_console_and_its_file_and_stops_on_SIGTERM()
    {
        var data = Path.Combine(_dir, "data");
        var port = FreeTcpPort();
        using var server = Start($"--Backend:DataFolder={data}", $"--Backend:Port={port}", "--Backend:Address=127.0.0.1",
            "--Realtime:Address=127.0.0.1", $"--Realtime:Port={FreeUdpPort()}");
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The handlers run on other threads than the test, hence the concurrent queue; a null Data
        // marks the end of the stream.
        server.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        string All() => string.Join('\n', output);
        // Polls for about 10 s at most (200 times 50 ms), since start-up time varies; the
        // assertion after it reports a server that never got ready.
        for (var i = 0; i < 200 && !All().Contains("Realtime server ready", StringComparison.Ordinal); i++) await Task.Delay(50);
        Assert.Contains("Realtime server ready", All());

        using (var http = new HttpClient())
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"http://127.0.0.1:{port}{BackendRoutes.Health}")).StatusCode);
        // The response can reach the client before its log line reaches this process, so the test
        // waits about 5 s at most for the line before it sends the signal.
        for (var i = 0; i < 100 && !All().Contains("GET /health 200", StringComparison.Ordinal); i++) await Task.Delay(50);

        Assert.Equal(0, Kill(server.Id, 15));
        Assert.True(server.WaitForExit(5000), "the server did not stop on SIGTERM");
        // WaitForExit with a timeout can return before the redirected output has been handed over;
        // the call without one also waits for both streams to end, so All() is complete.
        server.WaitForExit();
        Assert.Equal(0, server.ExitCode);
        var console = All();
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} INF backend\.requests: GET /health 200 from 127\.0\.0\.1", console.Split('\n').First(l => l.Contains("GET /health", StringComparison.Ordinal)));
        Assert.Contains("Stopped.", console);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "server-*.log"));
        var text = await ReadShared(file);
        Assert.Contains("GET /health 200", text);
        Assert.Matches(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d INF server: Backend ready", text);
    }

    private static async Task<string> ReadShared(string path)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return await reader.ReadToEndAsync();
    }

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        psi.ArgumentList.Add(typeof(Tarmaris.Server.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Settings in the test machine's environment must not reach the child. ToArray copies the
        // keys first, because the loop removes entries from the collection it would otherwise be
        // enumerating.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("TARMARIS__", StringComparison.Ordinal)).ToArray()) psi.Environment.Remove(key);
        // The default data folder of a run without one stays in the test's folder.
        psi.Environment["XDG_DATA_HOME"] = _dir;
        return Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
    }

    private async Task<(int Code, string Output)> RunServer(params string[] args)
    {
        using var p = Start(args);
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            // Killing the process closes its pipes, which lets the two reads finish; -1 matches
            // neither exit code the tests expect, 0 or 2.
            p.Kill(entireProcessTree: true);
            return (-1, "still running after 30 s:\n" + await stdout + await stderr);
        }
        return (p.ExitCode, await stdout + "\n" + await stderr);
    }

    private static int FreeTcpPort()
    {
        // Port 0 makes the system pick a free port; the listener is stopped so that the server can
        // bind it.
        var t = new TcpListener(IPAddress.Loopback, 0);
        t.Start();
        var port = ((IPEndPoint)t.LocalEndpoint).Port;
        t.Stop();
        return port;
    }

    private static int FreeUdpPort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which leaves no chance for an orderly stop, so the
    /// signal goes out through libc; a result of 0 means it was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
