using System.Diagnostics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;
using Tarmaris.Realtime.Client;

namespace Tarmaris.Game.Tests.Multiplayer;

/// <summary>
/// One whole game as the desktop runs it: every scene of the build list built from the game's pieces, its own
/// profile folder (device id, preferences), the settings pointing at the test's services. Everything done to it goes
/// through <see cref="Act"/> or <see cref="Step"/>, inside its host, so the game's registrations read are its own.
/// </summary>
public sealed class PlayedGame
{
    public PlayedGame(string name, GameSettings settings, int seed, string? startScene = GameScenes.Garage)
    {
        Name = name;
        Folder = Directory.CreateTempSubdirectory("tarmaris-played-" + name + "-").FullName;
        Host = new GameHost(new GameHostOptions { DataFolder = Folder, RandomSeed = seed });
        Services = new GameServices(Host, settings);
        GameScenes.Register(Host, Services);
        if (startScene is not null) Host.Scenes.LoadNow(startScene);
    }

    public string Name { get; }
    public string Folder { get; }
    public GameHost Host { get; }
    public GameServices Services { get; }
    public RealtimeClient Client => Services.Realtime.Client;
    public string SceneName => Host.Scenes.ActiveScene.Name;

    public void Act(Action work)
    {
        using var scope = Host.Enter();
        work();
    }

    public T Act<T>(Func<T> work)
    {
        using var scope = Host.Enter();
        return work();
    }

    public void Step(float dt = 1f / 60f) => Act(() => Host.Step(dt));

    /// <summary>The active (or, with <paramref name="includeInactive"/>, any) button of that name.</summary>
    public Button Button(string name, bool includeInactive = false) =>
        Host.FindObjectsOfType<Button>(includeInactive).FirstOrDefault(b => b.Name == name && !b.GameObject.IsPendingDestroy)
        ?? throw new InvalidOperationException($"{Name}: no button '{name}' in {SceneName}");

    /// <summary>Presses the button as a player would; false when it cannot be pressed.</summary>
    public bool Press(string name) => Act(() => Button(name).Click());

    public InputField Field(string name) =>
        Host.FindObjectsOfType<InputField>(includeInactive: true).First(f => f.Name == name && !f.GameObject.IsPendingDestroy);

    /// <summary>Types into a field as the keyboard would, replacing its text.</summary>
    public void Type(string field, string text) => Act(() => Field(field).Text = text);

    public T Find<T>() where T : class =>
        Host.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"{Name}: no {typeof(T).Name} in {SceneName}");

    public string LastLog(int lines = 15) => string.Join("\n", Host.Log.Entries.TakeLast(lines).Select(e => $"[{e.Level}] {e.Message}"));

    /// <summary>Frames of 1/60 s for every game until the condition holds; the network and backend answer on the wall clock, bounded.</summary>
    public static void StepUntil(Func<bool> condition, string what, params PlayedGame[] games)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > AnswerWait.Bound)
                throw new TimeoutException($"Timed out waiting for {what}. Logs:\n" + string.Join("\n---\n", games.Select(g => g.Name + " in " + g.SceneName + ":\n" + g.LastLog())));
            foreach (var g in games) g.Step();
            SpinWait.SpinUntil(() => games.Any(g => g.Host.MainThread.Pending > 0), 3);
        }
    }

    /// <summary>Some game time for everyone.</summary>
    public static void StepSeconds(float seconds, params PlayedGame[] games)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            foreach (var g in games) g.Step();
            SpinWait.SpinUntil(() => games.Any(g => g.Host.MainThread.Pending > 0), 1);
        }
    }

    public void Leave()
    {
        Act(() => Client.Disconnect());
        Services.Backend.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
