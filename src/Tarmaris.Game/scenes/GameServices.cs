using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game;

/// <summary>
/// What lives as long as the game, not a scene: the settings and the clients of the backend and realtime
/// services. The desktop makes one per game and hands it to every scene as it is built. A service of its host:
/// it ends with the host (the realtime session is the host's own), closing the backend client it made itself;
/// a backend client handed in stays its giver's.
/// </summary>
public sealed class GameServices : IDisposable
{
    private readonly BackendClient? _ownBackend;

    public GameServices(GameHost host, GameSettings settings, BackendClient? backend = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        Settings = settings;
        _ownBackend = backend is null ? new BackendClient(
            new BackendSettings { ServiceAddress = new Uri(settings.BackendAddress), TitleId = settings.TitleId },
            host.MainThread.Post) : null;
        Backend = backend ?? _ownBackend!;
        Realtime = RealtimeSession.Of(host) ?? RealtimeSession.Attach(host, new RealtimeSettings
        {
            Address = settings.RealtimeHost,
            Port = settings.RealtimePort,
            AppId = settings.RealtimeAppId,
            AppVersion = settings.RealtimeAppVersion,
        });
        host.Services.Set(this);
    }

    public GameHost Host { get; }
    public GameSettings Settings { get; }

    /// <summary>The backend client library: one session for the whole game, answers posted to the main thread.</summary>
    public BackendClient Backend { get; }

    /// <summary>The realtime session: connection, room, local player and networked objects; kept across scenes.</summary>
    public RealtimeSession Realtime { get; }

    /// <summary>Closes the backend client made here (a request after it fails as "the backend client was closed").</summary>
    public void Dispose() => _ownBackend?.Dispose();
}
