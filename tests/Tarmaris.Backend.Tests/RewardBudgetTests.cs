using System.Net;

namespace Tarmaris.Backend.Tests;

/// <summary>
/// Rewards the client decides are budgeted per player and currency: a client that loops a grant stops at the budget,
/// while the game's own reward sources, played as fast as a player can, stay inside it.
/// </summary>
public sealed class RewardBudgetTests : BackendTest
{
    // Each client-decided grant at the largest amount the game asks for, with its budget (burst, per hour).
    public static TheoryData<string, int, int, int> Grants() => new()
    {
        { "CS", 2000, 50_000, 540_000 },
        { "DM", 100, 100, 0 },
        { "TC", 1, 8, 270 },
        { "RU", 1, 8, 270 },
        { "PR", 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public async Task A_client_looping_a_grant_stops_at_the_budget_and_gets_only_the_refill_later(string code, int amount, int burst, int perHour)
    {
        var player = await _backend.NewPlayer();
        int start = await _backend.Balance(player, code);

        var (granted, refusal) = await GrantUntilRefused(player, code, amount);
        Assert.Equal(burst / amount * amount, granted);
        Assert.Equal((HttpStatusCode.TooManyRequests, "RewardBudgetExhausted"), (refusal.Status, refusal.Error));
        Assert.DoesNotContain(code, refusal.Message);
        Assert.Equal(start + granted, await _backend.Balance(player, code));

        // An hour later the budget has refilled by its hourly amount and no more.
        _backend.Clock.Advance(TimeSpan.FromHours(1));
        var (refill, _) = await GrantUntilRefused(player, code, amount);
        Assert.Equal(Math.Min(burst, perHour) / amount * amount, refill);
        Assert.Equal(start + granted + refill, await _backend.Balance(player, code));
    }

    /// <summary>Grants until the first refusal: what went through, and the refusal.</summary>
    private async Task<(int Total, Answer Refusal)> GrantUntilRefused(Player player, string code, int amount)
    {
        int total = 0;
        for (int i = 0; i < 1000; i++)
        {
            var answer = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(amount, code));
            if (!answer.Ok) return (total, answer);
            total += amount;
        }
        throw new InvalidOperationException($"1000 grants of {amount} {code} all went through");
    }

    [Fact]
    public async Task The_refusal_says_when_the_reward_can_be_collected()
    {
        var player = await _backend.NewPlayer();
        var (_, refusal) = await GrantUntilRefused(player, "CS", 2000);
        Assert.Equal("You have collected a lot of gold in a short time: this reward of 2,000 gold can be collected in 14 seconds",
            refusal.Message);
        var diamonds = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(100, "DM"));
        Assert.True(diamonds.Ok);
        var again = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(100, "DM"));
        Assert.Equal("You have collected all the diamonds rewards can give", again.Message);
        var spins = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(1, "PR"));
        Assert.Equal("No reward of the game pays prize-wheel spins", spins.Message);
        var huge = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(100_000, "CS"));
        Assert.Equal(("AmountOutOfRange", "A reward of 100,000 gold is more than any reward pays (at most 12,000 gold)"), (huge.Error, huge.Message));
    }

    [Fact]
    public async Task Wheel_prizes_are_paid_once_per_paid_spin_and_no_larger_than_a_wheel_piece()
    {
        var player = await _backend.NewPlayer();
        var tooLarge = await _backend.Cloud(player, BackendNames.RouletteRewardGold, new AmountArgument(100_000));
        Assert.Equal("AmountOutOfRange", tooLarge.Error);
        int won = 0;
        for (int i = 0; i < 10; i++)
        {
            await _backend.Post(BackendRoutes.SubtractCurrency, new SubtractCurrencyRequest("PR", 1), player);
            if ((await _backend.Cloud(player, BackendNames.RouletteRewardGold, new AmountArgument(10_000))).Ok) won++;
        }
        // The three starting spins, and nothing after them.
        Assert.Equal(3, won);
        Assert.Equal(5000 + 3 * 10_000, await _backend.Balance(player, "CS"));
    }

    /// <summary>
    /// Two hours of the game's own gold rewards at a player's best pace: the daily chest (12,000 at most, every 3 h),
    /// each world visit's three speed zones (300, 500, 800), its eight gold pickups with a rewarded video each
    /// (2,000; a video runs 5 s, the reward comes 1 s later, the next video loads in 1 s, ~6 s drive between
    /// pickups), then taxi fares of 2,000 every 20 s for eight minutes; or, for the other player, pickup tours
    /// alone with a world reload between them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_games_own_gold_rewards_at_full_pace_stay_inside_the_budget(bool pickupToursOnly)
    {
        var player = await _backend.NewPlayer();
        var start = _backend.Clock.Now;
        var refused = new List<string>();
        int paid = 0;

        async Task Reward(int amount, double atSeconds)
        {
            _backend.Clock.Now = start + TimeSpan.FromSeconds(atSeconds);
            var answer = await _backend.Cloud(player, BackendNames.GrantCurrency, new GrantCurrencyArgument(amount, "CS"));
            if (answer.Ok) paid += amount;
            else refused.Add($"{amount} at {atSeconds:0} s: {answer.Message}");
        }

        double t = 0;
        await Reward(12_000, t);
        while (t < 2 * 3600)
        {
            foreach (int zone in new[] { 300, 500, 800 }) await Reward(zone, t += 20);
            for (int pickup = 0; pickup < 8; pickup++) await Reward(2000, t += 13);
            if (pickupToursOnly)
            {
                t += 6; // back to the menu and into the world again
                continue;
            }
            for (int fare = 0; fare < 24; fare++) await Reward(2000, t += 20);
        }

        Assert.True(refused.Count == 0, string.Join("\n", refused.Take(5)));
        Assert.Equal(5000 + paid, await _backend.Balance(player, "CS"));
    }
}
