using System.Data.Common;

namespace Rondivex.Server.Data;

/// <summary>One line of a leaderboard.</summary>
public sealed record RankedEntry(long Rank, string PlayerId, string Name, string Tag, long Score, string ScoreId, long AchievedUs);

/// <summary>
/// The leaderboard queries, written by hand for the one index they walk: (leaderboard, score negated, time
/// reached, score id), the ranking order itself. The top is the index's first rows; neighbours are the rows
/// just before and after a player's. A rank is 1 + the players with a better score (summed from
/// <see cref="ScoreCount"/>, one row per distinct score) + the players with the same score who reached it on an
/// earlier day (summed from <see cref="ScoreDayCount"/>) or in an earlier hour of the same day (from
/// <see cref="ScoreHourCount"/>) + those of the same score and hour who reached it first (counted on the
/// index). So no rank reads more than the days the board has run, 23 hours and the players of one score in one
/// hour. Each answer is one statement, so one round trip to the database.
/// </summary>
/// <remarks>
/// On PostgreSQL the connection prepares the statements it runs again, and a prepared statement keeps one plan
/// for every value of its parameters only when that plan's estimate is close to the plans made for given
/// values; otherwise it is planned anew at every call, which costs twice as long as running it. A row limit
/// given as a parameter is estimated at a tenth of the rows below it (a hundred thousand here), so every
/// range takes at most the largest count the API allows, a constant, and the count asked for is applied
/// after the join. Each neighbour side is one row-value range there, which PostgreSQL walks on the index
/// across score boundaries; SQLite would filter a whole tie group for it, so there each side is two bounded
/// ranges, the same score and the other scores.
/// </remarks>
public static class Rankings
{
    const long HourUs = 3_600_000_000, DayUs = 24 * HourUs;

    /// <summary>The most entries <see cref="Top"/> answers.</summary>
    public const int MaxTop = 100;

    /// <summary>The most neighbours on each side <see cref="Around"/> answers.</summary>
    public const int MaxAround = 50;

    public static long Hour(long us) => us / HourUs;

    public static long Day(long us) => us / DayUs;

    const string Columns = "e.sort_score, e.achieved_us, p.public_id, p.name, p.tag, s.public_id, e.score_id";
    const string Join = "JOIN players p ON p.id = e.player_id JOIN scores s ON s.id = e.score_id";
    const string Total = "(SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE leaderboard_id = @lb)";
    const string Best = "e.sort_score, e.achieved_us, e.score_id", Worst = "e.sort_score DESC, e.achieved_us DESC, e.score_id DESC";

    static RankedEntry Read(DbDataReader r, long rank) =>
        new(rank, r.GetString(2), r.GetString(3), r.GetString(4), -r.GetInt64(0), r.GetString(5), r.GetInt64(1));

    public static Task<long> TotalOf(GamesDb db, string leaderboard, CancellationToken cancel) =>
        Sql.Long(db, "SELECT " + Total, cancel, ("@lb", leaderboard));

