/*
 * Tests BackendClient, the callback-style client the game uses, mostly against a running backend.
 * An operation returns at once and later posts either its success or its error callback to
 * MainThread, where the test runs it. Call wraps that into one awaitable step and checks the
 * callback rules, and Ok and Fails add which outcome is expected. RecordingHandler and
 * FixedHandler slot in below the client, to note outgoing headers or to play a broken server.
 * Clients in one test share one queue, so an operation must be finished before the next one
 * starts.
 */
using System.Collections.Concurrent;
using System.Net;

namespace Tarmaris.Backend.Tests;

/// <summary>The game's main-thread queue: callbacks wait in it until the test drains them.</summary>
public sealed class MainThread
{
    /// <summary>
    /// Concurrent because the client may post from a different thread than the one draining.
    /// </summary>
    private readonly ConcurrentQueue<Action> _queue = new();
    /// <summary>
    /// Counts waiting callbacks, so RunNextAsync can wait for one without polling.
    /// </summary>
    private readonly SemaphoreSlim _posted = new(0);

    public void Post(Action callback)
    {
        // Queued before the release; the other way round a woken waiter could find the queue
        // empty.
        _queue.Enqueue(callback);
        _posted.Release();
    }

    /// <summary>The thread that ran the last callback.</summary>
    public int DrainThread { get; private set; }

    /// <summary>Waits for the next posted callback and runs it here.</summary>
    public async Task RunNextAsync()
    {
        // The time limit turns a lost callback into a failed test instead of a hanging one.
        Assert.True(await _posted.WaitAsync(TimeSpan.FromSeconds(20)), "no callback was posted");
        Assert.True(_queue.TryDequeue(out var callback));
        // Taken after the await, which may resume on another thread, and before the callback,
        // which compares its own thread with this value.
        DrainThread = Environment.CurrentManagedThreadId;
        callback();
    }
}

/// <summary>Records the headers of every request on its way out.</summary>
public sealed class RecordingHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    /// <summary>
    /// In the order the requests were sent, which the ticket test relies on when it picks them by
    /// index.
    /// </summary>
    public ConcurrentQueue<(string Path, string? Ticket, string? Key)> Requests { get; } = new();

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Gives null for a missing header, while Single throws if one header carries several
        // values.
        string? Header(string name) => request.Headers.TryGetValues(name, out var v) ? v.Single() : null;
        Requests.Enqueue((request.RequestUri!.AbsolutePath, Header(BackendNames.TicketHeader), Header(BackendNames.IdempotencyHeader)));
        // The request is noted before it goes out, so one that fails on the way is recorded too.
        return base.SendAsync(request, cancellationToken);
    }
}

