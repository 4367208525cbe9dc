using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tarmaris.Backend;

/// <summary>
/// The game's way to the backend. Every operation sends one request and returns at once; its success or error
/// callback is handed to the <c>post</c> delegate given at construction (the game's main-thread queue), never
/// run inside the call. A login keeps its session ticket inside the client, which sends it with every later
/// request; the ticket is never handed out, so no answer the game logs can leak it.
/// </summary>
public sealed class BackendClient : IDisposable
{
    // Cloud-function arguments keep their member names exactly ("SenderID", "amountTotal", ...).
    private static readonly JsonSerializerOptions ArgumentOptions = new();

    private readonly HttpClient _http;
    private readonly Action<Action> _post;
    private volatile Session? _session;

    private sealed record Session(string Ticket, string PlayerId);

    /// <param name="settings">Service address, title id and request timeout.</param>
    /// <param name="post">Queues a callback on the game's main thread.</param>
    /// <param name="handler">The HTTP handler; tests pass their own.</param>
    public BackendClient(BackendSettings settings, Action<Action> post, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(post);
        Settings = settings;
        _post = post;
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = settings.ServiceAddress;
        _http.Timeout = settings.Timeout;
    }

    public BackendSettings Settings { get; }

    /// <summary>The player id of the last successful login; none before one.</summary>
    public string? PlayerId => _session?.PlayerId;

    public bool IsLoggedIn => _session is not null;

    /// <summary>
    /// The session's ticket, for the realtime connection, which proves this player to the room service with it.
    /// A secret: never shown or logged.
    /// </summary>
    public string? SessionTicket => _session?.Ticket;

    /// <summary>Forgets the session; later requests need a new login.</summary>
    public void LogOut() => _session = null;

    // ---- account ----

