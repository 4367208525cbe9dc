using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.Common;
using Tarmaris.Game.Scenes.Garage;

namespace Tarmaris.Game.Tests.Backend;

/// <summary>A showroom stand-in: a model anchor with one model, the merged ids, and a count of free-car resets.</summary>
public sealed class FakeShowroom : IShowroom
{
    public FakeShowroom(GameHost host)
    {
        Holder = host.CreateObject("CarHolder");
        host.CreateObject("ShownCar", Holder.Transform);
    }

    public GameObject Holder { get; }
    public List<string> Names { get; } = new();
    public int FreeCarShown { get; private set; }
    public bool IsAlive => GameObject.Exists(Holder);
    public Transform? CarHolder => Holder.Transform;
    public IReadOnlyList<string> CarNames => Names;

    public void UpdateCarList()
    {
        foreach (var item in PlayfabManager.instance?.ownedCars ?? Array.Empty<ItemInstance>())
            if (!Names.Contains(item.ItemId)) Names.Add(item.ItemId);
    }

    public void ShowFreeCar() => FreeCarShown++;
}

public sealed class FakeWheel : IPrizeWheel
{
    public int Tries = -1;
    public int Refreshes;
    public bool IsAlive { get; set; } = true;
    public int tries { set => Tries = value; }
    public void InteractableSpin() => Refreshes++;
}

/// <summary>
/// One player's game: a host with the account screens of the menu (and the open world's HUD), on a library
/// client that talks to the fixture's service through a <see cref="GatedHandler"/>.
/// </summary>
public sealed class AccountRig : IDisposable
{
    private readonly List<string> _opened = new();

    /// <param name="wholeScenes">The game's real scenes in full (clock and probe on the fixture's service) instead of the account screens alone.</param>
    public AccountRig(ServiceFixture service, string? dataFolder = null, string appVersion = "1.0", bool start = true, bool wholeScenes = false)
    {
        Game = new TestGame(service.Services, new TestGameOptions
        {
            DataFolder = dataFolder,
            AppVersion = appVersion,
            LinkOpener = _opened.Add,
            // Answers come on the wall clock; no game time passes while the rig waits for them.
            Frame = 0f,
            Settings = wholeScenes ? null : new GameSettings(),
            Scenes = wholeScenes ? null : AccountScenes,
        });
        if (start) Load(GameScenes.Garage);
    }

    private static void AccountScenes(GameHost host, GameServices services)
    {
        host.Scenes.Add(GameScenes.Garage, h =>
        {
            var ctx = new SceneContext(h, services, GameScenes.Garage);
            new GarageBase().Build(ctx);
            new AccountScreens().Build(ctx);
        });
        host.Scenes.Add(GameScenes.City, h =>
        {
            var ctx = new SceneContext(h, services, GameScenes.City);
            PlaceholderWorld.BuildWorld(ctx);
            new AccountHud().Build(ctx);
        });
    }

    public TestGame Game { get; }
    public GameHost Host => Game.Host;
    public GatedHandler Http => Game.Http!;
    public BackendClient Client => Game.Backend;
    public Tarmaris.Realtime.Client.RealtimeClient Realtime => Game.Client;
    public PlayfabManager Manager { get; private set; } = null!;
    public AccountWindows Windows => Manager.GetComponent<AccountWindows>()!;
    public IReadOnlyList<string> OpenedLinks => _opened;

    /// <summary>Loads a scene now; its backend client wakes, registers and sends its device login.</summary>
    public PlayfabManager Load(string scene)
    {
        Game.Load(scene);
        Manager = Host.FindObjectOfType<PlayfabManager>()!;
        return Manager;
    }

    /// <summary>Steps frames without game time passing until the condition holds (answers come on the wall clock).</summary>
    public void Pump(Func<bool> until, string what) => Game.Until(until, what);

    /// <summary>Steps until every request sent so far has been answered and its answer handled.</summary>
    public void Settle() => TestGame.Settle(Game);

    /// <summary>Logs in and waits for the wallet and owned items of that login.</summary>
    public AccountRig LoggedIn()
    {
        Pump(() => Manager.playfabInitilized, "the device login");
        Settle();
        return this;
    }

    public string ErrorText => Manager.universalErrorMessage!.Value;
    public bool ErrorShown => Manager.universalErrorMessageUI!.ActiveSelf;

    /// <summary>
    /// A refusal as the player and the maintainer see it: the panel in the player's words (<paramref name="shown"/>,
    /// when given), the log with the operation in front of the same words.
    /// </summary>
    public void AssertRefused(string operation, string? shown = null)
    {
        if (shown is not null) Assert.Equal(shown, ErrorText);
        Assert.DoesNotContain(" failed", ErrorText);
        Assert.True(Host.Log.Contains($"{operation} failed: {ErrorText}"), $"the log has no '{operation} failed: {ErrorText}'");
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Game tests against the service: one service per class.</summary>
public abstract class BackendTest : IClassFixture<ServiceFixture>
{
    protected BackendTest(ServiceFixture service) => Service = service;

    protected ServiceFixture Service { get; }
}
