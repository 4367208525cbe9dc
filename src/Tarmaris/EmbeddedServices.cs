using Microsoft.Extensions.Logging;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game;
using Tarmaris.Realtime.Server;

namespace Tarmaris.App;

/// <summary>
/// The backend service and the realtime server, run inside the game when its settings name no server. A second
/// game on the same machine finds them on the default ports and joins them, so two players can meet. The backend's
/// database lives in the user's data folder, shared by every profile, so accounts survive whichever game hosts.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private EmbeddedServices(BackendHandle? backend, RealtimeHostHandle? realtime)
    {
        Backend = backend;
        Realtime = realtime;
    }

    public BackendHandle? Backend { get; }
    public RealtimeHostHandle? Realtime { get; }

    /// <summary>
    /// Starts (or joins) what the settings leave unset and returns the settings pointing at it. A service that cannot
    /// start is logged and the game runs on: its screens show that the servers cannot be reached.
    /// </summary>
    public static async Task<(EmbeddedServices Services, GameSettings Settings)> StartAsync(
        GameSettings settings, ISet<string> explicitKeys, string dataRoot, Log log, ILoggerFactory? loggers = null)
    {
        BackendHandle? backend = null;
        RealtimeHostHandle? realtime = null;

        if (!explicitKeys.Contains(nameof(GameSettings.BackendAddress)))
        {
            try
            {
                backend = await BackendHost.StartAsync(new BackendOptions
                {
                    DataFolder = Path.Combine(dataRoot, "backend"),
                    TitleId = settings.TitleId,
                    Port = settings.BackendPort,
                    // The service's lines and its requests go to the process's log (requests to its file only).
                    Log = loggers is null ? line => log.Info("Backend: " + line) : null,
                    Loggers = loggers,
                }).ConfigureAwait(false);
                var address = backend.BaseAddress.AbsoluteUri;
                settings = settings with
                {
                    BackendAddress = address,
                    TimeEndpoint = explicitKeys.Contains(nameof(GameSettings.TimeEndpoint)) ? settings.TimeEndpoint : backend.TimeAddress.AbsoluteUri,
                    ProbeAddress = explicitKeys.Contains(nameof(GameSettings.ProbeAddress)) ? settings.ProbeAddress : backend.HealthAddress.AbsoluteUri,
                };
                log.Info(backend.Joined ? $"Joined the backend at {address}." : $"Backend started at {address}.");
            }
            catch (Exception ex) when (ex is IOException or ContentException or InvalidOperationException or UnauthorizedAccessException)
            {
                log.Warning($"The backend could not start: {ex.Message}");
            }
        }

        if (!explicitKeys.Contains(nameof(GameSettings.RealtimeHost)))
        {
            try
            {
                realtime = RealtimeHost.StartOrJoin(new RealtimeServerOptions
                {
                    Port = settings.RealtimePort,
                    AppId = settings.RealtimeAppId,
                    // Peers prove themselves with a live backend session; a backend run by another game can not be asked here.
                    TicketPlayer = backend?.TicketPlayer,
                    AllowedTemplates = Tarmaris.Game.Content.NetworkTemplates.Names,
                    Log = line => log.Info("Realtime: " + line),
                });
                settings = settings with { RealtimeHost = realtime.Address, RealtimePort = realtime.Port };
                log.Info(realtime.IsOwnServer ? $"Realtime server started on port {realtime.Port}." : $"Joined the realtime server on port {realtime.Port}.");
            }
            catch (RealtimeHostException ex)
            {
                log.Warning($"The realtime server could not start: {ex.Message}");
            }
        }
        return (new EmbeddedServices(backend, realtime), settings);
    }

    public async ValueTask DisposeAsync()
    {
        Realtime?.Stop();
        if (Backend is not null) await Backend.StopAsync().ConfigureAwait(false);
    }
}
