using System.Collections;
using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Shell;
using Tarmaris.Packages.AntiTamper;
using Tarmaris.Packages.Notifications;

namespace Tarmaris.Game.World;

/// <summary>
/// The daily-reward chest. A claim pays through <see cref="GameManager.DailyReward"/> and is fixed in the
/// preferences as the network clock's time of day ("_timerNew") and day number ("_dateNew"); on a later day of
/// the clock the chest is ready at once, on the same day once the cooldown (hours, minutes, seconds) has passed.
/// The device's own clock is never asked. A ring shows the share of the cooldown left; when it runs out, and on
/// every pause and resume, the chest checks the clock again. Decisions are taken only on a fresh answer of the
/// clock; a check that cannot decide tries again a little later. Stored values that do not read reset the chest to
/// claimable rather than leaving it stuck.
/// </summary>
public sealed class DailyReward : Component
{
    public const string TimerKey = "_timerNew";
    public const string DateKey = "_dateNew";
    public const string Standby = "Standby";
    public const string ReadyText = "CLAIM REWARD";
    public const string NotReadyText = "NOT READY";
    public const string CheckingText = "Checking the time";
    public const string DateError = "error with date";
    public const string ClaimingText = "Claiming...";
    public const string ClaimFailedText = "NOT PAID - TRY AGAIN";

    // ---- scene data ----

    public Text? timeLabel;
    public Button? timerButton;

    /// <summary>The countdown ring (a radially filled image).</summary>
    public Image? _progress;

    /// <summary>The closed and open chest pictures (icon or texture names).</summary>
    public string _closeTresr = "icon:gift";
    public string _openTresr = "icon:gift";

    /// <summary>The image that shows the chest picture; the button's own image when not set.</summary>
    public Image? chestPicture;

    public Color closedTint = Color.FromHex("#6C7690FF");
    public Color openTint = Color.FromHex("#FFC928FF");

    /// <summary>The cooldown: hours 0-23, minutes and seconds 0-59.</summary>
    public int hours = 3;
    public int minutes;
    public int seconds;

    /// <summary>Shows the time left while counting down ("NEXT REWARD IN 02:29:59"); optional.</summary>
    public Text? countdownLabel;

    /// <summary>Shown while the reward is ready (a badge on the Garage's chest button); optional.</summary>
    public GameObject? readyBadge;

    /// <summary>Seconds before a check that could not decide (no fresh time) is tried again.</summary>
    public float retrySeconds = 20f;

    // ---- state ----

    public bool _timerComplete;
    public bool _timerIsReady;
    public TimeSpan _startTime;
    public TimeSpan _endTime;
    public TimeSpan _remainingTime;
    public float _value = 1f;

    private bool _claimable;
    private bool _claiming;
    private bool _freshClock;
    private bool _warnedNoClock;

    // The claim is guarded: an edited "_timerNew" or "_dateNew" is reported like an edited balance.
    private GuardedPreferences Guard => PreferenceGuard.For(Host);

    /// <summary>True while the chest shows its ready look and a claim pays.</summary>
    public bool IsClaimable => _claimable;

    protected override void Start()
    {
        switch (ReadClaim(out _, out _))
        {
            case Claim.Never:
                enableButton();
                break;
            case Claim.Unreadable:
                ResetClaim();
                break;
            default:
                disableButton();
                validateTime();
                break;
        }
    }

