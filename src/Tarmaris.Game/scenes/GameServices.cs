using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game;

/// <summary>
/// What lives as long as the game, not a scene: the settings and the clients of the backend and realtime
/// services. The desktop makes one per game and hands it to every scene as it is built.
/// </summary>
public sealed class GameServices
{
    public GameServices(GameHost host, GameSettings settings, BackendClient? backend = null)
    {
        Host = host;
        Settings = settings;
        Backend = backend ?? new BackendClient(
            new BackendSettings { ServiceAddress = new Uri(settings.BackendAddress), TitleId = settings.TitleId },
            host.MainThread.Post);
        Realtime = RealtimeSession.Of(host) ?? RealtimeSession.Attach(host, new RealtimeSettings
        {
            Address = settings.RealtimeHost,
            Port = settings.RealtimePort,
            AppId = settings.RealtimeAppId,
            AppVersion = settings.RealtimeAppVersion,
        });
    }

    public GameHost Host { get; }
    public GameSettings Settings { get; }

    /// <summary>The backend client library: one session for the whole game, answers posted to the main thread.</summary>
    public BackendClient Backend { get; }

    /// <summary>The realtime session: connection, room, local player and networked objects; kept across scenes.</summary>
    public RealtimeSession Realtime { get; }
}
