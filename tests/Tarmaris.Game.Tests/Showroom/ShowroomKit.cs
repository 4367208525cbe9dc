using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.Garage;
using Tarmaris.Game.Showroom;

namespace Tarmaris.Game.Tests.Showroom;

/// <summary>
/// The player's backend state as the showroom sees it. Without a client, a test hands out owned-items answers
/// itself; with one, the refreshes ask the real service.
/// </summary>
internal sealed class TestPlayer : IShowroomPlayer
{
    private List<ItemInstance> _owned = new();

    /// <summary>The logged-in client the refreshes go to; none for answers handed out by the test.</summary>
    public BackendClient? Client { get; set; }

    public object? OwnedItemsList => _owned;
    public bool OwnedItemsKnown => OwnedAnswers > 0;
    public IReadOnlyList<OwnedItem> OwnedItems => _owned.Select(i => new OwnedItem(i.ItemId, i.ItemInstanceId)).ToList();
    public string? PFinstanceID { get; set; }
    public int CarRefreshes { get; private set; }
    public int WalletRefreshes { get; private set; }
    public int OwnedAnswers { get; private set; }
    public IReadOnlyDictionary<string, int> Wallet { get; private set; } = new Dictionary<string, int>();
    public List<BackendError> Errors { get; } = new();
    public List<string> Banners { get; } = new();

    /// <summary>An owned-items answer with these (item id, instance id) pairs, in order.</summary>
    public void Answer(params (string Id, string Instance)[] items)
    {
        _owned = items.Select(i => new ItemInstance(i.Id, i.Instance, i.Id, DateTime.UnixEpoch)).ToList();
        OwnedAnswers++;
    }

    public void Answer(params string[] ids) => Answer(ids.Select(id => (id, "inst-" + id)).ToArray());

    public void GetCars()
    {
        CarRefreshes++;
        Client?.GetUserInventory(r => { _owned = r.Inventory.ToList(); OwnedAnswers++; }, Errors.Add);
    }

    public void GetVirtualCurrencies()
    {
        WalletRefreshes++;
        Client?.GetUserInventory(r => Wallet = r.VirtualCurrency, Errors.Add);
    }

    public void OnError(BackendError error) => Errors.Add(error);

    public void Banner(string text) => Banners.Add(text);
}

/// <summary>The Garage's base, showroom and store pieces built headless around a <see cref="TestPlayer"/>.</summary>
internal sealed class ShowroomScene
{
    public ShowroomScene(TestPlayer? player = null, Action<GameHost>? beforeLoad = null)
    {
        Host = new GameHost(new GameHostOptions { RandomSeed = 3 });
        Player = player ?? new TestPlayer();
        var client = new BackendClient(new BackendSettings { ServiceAddress = new Uri("http://127.0.0.1:9/") }, Host.MainThread.Post);
        var services = new GameServices(Host, new GameSettings(), client);
        Host.Scenes.Add(GameScenes.Garage, h =>
        {
            var ctx = new SceneContext(h, services, GameScenes.Garage);
            ctx.Put(SceneKeys.ShowroomPlayer, Player);
            new GarageBase().Build(ctx);
            new ShowroomPiece().Build(ctx);
            new StorePiece().Build(ctx);
        });
        beforeLoad?.Invoke(Host);
        Host.Scenes.LoadNow(GameScenes.Garage);
        Display = Host.FindObjectOfType<CarDisplay>()!;
        Changer = Host.FindObjectOfType<ScriptableObjectChanger>()!;
    }

    public GameHost Host { get; }
    public TestPlayer Player { get; }
    public CarDisplay Display { get; }
    public ScriptableObjectChanger Changer { get; }

    /// <summary>Sends the showroom's and the store's purchases and the player's refreshes through a logged-in client.</summary>
    public void UseBackend(BackendClient client)
    {
        Player.Client = client;
        Display.backend = client;
        foreach (var offer in Host.FindObjectsOfType<StoreOffer>(includeInactive: true)) offer.backend = client;
        Host.FindObjectOfType<StoreWindow>(includeInactive: true)!.backend = client;
    }

    public Button ButtonNamed(string name) =>
        Host.Objects.First(o => o.Name == name && !o.IsDestroyed && o.GetComponent<Button>() is not null).GetComponent<Button>()!;

    public Button TryControl => Display.tryButton!.GetComponentInChildren<Button>(includeInactive: true)!;

    /// <summary>Which of the five button objects show: purchase, diamond-only, event-only, select, try.</summary>
    public string Row()
    {
        static char On(GameObject? g) => g is { ActiveSelf: true } ? '1' : '0';
        var d = Display;
        return $"{On(d.purchaseButtons)}{On(d.diamondBuyButton)}{On(d.eventOnlyButton)}{On(d.selectButton)}{On(d.tryButton)}";
    }

    /// <summary>Presses the previous (-1) or next (+1) arrow.</summary>
    public void Browse(int direction) => ButtonNamed(direction < 0 ? "PreviousCar" : "NextCar").Click();

    public void ShowIndex(int index) => Changer.ChangeScriptableObject(index - Changer.currentIndex);

    /// <summary>Runs zero-length frames (answers are handled, game time stands) until the condition holds.</summary>
    public void Until(Func<bool> condition, string what) => Pump.Until(condition, what, 0f, Host);
}

/// <summary>The backend service, with players whose answers come on a showroom's main thread.</summary>
public class BackendServiceFixture : ServiceFixture
{
    /// <summary>The content the service sells from; null for the shipped one.</summary>
    protected virtual string? Content => null;

    protected override LocalServicesOptions Options => new() { Content = Content };

    public Uri Address => Handle.BaseAddress;

    /// <summary>A client on the game's main thread, logged in as a new guest.</summary>
    internal async Task<BackendClient> NewPlayerAsync(GameHost host)
    {
        var client = NewClient(host.MainThread.Post);
        var done = new TaskCompletionSource<bool>();
        client.LoginWithDeviceId(DeviceKind.Android, "device-" + Guid.NewGuid().ToString("N"), true,
            _ => done.TrySetResult(true), e => done.TrySetException(new InvalidOperationException(e.Report)));
        Pump.Until(() => done.Task.IsCompleted, "the backend's login answer", 0f, host);
        await done.Task;
        return client;
    }

    /// <summary>Raises a balance straight in the database, as an operator would: reward grants are budgeted.</summary>
    internal void Fund(BackendClient client, string code, int amount) => Fund(client.PlayerId!, code, amount);
}
