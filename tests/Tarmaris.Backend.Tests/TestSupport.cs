using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Tarmaris.Backend.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}

public sealed record Player(string Id, string Ticket);

public sealed record Answer(HttpStatusCode Status, JsonElement Body)
{
    public string Error => Body.GetProperty("error").GetString()!;
    public string Message => Body.GetProperty("errorMessage").GetString()!;
    public bool Ok => Status == HttpStatusCode.OK;
    public T As<T>() => Body.Deserialize<T>(Wire.Options)!;
}

/// <summary>A real service on a free loopback port with its own temporary data folder.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    private static readonly JsonSerializerOptions Options = Wire.Options;

    public ManualClock Clock { get; }
    public string DataFolder { get; }
    public BackendHandle Handle { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public List<string> Log { get; } = [];
    private readonly bool _ownsFolder;
    private readonly string? _contentFile;

    private TestBackend(ManualClock clock, string dataFolder, bool ownsFolder, string? contentFile)
    {
        Clock = clock;
        DataFolder = dataFolder;
        _ownsFolder = ownsFolder;
        _contentFile = contentFile;
    }

    public static async Task<TestBackend> StartAsync(ManualClock? clock = null, string? dataFolder = null, string? contentFile = null)
    {
        bool owns = dataFolder is null;
        dataFolder ??= TempFolders.Create();
        var backend = new TestBackend(clock ?? new ManualClock(new DateTimeOffset(2025, 3, 5, 12, 0, 0, TimeSpan.Zero)),
            dataFolder, owns, contentFile);
        await backend.StartServiceAsync();
        return backend;
    }

    public BackendOptions CreateOptions() => new()
    {
        DataFolder = DataFolder,
        ContentFile = _contentFile,
        Port = 0,
        Clock = Clock,
        PasswordIterations = 1000,
        Log = line => { lock (Log) Log.Add(line); },
    };

    private async Task StartServiceAsync()
    {
        Handle = await BackendHost.StartAsync(CreateOptions());
        Http = new HttpClient { BaseAddress = Handle.BaseAddress, Timeout = TimeSpan.FromSeconds(20) };
    }

    /// <summary>Stops the service and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await Handle.StopAsync();
        await StartServiceAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Handle.StopAsync();
        if (_ownsFolder) TempFolders.Delete(DataFolder);
        if (_contentFile is not null && Path.GetFileName(_contentFile).StartsWith(TestContent.Prefix, StringComparison.Ordinal))
            File.Delete(_contentFile);
    }

    public async Task<Answer> Post(string route, object? body, Player? player = null, string? idempotencyKey = null)
    {
        var content = body is null ? null : new StringContent(
            body as string ?? JsonSerializer.Serialize(body, body.GetType(), Options), Encoding.UTF8, "application/json");
        return await Send(route, content, player?.Ticket, idempotencyKey);
    }

    public async Task<Answer> Send(string route, HttpContent? content, string? ticket, string? idempotencyKey = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, route.TrimStart('/')) { Content = content };
        if (ticket is not null) request.Headers.Add(BackendNames.TicketHeader, ticket);
        if (idempotencyKey is not null) request.Headers.Add(BackendNames.IdempotencyHeader, idempotencyKey);
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        var json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return new Answer(response.StatusCode, json);
    }

    public async Task<(Player Player, LoginResult Login)> LoginDevice(string deviceId, bool create = true)
    {
        var answer = await Post(BackendRoutes.LoginDevice,
            new DeviceLoginRequest(BackendOptions.DefaultTitleId, deviceId, DeviceKind.Android, create));
        Assert.True(answer.Ok, answer.Body.ToString());
        var login = answer.As<LoginResponse>();
        return (new Player(login.Login.PlayerId, login.SessionTicket), login.Login);
    }

    /// <summary>Pays one prize-wheel spin ("PR"), which the wheel's rewards need.</summary>
    public async Task PaySpin(Player player)
    {
        var answer = await Post(BackendRoutes.SubtractCurrency, new SubtractCurrencyRequest("PR", 1), player);
        if (!answer.Ok) throw new InvalidOperationException("the spin could not be paid: " + answer.Body);
    }

    public async Task<Player> NewPlayer() => (await LoginDevice("device-" + Guid.NewGuid().ToString("N"))).Player;

    public async Task<InventoryResult> Inventory(Player player)
    {
        var answer = await Post(BackendRoutes.Inventory, new { }, player);
        Assert.True(answer.Ok, answer.Body.ToString());
        return answer.As<InventoryResult>();
    }

    public async Task<int> Balance(Player player, string code) => (await Inventory(player)).VirtualCurrency[code];

    public Task<Answer> Cloud(Player player, string function, object argument, string? idempotencyKey = null) =>
        Post(BackendRoutes.CloudFunction,
            new CloudFunctionRequest(function, JsonSerializer.SerializeToElement(argument, argument.GetType(), Options)),
            player, idempotencyKey);

    /// <summary>The seller's offer of one of its cars, which a takeover needs.</summary>
    public async Task Offer(Player seller, string instanceId, int price)
    {
        var answer = await Cloud(seller, BackendNames.OfferItem, new OfferItemArgument(instanceId, price));
        Assert.True(answer.Ok, answer.Body.ToString());
    }

    /// <summary>Raises a balance by reward grants, which are limited per call.</summary>
    public async Task Fund(Player player, string code, int amount)
    {
        int step = code switch { "CS" => 100_000, "DM" => 1000, _ => 10 };
        while (amount > 0)
        {
            int now = Math.Min(step, amount);
            var answer = await Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(now, code));
            Assert.True(answer.Ok, answer.Body.ToString());
            amount -= now;
        }
    }

    public Task<Answer> Purchase(Player player, string itemId, string currency, int price) =>
        Post(BackendRoutes.Purchase, new PurchaseRequest(itemId, currency, price), player);
}

/// <summary>Temporary data folders, removed by the test that made them.</summary>
public static class TempFolders
{
    public static string Create() => Directory.CreateTempSubdirectory("tarmaris-backend-test-").FullName;

    public static void Delete(string folder)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The shipped content with a change, written to a temporary file (removed with its backend).</summary>
public static class TestContent
{
    public const string Prefix = "tarmaris-content-";

    public static string ShippedJson()
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Tarmaris.Backend.content.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    public static System.Text.Json.Nodes.JsonNode Shipped() => System.Text.Json.Nodes.JsonNode.Parse(ShippedJson())!;

    public static string File(Action<System.Text.Json.Nodes.JsonNode> edit)
    {
        var node = Shipped();
        edit(node);
        string path = Path.Combine(Path.GetTempPath(), $"{Prefix}{Guid.NewGuid():N}.json");
        System.IO.File.WriteAllText(path, node.ToJsonString());
        return path;
    }

    /// <summary>Sets the starting balance of a currency.</summary>
    public static void Initial(System.Text.Json.Nodes.JsonNode content, string code, int amount)
    {
        foreach (var c in content["currencies"]!.AsArray())
            if ((string)c!["code"]! == code) c["initial"] = amount;
    }
}

/// <summary>A test class with its own running backend, started fresh for every test.</summary>
public abstract class BackendTest : IAsyncLifetime
{
    protected TestBackend _backend = null!;

    protected virtual Task<TestBackend> StartAsync() => TestBackend.StartAsync();

    public async Task InitializeAsync() => _backend = await StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();
}
