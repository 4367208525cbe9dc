using System.Diagnostics;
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
    public async Task Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > AnswerWait.Bound) throw new TimeoutException("waited in vain for " + what);
            await Task.Delay(2);
            Host.Step(0f);
        }
    }
}

/// <summary>The backend service on a free loopback port with a temporary database.</summary>
public class BackendServiceFixture : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarmaris-showroom-" + Guid.NewGuid().ToString("N"));
    private BackendHandle? _handle;

    public Uri Address => _handle!.BaseAddress;

    /// <summary>The content the service sells from; null for the shipped one.</summary>
    protected virtual string? Content => null;

    public async Task InitializeAsync()
    {
        string? contentFile = null;
        if (Content is { } content)
        {
            Directory.CreateDirectory(_folder);
            contentFile = Path.Combine(_folder, "content.json");
            await File.WriteAllTextAsync(contentFile, content);
        }
        _handle = await BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = _folder, Port = 0, JoinExisting = false, PasswordIterations = 1000, ContentFile = contentFile,
        });
    }

    public async Task DisposeAsync()
    {
        if (_handle is not null) await _handle.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A client on the game's main thread, logged in as a new guest.</summary>
    internal async Task<BackendClient> NewPlayerAsync(GameHost host)
    {
        var client = new BackendClient(new BackendSettings { ServiceAddress = Address, TitleId = BackendOptions.DefaultTitleId }, host.MainThread.Post);
        var done = new TaskCompletionSource<bool>();
        client.LoginWithDeviceId(DeviceKind.Android, "device-" + Guid.NewGuid().ToString("N"), true,
            _ => done.TrySetResult(true), e => done.TrySetException(new InvalidOperationException(e.Report)));
        await Pump(host, done.Task);
        return client;
    }

    /// <summary>Raises a balance straight in the database, as an operator would: reward grants are budgeted.</summary>
    internal void Fund(BackendClient client, string code, int amount)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(_folder, BackendOptions.DatabaseFileName)};Pooling=False;Default Timeout=20");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE balances SET amount = amount + $n WHERE player_id = $p AND currency = $c";
        cmd.Parameters.AddWithValue("$n", amount);
        cmd.Parameters.AddWithValue("$p", client.PlayerId);
        cmd.Parameters.AddWithValue("$c", code);
        if (cmd.ExecuteNonQuery() != 1) throw new InvalidOperationException($"no {code} balance for {client.PlayerId}");
    }

    private static async Task Pump(GameHost host, Task task)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (clock.Elapsed > AnswerWait.Bound) throw new TimeoutException("the backend did not answer");
            await Task.Delay(2);
            host.Step(0f);
        }
        await task;
    }
}
