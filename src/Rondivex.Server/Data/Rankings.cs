using System.Data.Common;

namespace Rondivex.Server.Data;

/// <summary>One line of a leaderboard.</summary>
public sealed record RankedEntry(long Rank, string PlayerId, string Name, string Tag, long Score, string ScoreId, long AchievedUs);

/// <summary>
/// The leaderboard queries, written by hand for the one index they walk: (leaderboard, score negated, time
/// reached, score id), the ranking order itself. The top is the index's first rows; neighbours are the rows
/// just before and after a player's (row-value comparisons, which both databases answer from the index). A
/// rank is 1 + the players with a better score (summed from <see cref="ScoreCount"/>, one row per distinct
/// score) + the players with the same score who reached it in an earlier hour (summed from
/// <see cref="ScoreHourCount"/>) + those of the same score and hour who reached it first (counted on the
/// index). Each answer is one statement, so one round trip to the database (planned once per connection on
/// PostgreSQL: the connection prepares statements it runs again).
/// </summary>
public static class Rankings
{
    const long HourUs = 3_600_000_000;

    public static long Hour(long us) => us / HourUs;

    const string Columns = "e.sort_score, e.achieved_us, p.public_id, p.name, p.tag, s.public_id, e.score_id";
    const string Join = "JOIN players p ON p.id = e.player_id JOIN scores s ON s.id = e.score_id";
    const string Total = "(SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE leaderboard_id = @lb)";

    static RankedEntry Read(DbDataReader r, long rank) =>
        new(rank, r.GetString(2), r.GetString(3), r.GetString(4), -r.GetInt64(0), r.GetString(5), r.GetInt64(1));

    public static Task<long> TotalOf(GamesDb db, string leaderboard, CancellationToken cancel) =>
        Sql.Long(db, "SELECT " + Total, cancel, ("@lb", leaderboard));

    /// <summary>The best <paramref name="count"/> entries and the number of players ranked.</summary>
    public static async Task<(List<RankedEntry> entries, long total)> Top(GamesDb db, string leaderboard, int count, CancellationToken cancel)
    {
        long rank = 0, total = 0;
        var rows = await Sql.Rows(db,
            $"SELECT {Columns}, {Total} FROM (SELECT * FROM leaderboard_entries WHERE leaderboard_id = @lb ORDER BY sort_score, achieved_us, score_id LIMIT @n) e {Join} ORDER BY e.sort_score, e.achieved_us, e.score_id",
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
        // One statement: the player's entry ("me"), its rank, and the rows just before and after it on the index
        // (each side in two bounded parts, the same score and the other scores, which SQLite's planner walks as
        // index ranges where it would filter a whole tie group for one row-value comparison).
        // The values of "me" enter the conditions as scalar subqueries, which both databases work out once and
        // then use as index bounds.
        const string Me = "(SELECT e.sort_score, e.achieved_us, e.score_id, e.player_id FROM players p JOIN leaderboard_entries e ON e.leaderboard_id = @lb AND e.player_id = p.id WHERE p.public_id = @public)";
        const string S = "(SELECT sort_score FROM me)", T = "(SELECT achieved_us FROM me)", I = "(SELECT score_id FROM me)";
        string rank = $"""
            1 + (SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE leaderboard_id = @lb AND value > -{S})
              + (SELECT COALESCE(SUM(players), 0) FROM score_hour_counts WHERE leaderboard_id = @lb AND value = -{S} AND hour < {T} / {HourUs})
              + (SELECT COUNT(*) FROM leaderboard_entries WHERE leaderboard_id = @lb AND sort_score = {S} AND achieved_us >= {T} / {HourUs} * {HourUs} AND (achieved_us, score_id) < ({T}, {I}))
            """;
        string sql = $"""
            WITH me AS {Me}
            SELECT * FROM (SELECT 0 AS side, {Columns}, {rank} AS rank, {Total} AS total FROM leaderboard_entries e {Join} WHERE e.leaderboard_id = @lb AND e.player_id = (SELECT player_id FROM me)) own
            UNION ALL
            SELECT * FROM (SELECT -1 AS side, {Columns}, 0, 0 FROM (SELECT * FROM (
                SELECT * FROM (SELECT * FROM leaderboard_entries WHERE leaderboard_id = @lb AND sort_score = {S} AND (achieved_us, score_id) < ({T}, {I}) ORDER BY achieved_us DESC, score_id DESC LIMIT @n) same
                UNION ALL
                SELECT * FROM (SELECT * FROM leaderboard_entries WHERE leaderboard_id = @lb AND sort_score < {S} ORDER BY sort_score DESC, achieved_us DESC, score_id DESC LIMIT @n) better
              ) u ORDER BY sort_score DESC, achieved_us DESC, score_id DESC LIMIT @n) e {Join}) above
            UNION ALL
            SELECT * FROM (SELECT 1 AS side, {Columns}, 0, 0 FROM (SELECT * FROM (
                SELECT * FROM (SELECT * FROM leaderboard_entries WHERE leaderboard_id = @lb AND sort_score = {S} AND (achieved_us, score_id) > ({T}, {I}) ORDER BY achieved_us, score_id LIMIT @n) same
                UNION ALL
                SELECT * FROM (SELECT * FROM leaderboard_entries WHERE leaderboard_id = @lb AND sort_score > {S} ORDER BY sort_score, achieved_us, score_id LIMIT @n) worse
              ) u ORDER BY sort_score, achieved_us, score_id LIMIT @n) e {Join}) below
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
