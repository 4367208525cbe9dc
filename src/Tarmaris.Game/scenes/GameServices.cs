using Tarmaris.Backend;
using Tarmaris.Engine;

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
    }

    public GameHost Host { get; }
    public GameSettings Settings { get; }

    /// <summary>The backend client library: one session for the whole game, answers posted to the main thread.</summary>
    public BackendClient Backend { get; }
}
