/*
 * Tests scheduling, delivery and cancelling of local notifications by stepping a host through
 * simulated seconds. Most tests go through Setup, which puts a FakeNotifier in place of the
 * desktop one, so a delivery can be read from a list. LocalNotifications holds what is waiting and
 * what was delivered, and passes a notification to its Notifier once the delay is over.
 */
using Tarmaris.Engine;
using Tarmaris.Packages.Notifications;

namespace Tarmaris.Packages.Tests.Notifications;

public class NotificationTests
{
    private sealed class FakeNotifier : INotifier
    {
        public List<LocalNotification> Shown { get; } = new();
        public int Withdrawals;
        public void Show(LocalNotification notification) => Shown.Add(notification);
        /// <summary>
        /// Only counts and leaves Shown alone, so a test can still see what was delivered before
        /// the withdrawal.
        /// </summary>
        public void WithdrawAll() => Withdrawals++;
    }

    private static (GameHost host, LocalNotifications notes, FakeNotifier fake) Setup()
    {
        var host = new GameHost();
        var notes = LocalNotifications.For(host);
        var fake = new FakeNotifier();
        notes.Notifier = fake;
        // Runs one frame of zero length before a test schedules anything, which uses up none of a
        // delay.
        host.Step(0f);
        return (host, notes, fake);
    }

    [Fact]
    public void A_notification_is_shown_when_its_delay_has_passed_and_raised_in_game()
    {
        var (host, notes, fake) = Setup();
        var raised = new List<string>();
        notes.Shown += n => raised.Add(n.Text);
        notes.Schedule("Tarmaris", "later", 2.0);

        // Stops 0.1 s short of the delay and then goes 0.1 s past it, so rounding in the summed
        // steps cannot decide the result.
        host.StepSeconds(1.9f, 0.1f);
        Assert.Empty(fake.Shown);
        host.StepSeconds(0.2f, 0.1f);
        Assert.Equal("later", Assert.Single(fake.Shown).Text);
        Assert.Equal(new[] { "later" }, raised);
        Assert.Empty(notes.Scheduled);
    }

    [Fact]
    public void The_delay_counts_real_time_even_while_the_game_is_stopped()
    {
        var (host, notes, fake) = Setup();
        // Game time stands still from here on, so a delay measured in it would not run out.
        host.Time.TimeScale = 0f;
        notes.Schedule("Tarmaris", "paused", 1.0);
        host.StepSeconds(1.2f, 0.1f);
        Assert.Single(fake.Shown);
    }

    /// <summary>
    /// Delivery happens inside Schedule, without a step, and the notification does not stay in
    /// Scheduled. NaN is neither above nor below zero, yet it must be delivered too and not wait
    /// for good.
    /// </summary>
    [Theory]
    [InlineData(0d)]
    [InlineData(-30d)]
    [InlineData(double.NaN)]
    public void A_delay_of_zero_or_less_is_due_at_once(double delay)
    {
        var (_, notes, fake) = Setup();
        notes.Schedule("Tarmaris", "now", delay);
        Assert.Single(fake.Shown);
        Assert.Empty(notes.Scheduled);
    }

    [Fact]
    public void A_key_replaces_the_waiting_notification_of_that_key_only()
    {
        var (host, notes, fake) = Setup();
        notes.Schedule("Tarmaris", "first", 5, key: "reward");
        notes.Schedule("Tarmaris", "other", 5);
        // Takes the place of "first", which leaves two waiting. It is due after 3 seconds and so
        // comes before "other", which was scheduled earlier but is due after 5.
        notes.Schedule("Tarmaris", "second", 3, key: "reward");
        Assert.Equal(2, notes.Scheduled.Count);

        host.StepSeconds(6f, 0.25f);
        Assert.Equal(new[] { "second", "other" }, fake.Shown.Select(n => n.Text));
    }

    [Fact]
    public void Initialize_cancels_the_scheduled_and_takes_back_the_shown()
    {
        var (host, notes, fake) = Setup();
        notes.Schedule("Tarmaris", "shown", 0);
        notes.Schedule("Tarmaris", "waiting", 1, key: "reward");
        notes.Initialize();
        Assert.Empty(notes.Scheduled);
        Assert.Empty(notes.Delivered);
        Assert.Equal(1, fake.Withdrawals);
        host.StepSeconds(2f, 0.25f);
        // The one entry is "shown", delivered before Initialize; the cancelled one must not turn
        // up although its time has passed.
        Assert.Single(fake.Shown);
    }

    [Fact]
    public void Notifications_keep_counting_across_scene_loads()
    {
        var host = new GameHost();
        host.Scenes.Add("A", _ => { });
        host.Scenes.Add("B", _ => { });
        host.Scenes.LoadNow("A");
        var notes = LocalNotifications.For(host);
        var fake = new FakeNotifier();
        notes.Notifier = fake;
        notes.Schedule("Tarmaris", "after the load", 1);
        // Scheduled in scene A and due in scene B, so the countdown must not belong to the scene
        // that was active when it began.
        host.Scenes.LoadScene("B");
        host.StepSeconds(1.5f, 0.1f);
        Assert.Equal("B", host.Scenes.ActiveScene.Name);
        Assert.Single(fake.Shown);
    }

    [Fact]
    public void Without_a_window_the_desktop_notifier_writes_the_notification_to_the_log()
    {
        var host = new GameHost();
        // Keeps the notifier that the service starts with, as the fake would hide the fallback to
        // the log.
        var notes = LocalNotifications.For(host);
        Assert.IsType<DesktopNotifier>(notes.Notifier);
        notes.Schedule("Tarmaris", "Your daily reward is ready, come collect it", 0);
        Assert.True(host.Log.Contains("Notification: Tarmaris: Your daily reward is ready, come collect it"));
    }
}
