/*
 * Checks the reward timers and the button that shows one, with time moved by hand instead of
 * waited for. Setup points the timers' UtcNow at a Clock object, so a test lets hours pass by
 * adding to clock.Now and then reads the timer again. The timers work out the time left when
 * asked, which is why only the button test has to step the host. The end time lives in the host's
 * Prefs, and two tests reach it there: one writes unreadable text, the other opens the same folder
 * with a second host.
 */
using Tarmaris.Engine;
using Tarmaris.Packages.DailyRewards;

namespace Tarmaris.Packages.Tests.DailyRewards;

public class RewardTimerTests
{
    private const int Daily = 0;
    /// <summary>
    /// A fixed moment rather than the real time, so two Setup calls begin at the same instant; the
    /// restart test counts on that.
    /// </summary>
    private static readonly DateTime Start = new(2024, 5, 17, 10, 0, 0, DateTimeKind.Utc);

    private sealed class Clock
    {
        public DateTime Now = Start;
    }

    /// <summary>
    /// The lambda reads clock.Now at each call, so a later change to the returned clock is seen at
    /// once. Passing a folder lets two hosts share stored data.
    /// </summary>
    private static (GameHost host, RewardTimers timers, Clock clock) Setup(string? folder = null)
    {
        var host = new GameHost(new GameHostOptions { DataFolder = folder });
        var clock = new Clock();
        var timers = RewardTimers.For(host);
        timers.UtcNow = () => clock.Now;
        timers.Define(Daily, "Daily24", TimeSpan.FromHours(24));
        return (host, timers, clock);
    }

    /// <summary>
    /// Hours are the total and not the part within a day: 4 days 3 hours gives 4 * 24 + 3 = 99. The
    /// extra 250 ms on the rows from zero up shows that a part second does not raise the text to
    /// the next second, and the row of minus one day is held at zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(0, 5, 3, 9, "05:03:09")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    [InlineData(1, 0, 0, 0, "24:00:00")]
    [InlineData(4, 3, 2, 1, "99:02:01")]
    [InlineData(-1, 0, 0, 0, "00:00:00")]
    public void Remaining_text_has_two_digits_at_least_and_whole_hours(int days, int h, int m, int s, string expected) =>
        Assert.Equal(expected, RewardTimers.FormatRemaining(new TimeSpan(days, h, m, s) + TimeSpan.FromMilliseconds(days >= 0 ? 250 : 0)));

    [Fact]
    public void A_timer_never_started_has_run_out_and_a_restart_waits_its_full_duration()
    {
        var (_, timers, clock) = Setup();
        Assert.True(timers.IsExpired(Daily));
        Assert.Equal("00:00:00", timers.RemainingText(Daily));

        timers.Restart(Daily);
        // 24:00:00 less 18:56:51 leaves 05:03:09. Adding exactly that below brings the wait to
        // zero, which already counts as expired.
        clock.Now += new TimeSpan(18, 56, 51);
        Assert.Equal(new TimeSpan(5, 3, 9), timers.Remaining(Daily));
        Assert.Equal("05:03:09", timers.RemainingText(Daily));
        clock.Now += new TimeSpan(5, 3, 9);
        Assert.True(timers.IsExpired(Daily));
    }

    [Fact]
    public void Lengthen_and_shorten_change_the_wait_left_and_never_below_zero()
    {
        var (_, timers, clock) = Setup();
        // This timer has not been started, so the added minute counts from now and not from some
        // past end.
        timers.Lengthen(Daily, TimeSpan.FromMinutes(1));
        Assert.Equal(TimeSpan.FromMinutes(1), timers.Remaining(Daily));

        timers.Restart(Daily);
        // 24 hours less 23:59:30 leaves 30 seconds. Taking off another hour goes past zero, and
        // the timer just counts as expired.
        timers.Shorten(Daily, new TimeSpan(23, 59, 30));
        Assert.Equal(TimeSpan.FromSeconds(30), timers.Remaining(Daily));
        timers.Shorten(Daily, TimeSpan.FromHours(1));
        Assert.True(timers.IsExpired(Daily));
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.True(timers.IsExpired(Daily));
        Assert.Throws<ArgumentOutOfRangeException>(() => timers.Lengthen(Daily, TimeSpan.FromSeconds(-1)));
    }

