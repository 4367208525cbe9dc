using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Tarmaris.Backend;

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

        // ---- Realtime server: start it here (the realtime layer is wired in by the lead) ----
        // Read its settings from configuration.GetSection("Realtime"), start it, and stop it below before the
        // backend, so no room outlives the service that pays for what happens in it.
        // ---- end of the realtime server's spot ----

        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;

        Console.WriteLine("Stopping...");
        await backend.StopAsync();
        return 0;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }
    }
}