    protected override void Update()
    {
        if (!_timerIsReady || _timerComplete || Guard.GetString(TimerKey).Length == 0) return;
        var total = _endTime.TotalSeconds;
        _value = total > 0d ? _value - (float)(Time.DeltaTime / total) : 0f;
        ShowRing();
        if (_value <= 0f && !_timerComplete)
        {
            validateTime();
            _timerComplete = true;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        validateTime();
        if (paused) CreateNotification();
        else LocalNotifications.For(Host).Initialize();
    }

    /// <summary>
    /// The claim (the chest's button): pays once, and only once the backend has granted the gold is the claim
    /// stored and fixed with the clock's next answer. A grant that fails leaves the chest claimable and says so.
    /// </summary>
    public void rewardClicked()
    {
        if (!_claimable || _claiming)
        {
            Log.Info("The daily reward is not ready; nothing is paid.");
            return;
        }
        var shell = GameManager.instance;
        if (!Exists(shell))
        {
            // Nothing is marked claimed, so the reward is still there once the shell is.
            Log.Error("The daily reward can not be paid: no game manager in this scene.");
            return;
        }
        disableButton();
        SetLabel(ClaimingText);
        _claiming = true;
        // The claim is stored even when the chest is gone by the time the backend answers (the scene was left),
        // so a reward that was paid cannot be claimed again.
        var guard = Guard;
        shell!.DailyReward(granted =>
        {
            if (granted) guard.SetString(TimerKey, Standby);
            if (!Exists(this)) return;
            _claiming = false;
            if (granted) validateTime();
            else
            {
                enableButton();
                SetLabel(ClaimFailedText);
            }
        });
    }

    /// <summary>Starts a check of the clock.</summary>
    public void validateTime() => StartCoroutine(CheckTime());

    /// <summary>The check: asks the clock, waits for its answer, then decides.</summary>
    public IEnumerator CheckTime()
    {
        disableButton();
        SetLabel(CheckingText);
        var clock = TimeManager.sharedInstance;
        _freshClock = false;
        if (Exists(clock))
        {
            var fetch = new TimeFetch();
            yield return clock!.getTime(fetch);
            _freshClock = fetch.Fresh;
        }
        else if (!_warnedNoClock)
        {
            _warnedNoClock = true;
            Log.Warning("The daily-reward chest has no network clock to ask.");
        }
        updateTime();
    }

    /// <summary>The decision at the end of a check, by the stored claim.</summary>
    public void updateTime()
    {
        var claim = ReadClaim(out _, out var storedDay);
        if (claim == Claim.Never) { enableButton(); return; }
        if (claim == Claim.Unreadable) { ResetClaim(); return; }
        if (!ClockNow(out var day, out var time)) return;

        if (claim == Claim.Standby)
        {
            Guard.SetString(TimerKey, time);
            Guard.SetInt(DateKey, day);
            _configTimerSettings();
        }
        else if (day > storedDay) enableButton();
        else if (day == storedDay) _configTimerSettings();
        else
        {
            Log.Info(DateError);
            RetryLater();
        }
    }

    /// <summary>The cooldown computation: time left since the claim, the ring, and ready or counting.</summary>
    public void _configTimerSettings()
    {
        if (!TimeSpanText.TryParse(Guard.GetString(TimerKey), out _startTime)) { ResetClaim(); return; }
        if (!TimeSpanText.TryParse(TimeSpanText.Join(hours, minutes, seconds), out var cooldown))
        {
            Log.Warning($"The daily-reward cooldown {TimeSpanText.Join(hours, minutes, seconds)} is not a time of day (0-23, 0-59, 0-59); the chest can not decide.");
            RetryLater();
            return;
        }
        if (!ClockNow(out _, out var time)) return;
        _endTime = cooldown;
        var elapsed = TimeSpanText.Parse(time) - _startTime;
        _remainingTime = _endTime - elapsed;
        setProgressWhereWeLeftOff();
        if (elapsed >= _endTime)
        {
            _timerComplete = true;
            enableButton();
        }
        else
        {
            _timerComplete = false;
            disableButton();
            _timerIsReady = true;
        }
    }

    /// <summary>The ring's fill from the time left: remaining over cooldown (empty for a cooldown of zero).</summary>
    public void setProgressWhereWeLeftOff()
    {
        var total = _endTime.TotalSeconds;
        _value = total > 0d ? (float)(_remainingTime.TotalSeconds / total) : 0f;
        ShowRing();
    }

    /// <summary>Schedules the reward-ready notification for the time left at the last computation.</summary>
    public void CreateNotification() =>
        TimerButtonScript.ScheduleRewardReady(Host, new TimeSpan(_remainingTime.Hours, _remainingTime.Minutes, _remainingTime.Seconds));

    public void claimReward(int x) { }

    public void enableButton() => SetLook(open: true, ReadyText);

    public void disableButton() => SetLook(open: false, NotReadyText);

    // ---- helpers ----

    private enum Claim { Never, Standby, Claimed, Unreadable }

    private Claim ReadClaim(out TimeSpan start, out int day)
    {
        start = TimeSpan.Zero;
        day = 0;
        var text = Guard.GetString(TimerKey);
        if (text.Length == 0) return Claim.Never;
        if (text == Standby) return Claim.Standby;
        day = Guard.GetInt(DateKey);
        return TimeSpanText.TryParse(text, out start) && IsDayNumber(day) ? Claim.Claimed : Claim.Unreadable;
    }

    /// <summary>A day number the clock can give: yyyyMMdd of a real date.</summary>
    private static bool IsDayNumber(int day) =>
        DateTime.TryParseExact(day.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>The clock's day number and time of day, when this check's answer was fresh and both read.</summary>
    private bool ClockNow(out int day, out string time)
    {
        day = 0;
        time = "";
        var clock = TimeManager.sharedInstance;
        if (!_freshClock || !Exists(clock) || clock!.getCurrentDateNow() is not { } d
            || clock.getCurrentTimeNow() is not { } t || !TimeSpanText.TryParse(t, out _))
        {
            RetryLater();
            return false;
        }
        day = d;
        time = t;
        return true;
    }

    private void ResetClaim()
    {
        Log.Warning($"The stored daily-reward claim ('{Guard.GetString(TimerKey)}', {Guard.GetInt(DateKey)}) does not read; the chest is claimable again.");
        Guard.DeleteKey(TimerKey);
        Guard.DeleteKey(DateKey);
        enableButton();
    }

    private void RetryLater()
    {
        if (retrySeconds > 0f && !IsInvoking(nameof(validateTime))) Invoke(nameof(validateTime), retrySeconds);
    }

    private void SetLook(bool open, string label)
    {
        _claimable = open;
        var picture = chestPicture ?? timerButton?.TargetGraphic;
        if (picture is not null)
        {
            picture.Sprite = open ? _openTresr : _closeTresr;
            picture.Color = open ? openTint : closedTint;
        }
        if (timerButton is not null) timerButton.Interactable = open;
        SetLabel(label);
        readyBadge?.SetActive(open);
        ShowRing();
    }

    private void SetLabel(string text)
    {
        if (timeLabel is not null) timeLabel.Value = text;
    }

    private void ShowRing()
    {
        if (_progress is not null) _progress.FillAmount = _value;
        if (countdownLabel is null) return;
        var counting = !_claimable && _timerIsReady && !_timerComplete && _endTime > TimeSpan.Zero;
        // The ring keeps its share in a float; a twentieth of a second of slack keeps whole seconds from showing one too many.
        var left = TimeSpan.FromSeconds(Math.Ceiling(Math.Max(0d, _value * _endTime.TotalSeconds - 0.05d)));
        countdownLabel.Value = counting
            ? "NEXT REWARD IN " + string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}")
            : "";
    }
}
