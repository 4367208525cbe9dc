using System.Collections.Concurrent;
using Tarmaris.Backend;
using Tarmaris.Game;
using Tarmaris.Realtime.Server;

namespace Tarmaris.Testing;

/// <summary>
/// The real local services for a test: the backend service on a free loopback port with a data folder of its own,
/// and (when asked) the realtime server on a port the system picks. Games are pointed at them with
/// <see cref="GameSettings"/> (in process) or <see cref="GameArguments"/> (the desktop executable).
/// </summary>
public sealed class LocalServices : IAsyncDisposable
{
    private readonly LocalServicesOptions _options;
    private readonly ConcurrentQueue<string> _serviceLog = new();
    private readonly ConcurrentQueue<string> _realtimeLog = new();
    private readonly bool _ownsFolder;
    private BackendHandle? _backend;
    private RealtimeServer? _realtime;

    private LocalServices(LocalServicesOptions options)
    {
        _options = options;
        _ownsFolder = options.DataFolder is null;
        DataFolder = options.DataFolder ?? Directory.CreateTempSubdirectory("tarmaris-services-").FullName;
    }

    public static async Task<LocalServices> StartAsync(LocalServicesOptions? options = null)
    {
        var services = new LocalServices(options ?? new LocalServicesOptions());
        try
        {
            await services.StartBackendAsync();
            if (services._options.Realtime != RealtimeAdmission.None) services._realtime = services.NewRealtimeServer();
            return services;
        }
        catch
        {
            await services.DisposeAsync();
            throw;
        }
    }

    public string DataFolder { get; }

    public bool HasBackend => _backend is not null;

    public BackendHandle Handle => _backend ?? throw new InvalidOperationException("these services run no backend");

    public RealtimeServer Realtime => _realtime ?? throw new InvalidOperationException("the realtime server is not running");

    public int RealtimePort => Realtime.Port;

    /// <summary>What the backend service logged (its own lines, not the requests').</summary>
    public IEnumerable<string> ServiceLog => _serviceLog;

    public IEnumerable<string> RealtimeLog => _realtimeLog;

