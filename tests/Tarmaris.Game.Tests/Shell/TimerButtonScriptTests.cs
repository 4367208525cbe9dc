/*
 * Checks when TimerButtonScript schedules, replaces and cancels the daily reward notification.
 * Make builds one button on a headless host and gives its timers a clock that the test moves by
 * hand, so hours pass without stepping frames. Pausing the host stands for leaving the app and
 * resuming it for coming back. Results are read from the notification lists, with due times
 * compared against the host's unscaled time.
 */
using Tarmaris.Engine;
using Tarmaris.Game.World;
using Tarmaris.Packages.Notifications;
using static Tarmaris.Game.Tests.Shell.ShellTestSupport;

namespace Tarmaris.Game.Tests.Shell;

public class TimerButtonScriptTests
{
    private const int Daily = (int)TimerButtonIDs.Daily24;

    private sealed class Fixture
    {
        public required GameHost Host;
        public required TimerButtonScript Button;
        public required LocalNotifications Notes;
        /// <summary>
        /// The timers read this field through a closure, so changing it moves their clock at once.
        /// </summary>
        public DateTime Now = new(2024, 5, 17, 10, 0, 0, DateTimeKind.Utc);
    }

    /// <summary>
    /// Leaves the daily timer with the given time to run, or never starts it when left is null,
    /// which counts as run out.
    /// </summary>
    private static Fixture Make(TimeSpan? left)
    {
        var host = NewHost();
        var notes = LocalNotifications.For(host);
        notes.Notifier = new SilentNotifier();
        var go = Build(host, "Timer", g => g.AddComponent<TimerButtonScript>(t => t.buttonID = TimerButtonIDs.Daily24));
        var f = new Fixture { Host = host, Button = go.GetComponent<TimerButtonScript>()!, Notes = notes };
        var timers = TimerButtonScript.GameTimers(host);
        // Must be set before Restart, or the start would be stamped with a different clock from
        // the one moved below.
        timers.UtcNow = () => f.Now;
        if (left is { } l)
        {
            timers.Restart(Daily);
            // Moves the clock past the used part of the day: with 5:03:09 left, it goes forward
            // 18:56:51.
            f.Now += TimeSpan.FromHours(24) - l;
        }
        return f;
    }

    private sealed class SilentNotifier : INotifier
    {
        public void Show(LocalNotification notification) { }
        public void WithdrawAll() { }
    }

    [Fact]
    public void A_pause_schedules_the_notification_for_when_the_timer_runs_out_and_the_resume_cancels_it()
    {
        var f = Make(new TimeSpan(5, 3, 9));
        f.Host.SetPaused(true);
        var note = Assert.Single(f.Notes.Scheduled);
        Assert.Equal(("Tarmaris", "Your daily reward is ready, come collect it"), (note.Title, note.Text));
        // 5 h, 3 min and 9 s make 18000 + 180 + 9 = 18189 seconds.
        Assert.Equal(18189d, note.DueAt - f.Host.Time.UnscaledTime, 3);

        f.Host.SetPaused(false);
        Assert.Empty(f.Notes.Scheduled);
    }

    [Fact]
    public void With_the_timer_run_out_the_notification_is_due_at_once()
    {
        var f = Make(left: null);
        f.Host.SetPaused(true);
        // A notification already due goes straight to Delivered and never waits in Scheduled.
        Assert.Empty(f.Notes.Scheduled);
        Assert.Single(f.Notes.Delivered);
    }

    [Fact]
    public void A_second_notification_replaces_the_first()
    {
        var f = Make(TimeSpan.FromHours(2));
        f.Button.CreateNotification();
        f.Now += TimeSpan.FromHours(1);
        f.Button.CreateNotification();
        // The hour that passed leaves 3600 s of the two, and the single entry proves that the 7200
        // s one is gone.
        Assert.Equal(3600d, Assert.Single(f.Notes.Scheduled).DueAt - f.Host.Time.UnscaledTime, 3);
    }

    [Fact]
    public void A_day_or_more_left_is_not_read_back_so_nothing_is_scheduled_or_initialised()
    {
        var f = Make(TimeSpan.FromHours(2));
        f.Button.CreateNotification();
        // Two hours left plus 23 makes 25, which is beyond a full day.
        TimerButtonScript.GameTimers(f.Host).Lengthen(Daily, TimeSpan.FromHours(23));

        f.Host.SetPaused(true);
        f.Host.SetPaused(false);
        f.Button.CreateNotification();
        // One entry means that the pause, the resume and the last call neither added a second
        // notification nor left the schedule empty.
        Assert.Single(f.Notes.Scheduled);
        Assert.Empty(f.Host.Log.Errors);
    }
}