    public void LoginWithDeviceId(DeviceKind kind, string deviceId, bool createAccount,
        Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("LoginWithDeviceId", BackendRoutes.LoginDevice,
            new DeviceLoginRequest(Settings.TitleId, deviceId, kind, createAccount), onSuccess, onError);

    public void LoginWithEmailAddress(string email, string password,
        Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("LoginWithEmailAddress", BackendRoutes.LoginEmail,
            new EmailLoginRequest(Settings.TitleId, email, password), onSuccess, onError);

    /// <summary>Registers an e-mail address, user name and password on the logged-in (guest) account.</summary>
    public void AddUsernamePassword(string username, string email, string password,
        Action<AddUsernamePasswordResult> onSuccess, Action<BackendError> onError) =>
        Send("AddUsernamePassword", BackendRoutes.AddUsernamePassword,
            new AddUsernamePasswordRequest(username, email, password), Auth.Required, onSuccess, onError);

    /// <summary>Asks for a recovery mail; succeeds the same whether or not an account has the address.</summary>
    public void SendAccountRecoveryEmail(string email, Action<EmptyResult> onSuccess, Action<BackendError> onError) =>
        Send("SendAccountRecoveryEmail", BackendRoutes.RecoveryEmail,
            new RecoveryEmailRequest(Settings.TitleId, email), Auth.None, onSuccess, onError);

    /// <summary>Sets a new password with the code of a recovery mail.</summary>
    public void ResetPassword(string recoveryCode, string newPassword, Action<EmptyResult> onSuccess, Action<BackendError> onError) =>
        Send("ResetPassword", BackendRoutes.ResetPassword,
            new ResetPasswordRequest(Settings.TitleId, recoveryCode, newPassword), Auth.None, onSuccess, onError);

    /// <summary>Links a device id to the logged-in account; with <paramref name="forceLink"/> it moves from another one.</summary>
    public void LinkDeviceId(DeviceKind kind, string deviceId, bool forceLink,
        Action<EmptyResult> onSuccess, Action<BackendError> onError) =>
        Send("LinkDeviceId", BackendRoutes.LinkDevice, new LinkDeviceRequest(deviceId, kind, forceLink), Auth.Required,
            onSuccess, onError);

    public void UpdateUserTitleDisplayName(string displayName, Action<DisplayNameResult> onSuccess, Action<BackendError> onError) =>
        Send("UpdateUserTitleDisplayName", BackendRoutes.DisplayName, new DisplayNameRequest(displayName), Auth.Required,
            onSuccess, onError);

    /// <summary>Reports tampering found on this device: the backend bans the logged-in account.</summary>
    public void ReportCheater(string reason, Action<EmptyResult> onSuccess, Action<BackendError> onError) =>
        Send("ReportCheater", BackendRoutes.ReportTamper, new ReportTamperRequest(reason), Auth.Required, onSuccess, onError);

    // ---- economy ----

    /// <summary>Owned items (catalog item id and instance id, in acquisition order) and every currency's balance.</summary>
    public void GetUserInventory(Action<InventoryResult> onSuccess, Action<BackendError> onError) =>
        Send("GetUserInventory", BackendRoutes.Inventory, new { }, Auth.Required, onSuccess, onError);

    /// <summary>Buys a catalog item; the price and currency must be the catalog's.</summary>
    public void PurchaseItem(string itemId, string virtualCurrency, int price,
        Action<PurchaseResult> onSuccess, Action<BackendError> onError, string? catalogVersion = null) =>
        Send("PurchaseItem", BackendRoutes.Purchase, new PurchaseRequest(itemId, virtualCurrency, price, catalogVersion),
            Auth.Once, onSuccess, onError);

    public void SubtractUserVirtualCurrency(string virtualCurrency, int amount,
        Action<ModifyCurrencyResult> onSuccess, Action<BackendError> onError) =>
        Send("SubtractUserVirtualCurrency", BackendRoutes.SubtractCurrency,
            new SubtractCurrencyRequest(virtualCurrency, amount), Auth.Once, onSuccess, onError);

    public void RedeemCoupon(string couponCode, string catalogVersion,
        Action<RedeemCouponResult> onSuccess, Action<BackendError> onError) =>
        Send("RedeemCoupon", BackendRoutes.RedeemCoupon, new RedeemCouponRequest(couponCode, catalogVersion), Auth.Once,
            onSuccess, onError);

    /// <summary>The catalog as the service sells it (its own content, which a server may replace).</summary>
    public void GetCatalogItems(Action<CatalogItemsResult> onSuccess, Action<BackendError> onError, string? catalogVersion = null) =>
        Send("GetCatalogItems", BackendRoutes.Catalog, new CatalogItemsRequest(catalogVersion), Auth.Required, onSuccess, onError);

    // ---- title data and statistics ----

    /// <summary>The title's key/value texts; all of them, or only <paramref name="keys"/>.</summary>
    public void GetTitleData(Action<TitleDataResult> onSuccess, Action<BackendError> onError, IReadOnlyList<string>? keys = null) =>
        Send("GetTitleData", BackendRoutes.TitleData, new TitleDataRequest(keys), Auth.Required, onSuccess, onError);

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics,
        Action<EmptyResult> onSuccess, Action<BackendError> onError) =>
        Send("UpdatePlayerStatistics", BackendRoutes.UpdateStatistics, new UpdateStatisticsRequest(statistics), Auth.Once,
            onSuccess, onError);

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults,
        Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Send("GetLeaderboard", BackendRoutes.Leaderboard, new LeaderboardRequest(statisticName, startPosition, maxResults),
            Auth.Required, onSuccess, onError);

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults,
        Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Send("GetLeaderboardAroundPlayer", BackendRoutes.LeaderboardAround, new LeaderboardAroundRequest(statisticName, maxResults),
            Auth.Required, onSuccess, onError);

    // ---- cloud functions ----

    /// <summary>
    /// Runs a server-side function for the logged-in player with one argument object, whose member names are
    /// the keys as written (use the argument records, e.g. <see cref="SendMoneyArgument"/>). A function that
    /// refuses reaches <paramref name="onError"/>.
    /// </summary>
    public void ExecuteCloudFunction(string functionName, object functionParameter,
        Action<CloudFunctionResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(functionParameter);
        var argument = JsonSerializer.SerializeToElement(functionParameter, functionParameter.GetType(), ArgumentOptions);
        Send("ExecuteCloudFunction " + functionName, BackendRoutes.CloudFunction,
            new CloudFunctionRequest(functionName, argument), Auth.Once, onSuccess, onError);
    }

    public void Dispose() => _http.Dispose();

    // ---- plumbing ----

    private enum Auth
    {
        None,
        Required,
        // Required, and sent with a fresh idempotency key so the service applies it at most once.
        Once,
    }

    private void Login(string operation, string route, object request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        Check(onSuccess, onError);
        _ = RunAsync<LoginResponse>(operation, route, request, Auth.None, answer =>
        {
            _session = new Session(answer.SessionTicket, answer.Login.PlayerId);
            return () => onSuccess(answer.Login);
        }, onError);
    }

    private void Send<TResult>(string operation, string route, object request, Auth auth,
        Action<TResult> onSuccess, Action<BackendError> onError)
    {
        Check(onSuccess, onError);
        _ = RunAsync<TResult>(operation, route, request, auth, result => () => onSuccess(result), onError);
    }

    private static void Check(Delegate onSuccess, Delegate onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
    }

    private async Task RunAsync<TAnswer>(string operation, string route, object request, Auth auth,
        Func<TAnswer, Action> onAnswer, Action<BackendError> onError)
    {
        Action callback;
        try
        {
            var answer = await CallAsync<TAnswer>(operation, route, request, auth).ConfigureAwait(false);
            callback = onAnswer(answer);
        }
        catch (FailedException e)
        {
            callback = () => onError(e.Error);
        }
        catch (Exception e)
        {
            // Whatever went wrong here, the game hears of it through its error callback.
            var error = new BackendError(operation, BackendErrorCode.InternalError, "Something went wrong in the game; try again",
                detail: $"the request could not be made ({e.GetType().Name}: {e.Message})");
            callback = () => onError(error);
        }
        _post(callback);
    }

    private sealed class FailedException(BackendError error) : Exception(error.Report)
    {
        public BackendError Error { get; } = error;
    }

    private const string NoConnection = "No connection to the game server; check your connection and try again";
    private const string UnreadableAnswer = "The game server sent an answer the game cannot read; try again later";

    private async Task<T> CallAsync<T>(string operation, string route, object body, Auth auth)
    {
        BackendError Fail(BackendErrorCode code, string message, int? status = null, string? detail = null) =>
            new(operation, code, message, status, detail);

        using var request = new HttpRequestMessage(HttpMethod.Post, route.TrimStart('/'));
        if (auth != Auth.None)
        {
            var session = _session ?? throw new FailedException(Fail(BackendErrorCode.NotLoggedIn, "You are not logged in yet; wait a moment and try again"));
            request.Headers.Add(BackendNames.TicketHeader, session.Ticket);
        }
        if (auth == Auth.Once) request.Headers.Add(BackendNames.IdempotencyHeader, Guid.NewGuid().ToString("N"));
        request.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), Wire.Options));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = Encoding.UTF8.WebName };

        HttpResponseMessage response;
        string text;
        try
        {
            response = await _http.SendAsync(request).ConfigureAwait(false);
            text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new FailedException(Fail(BackendErrorCode.ServiceUnavailable, NoConnection,
                detail: $"the backend at {Settings.ServiceAddress} cannot be reached: {e.Message}"));
        }
        catch (TaskCanceledException)
        {
            throw new FailedException(Fail(BackendErrorCode.Timeout, "The game server did not answer in time; try again",
                detail: $"no answer from {Settings.ServiceAddress} within {Settings.Timeout.TotalSeconds:0.#} s"));
        }
        catch (ObjectDisposedException)
        {
            throw new FailedException(Fail(BackendErrorCode.ServiceUnavailable, NoConnection, detail: "the backend client was closed"));
        }

        using (response)
        {
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                try
                {
                    return JsonSerializer.Deserialize<T>(text, Wire.Options)
                        ?? throw new JsonException("empty answer");
                }
                catch (JsonException)
                {
                    throw new FailedException(Fail(BackendErrorCode.InvalidAnswer, UnreadableAnswer, status,
                        "the answer could not be read"));
                }
            }
            ErrorResponse? refusal = null;
            try { refusal = JsonSerializer.Deserialize<ErrorResponse>(text, Wire.Options); }
            catch (JsonException) { }
            throw new FailedException(refusal is null
                ? Fail(BackendErrorCode.InvalidAnswer, UnreadableAnswer, status, $"the backend answered {status} {response.ReasonPhrase}")
                : Fail(refusal.Error, refusal.ErrorMessage, status));
        }
    }
}
