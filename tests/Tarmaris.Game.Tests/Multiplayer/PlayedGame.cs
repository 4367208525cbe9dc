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
        Game = new TestGame(null, new TestGameOptions
        {
            Name = name, Seed = seed, OwnProfile = true, Settings = settings, GameMadeClient = true, StartScene = startScene,
        });
    }

    public TestGame Game { get; }
    public string Name => Game.Name;
    public GameHost Host => Game.Host;
    public GameServices Services => Game.Services;
    public RealtimeClient Client => Services.Realtime.Client;
    public string SceneName => Host.Scenes.ActiveScene.Name;

    public void Act(Action work) => Game.Act(work);

    public T Act<T>(Func<T> work) => Game.Act(work);

    public void Step(float dt = 1f / 60f) => Game.Step(dt);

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


    /// <summary>Frames of 1/60 s for every game until the condition holds; the network and backend answer on the wall clock, bounded.</summary>
    public static void StepUntil(Func<bool> condition, string what, params PlayedGame[] games) =>
        Pump.Until(condition, what, games.Select(g => g.Game).ToArray());

    /// <summary>Some game time for everyone.</summary>
    public static void StepSeconds(float seconds, params PlayedGame[] games) =>
        Pump.Frames((int)MathF.Ceiling(seconds * 60f), TimeSpan.FromMilliseconds(1), games.Select(g => g.Game).ToArray());

    public void Leave() => Game.Dispose();
}