    /// <summary>The best <paramref name="count"/> entries and the number of players ranked.</summary>
    public static async Task<(List<RankedEntry> entries, long total)> Top(GamesDb db, string leaderboard, int count, CancellationToken cancel)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, MaxTop);
        long rank = 0, total = 0;
        string cap = db.Shared ? MaxTop.ToString(System.Globalization.CultureInfo.InvariantCulture) : "@n";
        var rows = await Sql.Rows(db,
            $"SELECT {Columns}, {Total} FROM (SELECT * FROM leaderboard_entries e WHERE leaderboard_id = @lb ORDER BY {Best} LIMIT {cap}) e {Join} ORDER BY {Best} LIMIT @n",
            r =>
            {
                total = r.GetInt64(7);
                return Read(r, ++rank);
            }, cancel, ("@lb", leaderboard), ("@n", count));
        if (rows.Count == 0) total = await TotalOf(db, leaderboard, cancel);
        return (rows, total);
    }

    /// <summary>
    /// A player's entry with up to <paramref name="count"/> neighbours on each side, best first, and the number
    /// of players ranked; entries empty and player null when the player has no entry.
    /// </summary>
    public static async Task<(bool known, RankedEntry? player, List<RankedEntry> entries, long total)> Around(GamesDb db, string leaderboard, string publicPlayerId, int count, CancellationToken cancel)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, MaxAround);
        // One statement: the player's entry ("me"), its rank, and the rows just before and after it on the index.
        // The values of "me" enter the conditions as scalar subqueries, which both databases work out once and
        // then use as index bounds; the sums over score_counts are one pass for the rank and the total.
        const string Me = "(SELECT e.sort_score, e.achieved_us, e.score_id, e.player_id FROM players p JOIN leaderboard_entries e ON e.leaderboard_id = @lb AND e.player_id = p.id WHERE p.public_id = @public)";
        const string Counts = "(SELECT COALESCE(SUM(players) FILTER (WHERE value > -(SELECT sort_score FROM me)), 0) AS better, COALESCE(SUM(players), 0) AS total FROM score_counts WHERE leaderboard_id = @lb)";
        const string S = "(SELECT sort_score FROM me)", T = "(SELECT achieved_us FROM me)", I = "(SELECT score_id FROM me)";
        string rank = $"""
            1 + (SELECT better FROM counts)
              + (SELECT COALESCE(SUM(players), 0) FROM score_day_counts WHERE leaderboard_id = @lb AND value = -{S} AND day < {T} / {DayUs})
              + (SELECT COALESCE(SUM(players), 0) FROM score_hour_counts WHERE leaderboard_id = @lb AND value = -{S} AND hour >= {T} / {DayUs} * 24 AND hour < {T} / {HourUs})
              + (SELECT COUNT(*) FROM leaderboard_entries WHERE leaderboard_id = @lb AND sort_score = {S} AND achieved_us >= {T} / {HourUs} * {HourUs} AND (achieved_us, score_id) < ({T}, {I}))
            """;
        string above, below;
        if (db.Shared)
        {
            above = $"SELECT * FROM leaderboard_entries e WHERE leaderboard_id = @lb AND (sort_score, achieved_us, score_id) < ({S}, {T}, {I}) ORDER BY {Worst} LIMIT {MaxAround}";
            below = $"SELECT * FROM leaderboard_entries e WHERE leaderboard_id = @lb AND (sort_score, achieved_us, score_id) > ({S}, {T}, {I}) ORDER BY {Best} LIMIT {MaxAround}";
        }
        else
        {
            above = $"""
                SELECT * FROM (SELECT * FROM leaderboard_entries e WHERE leaderboard_id = @lb AND sort_score = {S} AND (achieved_us, score_id) < ({T}, {I}) ORDER BY achieved_us DESC, score_id DESC LIMIT @n) same
                UNION ALL
                SELECT * FROM (SELECT * FROM leaderboard_entries e WHERE leaderboard_id = @lb AND sort_score < {S} ORDER BY {Worst} LIMIT @n) better
                """;
            below = $"""
                SELECT * FROM (SELECT * FROM leaderboard_entries e WHERE leaderboard_id = @lb AND sort_score = {S} AND (achieved_us, score_id) > ({T}, {I}) ORDER BY achieved_us, score_id LIMIT @n) same
                UNION ALL
                SELECT * FROM (SELECT * FROM leaderboard_entries e WHERE leaderboard_id = @lb AND sort_score > {S} ORDER BY {Best} LIMIT @n) worse
                """;
        }
        string sql = $"""
            WITH me AS {Me}, counts AS {Counts}
            SELECT 0 AS side, {Columns}, {rank} AS rank, (SELECT total FROM counts) AS total FROM leaderboard_entries e {Join} WHERE e.leaderboard_id = @lb AND e.player_id = (SELECT player_id FROM me)
            UNION ALL
            SELECT * FROM (SELECT -1 AS side, {Columns}, 0, 0 FROM ({above}) e {Join} ORDER BY {Worst} LIMIT @n) above
            UNION ALL
            SELECT * FROM (SELECT 1 AS side, {Columns}, 0, 0 FROM ({below}) e {Join} ORDER BY {Best} LIMIT @n) below
            """;
        var rows = await Sql.Rows(db, sql, r => (side: r.GetInt32(0), sort: r.GetInt64(1), at: r.GetInt64(2), id: r.GetInt64(7), rank: r.GetInt64(8), total: r.GetInt64(9), entry: Shift(r)),
            cancel, ("@lb", leaderboard), ("@public", publicPlayerId), ("@n", count));
        if (rows.Count == 0)
        {
            // No entry: a player without a verified score, or no such player.
            bool known = await Sql.Long(db, "SELECT COUNT(*) FROM players WHERE public_id = @public", cancel, ("@public", publicPlayerId)) > 0;
            return (known, null, [], known ? await TotalOf(db, leaderboard, cancel) : 0);
        }
        var me = rows.Single(r => r.side == 0);
        var ordered = rows.OrderBy(r => (r.sort, r.at, r.id)).ToList();
        int mine = ordered.FindIndex(r => r.side == 0);
        var entries = ordered.Select((r, i) => r.entry with { Rank = me.rank + i - mine }).ToList();
        return (true, entries[mine], entries, me.total);
    }

    // The entry columns of an Around row, which start one column later (after the side).
    static RankedEntry Shift(DbDataReader r) =>
        new(0, r.GetString(3), r.GetString(4), r.GetString(5), -r.GetInt64(1), r.GetString(6), r.GetInt64(2));
}
