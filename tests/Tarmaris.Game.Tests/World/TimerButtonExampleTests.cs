/*
 * Checks how a reward button, its countdown timer and the example that pays out work together.
 * Make builds a headless host with the button, the example and, on request, a game manager whose
 * grants go into a list. The timer reads the fixture's clock, so a test moves time by changing Now
 * rather than by waiting. A click goes from the button to the example, which pays and restarts the
 * timer or logs the time left; the tests then compare the log, the payouts and the remaining time.
 */
using Tarmaris.Engine;
using Tarmaris.Game.Shell;
using Tarmaris.Game.World;
using Tarmaris.Packages.DailyRewards;
using static Tarmaris.Game.Tests.World.WorldTestSupport;

namespace Tarmaris.Game.Tests.World;

public class TimerButtonExampleTests
{
    private const int Daily = (int)TimerButtonIDs.Daily24;

    private sealed class Fixture
    {
        public required GameHost Host;
        public required RewardTimers Timers;
        public required TimerButtonScript Button;
        public required TimerButtonExample Example;
        public required List<int> Payouts;
        public DateTime Now = new(2024, 5, 17, 10, 0, 0, DateTimeKind.Utc);

        /// <summary>
        /// Follows the click with one frame of no game time, so that anything put off to the next
        /// frame has run before the asserts.
        /// </summary>
        public void Click()
        {
            Button.OnClicked();
            Host.Step(0f);
        }
    }

    private static Fixture Make(bool shell = true)
    {
        var host = NewHost();
        var payouts = new List<int>();
        GameManager? manager = null;
        // The override records the granted amount in the payouts list. Without the shell, manager
        // stays null and the example is built with no game manager.
        if (shell)
            host.BuildObject("GameManager", null, g => manager = g.AddComponent<GameManager>(m => m.grantOverride = (a, _) => payouts.Add(a)));
        TimerButtonScript button = null!;
        TimerButtonExample example = null!;
        host.BuildObject("Timer", null, g =>
        {
            g.AddComponent<Button>();
            button = g.AddComponent<TimerButtonScript>(t => t.buttonID = TimerButtonIDs.Daily24);
        });
        host.BuildObject("TimerExample", null, g => example = g.AddComponent<TimerButtonExample>(e => e.gameManager = manager));
        var f = new Fixture { Host = host, Timers = TimerButtonScript.GameTimers(host), Button = button, Example = example, Payouts = payouts };
        // The lambda reads Now again at each call, so a later change to the fixture's clock
        // reaches the timer at once.
        f.Timers.UtcNow = () => f.Now;
        host.Step(0f);
        return f;
    }

    [Fact]
    public void A_click_on_a_run_out_timer_pays_once_and_starts_the_timer_again()
    {
        var f = Make();
        f.Click();
        Assert.True(f.Host.Log.Contains("Daily24 Clicked -> Time expired: True"));
        Assert.True(f.Host.Log.Contains("give the reward"));
        Assert.Single(f.Payouts);
        Assert.Equal(TimeSpan.FromHours(24), f.Timers.Remaining(Daily));
    }

    [Fact]
    public void A_click_before_that_pays_nothing_and_says_how_long_is_left()
    {
        var f = Make();
        f.Timers.Restart(Daily);
        // Moves the clock to 5 h 3 min 9.25 s before the 24 hours are up, which the log prints as
        // 05:03:09.2500000.
        f.Now += TimeSpan.FromHours(24) - new TimeSpan(0, 5, 3, 9, 250);
        f.Example.RewardButtonClicked(TimerButtonIDs.Daily24, timeExpired: false);
        Assert.True(f.Host.Log.Contains("Daily24 Clicked -> Time expired: False"));
        Assert.True(f.Host.Log.Contains("Wait 05:03:09.2500000"));
        Assert.Empty(f.Payouts);
    }

    [Fact]
    public void The_trying_operations_restart_lengthen_and_shorten_the_daily_timer()
    {
        var f = Make();
        f.Example.ResetTimer();
        Assert.Equal(TimeSpan.FromHours(24), f.Timers.Remaining(Daily));
        f.Example.AddTime();
        Assert.Equal(new TimeSpan(24, 1, 0), f.Timers.Remaining(Daily));
        // Takes off 23:59:30, so 24:01:00 becomes 00:01:30. The second call removes more than
        // those 90 seconds and the timer counts as expired.
        f.Example.RemoveTime();
        Assert.Equal(new TimeSpan(0, 1, 30), f.Timers.Remaining(Daily));
        f.Example.RemoveTime();
        Assert.True(f.Timers.IsExpired(Daily));
    }

    [Fact]
    public void Without_a_game_manager_the_reward_is_kept_for_a_later_click()
    {
        var f = Make(shell: false);
        f.Click();
        Assert.Contains(f.Host.Log.Errors, e => e.Message.Contains("no game manager"));
        // Still expired means that the failed payout did not restart the timer, so the next click
        // can claim the reward.
        Assert.True(f.Timers.IsExpired(Daily));
    }

    [Fact]
    public void Once_the_example_is_gone_a_click_leaves_the_timer_as_it_is()
    {
        var f = Make();
        f.Host.Destroy(f.Example.GameObject);
        f.Host.Step(0f);
        f.Click();
        Assert.Empty(f.Payouts);
        Assert.True(f.Timers.IsExpired(Daily));
    }
}