    [Fact]
    public void A_click_restarts_a_timer_that_ran_out_before_the_one_listener_hears_of_it()
    {
        var (_, timers, clock) = Setup();
        var heard = new List<(int id, bool expired, TimeSpan left)>();
        // Would throw on a click if the next call added a listener instead of replacing this one.
        timers.SetClickListener((_, _) => throw new InvalidOperationException("replaced"));
        // Reads the time left inside the callback, which is what proves the order: a full 24 hours
        // there means the restart came before the call, while the expired flag still tells the
        // state before it. The second click finds 23 hours left and must not restart the timer.
        timers.SetClickListener((id, expired) => heard.Add((id, expired, timers.Remaining(id))));

        timers.Click(Daily);
        clock.Now += TimeSpan.FromHours(1);
        timers.Click(Daily);

        Assert.Equal((Daily, true, TimeSpan.FromHours(24)), heard[0]);
        Assert.Equal((Daily, false, TimeSpan.FromHours(23)), heard[1]);
    }

    [Fact]
    public void A_click_with_no_listener_leaves_the_timer_run_out()
    {
        var (host, timers, _) = Setup();
        timers.Click(Daily);
        Assert.True(timers.IsExpired(Daily));
        Assert.True(host.Log.Contains("no listener"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2024-05-17T10:00:00")]
    public void An_unreadable_stored_end_counts_as_run_out(string stored)
    {
        var (host, timers, _) = Setup();
        // The key holds the name given to Define, so renaming the timer there breaks this test's
        // access to the stored value.
        host.Prefs.SetString("DailyRewards.Daily24.end", stored);
        Assert.True(timers.IsExpired(Daily));
        Assert.Empty(host.Log.Errors);
        timers.Restart(Daily);
        Assert.False(timers.IsExpired(Daily));
    }

    [Fact]
    public void The_end_time_survives_a_restart_of_the_game()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarmaris-timers-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (first, timers, _) = Setup(folder);
            timers.Restart(Daily);
            // Written out explicitly, because the second host only sees what is in the folder. Its
            // own clock starts at Start again, so two hours on leaves 24 - 2 = 22.
            first.Prefs.Save();

            var (_, again, clock) = Setup(folder);
            clock.Now += TimeSpan.FromHours(2);
            Assert.Equal(TimeSpan.FromHours(22), again.Remaining(Daily));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_timer_button_shows_the_countdown_and_is_clickable_only_once_the_timer_ran_out()
    {
        var (host, timers, clock) = Setup();
        var go = host.CreateObject("Timer");
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var label = host.CreateObject("Label", go.Transform).AddComponent<Text>();
        // Added once the label exists below it. The test does not set Label, so the last assertion
        // shows that the component found the text itself.
        var timerButton = go.AddComponent<TimerButton>(b => { b.TimerId = Daily; b.ReadyText = "CLAIM"; });
        var clicks = 0;
        timers.SetClickListener((_, expired) => { if (expired) clicks++; });

        host.Step(0.1f);
        Assert.Equal("CLAIM", label.Value);
        Assert.True(button.Click());
        // The click restarted the timer; this step lets the component refresh the label and lock
        // the button.
        host.Step(0.1f);
        Assert.Equal("24:00:00", label.Value);
        Assert.False(button.Click());

        clock.Now += TimeSpan.FromHours(24);
        host.Step(0.1f);
        Assert.True(button.Click());
        Assert.Equal(2, clicks);
        Assert.Same(label, timerButton.Label);
    }
}
