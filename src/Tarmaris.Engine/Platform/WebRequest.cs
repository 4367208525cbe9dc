namespace Tarmaris.Engine;

/// <summary>
/// One web GET. Its result is set on the main thread, so a routine can yield it and then read it.
/// <see cref="Error"/> is null on success (a 2xx answer).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Every request finishes (answer, error, time-out or abort), and finishing disposes it.")]
public sealed class WebRequest : IWaitable
{
    internal readonly CancellationTokenSource Cancel = new();

    internal WebRequest(string url, float timeout, float startedAt)
    {
        Url = url;
        Timeout = timeout;
        StartedAt = startedAt;
    }

    public string Url { get; }
    public float Timeout { get; }
    internal float StartedAt { get; }
    public bool IsDone { get; private set; }
    public float Progress { get; internal set; }
    public int StatusCode { get; private set; }
    public string Text { get; private set; } = "";
    public string? Error { get; private set; }
    public bool IsSuccess => IsDone && Error is null;

    /// <summary>Called on the main thread when the request is done (also after an error or abort).</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Gives the request up: it ends now with the error "Request aborted".</summary>
    public void Abort() => Finish(0, "", "Request aborted");

    internal void Finish(int status, string text, string? error)
    {
        if (IsDone) return;
        IsDone = true;
        StatusCode = status;
        Text = text;
        Error = error;
        Progress = 1f;
        Cancel.Cancel();
        Cancel.Dispose();
        Completed?.Invoke(this);
    }
}
