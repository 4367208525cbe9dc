using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes;
using Tarmaris.Game.Scenes.Common;
using Tarmaris.Game.Scenes.Garage;

namespace Tarmaris.Game.Tests.Backend;

/// <summary>The real backend service on a free loopback port with its own temporary data folder.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    private readonly ConcurrentQueue<string> _log = new();
    private string _folder = "";

    public BackendHandle Handle { get; private set; } = null!;

    public IEnumerable<string> ServiceLog => _log;

    /// <summary>
    /// The code in the last recovery mail to an address, read from the .eml file the service wrote into its outbox
    /// folder, as a host without a mail relay reads it. Delivery runs beside the request, so this waits for the file.
    /// </summary>
    public string RecoveryCode(string email)
    {
        var outbox = Path.Combine(_folder, "outbox");
        string? Code()
        {
            var mail = (Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.eml") : [])
                .Order(StringComparer.Ordinal).Select(f => MimeKit.MimeMessage.Load(f))
                .LastOrDefault(m => m.To.Mailboxes.Any(a => a.Address == email));
            if (mail?.TextBody is not { } body) return null;
            var start = body.IndexOf("within an hour: ", StringComparison.Ordinal) + "within an hour: ".Length;
            return body[start..body.IndexOf('\n', start)].Trim();
        }
        string? code = null;
        if (!SpinWait.SpinUntil(() => (code = Code()) is not null, AnswerWait.Bound))
            throw new TimeoutException($"no recovery mail to {email} in {outbox}");
        return code!;
    }

    /// <summary>Raises a balance straight in the database, as an operator would: reward grants are budgeted.</summary>
    public void Fund(string playerId, string code, int amount)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(_folder, BackendOptions.DatabaseFileName)};Pooling=False;Default Timeout=20");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE balances SET amount = amount + $n WHERE player_id = $p AND currency = $c";
        cmd.Parameters.AddWithValue("$n", amount);
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$c", code);
        if (cmd.ExecuteNonQuery() != 1) throw new InvalidOperationException($"no {code} balance for {playerId}");
    }

    public async Task InitializeAsync()
    {
        _folder = Directory.CreateTempSubdirectory("tarmaris-game-backend-").FullName;
        Handle = await BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = _folder,
            Port = 0,
            JoinExisting = false,
            PasswordIterations = 1000,
            Log = _log.Enqueue,
        });
    }

    public async Task DisposeAsync()
    {
        await Handle.StopAsync();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    public BackendClient NewClient(Action<Action> post, HttpMessageHandler? handler = null) =>
        new(new BackendSettings { ServiceAddress = Handle.BaseAddress, TitleId = BackendOptions.DefaultTitleId, Timeout = AnswerWait.Bound },
            post, handler ?? new HttpClientHandler());

    /// <summary>A player made straight through the library, outside any game: its client and id.</summary>
    public async Task<(BackendClient Client, string Id)> NewPlayerAsync(string? displayName = null)
    {
        var client = NewClient(a => a());
        var login = await Call<LoginResult>((ok, fail) =>
            client.LoginWithDeviceId(DeviceKind.Android, Guid.NewGuid().ToString("N"), true, ok, fail));
        if (displayName is not null)
            await Call<DisplayNameResult>((ok, fail) => client.UpdateUserTitleDisplayName(displayName, ok, fail));
        return (client, login.PlayerId);
    }

    /// <summary>Awaits one library request whose callbacks run on the pool thread.</summary>
    public static Task<T> Call<T>(Action<Action<T>, Action<BackendError>> send)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        send(done.SetResult, e => done.SetException(new InvalidOperationException(e.Report)));
        return done.Task.WaitAsync(AnswerWait.Bound);
    }
}

/// <summary>
/// Sits between the library and the service: counts the requests per route, and can hold or fail the next
/// requests of a route, so a test decides when (and how) the service answers.
/// </summary>
public sealed class GatedHandler : DelegatingHandler
{
    private readonly ConcurrentDictionary<string, int> _counts = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Gate>> _gates = new();
    private int _inFlight;
    private int _completed;

    public GatedHandler() : base(new HttpClientHandler()) { }

    public int InFlight => Volatile.Read(ref _inFlight);
    public int Completed => Volatile.Read(ref _completed);

    public int Count(string route) => _counts.GetValueOrDefault(route.TrimStart('/'));

    /// <summary>The next request of the route waits until the returned gate is opened.</summary>
    public Gate Hold(string route) => Enqueue(route, new Gate(fail: false));

    /// <summary>The next request of the route fails as if the service could not be reached.</summary>
    public void FailNext(string route) => Enqueue(route, new Gate(fail: true)).Open();

    /// <summary>The next request of the route finds nothing listening: the connection is refused.</summary>
    public void RefuseNext(string route) => Enqueue(route, new Gate(fail: true) { Refuses = true }).Open();

