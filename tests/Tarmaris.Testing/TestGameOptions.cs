using Tarmaris.Engine;
using Tarmaris.Game;

namespace Tarmaris.Testing;

/// <summary>How a <see cref="TestGame"/> is made; the defaults are the whole game on the test's services.</summary>
public sealed record TestGameOptions
{
    /// <summary>Names the game in a timeout's report.</summary>
    public string Name { get; init; } = "game";

    public int Seed { get; init; } = 1;

    /// <summary>The profile folder (device id, preferences); none by default.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A temporary profile folder of its own, removed when the game is disposed.</summary>
    public bool OwnProfile { get; init; }

    public string AppVersion { get; init; } = "1.0";

    public Action<string>? LinkOpener { get; init; }

    /// <summary>The game's settings; by default the ones pointing at the test's services.</summary>
    public GameSettings? Settings { get; init; }

    /// <summary>
    /// The backend client the game makes from its settings, as the desktop makes it, instead of the test's client
    /// (which counts the requests for <see cref="TestGame.Settle"/> and waits as long as the tests do).
    /// </summary>
    public bool GameMadeClient { get; init; }

    /// <summary>Registers the scenes (and templates) the test builds; null for every scene of the game.</summary>
    public Action<GameHost, GameServices>? Scenes { get; init; }

    /// <summary>The scene loaded at once; none leaves the game unloaded.</summary>
    public string? StartScene { get; init; }

    /// <summary>The game time of one frame of <see cref="Pump"/>; 0 handles answers while no game time passes.</summary>
    public float Frame { get; init; } = 1f / 60f;

    /// <summary>
    /// No game time passes in a frame of <see cref="Pump"/> while a web request (the connection probe) is out, so a
    /// loaded machine's slow answer is not overtaken by the probe's give-up, which counts frame time.
    /// </summary>
    public bool HoldTimeWhileWebWaits { get; init; }
}
