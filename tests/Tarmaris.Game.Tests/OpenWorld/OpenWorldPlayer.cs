using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Tests.Backend;
using Tarmaris.Packages.OnFoot;
using Tarmaris.Packages.VehicleEntry;
using Tarmaris.Packages.Vehicles;

namespace Tarmaris.Game.Tests.OpenWorld;

/// <summary>
/// One player's whole game, every scene built from its pieces, on the fixtures' backend service and realtime
/// server. It presses the controls a player presses: pointer taps on buttons (only where the button is the topmost
/// thing under the pointer) and held keys, frame by frame.
/// </summary>
public sealed class OpenWorldPlayer : IDisposable
{
    public const float Frame = 1f / 60f;

    public OpenWorldPlayer(ServiceFixture service, int realtimePort, int seed = 5)
    {
        Game = new TestGame(service.Services, new TestGameOptions
        {
            Seed = seed,
            Settings = service.GameSettings() with { RealtimePort = realtimePort },
            Frame = Frame,
            HoldTimeWhileWebWaits = true,
        });
    }

    public TestGame Game { get; }
    public GameHost Host => Game.Host;
    public GameServices Services => Game.Services;
    public Tarmaris.Backend.BackendClient Backend => Game.Backend;
    public string Scene => Host.Scenes.ActiveScene.Name;

    public VehicleScene Cars => VehicleScene.For(Host);
    public OnFootPlayer? Walker => VehicleEntrySystem.For(Host).ActivePlayer;

    /// <summary>
    /// Frames of game time until the condition holds; answers from the services come on the wall clock. While a web
    /// request is out (the connection probe) no game time passes, so a loaded machine's slow answer is not overtaken
    /// by the probe's give-up, which counts frame time.
    /// </summary>
    public void Until(Func<bool> condition, string what, float maxGameSeconds = 60f) =>
        Pump.Until(condition, what, [Game.Stepped],
            () => $"realtime: {Services.Realtime.Client.State}, in room {Services.Realtime.Client.CurrentRoom?.Name}",
            maxGameSeconds);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.Step(Frame);
    }

    public T Named<T>(string name) where T : Component =>
        Host.FindObjectsOfType<T>(includeInactive: true).Where(c => c.Name == name && !c.GameObject.IsPendingDestroy)
            .OrderByDescending(c => c.GameObject.ActiveInHierarchy).FirstOrDefault()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} named '{name}' in {Scene}");

    public bool Shown(string name) => Host.FindObjectsOfType<Component>().Any(c => c.Name == name && c.GameObject.ActiveInHierarchy);

    /// <summary>What the pointer would hit at the centre of <paramref name="c"/>.</summary>
    public Graphic? TopmostAt(Component c) => Host.Ui.HitTest(Host.Ui.ScreenCenterOf(c));

    /// <summary>Taps a button with the pointer: it must be shown, usable and the topmost thing at its centre.</summary>
    public void Tap(string buttonName) => Tap(Named<Button>(buttonName));

    public void Tap(Button button)
    {
        var buttonName = button.Name;
        Assert.True(button.GameObject.ActiveInHierarchy && button.IsUsable, $"{buttonName} is not there to be pressed");
        var hit = TopmostAt(button);
        Assert.True(hit is not null && hit.GetComponentInParent<Button>() == button,
            $"{buttonName} is covered by {hit?.GameObject.Name ?? "nothing"} ({hit?.GetComponentInParent<Canvas>()?.Name})");
        Host.Input.SetPointer(Host.Ui.ScreenCenterOf(button));
        Host.Step(Frame);
        Host.Input.SetButton(0, true);
        Host.Step(Frame);
        Host.Input.SetButton(0, false);
        Host.Step(Frame);
    }

    /// <summary>Holds a key for the frames until the condition holds (or the time runs out), then lets go.</summary>
    public void Hold(Key key, Func<bool> until, string what, float maxGameSeconds = 30f, Action? eachFrame = null)
    {
        Host.Input.SetKey(key, true);
        try
        {
            Until(() =>
            {
                eachFrame?.Invoke();
                return until();
            }, what, maxGameSeconds);
        }
        finally
        {
            Host.Input.SetKey(key, false);
        }
        Frames(2);
    }

    public void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step(Frame);
        Host.Input.SetKey(key, false);
        Host.Step(Frame);
    }

    /// <summary>Steers with A and D towards a point on the ground while W is held by the caller.</summary>
    public void SteerTowards(CarController car, Vector3 target)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation);
        var to = target - car.Transform.Position;
        var cross = forward.X * to.Z - forward.Z * to.X;
        var angle = MathF.Atan2(-cross, Vector3.Dot(forward with { Y = 0 }, to with { Y = 0 }));
        Host.Input.SetKey(Key.D, angle > 0.05f);
        Host.Input.SetKey(Key.A, angle < -0.05f);
    }

    public void ReleaseSteering()
    {
        Host.Input.SetKey(Key.A, false);
        Host.Input.SetKey(Key.D, false);
    }

    /// <summary>The gold balance the HUD shows.</summary>
    public int GoldShown => int.Parse(PlayfabManager.instance!.goldText[0].Value, System.Globalization.CultureInfo.InvariantCulture);

    public CharacterCamera CharacterCamera => Host.FindWithTag("CharacterCam")!.GetComponentInChildren<CharacterCamera>()!;

    public void Dispose()
    {
        Game.Dispose();
    }
}
