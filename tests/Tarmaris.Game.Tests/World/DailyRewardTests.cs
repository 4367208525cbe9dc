/*
 * Plays claims, clock answers, pauses and stored preferences against a daily reward chest whose
 * clock asks a fake time endpoint. Make writes the preferences first, then builds the game
 * manager, clock and chest, and settles, so each test begins after the chest's first decision.
 * CheckAt and Claim also settle, which lets the assertions read the outcome directly. The last
 * test uses the backend's own time service instead and has to step until its answers arrive.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Game.World;
using Tarmaris.Packages.Notifications;
using static Tarmaris.Game.Tests.World.WorldTestSupport;

namespace Tarmaris.Game.Tests.World;

public class DailyRewardTests
{
    private sealed class Fixture
    {
        public required GameHost Host;
        public required FakeTimeEndpoint Web;
        public required DailyReward Chest;
        public required Text Label;
        public required Button Button;
        public required Image Ring;
        /// <summary>
        /// Gets one entry per grant, so its count tells how often the chest paid; it stays empty
        /// when Make builds no game manager.
        /// </summary>
        public required List<int> Payouts;

        public Preferences Prefs => Host.Prefs;
        /// <summary>
        /// Button, chest state and sprite must all agree for true. A false result only says that at
        /// least one of them is not open.
        /// </summary>
        public bool Open => Button.Interactable && Chest.IsClaimable && Button.TargetGraphic!.Sprite == Chest._openTresr;

        /// <summary>The clock's next answer, then a check as the chest itself starts it.</summary>
        public void CheckAt(string answer)
        {
            // The answer has to be set before the check, because the check is what sends the
            // request.
            Web.Answer = answer;
            Chest.validateTime();
            Settle(Host);
        }

        public void Claim()
        {
            // A click on a closed chest returns false, so a claim that was not possible fails here
            // and not in a later assertion.
            Assert.True(Button.Click());
            Settle(Host);
        }
    }

    /// <summary>
    /// By default nothing is stored, the cooldown is three hours and the clock says 10:00 on 17 May
    /// 2024. The prefs callback runs after timer and date, for values that those two parameters
    /// cannot express, such as a day stored as text.
    /// </summary>
    private static Fixture Make(string? timer = null, int? date = null, int hours = 3, int minutes = 0, int seconds = 0,
        string clockAt = "2024-05-17/10:00:00", bool shell = true, Action<Preferences>? prefs = null)
    {
        var web = new FakeTimeEndpoint { Answer = clockAt };
        var host = NewHost(web);
        if (timer is not null) host.Prefs.SetString(DailyReward.TimerKey, timer);
        if (date is not null) host.Prefs.SetInt(DailyReward.DateKey, date.Value);
        prefs?.Invoke(host.Prefs);
        var payouts = new List<int>();
        if (shell)
            host.BuildObject("GameManager", null, g => g.AddComponent<GameManager>(m => m.grantOverride = (a, _) => payouts.Add(a)));
        Clock(host);
        Text label = null!;
        Button button = null!;
        Image ring = null!;
        DailyReward chest = null!;
        host.BuildObject("Chest", null, g =>
        {
            g.AddComponent<RectTransform>();
            var image = g.AddComponent<Image>();
            button = g.AddComponent<Button>(b => b.TargetGraphic = image);
            label = host.CreateObject("Label", g.Transform).AddComponent<Text>();
            ring = host.CreateObject("Ring", g.Transform).AddComponent<Image>(i => i.FillMethod = FillMethod.Radial360);
            // The fields are filled while the chest is being added, so they are in place before
            // Settle runs its first check.
            chest = g.AddComponent<DailyReward>(c =>
            {
                c.timeLabel = label;
                c.timerButton = button;
                c._progress = ring;
                c._closeTresr = "chest:closed";
                c._openTresr = "chest:open";
                c.hours = hours;
                c.minutes = minutes;
                c.seconds = seconds;
            });
        });
        Bind(button, chest);
        Settle(host);
        return new Fixture { Host = host, Web = web, Chest = chest, Label = label, Button = button, Ring = ring, Payouts = payouts };
    }

    /// <summary>
    /// The handler is bound by name; nameof makes a rename of the method break the build and not
    /// the click.
    /// </summary>
    private static void Bind(Button button, DailyReward chest) => Scenes.Bind.Click(button, chest, nameof(DailyReward.rewardClicked));

    [Fact]
    public void On_the_very_first_start_the_chest_is_ready_without_asking_the_clock()
    {
        var f = Make();
        Assert.True(f.Open);
        Assert.Equal("CLAIM REWARD", f.Label.Value);
        Assert.Equal(1, f.Web.Calls); // the clock's own start fetch only
    }

    [Fact]
    public void A_claim_pays_once_fixes_the_clock_time_and_counts_down_to_ready_on_the_same_day()
    {
        var f = Make();
        f.Claim();
        Assert.Single(f.Payouts);
        // The clock's answer is split in two: the time of day as text, and the day as a number in
        // year, month, day order, so 2024-05-17 becomes 20240517.
        Assert.Equal("10:00:00", f.Prefs.GetString(DailyReward.TimerKey));
        Assert.Equal(20240517, f.Prefs.GetInt(DailyReward.DateKey));
        Assert.False(f.Open);
        Assert.False(f.Button.Click());
        Assert.Single(f.Payouts);
        Assert.Equal("NOT READY", f.Label.Value);
        Assert.Equal(1f, f.Ring.FillAmount, 4);

        f.CheckAt("2024-05-17/12:30:00");
        // Claimed at 10:00 with three hours to wait, the chest is due at 13:00. At 12:30 that
        // leaves 30 of 180 minutes, so the ring shows 1/6.
        Assert.Equal(new TimeSpan(0, 30, 0), f.Chest._remainingTime);
        Assert.Equal(1f / 6f, f.Ring.FillAmount, 4);
        Assert.False(f.Open);

        // The due moment itself already counts as ready.
        f.CheckAt("2024-05-17/13:00:00");
        Assert.True(f.Open);
        Assert.Equal("CLAIM REWARD", f.Label.Value);
        f.Claim();
        Assert.Equal(2, f.Payouts.Count);
    }

    [Fact]
    public void A_claim_late_in_the_day_is_ready_on_the_clocks_next_day()
    {
        // Three hours from 23:50 would end at 02:50, yet the chest opens at 00:05, 15 minutes
        // after the claim: the change of day is enough.
        var f = Make(timer: "23:50:00", date: 20240517, clockAt: "2024-05-17/23:55:00");
        Assert.False(f.Open);
        f.CheckAt("2024-05-18/00:05:00");
        Assert.True(f.Open);
    }

    [Fact]
    public void A_stored_day_later_than_the_clocks_logs_a_date_error_and_stays_closed()
    {
        // The stored day is three days ahead of the clock's. No decision is made, so the label
        // keeps its checking text.
        var f = Make(timer: "10:00:00", date: 20240520, clockAt: "2024-05-17/11:00:00");
        Assert.True(f.Host.Log.Contains("error with date"));
        Assert.False(f.Open);
        Assert.Equal("Checking the time", f.Label.Value);
    }

    [Fact]
    public void The_chest_decides_only_on_a_fresh_clock_answer_and_tries_again_later()
    {
        var f = Make();
        f.Web.Status = 503;
        f.Claim();
        // The reward is paid at once even though the clock fails. "Standby" then holds the timer's
        // place, and no day is written until an answer comes.
        Assert.Single(f.Payouts);
        Assert.Equal("Standby", f.Prefs.GetString(DailyReward.TimerKey));
        Assert.False(f.Prefs.HasKey(DailyReward.DateKey));
        Assert.Equal("Checking the time", f.Label.Value);
        Assert.False(f.Open);

        // The clock still holds its start-up answer, but that is not this check's: no decision on it.
        Assert.Equal(20240517, TimeManager.sharedInstance!.getCurrentDateNow());
        f.Web.Status = 200;
        f.Web.Answer = "2024-05-17/10:20:00";
        // Half a second past the retry delay lets the chest ask again. The claim is then fixed at
        // the retry's 10:20, not at the 10:00 the clock got at start-up.
        f.Host.StepSeconds(f.Chest.retrySeconds + 0.5f);
        Assert.Equal("10:20:00", f.Prefs.GetString(DailyReward.TimerKey));
        Assert.Equal("NOT READY", f.Label.Value);
    }

    /// <summary>
    /// Each case spoils one half of the stored pair, the time or the day, and leaves the other
    /// readable. In the last two the content would do, but it is stored under the wrong type.
    /// </summary>
    public static TheoryData<string, Action<Preferences>> UnreadableClaims() => new()
    {
        { "a timer that is no time", p => { p.SetString(DailyReward.TimerKey, "yesterday"); p.SetInt(DailyReward.DateKey, 20240517); } },
        { "an hour out of range", p => { p.SetString(DailyReward.TimerKey, "25:00:00"); p.SetInt(DailyReward.DateKey, 20240517); } },
        { "no stored day", p => p.SetString(DailyReward.TimerKey, "10:00:00") },
        { "a day that is no date", p => { p.SetString(DailyReward.TimerKey, "10:00:00"); p.SetInt(DailyReward.DateKey, 20241350); } },
        { "a day stored as text", p => { p.SetString(DailyReward.TimerKey, "10:00:00"); p.SetString(DailyReward.DateKey, "20240517"); } },
        { "a timer stored as a number", p => { p.SetInt(DailyReward.TimerKey, 36000); p.SetInt(DailyReward.DateKey, 20240517); } },
    };

    [Theory]
    [MemberData(nameof(UnreadableClaims))]
    public void Unreadable_stored_claims_reset_the_chest_to_claimable(string why, Action<Preferences> stored)
    {
        var f = Make(prefs: stored);
        Assert.True(f.Open, why);
        Assert.Equal("CLAIM REWARD", f.Label.Value);
        // The reset drops the stored time as well, and the claim below shows that a good pair can
        // be written over the bad one.
        Assert.Equal("", f.Prefs.GetString(DailyReward.TimerKey));
        f.Claim();
        Assert.Equal("10:00:00", f.Prefs.GetString(DailyReward.TimerKey));
        Assert.Equal(20240517, f.Prefs.GetInt(DailyReward.DateKey));
    }

    [Fact]
    public void A_zero_cooldown_is_ready_at_the_next_check_without_dividing_by_zero()
    {
        // Minutes and seconds are zero by default, so the whole cooldown is zero and the ring's
        // share would be 0 / 0, which is NaN in floating point.
        var f = Make(hours: 0);
        f.Claim();
        Assert.True(f.Open);
        Assert.Equal(0f, f.Chest._value);
        // Running on for a second covers the frame updates of the ring too, not just the check
        // after the claim.
        f.Host.StepSeconds(1f);
        Assert.True(float.IsFinite(f.Chest._value));
        Assert.True(f.Open);
    }

    [Fact]
    public void A_cooldown_out_of_range_never_opens_the_chest_and_says_why()
    {
        // Hours of a day end at 23, so 24 cannot be read as a time of day and the stored claim
        // never counts as waited out.
        var f = Make(timer: "10:00:00", date: 20240517, hours: 24);
        Assert.False(f.Open);
        Assert.True(f.Host.Log.Contains("is not a time of day"));
    }

    [Fact]
    public void The_ring_runs_down_with_game_time_and_asks_the_clock_when_it_is_empty()
    {
        var f = Make(hours: 0, seconds: 10);
        f.Claim();
        f.Host.StepSeconds(5f);
        // Five of ten seconds have run, so half the ring is left; one decimal allows for the size
        // of the frame steps.
        Assert.Equal(0.5f, f.Ring.FillAmount, 1);
        var calls = f.Web.Calls;
        f.Web.Answer = "2024-05-17/10:00:11";
        // This brings the total to 10.2 seconds, just past empty. The chest then sends exactly one
        // request, and 10:00:11 is late enough for a claim made at 10:00:00.
        f.Host.StepSeconds(5.2f);
        Assert.Equal(calls + 1, f.Web.Calls);
        Assert.True(f.Open);
    }

    [Fact]
    public void A_pause_or_resume_before_any_claim_ends_in_the_never_claimed_look()
    {
        var f = Make();
        // With the clock failing, no answer can open the chest, so the claimable look must come
        // from there being no stored claim.
        f.Web.Status = 500;
        f.Host.SetPaused(true);
        Settle(f.Host);
        Assert.True(f.Open);
        f.Host.SetPaused(false);
        Settle(f.Host);
        Assert.True(f.Open);
        Assert.Equal("CLAIM REWARD", f.Label.Value);
    }

    [Fact]
    public void A_pause_schedules_the_notification_for_the_time_left_at_the_last_computation_and_a_resume_cancels_it()
    {
        var f = Make();
        var notes = LocalNotifications.For(f.Host);
        // Before any computation the time left is zero: due at once.
        f.Chest.CreateNotification();
        Assert.Single(notes.Delivered);

        f.Claim();
        f.CheckAt("2024-05-17/11:00:00");
        Assert.Equal(TimeSpan.FromHours(2), f.Chest._remainingTime);
        f.Host.StepSeconds(3f); // the ring moves; the time left it was computed from does not
        // A failing clock keeps the pause and resume from computing a new time left.
        f.Web.Status = 500;
        f.Host.SetPaused(true);
        var note = Assert.Single(notes.Scheduled);
        Assert.Equal(("Tarmaris", "Your daily reward is ready, come collect it"), (note.Title, note.Text));
        // Two hours are 7200 seconds, counted from the pause on unscaled time; the three seconds
        // the ring ran are not taken off.
        Assert.Equal(7200d, note.DueAt - f.Host.Time.UnscaledTime, 2);

        f.Host.SetPaused(false);
        Assert.Empty(notes.Scheduled);
        // The note delivered at the start of the test is gone by now as well.
        Assert.Empty(notes.Delivered);
    }

    [Fact]
    public void Without_a_game_manager_a_claim_pays_nothing_and_keeps_the_reward()
    {
        var f = Make(shell: false);
        f.Claim();
        Assert.True(f.Open);
        // No time is stored for the unpaid claim, so the chest stays open and the player can try
        // again.
        Assert.Equal("", f.Prefs.GetString(DailyReward.TimerKey));
        Assert.Contains(f.Host.Log.Errors, e => e.Message.Contains("no game manager"));
    }

    [Fact]
    public async Task A_claim_is_fixed_with_the_time_the_backend_service_serves()
    {
        // The service reads this clock, which moves only when the test sets it.
        var (service, serviceClock) = await TimeService(new DateTimeOffset(2024, 5, 17, 10, 0, 0, TimeSpan.Zero));
        await using var _ = service;
        var host = NewHost();
        var paid = 0;
        host.BuildObject("GameManager", null, g => g.AddComponent<GameManager>(m => m.grantOverride = (_, _) => paid++));
        Clock(host, service.Handle.TimeAddress.ToString());
        DailyReward chest = null!;
        // This chest has no label, button or ring, so the claim is made by calling the handler
        // directly.
        host.BuildObject("Chest", null, g => chest = g.AddComponent<DailyReward>(c => c.hours = 3));
        host.Step(0f);
        chest.rewardClicked();
        // The answer comes from a running service, so the test steps until the stored time
        // appears.
        StepUntilAnswered(host, () => host.Prefs.GetString(DailyReward.TimerKey) == "10:00:00", "the claim's time");
        Assert.Equal((1, 20240517), (paid, host.Prefs.GetInt(DailyReward.DateKey)));

        // Exactly three hours on, 13:00 is the first moment at which the chest may open.
        serviceClock.Now = serviceClock.Now.AddHours(3);
        chest.validateTime();
        StepUntilAnswered(host, () => chest.IsClaimable, "the chest claimable again");
    }
}