    private Gate Enqueue(string route, Gate gate)
    {
        _gates.GetOrAdd(route.TrimStart('/'), _ => new ConcurrentQueue<Gate>()).Enqueue(gate);
        return gate;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var route = request.RequestUri!.AbsolutePath.TrimStart('/');
        Interlocked.Increment(ref _inFlight);
        _counts.AddOrUpdate(route, 1, (_, n) => n + 1);
        try
        {
            if (_gates.TryGetValue(route, out var queue) && queue.TryDequeue(out var gate))
            {
                await gate.Opened.WaitAsync(AnswerWait.Bound, cancellationToken);
                if (gate.Refuses)
                    throw new HttpRequestException("Connection refused (127.0.0.1:1)", new System.Net.Sockets.SocketException(111));
                if (gate.Fails)
                    return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable)
                    {
                        Content = new StringContent("""{"error":"ServiceUnavailable","errorMessage":"The backend is down for a moment"}""",
                            Encoding.UTF8, "application/json"),
                    };
            }
            return await base.SendAsync(request, cancellationToken);
        }
        finally
        {
            Interlocked.Increment(ref _completed);
            Interlocked.Decrement(ref _inFlight);
        }
    }

    public sealed class Gate(bool fail)
    {
        private readonly TaskCompletionSource _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool Fails { get; } = fail;
        public bool Refuses { get; init; }
        public Task Opened => _opened.Task;
        public void Open() => _opened.TrySetResult();
    }
}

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
    private int _posted;
    private readonly List<string> _opened = new();

    /// <param name="wholeScenes">The game's real scenes in full (clock and probe on the fixture's service) instead of the account screens alone.</param>
    public AccountRig(ServiceFixture service, string? dataFolder = null, string appVersion = "1.0", bool start = true, bool wholeScenes = false)
    {
        Host = new GameHost(new GameHostOptions { DataFolder = dataFolder, AppVersion = appVersion, LinkOpener = _opened.Add });
        Http = new GatedHandler();
        Client = service.NewClient(a =>
        {
            // Counted once queued: a count seen while the queue still looks empty would let Settle end before it.
            Host.MainThread.Post(a);
            Interlocked.Increment(ref _posted);
        }, Http);
        var settings = wholeScenes
            ? new GameSettings { TimeEndpoint = service.Handle.TimeAddress.ToString(), ProbeAddress = service.Handle.HealthAddress.ToString() }
            : new GameSettings();
        var services = new GameServices(Host, settings, Client);
        Realtime = services.Realtime.Client;
        if (wholeScenes)
        {
            GameScenes.Register(Host, services);
            if (start) Load(GameScenes.Garage);
            return;
        }
        Host.Scenes.Add(GameScenes.Garage, h =>
        {
            var ctx = new SceneContext(h, services, GameScenes.Garage);
            new GarageBase().Build(ctx);
            new AccountScreens().Build(ctx);
        });
        Host.Scenes.Add(GameScenes.City, h =>
        {
            var ctx = new SceneContext(h, services, GameScenes.City);
            PlaceholderWorld.BuildWorld(ctx);
            new AccountHud().Build(ctx);
        });
        if (start) Load(GameScenes.Garage);
    }

    public GameHost Host { get; }
    public GatedHandler Http { get; }
    public BackendClient Client { get; }
    public Tarmaris.Realtime.Client.RealtimeClient Realtime { get; }
    public PlayfabManager Manager { get; private set; } = null!;
    public AccountWindows Windows => Manager.GetComponent<AccountWindows>()!;
    public IReadOnlyList<string> OpenedLinks => _opened;

    /// <summary>Loads a scene now; its backend client wakes, registers and sends its device login.</summary>
    public PlayfabManager Load(string scene)
    {
        Host.Scenes.LoadNow(scene);
        Manager = Host.FindObjectOfType<PlayfabManager>()!;
        return Manager;
    }

    /// <summary>Steps frames without game time passing until the condition holds (answers come on the wall clock).</summary>
    public void Pump(Func<bool> until, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed > AnswerWait.Bound) throw new TimeoutException("Timed out waiting for " + what);
            Host.Step(0f);
            Thread.Yield();
        }
    }

    /// <summary>Steps until every request sent so far has been answered and its answer handled.</summary>
    public void Settle()
    {
        bool Quiet() => Http.InFlight == 0 && Volatile.Read(ref _posted) >= Http.Completed && Host.MainThread.Pending == 0;
        // A handled answer may send the next request (chains of three in a car trade): settle until a frame after
        // the answers sends nothing more.
        for (int i = 0; i < 20; i++)
        {
            Pump(Quiet, "the answers");
            var answered = Http.Completed;
            Host.Step(0f);
            if (Http.InFlight == 0 && Http.Completed == answered && Host.MainThread.Pending == 0) return;
        }
        throw new TimeoutException("the answers kept sending further requests");
    }

    /// <summary>Logs in and waits for the wallet and owned items of that login.</summary>
    public AccountRig LoggedIn()
    {
        Pump(() => Manager.playfabInitilized, "the device login");
        Settle();
        return this;
    }

    public static string TextOf(Text? t) => t!.Value;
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

    public void Dispose() => Client.Dispose();
}

/// <summary>Game tests against the service: one service per class.</summary>
public abstract class BackendTest : IClassFixture<ServiceFixture>
{
    protected BackendTest(ServiceFixture service) => Service = service;

    protected ServiceFixture Service { get; }
}
