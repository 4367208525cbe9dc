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
/// A game that joined watches the host's services and, when they are gone (the hosting game quit), starts its own on
/// the same ports, so its players reconnect to it.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    /// <summary>What the player is told when this game starts hosting the servers the game it joined ran.</summary>
    public const string TookOverText = "The game that hosted the servers has left. This game hosts them now.";

    private readonly BackendOptions? _backendOptions;
    private readonly RealtimeServerOptions? _realtimeOptions;
    private readonly Log _log;
    private readonly CancellationTokenSource _stop = new();
    private Task? _watch;

    private EmbeddedServices(BackendHandle? backend, RealtimeHostHandle? realtime, BackendOptions? backendOptions, RealtimeServerOptions? realtimeOptions, Log log)
    {
        Backend = backend;
        Realtime = realtime;
        _backendOptions = backendOptions;
        _realtimeOptions = realtimeOptions;
        _log = log;
    }

    public BackendHandle? Backend { get; private set; }
    public RealtimeHostHandle? Realtime { get; private set; }

    /// <summary>True while a service this game uses runs in another game on this machine.</summary>
    public bool JoinedAnother => (_backendOptions is not null && Backend is { Joined: true }) || (_realtimeOptions is not null && Realtime is { IsOwnServer: false });

    /// <summary>
    /// Starts (or joins) what the settings leave unset and returns the settings pointing at it. A service that cannot
    /// start is logged and the game runs on: its screens show that the servers cannot be reached.
    /// </summary>
    public static async Task<(EmbeddedServices Services, GameSettings Settings)> StartAsync(
        GameSettings settings, ISet<string> explicitKeys, string dataRoot, Log log, ILoggerFactory? loggers = null)
    {
        BackendHandle? backend = null;
        RealtimeHostHandle? realtime = null;
        BackendOptions? backendOptions = null;
        RealtimeServerOptions? realtimeOptions = null;

        if (!explicitKeys.Contains(nameof(GameSettings.BackendAddress)))
        {
            backendOptions = new BackendOptions
            {
                DataFolder = Path.Combine(dataRoot, "backend"),
                TitleId = settings.TitleId,
                Port = settings.BackendPort,
                // The service's lines and its requests go to the process's log (requests to its file only).
                Log = loggers is null ? line => log.Info("Backend: " + line) : null,
                Loggers = loggers,
            };
            backend = await StartBackend(backendOptions, log).ConfigureAwait(false);
            if (backend is not null)
            {
                var address = backend.BaseAddress.AbsoluteUri;
                settings = settings with
                {
                    BackendAddress = address,
                    TimeEndpoint = explicitKeys.Contains(nameof(GameSettings.TimeEndpoint)) ? settings.TimeEndpoint : backend.TimeAddress.AbsoluteUri,
                    ProbeAddress = explicitKeys.Contains(nameof(GameSettings.ProbeAddress)) ? settings.ProbeAddress : backend.HealthAddress.AbsoluteUri,
                };
                log.Info(backend.Joined ? $"Joined the backend at {address}." : $"Backend started at {address}.");
            }
        }

        if (!explicitKeys.Contains(nameof(GameSettings.RealtimeHost)))
        {
            realtimeOptions = new RealtimeServerOptions
            {
                Port = settings.RealtimePort,
                AppId = settings.RealtimeAppId,
                AllowedTemplates = Tarmaris.Game.Content.NetworkTemplates.Names,
                Log = line => log.Info("Realtime: " + line),
            };
            realtime = StartRealtime(realtimeOptions, backend, log);
            if (realtime is not null)
            {
                settings = settings with { RealtimeHost = realtime.Address, RealtimePort = realtime.Port };
                log.Info(realtime.IsOwnServer ? $"Realtime server started on port {realtime.Port}." : $"Joined the realtime server on port {realtime.Port}.");
            }
        }
        return (new EmbeddedServices(backend, realtime, backendOptions, realtimeOptions, log), settings);
    }

    private static async Task<BackendHandle?> StartBackend(BackendOptions options, Log log)
    {
        try
        {
            return await BackendHost.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or ContentException or InvalidOperationException or UnauthorizedAccessException)
        {
            log.Warning($"The backend could not start: {ex.Message}");
            return null;
        }
    }

    private static RealtimeHostHandle? StartRealtime(RealtimeServerOptions options, BackendHandle? backend, Log log)
    {
        try
        {
            // Peers prove themselves with a live backend session; a backend run by another game can not be asked here.
            return RealtimeHost.StartOrJoin(new RealtimeServerOptions
            {
                Port = options.Port,
                AppId = options.AppId,
                AllowedTemplates = options.AllowedTemplates,
                TicketPlayer = backend?.TicketPlayer,
                Log = options.Log,
            });
        }
        catch (RealtimeHostException ex)
        {
            log.Warning($"The realtime server could not start: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Watches the services of the game this one joined, every <paramref name="interval"/>; when one has stopped
    /// answering twice in a row, starts this game's own on the same port (or joins whichever game was quicker) and
    /// tells the player through <paramref name="tell"/> when this game became the host. Runs until disposed.
    /// </summary>
    public void WatchHost(Action<string> tell, TimeSpan? interval = null)
    {
        ArgumentNullException.ThrowIfNull(tell);
        if (_watch is not null) return;
        var every = interval ?? TimeSpan.FromSeconds(1);
        _watch = Task.Run(() => WatchLoop(tell, every, _stop.Token));
    }

    private async Task WatchLoop(Action<string> tell, TimeSpan every, CancellationToken stop)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        int backendMisses = 0, realtimeMisses = 0;
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(every, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            try
            {
                var tookOver = false;
                if (_backendOptions is not null && Backend is { Joined: true } joined)
                {
                    backendMisses = await Answers(http, joined.HealthAddress, stop).ConfigureAwait(false) ? 0 : backendMisses + 1;
                    if (backendMisses >= 2 && await StartBackend(_backendOptions, _log).ConfigureAwait(false) is { } next)
                    {
                        backendMisses = 0;
                        if (next.BaseAddress != joined.BaseAddress) _log.Warning($"The backend came back at {next.BaseAddress}, not {joined.BaseAddress}: its port is taken.");
                        Backend = next;
                        tookOver |= !next.Joined;
                        _log.Info(next.Joined ? $"Joined the backend at {next.BaseAddress}." : $"Backend started at {next.BaseAddress}: the host's is gone.");
                    }
                }
                if (_realtimeOptions is not null && Realtime is { IsOwnServer: false } rt)
                {
                    realtimeMisses = RealtimeHost.Probe(rt.Address, rt.Port, 300) ? 0 : realtimeMisses + 1;
                    if (realtimeMisses >= 2 && StartRealtime(_realtimeOptions, Backend is { Joined: false } own ? own : null, _log) is { } next)
                    {
                        realtimeMisses = 0;
                        Realtime = next;
                        tookOver |= next.IsOwnServer;
                        _log.Info(next.IsOwnServer ? $"Realtime server started on port {next.Port}: the host's is gone." : $"Joined the realtime server on port {next.Port}.");
                    }
                }
                if (tookOver) tell(TookOverText);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                _log.Warning($"Watching the host's servers failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static async Task<bool> Answers(HttpClient http, Uri health, CancellationToken stop)
    {
        try
        {
            using var response = await http.GetAsync(health, stop).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_watch is not null)
        {
            try { await _watch.ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        }
        _stop.Dispose();
        Realtime?.Stop();
        if (Backend is not null) await Backend.StopAsync().ConfigureAwait(false);
    }
}
