/*
 * Runs the game's HTTP backend on Kestrel. CreateAsync reads the content, opens the database and
 * clears stale rows, the constructor wires accounts, economy, statistics and mail around that one
 * database, StartAsync opens the port, and DisposeAsync tears it down in reverse dependency order.
 * A mapped request passes through Guard to its route, where Anonymous or Authed checks the method,
 * identifies the caller if needed, parses the body and calls a handler. Handlers return an object
 * to be written as JSON, or throw BackendException, which Guard turns into an error answer. Wallet
 * changes and cloud functions go through Once, which passes the caller's idempotency key to the
 * database along with the work.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tarmaris.Backend.Store;

namespace Tarmaris.Backend.Service;

/// <summary>
/// The HTTP service: every request is a POST of one JSON object (time and health are GETs). A refusal answers
/// 4xx with an <see cref="ErrorResponse"/> and changes nothing; a fault of the service itself answers 500.
/// </summary>
internal sealed class BackendService : IAsyncDisposable
{
    private readonly BackendOptions _options;
    private readonly Action<string> _log;
    /// <summary>
    /// Null unless the options bring a logger factory; Guard then writes no line per request.
    /// </summary>
    private readonly ILogger? _requestLog;
    private readonly WebApplication _app;
    private readonly Database _db;
    private readonly GameContent _content;
    private readonly Accounts _accounts;
    private readonly Economy _economy;
    private readonly Statistics _statistics;
    private readonly Mailer _mailer;
    /// <summary>
    /// Set only after the listener has started, so DisposeAsync does not try to stop a service
    /// whose start failed or was never asked for.
    /// </summary>
    private bool _started;

    /// <summary>
    /// Private because the database must already be open and cleaned up; CreateAsync does that and
    /// disposes the database if this constructor throws. Once construction succeeds, DisposeAsync
    /// is what closes it.
    /// </summary>
    private BackendService(BackendOptions options, GameContent content, Database db)
    {
        _options = options;
        var loggers = options.Loggers;
        var serviceLog = loggers?.CreateLogger("backend");
        _requestLog = loggers?.CreateLogger("backend.requests");
        // An explicit sink wins over the logger factory; with neither, lines are dropped, so the
        // rest of the class can call _log without a null check.
        _log = options.Log ?? (serviceLog is null ? _ => { } : line => serviceLog.LogInformation("{Line}", line));
        _content = content;
        _db = db;
        // One wallet serves both sides: Accounts opens a new player's balances with it inside the
        // transaction that creates the player, and Economy works on those same balances.
        var wallet = new Wallet(content);
        _mailer = new Mailer(db, options.Mail, options.DataFolder, options.Clock, _log);
        _accounts = new Accounts(db, wallet, new PasswordHasher(options.PasswordIterations), options.Clock,
            options.SessionLifetime, _log, _mailer);
        _economy = new Economy(content, wallet, options.Clock);
        _statistics = new Statistics(content, options.Clock);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = "Tarmaris.Backend",
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            // Port 0 makes Kestrel pick a free port, which is why StartAsync reads the real port
            // back instead of trusting the option.
            kestrel.Listen(options.BindAddress, options.Port);
            kestrel.AddServerHeader = false;
            // Kestrel enforces this while the body is being read, so going over it surfaces as a
            // BadHttpRequestException inside a route; GuardedAsync maps that to BodyTooLarge.
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.AddRoutingCore();
        // The process that hosts the service owns Ctrl+C and SIGTERM: the framework's console lifetime would
        // take them and stop the service behind the game's back.
        builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        // Bounds how long a stop waits for requests still running, so closing the game is not held
        // up by a slow client.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        // Made by the container, so the container disposes it with the app.
        if (loggers is not null) builder.Services.AddSingleton<ILoggerProvider>(_ => new ForwardingLoggerProvider(loggers));
        else
        {
            var sink = _log;
            builder.Services.AddSingleton<ILoggerProvider>(_ => new SinkLoggerProvider(sink));
        }
        _app = builder.Build();
        // Registered ahead of the endpoints so that it wraps them: handlers, and the fallback
        // below, can simply throw and still produce a JSON error.
        _app.Use(Guard);
        MapRoutes();
        _app.MapFallback(ctx => throw new BackendException(BackendErrorCode.NotFound,
            $"There is no request {ctx.Request.Method} {Wallet.Clip(ctx.Request.Path.ToString())}"));
    }

    /// <summary>
    /// A placeholder until StartAsync has run; only then does it hold the real host and port.
    /// </summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The networked objects the content's cars and the character allow.</summary>
    public IReadOnlyList<string> NetworkTemplates => NetworkTemplateNames.For(_content.Catalog.Where(c => c.Kind == CatalogKind.Car).Select(c => c.ItemId));

    /// <summary>The player a live session ticket belongs to, or null (unknown, expired, banned).</summary>
    public string? PlayerOfTicket(string? ticket)
    {
        // Refusals become null, but other failures, such as a database error, still reach the
        // caller, so null does not hide a broken database.
        try { return _accounts.Authenticate(ticket); }
        catch (BackendException) { return null; }
    }

    /// <summary>Opens (or creates and migrates) the database and reads the content; nothing listens yet.</summary>
    public static async Task<BackendService> CreateAsync(BackendOptions options)
    {
        // Content comes first, so a file that cannot be loaded fails the start before a folder or
        // a database has been created.
        var content = options.ContentFile is null ? GameContent.LoadDefault() : GameContent.LoadFile(options.ContentFile);
        Directory.CreateDirectory(options.DataFolder);
        var db = new Database(Path.Combine(options.DataFolder, BackendOptions.DatabaseFileName), options.DurableCommits);
        try
        {
            // Unix seconds from the injected clock, the same clock that Accounts uses to set and
            // check expiry times.
            long now = Time.Unix(options.Clock.GetUtcNow());
            await db.WriteAsync(tx =>
            {
                // The comparison matches Accounts.Authenticate, which refuses a session whose
                // expiry is at or before now, so no session that could still be accepted is
                // deleted.
                tx.Exec("DELETE FROM sessions WHERE expires_unix <= $1", now);
                tx.Exec("DELETE FROM reset_tokens WHERE expires_unix <= $1", now);
                // Idempotency records live for a day, 86400 seconds. With now at 1000000, rows
                // created at 913600 or earlier go and one from 913601 stays. This runs only at
                // start, so older rows can remain while the service is up.
                return tx.Exec("DELETE FROM idempotency WHERE created_unix <= $1", now - 86400);
            }).ConfigureAwait(false);
            return new BackendService(options, content, db);
        }
        catch
        {
            // Nobody else holds the database yet, so a failed cleanup or construction has to close
            // it here or the file stays open.
            db.Dispose();
            throw;
        }
    }

    /// <summary>Starts listening; throws <see cref="IOException"/> when the port is taken.</summary>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await _app.StartAsync(cancellationToken).ConfigureAwait(false);
        _started = true;
        // The server knows its bound addresses only after the start, so this must follow it. The
        // first address is enough, since only one endpoint is configured.
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
            .FirstOrDefault() ?? throw new InvalidOperationException("the backend is listening on no address");
        int port = new Uri(address).Port;
        BaseAddress = AddressOf(_options.BindAddress, port);
        // MailSettings.ToString leaves the password out, so the settings can be put in this line
        // as they are; keep it that way when adding fields there.
        _log($"Backend listening on {_options.BindAddress}:{port}, data in {_options.DataFolder}, {_options.Mail}");
    }

    /// <summary>Where a client on this machine reaches a service bound to <paramref name="bind"/>.</summary>
    internal static Uri AddressOf(IPAddress bind, int port)
    {
        var host = bind.Equals(IPAddress.Any) ? IPAddress.Loopback
            : bind.Equals(IPAddress.IPv6Any) ? IPAddress.IPv6Loopback
            : bind;
        string text = host.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{host}]" : host.ToString();
        return new Uri($"http://{text}:{port.ToString(CultureInfo.InvariantCulture)}/");
    }

    /// <summary>
    /// The order matters: requests end first, then the mailer, which was given the database, and
    /// the database closes last. Closing it earlier would pull it away from work still running.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_started)
        {
            // A stop that runs past the shutdown timeout may end in a cancellation; it is
            // swallowed so that the mailer and the database are still disposed.
            try { await _app.StopAsync().ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        }
        await _app.DisposeAsync().ConfigureAwait(false);
        await _mailer.DisposeAsync().ConfigureAwait(false);
        _db.Dispose();
    }

    // ---- routes ----

    private void MapRoutes()
    {
        _app.MapGet(BackendRoutes.Health, (RequestDelegate)(ctx =>
        {
            // Healthy means the database file opens and answers, not only that the port is open.
            if (_db.Answers()) return Write(ctx, 200, new HealthResponse(BackendNames.ServiceName, _options.TitleId, "ok"));
            _log("Health check: the database does not answer");
            return Write(ctx, 503, new HealthResponse(BackendNames.ServiceName, _options.TitleId, "database unavailable"));
        }));
        _app.MapGet(BackendRoutes.Time, (RequestDelegate)(ctx =>
        {
            // Plain text, not JSON, in UTC. The invariant culture matters because "/" and ":" in a
            // .NET date format are replaced by the current culture's separators.
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            return ctx.Response.WriteAsync(
                _options.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd/HH:mm:ss", CultureInfo.InvariantCulture));
        }));

        Anonymous<DeviceLoginRequest>(BackendRoutes.LoginDevice, async r =>
        {
            RequireTitle(r.TitleId);
            return await _accounts.LoginWithDeviceAsync(r.Kind, r.DeviceId, r.CreateAccount).ConfigureAwait(false);
        });
        Anonymous<EmailLoginRequest>(BackendRoutes.LoginEmail, async (r, address) =>
        {
            RequireTitle(r.TitleId);
            return await _accounts.LoginWithEmailAsync(r.Email, r.Password, address).ConfigureAwait(false);
        });
        Anonymous<RecoveryEmailRequest>(BackendRoutes.RecoveryEmail, async (r, address) =>
        {
            RequireTitle(r.TitleId);
            // Waits until the mail is committed to the outbox, not until it is sent, so a slow
            // mail relay does not delay the answer.
            await _accounts.SendRecoveryEmailAsync(r.Email, address).ConfigureAwait(false);
            return EmptyResult.Instance;
        });
        Anonymous<ResetPasswordRequest>(BackendRoutes.ResetPassword, async r =>
        {
            RequireTitle(r.TitleId);
            await _accounts.ResetPasswordAsync(r.Token, r.NewPassword).ConfigureAwait(false);
            return EmptyResult.Instance;
        });

        Authed<AddUsernamePasswordRequest>(BackendRoutes.AddUsernamePassword, async (call, r) =>
        {
            await _accounts.AddUsernamePasswordAsync(call.Player, r.Username, r.Email, r.Password).ConfigureAwait(false);
            return new AddUsernamePasswordResult(r.Username.Trim());
        });
        Authed<LinkDeviceRequest>(BackendRoutes.LinkDevice, async (call, r) =>
        {
            await _accounts.LinkDeviceAsync(call.Player, r.Kind, r.DeviceId, r.ForceLink).ConfigureAwait(false);
            return EmptyResult.Instance;
        });
        Authed<DisplayNameRequest>(BackendRoutes.DisplayName, async (call, r) =>
            new DisplayNameResult(await _accounts.SetDisplayNameAsync(call.Player, r.DisplayName).ConfigureAwait(false)));
        Authed<ReportTamperRequest>(BackendRoutes.ReportTamper, async (call, r) =>
        {
            // The ban falls on the caller, taken from its ticket, so a report cannot name another
            // player. BanAsync also deletes the player's sessions, so the ticket used here is
            // refused on the next request.
            await _accounts.BanAsync(call.Player, "tampering detected: " + r.Reason).ConfigureAwait(false);
            return EmptyResult.Instance;
        });

        Authed<EmptyRequest>(BackendRoutes.Inventory, (call, _) =>
            Task.FromResult<object>(_db.Read(tx => _economy.Inventory(tx, call.Player))), bodyOptional: true);
        // The player comes from the call, not from the body, so a client spends only its own
        // money. Going through Once hands the idempotency key and the change to the database
        // together.
        Authed<PurchaseRequest>(BackendRoutes.Purchase, (call, r) => Once(call, tx => _economy.Purchase(tx, call.Player, r)));
        Authed<SubtractCurrencyRequest>(BackendRoutes.SubtractCurrency, (call, r) =>
            Once(call, tx => _economy.Subtract(tx, call.Player, r)));
        Authed<RedeemCouponRequest>(BackendRoutes.RedeemCoupon, (call, r) =>
            Once(call, tx => _economy.RedeemCoupon(tx, call.Player, r)));

        Authed<CatalogItemsRequest>(BackendRoutes.Catalog, (_, r) =>
            Task.FromResult<object>(_economy.Catalog(r)), bodyOptional: true);
        Authed<TitleDataRequest>(BackendRoutes.TitleData, (call, r) =>
        {
            // No key list means all title data, while an empty list gives an empty answer. Unknown
            // keys are left out silently, and Distinct is needed because ToDictionary throws on a
            // duplicate: asking for a, a and z when only a exists returns just a.
            var data = r.Keys is null
                ? _content.TitleData
                : r.Keys.Where(_content.TitleData.ContainsKey).Distinct().ToDictionary(k => k, k => _content.TitleData[k]);
            return Task.FromResult<object>(new TitleDataResult(data));
        }, bodyOptional: true);
        // Scores come from the game's own servers (RecordStatisticAsync); a client could send any number.
        Authed<UpdateStatisticsRequest>(BackendRoutes.UpdateStatistics, (_, _) =>
            throw new BackendException(BackendErrorCode.Forbidden,
                "Scores are recorded by the game's servers; a player cannot send one"));
        Authed<LeaderboardRequest>(BackendRoutes.Leaderboard, (_, r) =>
            Task.FromResult<object>(_db.Read(tx => _statistics.Page(tx, r))));
        Authed<LeaderboardAroundRequest>(BackendRoutes.LeaderboardAround, (call, r) =>
            Task.FromResult<object>(_db.Read(tx => _statistics.Around(tx, call.Player, r))));

        Authed<CloudFunctionRequest>(BackendRoutes.CloudFunction, ExecuteCloudFunction);
    }

    /// <summary>
    /// Stands in the type parameter for a route that asks nothing; Read deserializes it from "{}"
    /// when the body is missing.
    /// </summary>
    private sealed record EmptyRequest;

    /// <summary>Who calls, with which request key, for which operation, and a hash of what was asked.</summary>
    private readonly record struct Call(string Player, string? IdempotencyKey, string Operation, byte[] Fingerprint)
    {
        /// <summary>
        /// Cloud functions share one route, so the name is added to tell their operations apart:
        /// route "/run" with function "F" becomes "/run F". Without it, one key used for two
        /// functions would carry the same operation.
        /// </summary>
        public Call ForFunction(string name) => this with { Operation = Operation + " " + name };
    }

    /// <summary>Writes a statistic value for a player, for trusted server code only (never a client's word).</summary>
    public async Task RecordStatisticAsync(string playerId, string statistic, int value)
    {
        var request = new UpdateStatisticsRequest([new StatisticUpdate(statistic, value)]);
        try
        {
            // The existence check and the update share one write transaction, so the player cannot
            // disappear between them, and a throw from either leaves the statistic as it was.
            await _db.WriteAsync(tx =>
            {
                if (tx.Scalar<long>("SELECT COUNT(*) FROM players WHERE id = $1", playerId) == 0)
                    throw new BackendException(BackendErrorCode.UnknownPlayer, $"There is no player {Wallet.Clip(playerId)}");
                return _statistics.Update(tx, playerId, request);
            }).ConfigureAwait(false);
        }
        catch (BackendException e)
        {
            // Callers of this method are server code outside the HTTP pipeline, where Guard does
            // not translate refusals, so they get an ordinary argument error with the original
            // inside.
            throw new ArgumentException(e.Message, nameof(statistic), e);
        }
    }

    private void RequireTitle(string titleId)
    {
        // An exact, case-sensitive match. The login and recovery routes call it before touching
        // accounts, so a client built for another title gets no further.
        if (titleId != _options.TitleId)
            throw new BackendException(BackendErrorCode.UnknownTitle,
                $"This backend serves the title '{_options.TitleId}', not '{Wallet.Clip(titleId)}'");
    }

    private async Task<object> Once<T>(Call call, Func<Tx, T> work) where T : notnull =>
        await _db.WriteOnceAsync(new Database.RequestKey(call.Player, call.IdempotencyKey, call.Operation, call.Fingerprint),
            Time.Unix(_options.Clock.GetUtcNow()), work).ConfigureAwait(false);

    /// <summary>Runs a cloud function for the caller; a function that refuses answers 4xx like any request.</summary>
    private Task<object> ExecuteCloudFunction(Call call, CloudFunctionRequest request)
    {
        string name = request.FunctionName;
        string player = call.Player;
        // Only picks and prepares the work; nothing runs until Once calls the delegate in its
        // transaction. An unknown name is therefore refused without a write, and so is a bad
        // argument, because With parses it right here. The two wheel functions share one method,
        // and the function name decides the currency, not the argument.
        Func<Tx, JsonElement> work = name switch
        {
            BackendNames.GrantCurrency => With<GrantCurrencyArgument>(request,
                (tx, a) => _economy.GrantCurrency(tx, player, a.CurrencyToGive, a.AmountTotal)),
            BackendNames.RouletteRewardGold => With<AmountArgument>(request,
                (tx, a) => _economy.WheelReward(tx, player, Currency.Gold, a.AmountTotal)),
            BackendNames.RouletteRewardDiamond => With<AmountArgument>(request,
                (tx, a) => _economy.WheelReward(tx, player, Currency.Diamonds, a.AmountTotal)),
            BackendNames.GrantItem => With<GrantItemArgument>(request, (tx, a) => _economy.GrantItem(tx, player, a.ItemIds)),
            BackendNames.SendMoney => With<SendMoneyArgument>(request, (tx, a) => _economy.SendMoney(tx, player, a)),
            BackendNames.RevokeItem => With<RevokeItemArgument>(request, (tx, a) => _economy.RevokeItem(tx, player, a)),
            BackendNames.OfferItem => With<OfferItemArgument>(request, (tx, a) => _economy.OfferItem(tx, player, a)),
            BackendNames.BuyOfferedCar => With<BuyOfferedCarArgument>(request, (tx, a) => _economy.BuyOfferedCar(tx, player, a)),
            BackendNames.CarTradeStatus => With<CarTradeStatusArgument>(request, (tx, a) => Economy.TradeStatus(tx, a)),
            _ => throw new BackendException(BackendErrorCode.UnknownFunction,
                $"There is no cloud function '{Wallet.Clip(name)}'"),
        };
        return Once(call.ForFunction(name), tx => new CloudFunctionResult(name, work(tx)));
    }

    // The argument is read before the transaction starts, so a malformed one never takes the write lock.
    private static Func<Tx, JsonElement> With<T>(CloudFunctionRequest request, Func<Tx, T, JsonElement> run)
    {
        var argument = Argument<T>(request);
        return tx => run(tx, argument);
    }

    private static T Argument<T>(CloudFunctionRequest request)
    {
        // A parameter left out of the request has the kind Undefined, so this one test refuses a
        // missing argument as well as null, arrays and plain values, before Deserialize sees them.
        if (request.FunctionParameter.ValueKind != JsonValueKind.Object)
            throw new BackendException(BackendErrorCode.InvalidRequest,
                $"The argument of {request.FunctionName} must be one JSON object");
        try
        {
            return request.FunctionParameter.Deserialize<T>(Wire.Options)
                ?? throw new BackendException(BackendErrorCode.InvalidRequest, $"The argument of {request.FunctionName} is empty");
        }
        catch (JsonException e)
        {
            throw new BackendException(BackendErrorCode.InvalidRequest,
                $"The argument of {request.FunctionName} is not valid: {Describe(e)}");
        }
    }

    // ---- plumbing ----

    private void Anonymous<TRequest>(string route, Func<TRequest, Task<object>> handler) =>
        Anonymous<TRequest>(route, (request, _) => handler(request));

    /// <summary>A route without a login; the handler also hears the client's address (for throttling).</summary>
    private void Anonymous<TRequest>(string route, Func<TRequest, string?, Task<object>> handler) =>
        _app.Map(route, (RequestDelegate)(async ctx =>
        {
            RequirePost(ctx);
            var request = await Read<TRequest>(ctx, bodyOptional: false).ConfigureAwait(false);
            string? address = ctx.Connection.RemoteIpAddress?.ToString();
            // The handler finishes before the first byte is written, so a refusal it throws can
            // still replace the whole answer.
            await Write(ctx, 200, await handler(request, address).ConfigureAwait(false)).ConfigureAwait(false);
        }));

    private void Authed<TRequest>(string route, Func<Call, TRequest, Task<object>> handler, bool bodyOptional = false) =>
        _app.Map(route, (RequestDelegate)(async ctx =>
        {
            RequirePost(ctx);
            // A missing header reads as an empty string, which Authenticate refuses. It comes
            // before the body is read, so a caller without a valid ticket is turned away without
            // any parsing.
            string player = _accounts.Authenticate(ctx.Request.Headers[BackendNames.TicketHeader].ToString());
            string? key = IdempotencyKey(ctx);
            var request = await Read<TRequest>(ctx, bodyOptional).ConfigureAwait(false);
            // The hash covers the parsed request written out again, not the raw bytes, so a retry
            // that differs only in spacing or property order gives the same fingerprint. Without a
            // key it is left empty to save the work.
            var call = new Call(player, key, route,
                key is null ? [] : System.Security.Cryptography.SHA256.HashData(JsonSerializer.SerializeToUtf8Bytes(request, Wire.Options)));
            await Write(ctx, 200, await handler(call, request).ConfigureAwait(false)).ConfigureAwait(false);
        }));

    private static void RequirePost(HttpContext ctx)
    {
        // Routes are mapped for all methods so that a wrong one lands here and gets a JSON error
        // with status 405, not the framework's bare answer.
        if (!HttpMethods.IsPost(ctx.Request.Method))
            throw new BackendException(BackendErrorCode.InvalidRequest, $"{ctx.Request.Path} takes a POST", 405);
    }

    private static string? IdempotencyKey(HttpContext ctx)
    {
        string key = ctx.Request.Headers[BackendNames.IdempotencyHeader].ToString();
        // An absent or empty header means the client asked for no idempotency, which is not an
        // error.
        if (key.Length == 0) return null;
        // A key of 100 characters passes and one of 101 is refused, so clients cannot fill the
        // database with huge keys.
        if (key.Length > 100 || key.Any(char.IsControl))
            throw new BackendException(BackendErrorCode.InvalidRequest, "The idempotency key is 1 to 100 printable characters");
        return key;
    }

    private static async Task<T> Read<T>(HttpContext ctx, bool bodyOptional)
    {
        // A chunked body has no Content-Length either, so the Transfer-Encoding header is checked
        // too; otherwise such a body would be ignored and the defaults used in its place.
        if (bodyOptional && ctx.Request.ContentLength is null or 0 && !ctx.Request.Headers.TransferEncoding.Any())
            return JsonSerializer.Deserialize<T>("{}", Wire.Options)!;
        try
        {
            // The literal null is valid JSON and parses to a null request, which handlers do not
            // expect.
            var request = await JsonSerializer.DeserializeAsync<T>(ctx.Request.Body, Wire.Options).ConfigureAwait(false)
                ?? throw new BackendException(BackendErrorCode.InvalidRequest, "The request body is empty (null)");
            // The serializer does not enforce non-null list elements, so a list such as [null]
            // would parse and fail later in a handler as an internal error. Title data, for one,
            // looks up each key without a check.
            if (Wire.NullElementIn(request) is string list)
                throw new BackendException(BackendErrorCode.InvalidRequest, $"The request body is not valid: a value may not be null (in {list})");
            return request;
        }
        catch (JsonException e)
        {
            throw new BackendException(BackendErrorCode.InvalidRequest, $"The request body is not valid: {Describe(e)}");
        }
    }

    /// <summary>What is wrong with a body, in the caller's terms: no type names, and where it was.</summary>
    private static string Describe(JsonException e)
    {
        // Matches the English wording of System.Text.Json messages, whose full text can name .NET
        // types. "... including: 'a', 'b'." becomes "missing 'a', 'b'". A message with none of the
        // known phrases is reported as malformed JSON, so check these phrases when the library is
        // updated.
        string m = e.Message;
        int missing = m.IndexOf("including: ", StringComparison.Ordinal);
        string what = m.Contains("could not be converted", StringComparison.Ordinal) ? "a value has the wrong type or is out of range"
            : missing >= 0 ? "missing " + m[(missing + "including: ".Length)..].TrimEnd('.')
            : m.Contains("allow null", StringComparison.Ordinal) ? "a value may not be null"
            : "it is not well-formed JSON";
        // The path "$" is the whole body and tells the caller nothing; a deeper one is added, as
        // in "(at $.price)".
        return string.IsNullOrEmpty(e.Path) || e.Path == "$" ? what : $"{what} (at {e.Path})";
    }

    private static Task Write(HttpContext ctx, int status, object body)
    {
        // Status and headers must be set before serializing, because they can no longer change
        // once the body starts to flow.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(ctx.Response.Body, body, body.GetType(), Wire.Options);
    }

    /// <summary>Turns every failure into a readable JSON answer; the stack trace stays out of it.</summary>
    private async Task Guard(HttpContext ctx, RequestDelegate next)
    {
        // A monotonic timestamp, so a change of the system clock does not distort the measured
        // time.
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            // Failures are answered inside this call, so by the time the finally block logs, the
            // status code is the one the client was sent.
            await GuardedAsync(ctx, next).ConfigureAwait(false);
        }
        finally
        {
            // The path only: no query, header or body, where a ticket or a password could be.
            _requestLog?.Log(_options.RequestLogLevel, "{Method} {Path} {Status} from {Remote} in {Ms:0} ms", ctx.Request.Method,
                Wallet.Clip(ctx.Request.Path.ToString()), ctx.Response.StatusCode, ctx.Connection.RemoteIpAddress,
                System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private async Task GuardedAsync(HttpContext ctx, RequestDelegate next)
    {
        try
        {
            await next(ctx).ConfigureAwait(false);
        }
        catch (BackendException e)
        {
            // A refusal is an expected outcome and its message is meant for the player, so it is
            // passed on as it is and not written to the service log.
            await Fail(ctx, e.Status, e.Code, e.Message).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            bool tooLarge = e.StatusCode == StatusCodes.Status413PayloadTooLarge;
            await Fail(ctx, e.StatusCode, tooLarge ? BackendErrorCode.BodyTooLarge : BackendErrorCode.InvalidRequest,
                tooLarge ? $"The request body is larger than {_options.MaxRequestBodyBytes} bytes" : "The request could not be read")
                .ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !ctx.RequestAborted.IsCancellationRequested)
        {
            // The details go to the log only, while the client gets a fixed text. A cancellation
            // caused by the client hanging up does not come here, since nobody is left to answer;
            // any other cancellation counts as a fault.
            _log($"Request {ctx.Request.Path} failed inside the backend: {e.GetType().Name}: {e.Message}");
            await Fail(ctx, 500, BackendErrorCode.InternalError, "Something went wrong on the game server and nothing was changed; try again")
                .ConfigureAwait(false);
        }
    }

    private static async Task Fail(HttpContext ctx, int status, BackendErrorCode code, string message)
    {
        // Once bytes are out, the status is fixed and Clear would throw, so a partly sent answer
        // is left as it is. Before that, Clear drops headers and status set by the failed handler.
        if (ctx.Response.HasStarted) return;
        ctx.Response.Clear();
        await Write(ctx, status, new ErrorResponse(code, message)).ConfigureAwait(false);
    }
}