    private async Task StartBackendAsync()
    {
        if (!_options.Backend) return;
        string? contentFile = null;
        if (_options.Content is { } content)
        {
            contentFile = Path.Combine(DataFolder, "content.json");
            await File.WriteAllTextAsync(contentFile, content);
        }
        _backend = await BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = DataFolder,
            Port = _options.BackendPort,
            JoinExisting = false,
            // Few hash rounds: the tests log in many times.
            PasswordIterations = 1000,
            Clock = _options.Clock ?? TimeProvider.System,
            ContentFile = contentFile,
            Log = _serviceLog.Enqueue,
        });
    }

    /// <summary>
    /// A further realtime server that the caller owns and stops, as these services' own is set up (the backend's
    /// sessions admitted when there is a backend) unless told otherwise: for a test that wants rooms of its own.
    /// </summary>
    public RealtimeServer NewRealtimeServer(int port = 0, RealtimeAdmission? admission = null, IReadOnlyCollection<string>? allowedTemplates = null, int? maxUsers = null,
        Action<string>? log = null)
    {
        var admit = admission ?? (_options.Realtime != RealtimeAdmission.None ? _options.Realtime
            : HasBackend ? RealtimeAdmission.Sessions : RealtimeAdmission.Anyone);
        // Peers are identified by their backend session, as the game's hosts do.
        return StartRealtimeServer(port, admit == RealtimeAdmission.Sessions ? Handle.TicketPlayer : null,
            allowedTemplates ?? _options.AllowedTemplates, maxUsers ?? _options.MaxRealtimeUsers, log ?? _realtimeLog.Enqueue);
    }

    /// <summary>A realtime server alone that admits any peer, for a test with no backend; the caller stops it.</summary>
    public static RealtimeServer OpenRealtimeServer() => StartRealtimeServer(0, null, null, 500, null);

    private static RealtimeServer StartRealtimeServer(int port, Func<string?, string?>? ticketPlayer, IReadOnlyCollection<string>? allowedTemplates,
        int maxUsers, Action<string>? log) =>
        RealtimeServer.Start(new RealtimeServerOptions
        {
            Port = port,
            BindAddress = "127.0.0.1",
            MaxConcurrentUsers = maxUsers,
            TicketPlayer = ticketPlayer,
            AllowedTemplates = allowedTemplates,
            Log = log,
            // A short tick: the tests step many frames and wait on each answer.
            TickIntervalMs = 2,
        });

    /// <summary>A whole game's settings pointing at these services.</summary>
    public GameSettings GameSettings()
    {
        var settings = new GameSettings { RealtimeHost = "127.0.0.1" };
        if (_backend is { } b)
            settings = settings with
            {
                BackendAddress = b.BaseAddress.AbsoluteUri,
                ProbeAddress = b.HealthAddress.AbsoluteUri,
                TimeEndpoint = b.TimeAddress.AbsoluteUri,
            };
        return _realtime is { } r ? settings with { RealtimePort = r.Port } : settings;
    }

    /// <summary>The same settings as the desktop executable's command line.</summary>
    public string[] GameArguments()
    {
        var s = GameSettings();
        var args = new List<string>();
        if (_backend is not null)
            args.AddRange([$"--Game:BackendAddress={s.BackendAddress}", $"--Game:ProbeAddress={s.ProbeAddress}", $"--Game:TimeEndpoint={s.TimeEndpoint}"]);
        // Naming a realtime host keeps the run from starting a server of its own.
        args.Add("--Game:RealtimeHost=127.0.0.1");
        if (_realtime is not null) args.Add($"--Game:RealtimePort={s.RealtimePort}");
        return args.ToArray();
    }

    /// <summary>A backend client of these services that waits as long as the tests do before calling an answer late.</summary>
    public BackendClient NewClient(Action<Action> post, HttpMessageHandler? handler = null) =>
        new(new BackendSettings { ServiceAddress = Handle.BaseAddress, TitleId = BackendOptions.DefaultTitleId, Timeout = AnswerWait.Bound },
            post, handler ?? new HttpClientHandler());

    /// <summary>A player made straight through the library, outside any game: its client and id.</summary>
    public async Task<(BackendClient Client, string Id)> NewPlayerAsync(string? displayName = null, string? deviceId = null)
    {
        var client = NewClient(a => a());
        var login = await Call<LoginResult>((ok, fail) =>
            client.LoginWithDeviceId(DeviceKind.Android, deviceId ?? Guid.NewGuid().ToString("N"), true, ok, fail));
        if (displayName is not null)
            await Call<DisplayNameResult>((ok, fail) => client.UpdateUserTitleDisplayName(displayName, ok, fail));
        return (client, login.PlayerId);
    }

    /// <summary>
    /// A named account for a desktop profile folder, so no first-name popup covers the menu: the game started with
    /// that profile logs in as this device.
    /// </summary>
    public async Task NamedProfile(string profileFolder, string deviceId, string name)
    {
        var (client, _) = await NewPlayerAsync(name, deviceId);
        client.Dispose();
        Directory.CreateDirectory(profileFolder);
        await File.WriteAllTextAsync(Path.Combine(profileFolder, "device-id"), deviceId);
    }

    /// <summary>Awaits one library request whose callbacks run on the pool thread; a refusal throws with its report.</summary>
    public static Task<T> Call<T>(Action<Action<T>, Action<BackendError>> send)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        send(done.SetResult, e => done.SetException(new InvalidOperationException(e.Report)));
        return done.Task.WaitAsync(AnswerWait.Bound);
    }

    /// <summary>Raises a balance straight in the database, as an operator would: reward grants are budgeted.</summary>
    public void Fund(string playerId, string code, int amount)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(DataFolder, BackendOptions.DatabaseFileName)};Pooling=False;Default Timeout=20");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE balances SET amount = amount + $n WHERE player_id = $p AND currency = $c";
        cmd.Parameters.AddWithValue("$n", amount);
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$c", code);
        if (cmd.ExecuteNonQuery() != 1) throw new InvalidOperationException($"no {code} balance for {playerId}");
    }

    /// <summary>
    /// The code in the last recovery mail to an address, read from the .eml file the service wrote into its outbox
    /// folder, as a host without a mail relay reads it. Delivery runs beside the request, so this waits for the file.
    /// </summary>
    public string RecoveryCode(string email)
    {
        var outbox = Path.Combine(DataFolder, "outbox");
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

    public async ValueTask DisposeAsync()
    {
        _realtime?.Stop();
        if (_backend is not null) await _backend.StopAsync();
        if (!_ownsFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