public sealed class ClientTests : BackendTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no callback is left over from another one.
    /// </summary>
    private readonly MainThread _main = new();

    /// <summary>
    /// Without a handler the client uses its own transport and talks to the real service.
    /// </summary>
    private BackendClient Client(HttpMessageHandler? handler = null) =>
        new(_backend.Handle.ClientSettings, _main.Post, handler);

    /// <summary>Runs one operation and returns what its callback got.</summary>
    private async Task<(T? Result, BackendError? Error)> Call<T>(Action<Action<T>, Action<BackendError>> operation) where T : class
    {
        T? result = null;
        BackendError? error = null;
        // Both callbacks check that they run on the draining thread, so a client calling back
        // directly from a network thread fails here.
        operation(r => { Assert.Equal(_main.DrainThread, Environment.CurrentManagedThreadId); result = r; },
                  e => { Assert.Equal(_main.DrainThread, Environment.CurrentManagedThreadId); error = e; });
        // Nothing has been drained yet, so a result at this point means the client called back
        // before returning.
        Assert.True(result is null && error is null, "a callback ran inside the call");
        await _main.RunNextAsync();
        // Exactly one outcome must have arrived: a result or an error, not both and not neither.
        Assert.True(result is not null ^ error is not null);
        return (result, error);
    }

    private async Task<T> Ok<T>(Action<Action<T>, Action<BackendError>> operation) where T : class
    {
        var (result, error) = await Call(operation);
        // Puts the client's own report into the failure message, so a broken step explains itself.
        Assert.True(error is null, error?.Report);
        return result!;
    }

    private async Task<BackendError> Fails<T>(Action<Action<T>, Action<BackendError>> operation) where T : class
    {
        var (_, error) = await Call(operation);
        // The error is null when the operation succeeded, and IsType then fails the test.
        return Assert.IsType<BackendError>(error);
    }

    [Fact]
    public async Task The_game_flow_runs_through_the_client_with_callbacks_on_the_main_thread()
    {
        // One login carries the whole flow, and later steps build on earlier ones: balances add up
        // and the leaderboard shows the name set here.
        using var client = Client();
        var login = await Ok<LoginResult>((ok, err) => client.LoginWithDeviceId(DeviceKind.Android, "client-phone", true, ok, err));
        Assert.True(login.NewlyCreated);
        Assert.Equal(login.PlayerId, client.PlayerId);

        await Ok<DisplayNameResult>((ok, err) => client.UpdateUserTitleDisplayName("Client Racer", ok, err));
        var grant = await Ok<CloudFunctionResult>((ok, err) =>
            client.ExecuteCloudFunction(BackendNames.GrantCurrency, new GrantCurrencyArgument(2000, "CS"), ok, err));
        // The starting 5000 CS plus the 2000 granted.
        Assert.Equal(7000, grant.FunctionResult.GetProperty("balance").GetInt32());
        // A spin paid with PR, then its prize; an anonymous object keeps its member names as the keys too.
        await Ok<ModifyCurrencyResult>((ok, err) => client.SubtractUserVirtualCurrency("PR", 1, ok, err));
        await Ok<CloudFunctionResult>((ok, err) =>
            client.ExecuteCloudFunction(BackendNames.RouletteRewardDiamond, new { amountTotal = 100 }, ok, err));

        var marker = await Ok<PurchaseResult>((ok, err) => client.PurchaseItem("menu_instagram", "CS", 0, ok, err));
        Assert.Equal("menu_instagram", marker.ItemId);
        await Ok<RedeemCouponResult>((ok, err) => client.RedeemCoupon("WELCOME", BackendNames.CatalogVersion, ok, err));

        var inventory = await Ok<InventoryResult>(client.GetUserInventory);
        Assert.Equal("menu_instagram", Assert.Single(inventory.Inventory).ItemId);
        // CS stood at 7000 after the grant and PR at 2 after the spin (3 - 1), so the prize and
        // the coupon together add 10,000 CS and 2 PR. DM goes from 50 to 150. The marker cost 0,
        // and the single item shows that the coupon brought none.
        Assert.Equal((17_000, 150, 4), (inventory.VirtualCurrency["CS"], inventory.VirtualCurrency["DM"], inventory.VirtualCurrency["PR"]));

        var title = await Ok<TitleDataResult>((ok, err) => client.GetTitleData(ok, err));
        Assert.True(title.Data.ContainsKey("Unity") && title.Data.ContainsKey("UnityAndroid") && title.Data.ContainsKey("UnityIOS"));

        // The catalog as the service sells it, bundle contents included; another version is refused.
        var catalog = await Ok<CatalogItemsResult>((ok, err) => client.GetCatalogItems(ok, err));
        var content = GameContent.LoadDefault();
        Assert.Equal(content.CatalogVersion, catalog.CatalogVersion);
        // Compares sequences, so the service must keep the order of the content and not only its
        // items.
        Assert.Equal(content.Catalog.Select(e => e.ItemId), catalog.Catalog.Select(e => e.ItemId));
        var starter = catalog.Catalog.Single(e => e.ItemId == "starter_bundle");
        Assert.Equal((CatalogKind.Bundle, 1000), (starter.Kind, starter.Prices["DM"]));
        Assert.Equal(["Brava_Sedan", "Falcon_GT"], starter.Grants.Items);
        Assert.Equal(50_000, starter.Grants.Currencies["CS"]);
        // The optional last argument asks for a particular catalog version.
        var other = await Fails<CatalogItemsResult>((ok, err) => client.GetCatalogItems(ok, err, "CatV0"));
        Assert.Equal(BackendErrorCode.UnknownCatalogVersion, other.Code);

        // Scores come from the game's servers; the client's own write is refused.
        var write = await Fails<EmptyResult>((ok, err) => client.UpdatePlayerStatistics([new StatisticUpdate("New_Drifting", 1500)], ok, err));
        Assert.Equal(BackendErrorCode.Forbidden, write.Code);
        // Recorded through the service's handle, the route a client does not have.
        await _backend.Handle.RecordStatisticAsync(login.PlayerId, "New_Drifting", 1500);
        var board = await Ok<LeaderboardResult>((ok, err) => client.GetLeaderboard("New_Drifting", 0, 30, ok, err));
        // Positions count from 0. The entry carries the display name set at the start, not the
        // account id alone.
        Assert.Equal(new LeaderboardEntry(0, "Client Racer", 1500, login.PlayerId), Assert.Single(board.Leaderboard));
        // With room for one entry the list around the player is the player's own line.
        var mine = await Ok<LeaderboardResult>((ok, err) => client.GetLeaderboardAroundPlayer("New_Drifting", 1, ok, err));
        Assert.Equal(0, Assert.Single(mine.Leaderboard).Position);
    }

    [Fact]
    public async Task Registration_email_login_device_link_and_recovery()
    {
        using var phone = Client();
        await Ok<LoginResult>((ok, err) => phone.LoginWithDeviceId(DeviceKind.Android, "old-phone", true, ok, err));
        await Ok<AddUsernamePasswordResult>((ok, err) => phone.AddUsernamePassword("client_one", "one@example.com", "secret12", ok, err));

        // A second client has no session in common with the phone, so it must get in by address
        // and password.
        using var tablet = Client();
        var login = await Ok<LoginResult>((ok, err) => tablet.LoginWithEmailAddress("one@example.com", "secret12", ok, err));
        Assert.Equal(("one@example.com", "client_one"), (login.InfoResultPayload.AccountInfo.Email, login.InfoResultPayload.AccountInfo.Username));
        await Ok<EmptyResult>((ok, err) => tablet.LinkDeviceId(DeviceKind.IOS, "new-tablet", true, ok, err));
        // Creation is off, so this login can only succeed if the link was stored, and the id shows
        // it leads to the registered account.
        var byDevice = await Ok<LoginResult>((ok, err) => tablet.LoginWithDeviceId(DeviceKind.IOS, "new-tablet", false, ok, err));
        Assert.Equal(login.PlayerId, byDevice.PlayerId);

        await Ok<EmptyResult>((ok, err) => tablet.SendAccountRecoveryEmail("one@example.com", ok, err));
        var wrong = await Fails<LoginResult>((ok, err) => tablet.LoginWithEmailAddress("one@example.com", "guess123", ok, err));
        // The report names the operation and the reason, but must not repeat the password that was
        // tried.
        Assert.Equal("LoginWithEmailAddress failed: Invalid e-mail address or password", wrong.Report);
        Assert.DoesNotContain("guess123", wrong.Report);
    }

    [Fact]
    public async Task A_gift_between_two_clients_moves_the_gold_once()
    {
        using var giver = Client();
        using var taker = Client();
        var a = await Ok<LoginResult>((ok, err) => giver.LoginWithDeviceId(DeviceKind.Android, "giver", true, ok, err));
        var b = await Ok<LoginResult>((ok, err) => taker.LoginWithDeviceId(DeviceKind.Android, "taker", true, ok, err));
        await Ok<CloudFunctionResult>((ok, err) =>
            giver.ExecuteCloudFunction(BackendNames.SendMoney, new SendMoneyArgument(a.PlayerId, b.PlayerId, 500), ok, err));

        // The taker names the giver as sender. The service compares the sender with the session's
        // player, so nobody can send gold out of another account.
        var spoof = await Fails<CloudFunctionResult>((ok, err) =>
            taker.ExecuteCloudFunction(BackendNames.SendMoney, new SendMoneyArgument(a.PlayerId, b.PlayerId, 500), ok, err));
        Assert.Equal(BackendErrorCode.Forbidden, spoof.Code);
        Assert.Equal(403, spoof.HttpStatus);
        Assert.Equal("ExecuteCloudFunction SendMoney failed: SenderID must be the calling player's id", spoof.Report);

        // 5000 - 500 and 5000 + 500: the refused attempt moved nothing.
        Assert.Equal(4500, (await Ok<InventoryResult>(giver.GetUserInventory)).VirtualCurrency["CS"]);
        Assert.Equal(5500, (await Ok<InventoryResult>(taker.GetUserInventory)).VirtualCurrency["CS"]);
    }

    [Fact]
    public async Task The_ticket_from_a_login_goes_with_every_later_request_and_nowhere_else()
    {
        // The recorder wraps a real socket handler, so requests still reach the service while
        // their headers are noted.
        var recorder = new RecordingHandler(new SocketsHttpHandler());
        using var client = Client(recorder);
        var login = await Ok<LoginResult>((ok, err) => client.LoginWithDeviceId(DeviceKind.Android, "ticket-phone", true, ok, err));
        var inventory = await Ok<InventoryResult>(client.GetUserInventory);
        var purchase = await Fails<PurchaseResult>((ok, err) => client.PurchaseItem("Falcon_GT", "CS", 150_000, ok, err));
        await Ok<PurchaseResult>((ok, err) => client.PurchaseItem("menu_instagram", "CS", 0, ok, err));

        // The order is login, inventory, the refused purchase, the accepted purchase.
        var requests = recorder.Requests.ToArray();
        Assert.Null(requests[0].Ticket);
        // Single over the distinct tickets fails if a later request lacks the ticket or carries a
        // different one.
        string ticket = Assert.Single(requests.Skip(1).Select(r => r.Ticket).Distinct())!;
        Assert.NotNull(ticket);
        // A read needs no idempotency key. The two purchases must differ in theirs, or the second
        // could be taken for a repeat of the first.
        Assert.Null(requests[1].Key);
        Assert.Equal(2, requests.Skip(2).Select(r => r.Key).Distinct().Count());
        // Results and reports may end up in logs, so none of their texts may contain the ticket.
        foreach (var text in new[] { login.ToString(), inventory.ToString(), purchase.Report, purchase.ErrorMessage })
            Assert.DoesNotContain(ticket, text);
    }

    [Fact]
    public async Task Failures_are_posted_as_readable_reports()
    {
        using var client = Client();
        var notLoggedIn = await Fails<InventoryResult>(client.GetUserInventory);
        Assert.Equal((BackendErrorCode.NotLoggedIn, "GetUserInventory failed: You are not logged in yet; wait a moment and try again"), (notLoggedIn.Code, notLoggedIn.Report));
        // No HTTP status, because the client refused by itself without getting an answer from the
        // service.
        Assert.Null(notLoggedIn.HttpStatus);

        await Ok<LoginResult>((ok, err) => client.LoginWithDeviceId(DeviceKind.Android, "poor-phone", true, ok, err));
        var poor = await Fails<PurchaseResult>((ok, err) => client.PurchaseItem("Falcon_GT", "CS", 150_000, ok, err));
        Assert.Equal((BackendErrorCode.InsufficientFunds, 409), (poor.Code, poor.HttpStatus));
        // ToString gives the same text as Report, so logging the error object is enough.
        Assert.Equal("PurchaseItem failed: Not enough gold: you have 5,000, this costs 150,000", poor.ToString());

        await Ok<EmptyResult>((ok, err) => client.ReportCheater("wallet changed", ok, err));
        // The report banned the account that sent it, so the same phone can no longer log in.
        var banned = await Fails<LoginResult>((ok, err) => client.LoginWithDeviceId(DeviceKind.Android, "poor-phone", true, ok, err));
        Assert.Equal(BackendErrorCode.AccountBanned, banned.Code);
        Assert.Contains("banned", banned.ErrorMessage);
    }

    [Fact]
    public async Task An_unreachable_or_broken_backend_is_reported_not_thrown()
    {
        // Stopping the service leaves an address where nobody listens, which is what the first
        // case needs.
        var address = _backend.Handle.BaseAddress;
        await _backend.Handle.StopAsync();
        using var gone = new BackendClient(new BackendSettings { ServiceAddress = address }, _main.Post);
        var down = await Fails<LoginResult>((ok, err) => gone.LoginWithDeviceId(DeviceKind.Android, "x", true, ok, err));
        Assert.Equal(BackendErrorCode.ServiceUnavailable, down.Code);
        // The player reads what happened; the log also gets where the game looked.
        Assert.Equal("No connection to the game server; check your connection and try again", down.ErrorMessage);
        Assert.StartsWith($"LoginWithDeviceId failed: No connection to the game server; check your connection and try again [the backend at {address} cannot be reached", down.Report);

        // HttpClient signals its own timeout with TaskCanceledException, so throwing it tests the
        // Timeout code without waiting. This handler and the next two never touch the network, so
        // the stopped service does not matter to them.
        using var slow = Client(new FixedHandler(_ => throw new TaskCanceledException()));
        Assert.Equal(BackendErrorCode.Timeout, (await Fails<LoginResult>((ok, err) => slow.LoginWithEmailAddress("a@b.cd", "pw1234", ok, err))).Code);

        // Status 200 but no JSON: success of the request alone must not count as a login.
        using var garbled = Client(new FixedHandler(_ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("<html>") }));
        Assert.Equal(BackendErrorCode.InvalidAnswer, (await Fails<LoginResult>((ok, err) => garbled.LoginWithEmailAddress("a@b.cd", "pw1234", ok, err))).Code);

        // A gateway's error page has no report the client could read, so the player gets a general
        // sentence and the status goes into the bracketed part of the report.
        using var proxy = Client(new FixedHandler(_ => new HttpResponseMessage(HttpStatusCode.BadGateway) { Content = new StringContent("oops") }));
        var bad = await Fails<LoginResult>((ok, err) => proxy.LoginWithEmailAddress("a@b.cd", "pw1234", ok, err));
        Assert.Equal("LoginWithEmailAddress failed: The game server sent an answer the game cannot read; try again later [the backend answered 502 Bad Gateway]", bad.Report);
    }

    /// <summary>
    /// Stands in for the network: the function makes the answer, and an exception it throws leaves
    /// SendAsync as a failed send would.
    /// </summary>
    private sealed class FixedHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(answer(request));
    }
}
