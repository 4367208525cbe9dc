using System.Collections;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.World;

namespace Tarmaris.Game.Shell;

/// <summary>
/// The connectivity probe: one GET at a time to the probe address. A success hides the no-connection panel and
/// switches the backend client on; a failure (an error, or no answer in time) shows the panel and switches it off.
/// Probes pause between each other, longer after failures; time counts unscaled, so a stopped game still probes.
/// </summary>
public sealed class InternetChecker : Component
{
    /// <summary>Seconds after which a request that has not got half-way is given up.</summary>
    public const float GiveUpSeconds = 10f;

    /// <summary>Seconds after which even a request that got half-way is given up, so a stalled answer cannot hold the probe.</summary>
    public const float HardLimitSeconds = 30f;

    public float pauseAfterSuccess = 5f;
    public float firstPauseAfterFailure = 10f;
    public float longestPauseAfterFailure = 30f;

    public bool isRunning;
    public GameObject? NoConnectionPanel;
    public PlayfabManager? playfabManager;

    /// <summary>The probe address (a setting).</summary>
    public string url = "";

    private Routine? _probe;
    private WebRequest? _request;
    private float _nextProbeAt;
    private int _failuresInRow;
    private bool? _online;

    /// <summary>Null until the first probe ends; then whether the last probe succeeded.</summary>
    public bool? Online => _online;

    protected override void Update()
    {
        if (isRunning || Time.UnscaledTime < _nextProbeAt) return;
        _probe = StartCoroutine(CheckConnection(url));
    }

    public IEnumerator CheckConnection(string address)
    {
        isRunning = true;
        var request = _request = Host.Web.Get(address, HardLimitSeconds);
        var elapsedTime = 0f;
        var givenUp = false;
        while (!request.IsDone)
        {
            elapsedTime += Time.UnscaledDeltaTime;
            if (elapsedTime >= GiveUpSeconds && request.Progress <= 0.5f)
            {
                givenUp = true;
                request.Abort();
                break;
            }
            yield return null;
        }
        Report(!givenUp && request.IsSuccess);
    }

    /// <summary>Probes again at the next frame (the no-connection panel's retry button).</summary>
    public void RetryNow() => _nextProbeAt = 0f;

    protected override void OnDisable()
    {
        // A switched-off probe stops here; the next one starts afresh when it is back on.
        _probe?.Stop();
        _probe = null;
        if (_request is { IsDone: false }) _request.Abort();
        _request = null;
        isRunning = false;
    }

    private void Report(bool success)
    {
        if (success)
        {
            if (NoConnectionPanel is not null) NoConnectionPanel.SetActive(false);
            isRunning = false;
            if (playfabManager is not null)
            {
                playfabManager.Enabled = true;
                playfabManager.ConnectionRestored(wasOffline: _online == false);
            }
            if (_online == false)
            {
                Log.Info("Connection restored.");
                // A clock that never got an answer asks again now rather than at the chest's next check.
                if (TimeManager.sharedInstance is { } clock && clock.getCurrentDateNow() is null) clock.StartCoroutine(clock.getTime());
            }
            _failuresInRow = 0;
            _nextProbeAt = Time.UnscaledTime + pauseAfterSuccess;
        }
        else
        {
            if (_online != false) Log.Warning("Load Failed");
            if (NoConnectionPanel is not null) NoConnectionPanel.SetActive(true);
            isRunning = false;
            if (playfabManager is not null) playfabManager.Enabled = false;
            _failuresInRow++;
            var pause = firstPauseAfterFailure * MathF.Pow(2f, Math.Min(_failuresInRow - 1, 8));
            _nextProbeAt = Time.UnscaledTime + MathF.Min(longestPauseAfterFailure, pause);
        }
        _online = success;
    }
}
