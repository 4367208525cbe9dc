using Tarmaris.Engine;

namespace Tarmaris.Game;

/// <summary>
/// What lives as long as the game, not a scene: the settings and the clients of the backend and realtime
/// services. The desktop makes one per game and hands it to every scene as it is built.
/// </summary>
public sealed class GameServices
{
    public GameServices(GameHost host, GameSettings settings)
    {
        Host = host;
        Settings = settings;
    }

    public GameHost Host { get; }
    public GameSettings Settings { get; }
}
