/*
 * Checks the weekly leaderboard: ranking, ties, pages, the reset at Monday midnight UTC, and who
 * is left off. The backend runs on a manual clock set to a Sunday one hour before the reset, so
 * tests move time by assigning or advancing it. Driver makes a named player and records scores
 * through the host's handle, because the HTTP route refuses scores written by clients. Page then
 * reads the board as a given player.
 */
using Tarmaris.Backend.Store;

namespace Tarmaris.Backend.Tests;

public sealed class LeaderboardTests : BackendTest
{
    private const string Drift = "New_Drifting";
    // A Sunday evening, one hour before the weekly reset.
    private static readonly DateTimeOffset Sunday = new(2025, 3, 9, 23, 0, 0, TimeSpan.Zero);

    protected override Task<TestBackend> StartAsync() => TestBackend.StartAsync(new ManualClock(Sunday));

    /// <summary>
    /// Called without scores it gives a player who has no value this week. The clock moves a second
    /// after each score, so equal scores have a definite earlier and later one.
    /// </summary>
    private async Task<Player> Driver(string name, params int[] scores)
    {
        var player = await _backend.NewPlayer();
        await _backend.Post(BackendRoutes.DisplayName, new DisplayNameRequest(name), player);
        foreach (int score in scores)
        {
            await _backend.Handle.RecordStatisticAsync(player.Id, Drift, score);
            _backend.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        return player;
    }

    private async Task<LeaderboardResult> Page(Player asker, int start = 0, int max = 30)
    {
        var answer = await _backend.Post(BackendRoutes.Leaderboard, new LeaderboardRequest(Drift, start, max), asker);
        Assert.True(answer.Ok, answer.Body.ToString());
        return answer.As<LeaderboardResult>();
    }

    [Fact]
    public async Task The_board_ranks_each_players_best_value_with_positions_from_zero()
    {
        // The last score is lower than the second: 900 must stay Ann's value.
        var ann = await Driver("Ann", 300, 900, 100);
        var bob = await Driver("Bob", 500);
        var cid = await Driver("Cid", 900);

        var board = await Page(ann);
        // Ann and Cid tie at 900. Ann got there first and stands first, and Cid takes the next
        // position instead of sharing hers.
        Assert.Equal(
            [new(0, "Ann", 900, ann.Id), new(1, "Cid", 900, cid.Id), new LeaderboardEntry(2, "Bob", 500, bob.Id)],
            board.Leaderboard);
        Assert.Equal(Statistics.WeekOf(Sunday.UtcDateTime), board.Version);
        Assert.Equal(new DateTime(2025, 3, 10, 0, 0, 0, DateTimeKind.Utc), board.NextReset);

        // Positions count from the top of the board, not of the page, and a page past the end is
        // simply shorter than asked.
        Assert.Equal([new LeaderboardEntry(2, "Bob", 500, bob.Id)], (await Page(ann, start: 2, max: 5)).Leaderboard);

        // A window of one entry holds the asker alone, at the position on the full board.
        var around = await _backend.Post(BackendRoutes.LeaderboardAround, new LeaderboardAroundRequest(Drift, 1), cid);
        Assert.Equal([new LeaderboardEntry(1, "Cid", 900, cid.Id)], around.As<LeaderboardResult>().Leaderboard);
    }

    [Fact]
    public async Task A_player_without_a_value_this_week_stands_after_everyone_with_zero()
    {
        await Driver("Ann", 10);
        await Driver("Bob", 20);
        // No scores, so Neo has no stored value. Two ranked players hold positions 0 and 1, which
        // leaves 2 for him.
        var newcomer = await Driver("Neo");
        var around = await _backend.Post(BackendRoutes.LeaderboardAround, new LeaderboardAroundRequest(Drift, 1), newcomer);
        Assert.Equal([new LeaderboardEntry(2, "Neo", 0, newcomer.Id)], around.As<LeaderboardResult>().Leaderboard);
    }

    [Fact]
    public async Task Monday_midnight_starts_an_empty_week_and_keeps_the_old_one()
    {
        var ann = await Driver("Ann", 700);
        // The last second that still belongs to the old week; one second later the board is empty.
        _backend.Clock.Now = new DateTimeOffset(2025, 3, 9, 23, 59, 59, TimeSpan.Zero);
        Assert.Single((await Page(ann)).Leaderboard);

        _backend.Clock.Now = new DateTimeOffset(2025, 3, 10, 0, 0, 0, TimeSpan.Zero);
        var week = await Page(ann);
        Assert.Empty(week.Leaderboard);
        Assert.Equal(Statistics.WeekOf(Sunday.UtcDateTime) + 1, week.Version);

        // 50 is lower than last week's 700 and still counts, because the best value is kept per
        // week.
        await _backend.Handle.RecordStatisticAsync(ann.Id, Drift, 50);
        Assert.Equal(50, Assert.Single((await Page(ann)).Leaderboard).StatValue);

        // The earlier week is still stored.
        _backend.Clock.Now = Sunday;
        Assert.Equal(700, Assert.Single((await Page(ann)).Leaderboard).StatValue);
    }

    [Fact]
    public async Task Banned_players_leave_the_board_and_unknown_statistics_are_refused()
    {
        var ann = await Driver("Ann", 10);
        // The highest possible score would put this player on top, so Ann standing alone shows
        // that the ban removes the entry.
        var cheat = await Driver("Cheat", int.MaxValue);
        await _backend.Post(BackendRoutes.ReportTamper, new ReportTamperRequest("speed hack"), cheat);
        Assert.Equal("Ann", Assert.Single((await Page(ann)).Leaderboard).DisplayName);

        var unknown = await _backend.Post(BackendRoutes.Leaderboard, new LeaderboardRequest("Laps", 0, 10), ann);
        Assert.Equal("UnknownStatistic", unknown.Error);
        // The same unknown name is an error code over HTTP but an exception for code that calls
        // the handle directly.
        await Assert.ThrowsAsync<ArgumentException>(() => _backend.Handle.RecordStatisticAsync(ann.Id, "Laps", 1));
    }

    [Fact]
    public async Task A_score_a_client_writes_is_refused_and_never_ranked()
    {
        var ann = await Driver("Ann", 10);
        var cheat = await Driver("Cheat");
        // This is the very statistic the server records for Ann, so the refusal concerns who
        // writes it and not its name.
        var write = await _backend.Post(BackendRoutes.UpdateStatistics,
            new UpdateStatisticsRequest([new StatisticUpdate(Drift, int.MaxValue)]), cheat);
        Assert.Equal((System.Net.HttpStatusCode.Forbidden, "Forbidden"), (write.Status, write.Error));
        Assert.Equal([("Ann", 10)], (await Page(ann)).Leaderboard.Select(e => (e.DisplayName, e.StatValue)));
    }

    /// <summary>
    /// Rows pair the first and last second of a week, or two seconds on either side of a Monday
    /// midnight. 5 January 1970 is the first Monday after the Unix epoch. Counting weeks from it
    /// with a division that rounds toward zero would put the second before it in the same week,
    /// which the last row rules out.
    /// </summary>
    [Theory]
    [InlineData("2025-03-10T00:00:00Z", "2025-03-16T23:59:59Z", true)]
    [InlineData("2025-03-09T23:59:59Z", "2025-03-10T00:00:00Z", false)]
    [InlineData("1970-01-05T00:00:00Z", "1970-01-11T23:59:59Z", true)]
    [InlineData("1970-01-04T23:59:59Z", "1970-01-05T00:00:00Z", false)]
    public void Weeks_run_from_monday_to_sunday(string a, string b, bool same)
    {
        // AdjustToUniversal keeps the time in UTC. Without it, parsing a text ending in Z converts
        // to the machine's time zone and can shift the day.
        DateTime Parse(string s) => DateTime.Parse(s, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(same, Statistics.WeekOf(Parse(a)) == Statistics.WeekOf(Parse(b)));
    }
}
