using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Tarmaris.Backend;
using Tarmaris.Realtime.Protocol;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Server;

/// <summary>
/// The game's services stand-alone, for a LAN: the backend (and, once wired, the realtime server) until the
/// process is told to stop. Settings: tarmaris.json beside the executable, then TARMARIS__Section__Key
/// environment variables, then --Section:Key=value arguments.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("tarmaris.json", optional: true)
            .AddEnvironmentVariables("TARMARIS__")
            .AddCommandLine(args)
            .Build();

        string defaultData = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Tarmaris", "server");
        BackendOptions options;
        try
        {
            // A LAN server listens on every interface and flushes each commit, unless its settings say otherwise.
            options = BackendOptions.FromConfiguration(configuration.GetSection("Backend"), new BackendOptions
            {
                DataFolder = defaultData,
                BindAddress = System.Net.IPAddress.Any,
                DurableCommits = true,
                JoinExisting = false,
                Log = Console.WriteLine,
            });
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Tarmaris server: bad setting: {e.Message}");
            return 2;
        }

        BackendHandle backend;
        try
        {
            backend = await BackendHost.StartAsync(options);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Tarmaris server: the content cannot be used: {e.Message}");
            return 2;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Tarmaris server: the backend cannot listen on {options.BindAddress}:{options.Port}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Backend ready at {backend.BaseAddress} (listening on {options.BindAddress}:{backend.BaseAddress.Port}, data in {options.DataFolder})");

        // The realtime server beside it, on every interface unless its settings say otherwise.
        var rt = configuration.GetSection("Realtime");
        RealtimeServer realtime;
        try
        {
            realtime = RealtimeServer.Start(new RealtimeServerOptions
            {
                BindAddress = rt["Address"] ?? "0.0.0.0",
                Port = ReadInt(rt, "Port", Limits.DefaultPort, 1, 65535),
                AppId = rt["AppId"] ?? "tarmaris",
                MaxConcurrentUsers = ReadInt(rt, "MaxConcurrentUsers", 500, 1, 100_000),
                // A peer proves itself with a live session of this backend.
                TicketPlayer = backend.TicketPlayer,
                Log = Console.WriteLine,
            });
        }
        catch (Exception e) when (e is FormatException or RealtimeHostException)
        {
            Console.Error.WriteLine($"Tarmaris server: the realtime server cannot start: {e.Message}");
            await backend.StopAsync();
            return e is FormatException ? 2 : 1;
        }
        Console.WriteLine($"Realtime server ready on port {realtime.Port}");

        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;

        Console.WriteLine("Stopping...");
        // No room outlives the service that pays for what happens in it.
        realtime.Stop();
        await backend.StopAsync();
        return 0;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }
    }

    private static int ReadInt(IConfiguration section, string key, int fallback, int min, int max)
    {
        var text = section[key];
        if (text is null) return fallback;
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException($"Realtime:{key} must be a whole number from {min} to {max}, not '{text}'");
        return v;
    }
}
