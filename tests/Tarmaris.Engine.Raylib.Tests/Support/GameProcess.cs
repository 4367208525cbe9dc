namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>Runs the real game executable on a display, with its data in a given folder and a time limit.</summary>
public static class GameProcess
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static async Task<(int Code, string Output)> Run(string displayName, string dataFolder, params string[] args)
    {
        using var game = RunningGame.Start(displayName, dataFolder, args);
        var code = await game.WaitForExit(Limit);
        return code is { } exit ? (exit, game.Output) : (-1, $"timed out after {Limit.TotalSeconds} s\n{game.Output}");
    }
}
