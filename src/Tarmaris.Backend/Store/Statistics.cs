/*
 * Stores player scores and reads them back as ranked pages, running on whatever Tx the caller
 * passes in. Update, Page and Around first resolve the statistic's name through Current, so writes
 * and reads agree on the version, which is the week number for a statistic that resets. Page and
 * Around then share one ranking query, and positions count from 0. The only state is the content
 * and the clock; everything else lives in the statistics table.
 */
using Tarmaris.Backend.Service;

namespace Tarmaris.Backend.Store;

/// <summary>
/// Player statistics and their leaderboards. A weekly statistic starts a new version every Monday 00:00 UTC;
/// earlier versions stay in the table but only the current one is ranked.
/// </summary>
internal sealed class Statistics(GameContent content, TimeProvider clock)
{
    private static readonly DateTime FirstMonday = new(1970, 1, 5, 0, 0, 0, DateTimeKind.Utc);
    public const int MaxPage = 100;

    /// <summary>
    /// Flooring, unlike a plain cast, sends dates before the first Monday to negative weeks:
    /// 1970-01-04 gives -1, 1970-01-05 gives 0 and 1970-01-12 gives 1.
    /// </summary>
    public static int WeekOf(DateTime utc) => (int)Math.Floor((utc - FirstMonday).TotalDays / 7);

    public static DateTime WeekStart(int week) => FirstMonday.AddDays(7.0 * week);

    private (StatisticInfo Info, int Version, DateTime NextReset) Current(string name)
    {
        if (!content.StatisticByName.TryGetValue(name, out var info))
            throw new BackendException(BackendErrorCode.UnknownStatistic, $"There is no statistic '{Wallet.Clip(name)}'");
        // A statistic that never resets keeps all its rows under version 0.
        if (info.Reset == StatisticReset.Never) return (info, 0, DateTime.MaxValue);
        int week = WeekOf(clock.GetUtcNow().UtcDateTime);
        return (info, week, WeekStart(week + 1));
    }

    public static void Check(UpdateStatisticsRequest request)
    {
        if (request.Statistics.Count is 0 or > 25)
            throw new BackendException(BackendErrorCode.InvalidRequest, "Send 1 to 25 statistics at a time");
    }

    /// <summary>
    /// Entries run in order, so a name sent twice is applied twice. An unknown name throws after
    /// earlier entries were written; undoing those is up to the caller's transaction.
    /// </summary>
    public EmptyResult Update(Tx tx, string playerId, UpdateStatisticsRequest request)
    {
        Check(request);
        foreach (var update in request.Statistics)
        {
            var (info, version, _) = Current(update.StatisticName);
            // The text spliced into the SQL is one of these two constants; the player's values are
            // bound as arguments.
            string keep = info.Aggregation == StatisticAggregation.Max ? "MAX(value, excluded.value)" : "excluded.value";
            // Both assignments see the old value. With Max, a stored 50 stays 50 with its old time
            // when 40 arrives, while 60 replaces both. An unchanged value thus keeps its earlier
            // place among ties.
            tx.Exec($"""
                INSERT INTO statistics (name, version, player_id, value, updated_ticks) VALUES ($1, $2, $3, $4, $5)
                ON CONFLICT (name, version, player_id) DO UPDATE SET
                    updated_ticks = CASE WHEN {keep} = value THEN updated_ticks ELSE excluded.updated_ticks END,
                    value = {keep}
                """, info.Name, version, playerId, update.Value, clock.GetUtcNow().UtcTicks);
        }
        return EmptyResult.Instance;
    }

    /// <summary>
    /// Ties go to the earlier update, then the lower player id, which makes the order total and
    /// pages repeatable. Around counts by the same order and ban filter, so change them together.
    /// </summary>
    private const string Ranked = """
        SELECT s.player_id, p.display_name, s.value FROM statistics s JOIN players p ON p.id = s.player_id
        WHERE s.name = $1 AND s.version = $2 AND p.banned_utc IS NULL
        ORDER BY s.value DESC, s.updated_ticks, s.player_id
        LIMIT $3 OFFSET $4
        """;

    public LeaderboardResult Page(Tx tx, LeaderboardRequest request)
    {
        CheckPage(request.MaxResults);
        if (request.StartPosition < 0)
            throw new BackendException(BackendErrorCode.InvalidRequest, "The start position must be 0 or more");
        var (info, version, next) = Current(request.StatisticName);
        return new LeaderboardResult(Rows(tx, info.Name, version, request.StartPosition, request.MaxResults), version, next);
    }

    /// <summary>
    /// Entries around the player, the player in the middle. A player without a value this week is listed after
    /// everyone ranked, with 0.
    /// </summary>
    public LeaderboardResult Around(Tx tx, string playerId, LeaderboardAroundRequest request)
    {
        CheckPage(request.MaxResults);
        var (info, version, next) = Current(request.StatisticName);
        // Null here means no row, which differs from a stored 0.
        var mine = tx.One("SELECT value, updated_ticks FROM statistics WHERE name = $1 AND version = $2 AND player_id = $3",
            r => new { Value = r.GetInt64(0), Ticks = r.GetInt64(1) }, info.Name, version, playerId);
        if (mine is null)
        {
            int total = (int)tx.Scalar<long>("""
                SELECT COUNT(*) FROM statistics s JOIN players p ON p.id = s.player_id
                WHERE s.name = $1 AND s.version = $2 AND p.banned_utc IS NULL
                """, info.Name, version);
            // One place is kept for the player: with 50 ranked and 11 asked for, rows 40 to 49 are
            // read and the player follows at 50.
            int start = Math.Max(0, total - (request.MaxResults - 1));
            var rows = Rows(tx, info.Name, version, start, request.MaxResults - 1);
            string? name = tx.Scalar<string>("SELECT display_name FROM players WHERE id = $1", playerId);
            rows.Add(new LeaderboardEntry(total, name, 0, playerId));
            return new LeaderboardResult(rows, version, next);
        }
        // The number of players ahead is the zero-based rank.
        int rank = (int)tx.Scalar<long>("""
            SELECT COUNT(*) FROM statistics s JOIN players p ON p.id = s.player_id
            WHERE s.name = $1 AND s.version = $2 AND p.banned_utc IS NULL
              AND (s.value > $3 OR (s.value = $3 AND (s.updated_ticks < $4 OR (s.updated_ticks = $4 AND s.player_id < $5))))
            """, info.Name, version, mine.Value, mine.Ticks, playerId);
        // Rank 20 with 11 entries starts at 15; rank 2 starts at 0, so the player then sits above
        // the middle.
        int first = Math.Max(0, rank - (request.MaxResults - 1) / 2);
        return new LeaderboardResult(Rows(tx, info.Name, version, first, request.MaxResults), version, next);
    }

    private static List<LeaderboardEntry> Rows(Tx tx, string name, int version, int start, int count)
    {
        // The map runs once per row in query order, so counting up from the offset gives each row
        // its position.
        int position = start;
        return tx.Query(Ranked, r => new LeaderboardEntry(position++, r.IsDBNull(1) ? null : r.GetString(1),
            (int)r.GetInt64(2), r.GetString(0)), name, version, count, start);
    }

    private static void CheckPage(int maxResults)
    {
        if (maxResults is < 1 or > MaxPage)
            throw new BackendException(BackendErrorCode.InvalidRequest, $"Ask for 1 to {MaxPage} entries");
    }
}
