/*
 * Runs each GET as an unawaited task and brings its outcome back through the host's main-thread
 * queue. Get checks the address, lists the request in _active and starts Run, which awaits the
 * transport and then posts a callback that unlists and finishes the request. CheckTimeouts walks
 * the same list and ends overdue requests itself. Whichever ending comes first counts, because
 * Finish ignores later calls.
 */
namespace Tarmaris.Engine;

/// <summary>Starts web GETs; answers come back through the main-thread queue, time-outs count unscaled frame time.</summary>
public sealed class WebRequests
{
    /// <summary>
    /// The client's own time-out is switched off, so that the request's time-out, counted in frame
    /// time, decides.
    /// </summary>
    private static readonly HttpClient SharedHttp = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    private readonly GameHost _host;
    private readonly IWebTransport _transport;
    private readonly List<WebRequest> _active = new();

    internal WebRequests(GameHost host, IWebTransport? transport)
    {
        _host = host;
        _transport = transport ?? new HttpTransport();
    }

    public int ActiveCount => _active.Count;

    /// <summary>Starts a GET; <paramref name="timeoutSeconds"/> of unscaled time (0 = none) ends it with "Request timeout".</summary>
    public WebRequest Get(string url, float timeoutSeconds = 0f)
    {
        var request = new WebRequest(url, timeoutSeconds, _host.Time.UnscaledTime);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Posted instead of finished here, so the caller can still subscribe to Completed on
            // the returned request.
            _host.MainThread.Post(() => request.Finish(0, "", "Invalid address"));
            return request;
        }
        _active.Add(request);
        // Taken before the request can finish: Finish disposes the source, after which reading its
        // Token would throw.
        var token = request.Cancel.Token;
        var progress = new Progress(_host, request);
        _ = Run(request, progress, token);
        return request;
    }

    private async Task Run(WebRequest request, Progress progress, CancellationToken token)
    {
        WebResponse? response = null;
        string? error = null;
        try
        {
            response = await _transport.GetAsync(request.Url, progress, token).ConfigureAwait(false);
            // The response is kept beside the error, so a 404 yields its status code and body as
            // well as "HTTP 404".
            if (response.StatusCode is < 200 or > 299) error = $"HTTP {response.StatusCode}";
        }
        catch (OperationCanceledException) { error = "Request aborted"; }
        catch (HttpRequestException ex) { error = ex.HttpRequestError == HttpRequestError.NameResolutionError ? "Cannot resolve destination host" : "Cannot connect to destination host"; }
        catch (Exception ex) { error = ex.GetType().Name; }
        // After an abort or time-out this still runs, but removing an absent request and finishing
        // a done one both do nothing.
        _host.MainThread.Post(() =>
        {
            _active.Remove(request);
            request.Finish(response?.StatusCode ?? 0, response?.Text ?? "", error);
        });
    }

    /// <summary>Ends requests whose time-out has passed (called by the frame loop after the queue drains).</summary>
    internal void CheckTimeouts()
    {
        // Walking backwards keeps the remaining indices valid when an entry is removed. Removal
        // comes before Finish because a Completed handler may call Get, which appends to this
        // list.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var r = _active[i];
            if (r.IsDone) { _active.RemoveAt(i); continue; }
            if (r.Timeout > 0f && _host.Time.UnscaledTime - r.StartedAt >= r.Timeout)
            {
                _active.RemoveAt(i);
                r.Finish(0, "", "Request timeout");
            }
        }
    }

    private sealed class Progress(GameHost host, WebRequest request) : IProgress<float>
    {
        /// <summary>
        /// Capped below 1, which Finish alone sets; the IsDone test keeps a late report from
        /// lowering it again.
        /// </summary>
        public void Report(float value) => host.MainThread.Post(() => { if (!request.IsDone) request.Progress = Math.Clamp(value, 0f, 0.99f); });
    }

    private sealed class HttpTransport : IWebTransport
    {
        private const int MaxBytes = 4 * 1024 * 1024;

        public async Task<WebResponse> GetAsync(string url, IProgress<float> progress, CancellationToken cancel)
        {
            using var response = await SharedHttp.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var length = response.Content.Headers.ContentLength;
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, read);
                // Checked after each chunk, so memory use stays bounded even when no length was
                // announced; Run turns the exception into the request's error.
                if (buffer.Length > MaxBytes) throw new InvalidDataException("answer too large");
                if (length is > 0) progress.Report((float)buffer.Length / length.Value);
            }
            // GetBuffer avoids a copy, but its array can be longer than the data, hence the
            // explicit length.
            return new WebResponse((int)response.StatusCode, System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        }
    }
}
