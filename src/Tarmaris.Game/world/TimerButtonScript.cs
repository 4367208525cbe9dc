using System.Globalization;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Packages.DailyRewards;
using Tarmaris.Packages.Notifications;

namespace Tarmaris.Game.World;

/// <summary>
/// The daily-reward timer button. Besides the package's countdown it schedules the reward-ready notification
/// for the moment its timer runs out: when the app goes to the background, and on demand
/// (<see cref="CreateNotification"/>, called when the play button loads a scene). A resume clears the notifications.
/// </summary>
public sealed class TimerButtonScript : TimerButton
{
    public const string NotificationTitle = "Tarmaris";
    public const string NotificationText = "Your daily reward is ready, come collect it";

    /// <summary>The one key of the reward-ready notification: a new one replaces the one still waiting.</summary>
    public const string NotificationKey = "daily-reward";

    public TimerButtonIDs buttonID
    {
        get => (TimerButtonIDs)TimerId;
        set => TimerId = (int)value;
    }

    /// <summary>The game's timers, defined on first use: <see cref="TimerButtonIDs.Daily24"/> waits 24 hours.</summary>
    public static RewardTimers GameTimers(GameHost host)
    {
        var timers = RewardTimers.For(host);
        // The end times are guarded: an edited one is reported like an edited balance.
        timers.Guard ??= PreferenceGuard.For(host);
        if (!timers.IsDefined((int)TimerButtonIDs.Daily24))
            timers.Define((int)TimerButtonIDs.Daily24, nameof(TimerButtonIDs.Daily24), TimeSpan.FromHours(24));
        return timers;
    }

    /// <summary>Schedules the reward-ready notification <paramref name="delay"/> from now (replacing a waiting one).</summary>
    public static void ScheduleRewardReady(GameHost host, TimeSpan delay) =>
        LocalNotifications.For(host).Schedule(NotificationTitle, NotificationText, delay.TotalSeconds, NotificationKey);

    protected override void Awake()
    {
        GameTimers(Host);
        base.Awake();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!TryReadRemaining(out var delay)) return;
        if (paused) ScheduleRewardReady(Host, delay);
        else LocalNotifications.For(Host).Initialize();
    }

    /// <summary>Schedules the reward-ready notification for when this button's timer runs out.</summary>
    public void CreateNotification()
    {
        if (TryReadRemaining(out var delay)) ScheduleRewardReady(Host, delay);
    }

    /// <summary>The time left, read back from its text; a day or more does not read as a time of day.</summary>
    private bool TryReadRemaining(out TimeSpan delay)
    {
        var text = GameTimers(Host).RemainingText(TimerId);
        if (TimeSpan.TryParseExact(text, @"h\:m\:s", CultureInfo.InvariantCulture, out delay) && delay < TimeSpan.FromDays(1)) return true;
        Log.Info($"Reward-ready notification not scheduled: {text} left is a day or more.");
        return false;
    }
}
