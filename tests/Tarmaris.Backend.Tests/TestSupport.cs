/*
 * Starts a real service through BackendHost and lets tests drive it over HTTP, read or change its
 * SQLite file directly, and move its clock. A class derived from BackendTest gets a TestBackend
 * before each test and has it disposed afterwards. StartAsync settles folder, clock and content
 * file; StartServiceAsync then builds the options and sets Handle and Http, and RestartAsync
 * repeats that step on the same folder. Requests go through Post and Send, which return an Answer
 * whatever the status, and LoginDevice yields the Player whose ticket later calls carry.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Tarmaris.Backend.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    /// <summary>
    /// Only the wall clock is replaced: timers and timestamps taken from this TimeProvider still
    /// run on real time, so Advance does not fire them.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}

public sealed record Player(string Id, string Ticket);

/// <summary>
/// An empty response leaves Body undefined, and then Error, Message and As throw instead of
/// returning null. Check Status or Ok first where a body is not certain.
/// </summary>
public sealed record Answer(HttpStatusCode Status, JsonElement Body)
{
    public string Error => Body.GetProperty("error").GetString()!;
    public string Message => Body.GetProperty("errorMessage").GetString()!;
    /// <summary>
    /// Only status 200 counts; another success code such as 204 gives false.
    /// </summary>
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
    /// <summary>
    /// RestartAsync disposes this client and makes another for the new address, so read the
    /// property anew after a restart instead of keeping the client.
    /// </summary>
    public HttpClient Http { get; private set; } = null!;
    // Appended from the service's request threads; read only through LogLines.
    private readonly List<string> _log = [];
    /// <summary>
    /// True only when StartAsync made the folder itself. A folder passed in by the caller outlives
    /// this backend, so a second one can be started on the same data.
    /// </summary>
    private readonly bool _ownsFolder;
    private readonly string? _contentFile;

    private TestBackend(ManualClock clock, string dataFolder, bool ownsFolder, string? contentFile)
    {
        Clock = clock;
        DataFolder = dataFolder;
        _ownsFolder = ownsFolder;
        _contentFile = contentFile;
    }

    /// <summary>
    /// Without a clock of its own the test gets one fixed at noon UTC, which stands still until the
    /// test moves it.
    /// </summary>
    public static async Task<TestBackend> StartAsync(ManualClock? clock = null, string? dataFolder = null, string? contentFile = null)
    {
        bool owns = dataFolder is null;
        dataFolder ??= TempFolders.Create();
        var backend = new TestBackend(clock ?? new ManualClock(new DateTimeOffset(2025, 3, 5, 12, 0, 0, TimeSpan.Zero)),
            dataFolder, owns, contentFile);
        await backend.StartServiceAsync();
        return backend;
    }

    /// <summary>Password hash rounds of the next start (few, so tests run fast).</summary>
    public int PasswordIterations { get; set; } = 1000;

    /// <summary>Mail settings of the next start; by default mails land in the outbox folder.</summary>
    public MailSettings Mail { get; set; } = new();

    /// <summary>
    /// Called at each start, so a changed PasswordIterations or Mail takes effect with the next
    /// RestartAsync, not in the running service. Port 0 lets the system choose a free port, which
    /// StartServiceAsync learns from Handle.BaseAddress. The Log callback takes the same lock as
    /// LogLines; without it a copy could be made while the list is changing.
    /// </summary>
    public BackendOptions CreateOptions() => new()
    {
        DataFolder = DataFolder,
        ContentFile = _contentFile,
        Port = 0,
        Clock = Clock,
        PasswordIterations = PasswordIterations,
        Mail = Mail,
        Log = line => { lock (_log) _log.Add(line); },
    };

    /// <summary>A copy of the service's log so far, taken while no request thread is appending.</summary>
    public List<string> LogLines()
    {
        lock (_log)
            return [.. _log];
    }

    private async Task StartServiceAsync()
    {
        Handle = await BackendHost.StartAsync(CreateOptions());
        Http = new HttpClient { BaseAddress = Handle.BaseAddress, Timeout = TimeSpan.FromSeconds(20) };
    }

    /// <summary>Stops the service and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        // The old service has to be fully stopped before the new one opens the same database.
        // Clock and log carry over, so LogLines also holds the lines from before the restart.
        Http.Dispose();
        await Handle.StopAsync();
        await StartServiceAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The service stops before its folder is deleted, since it works on the files in it.
        await Handle.StopAsync();
        if (_ownsFolder) TempFolders.Delete(DataFolder);
        // Only files named with the prefix that TestContent.File gives are deleted; a content file
        // from elsewhere stays. The file is kept until now because a restart needs it again.
        if (_contentFile is not null && Path.GetFileName(_contentFile).StartsWith(TestContent.Prefix, StringComparison.Ordinal))
            File.Delete(_contentFile);
    }

    public async Task<Answer> Post(string route, object? body, Player? player = null, string? idempotencyKey = null)
    {
        // A string body goes out unchanged, so a test can send malformed JSON; any other object is
        // serialized by its runtime type, and null sends no content at all.
        var content = body is null ? null : new StringContent(
            body as string ?? JsonSerializer.Serialize(body, body.GetType(), Options), Encoding.UTF8, "application/json");
        return await Send(route, content, player?.Ticket, idempotencyKey);
    }

    public async Task<Answer> Send(string route, HttpContent? content, string? ticket, string? idempotencyKey = null)
    {
        // A path with a leading slash would be resolved from the host root and drop any path in
        // BaseAddress, so the slash is cut off.
        using var request = new HttpRequestMessage(HttpMethod.Post, route.TrimStart('/')) { Content = content };
        if (ticket is not null) request.Headers.Add(BackendNames.TicketHeader, ticket);
        if (idempotencyKey is not null) request.Headers.Add(BackendNames.IdempotencyHeader, idempotencyKey);
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // Clone detaches the element from its JsonDocument, so the Answer does not depend on the
        // document. Text that is not JSON throws here.
        var json = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return new Answer(response.StatusCode, json);
    }

    public async Task<(Player Player, LoginResult Login)> LoginDevice(string deviceId, bool create = true)
    {
        var answer = await Post(BackendRoutes.LoginDevice,
            new DeviceLoginRequest(BackendOptions.DefaultTitleId, deviceId, DeviceKind.Android, create));
        // A refused login fails the test at this point; to examine a refusal, post to the route
        // directly.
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

    /// <summary>
    /// The random device id gives each call a player of its own, also when several are made in one
    /// test.
    /// </summary>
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

    /// <summary>
    /// Raises a balance straight in the database, as an operator would: reward grants are budgeted, so they
    /// cannot fund a test's purchases.
    /// </summary>
    public Task Fund(Player player, string code, int amount)
    {
        // Pooling is off so that disposing the connection really closes the file, which would
        // otherwise stay open while the folder is deleted. The timeout lets the update wait up to
        // 20 s for a lock the service holds.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(DataFolder, BackendOptions.DatabaseFileName)};Pooling=False;Default Timeout=20");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE balances SET amount = amount + $amount WHERE player_id = $player AND currency = $code";
        command.Parameters.AddWithValue("$amount", amount);
        command.Parameters.AddWithValue("$player", player.Id);
        command.Parameters.AddWithValue("$code", code);
        // The update adds to an existing row, so a balance of 50 funded with 200 becomes 250. A
        // player without a row for that currency would match nothing, and this check reports it.
        Assert.Equal(1, command.ExecuteNonQuery());
        return Task.CompletedTask;
    }

    /// <summary>
    /// The mails in the data folder's outbox, oldest first, once at least <paramref name="expected"/> are there and
    /// the service has marked them delivered (delivery runs beside the request that queued them).
    /// </summary>
    public async Task<List<(string Path, MimeKit.MimeMessage Mail)>> OutboxMails(int expected)
    {
        string folder = Path.Combine(DataFolder, "outbox");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            // The folder may not exist before the first mail. The ordinal sort puts the mails in
            // order by file name, so "oldest first" rests on how the files are named.
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.eml").Order(StringComparer.Ordinal).ToList() : [];
            bool marked = Count("SELECT COUNT(*) FROM mail_outbox WHERE delivered_utc IS NULL") == 0;
            // Both conditions are needed, as a mail file can be there before its row is marked.
            // More mails than expected are returned too, so a test that wants an exact number must
            // check the count.
            if (files.Count >= expected && marked)
                return files.Select(f => (f, MimeKit.MimeMessage.Load(f))).ToList();
            // The time limit is tested after a look at the folder, so at least one look is made;
            // the exception carries the last five log lines to explain a missing mail.
            if (waited.Elapsed > TimeSpan.FromSeconds(15))
                throw new TimeoutException($"{files.Count} of {expected} mails in {folder}; log: {string.Join(" | ", LogLines().TakeLast(5))}");
            await Task.Delay(20);
        }
    }

    /// <summary>Changes the database file behind the service's back, as an operator or an older version would.</summary>
    public void Exec(string sql, params (string Name, object Value)[] args) =>
        OnFile(readOnly: false, sql, args, command => command.ExecuteNonQuery());

    /// <summary>One number read straight from the database file.</summary>
    public long Count(string sql, params (string Name, object Value)[] args) =>
        OnFile(readOnly: true, sql, args,
            command => Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Shared by Exec and Count. The names in args must be the placeholders used in the SQL, prefix
    /// included, and run must finish reading before it returns, because the connection is closed
    /// right after it.
    /// </summary>
    private T OnFile<T>(bool readOnly, string sql, (string Name, object Value)[] args, Func<Microsoft.Data.Sqlite.SqliteCommand, T> run)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(DataFolder, BackendOptions.DatabaseFileName)};Pooling=False;"
            + (readOnly ? "Mode=ReadOnly" : "Default Timeout=20"));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return run(command);
    }

    /// <summary>Every row of every table, as text: two equal snapshots mean nothing was changed in between.</summary>
    public string Snapshot()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(DataFolder, BackendOptions.DatabaseFileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        var text = new StringBuilder();
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            // SQLite's own tables are left out, so its bookkeeping does not make two snapshots
            // differ.
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        foreach (var table in tables)
        {
            using var rows = connection.CreateCommand();
            // Sorting by position needs at least two columns in each table; SQLite refuses a
            // position beyond the last column.
            rows.CommandText = $"SELECT * FROM \"{table}\" ORDER BY 1, 2";
            using var reader = rows.ExecuteReader();
            var lines = new List<string>();
            // Blobs are written as hex and numbers in the invariant culture, so equal rows give
            // equal text on any machine.
            while (reader.Read())
                lines.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "null"
                    : reader.GetValue(i) is byte[] b ? Convert.ToHexString(b) : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
            // The rows are sorted again as text, because rows that tie in the first two columns
            // could come back in either order.
            lines.Sort(StringComparer.Ordinal);
            text.Append(table).Append(": ").AppendJoin("; ", lines).Append('\n');
        }
        return text.ToString();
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
        // Pooled connections keep their database file open even after they are disposed, which can
        // block the deletion on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A file still in use must not fail a test that has passed. A folder that is already gone
        // is covered too, as DirectoryNotFoundException is an IOException.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The shipped content with a change, written to a temporary file (removed with its backend).</summary>
public static class TestContent
{
    /// <summary>
    /// TestBackend.DisposeAsync recognises files to delete by this prefix, so File must go on using
    /// it in the names it makes.
    /// </summary>
    public const string Prefix = "tarmaris-content-";

    public static string ShippedJson()
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Tarmaris.Backend.content.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Each call parses a new tree, so edits to one do not show in another.
    /// </summary>
    public static System.Text.Json.Nodes.JsonNode Shipped() => System.Text.Json.Nodes.JsonNode.Parse(ShippedJson())!;

    /// <summary>
    /// The edit changes the tree in place, and the GUID in the name keeps tests that run side by
    /// side from sharing a file. Pass the path to TestBackend.StartAsync, whose backend then
    /// deletes it.
    /// </summary>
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
        // A code that is not in the content changes nothing and raises no error, so a misspelt one
        // shows only in the test's balances.
        foreach (var c in content["currencies"]!.AsArray())
            if ((string)c!["code"]! == code) c["initial"] = amount;
    }
}

/// <summary>A test class with its own running backend, started fresh for every test.</summary>
public abstract class BackendTest : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method; it is still null in a
    /// derived class's constructor.
    /// </summary>
    protected TestBackend _backend = null!;

    /// <summary>
    /// Override this to start the backend with another clock, folder or content file.
    /// </summary>
    protected virtual Task<TestBackend> StartAsync() => TestBackend.StartAsync();

    public async Task InitializeAsync() => _backend = await StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();
}
