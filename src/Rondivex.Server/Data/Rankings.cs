using System.Data.Common;

namespace Rondivex.Server.Data;

/// <summary>One line of a leaderboard.</summary>
public sealed record RankedEntry(long Rank, string PlayerId, string Name, string Tag, long Score, string ScoreId, long AchievedUs);

/// <summary>
/// The leaderboard queries, written by hand for the one index they walk: (leaderboard, score negated, time
/// reached, score id), the ranking order itself. The top is the index's first rows; neighbours are the rows
/// just before and after a player's (row-value comparisons, which both databases answer from the index); a
/// rank is 1 + the players with a better score (summed from <see cref="ScoreCount"/>, one row per distinct
/// score) + the players with the same score who reached it first (counted on the index, so its cost grows
/// only with the ties of that one score).
/// </summary>
public static class Rankings
{
    const string Columns = "e.sort_score, e.achieved_us, p.public_id, p.name, p.tag, s.public_id, e.score_id";
    const string From = "FROM leaderboard_entries e JOIN players p ON p.id = e.player_id JOIN scores s ON s.id = e.score_id";

    static RankedEntry Read(DbDataReader r, long rank) =>
        new(rank, r.GetString(2), r.GetString(3), r.GetString(4), -r.GetInt64(0), r.GetString(5), r.GetInt64(1));

    public static Task<long> Total(GamesDb db, string leaderboard, CancellationToken cancel) =>
        Sql.Long(db, "SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE leaderboard_id = @lb", cancel, ("@lb", leaderboard));

    public static async Task<List<RankedEntry>> Top(GamesDb db, string leaderboard, int count, CancellationToken cancel)
    {
        long rank = 0;
        return await Sql.Rows(db, $"SELECT {Columns} {From} WHERE e.leaderboard_id = @lb ORDER BY e.sort_score, e.achieved_us, e.score_id LIMIT @n",
            r => Read(r, ++rank), cancel, ("@lb", leaderboard), ("@n", count));
    }

    /// <summary>The player's entry with up to <paramref name="count"/> neighbours on each side, best first; null when the player has no entry.</summary>
    public static async Task<(RankedEntry player, List<RankedEntry> entries)?> Around(GamesDb db, string leaderboard, long playerId, int count, CancellationToken cancel)
    {
        var own = await Sql.Rows(db, $"SELECT {Columns} {From} WHERE e.leaderboard_id = @lb AND e.player_id = @player",
            r => (entry: Read(r, 0), sort: r.GetInt64(0), at: r.GetInt64(1), id: r.GetInt64(6)), cancel, ("@lb", leaderboard), ("@player", playerId));
        if (own.Count == 0) return null;
        var (entry, sort, at, id) = own[0];
        long better = await Sql.Long(db, "SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE leaderboard_id = @lb AND value > @value", cancel,
            ("@lb", leaderboard), ("@value", -sort));
        long earlier = await Sql.Long(db,
            "SELECT COUNT(*) FROM leaderboard_entries WHERE leaderboard_id = @lb AND sort_score = @sort AND (achieved_us, score_id) < (@at, @id)", cancel,
            ("@lb", leaderboard), ("@sort", sort), ("@at", at), ("@id", id));
        long rank = 1 + better + earlier;
        var parameters = new (string, object?)[] { ("@lb", leaderboard), ("@sort", sort), ("@at", at), ("@id", id), ("@n", count) };
        long up = rank;
        var above = await Sql.Rows(db,
            $"SELECT {Columns} {From} WHERE e.leaderboard_id = @lb AND (e.sort_score, e.achieved_us, e.score_id) < (@sort, @at, @id) ORDER BY e.sort_score DESC, e.achieved_us DESC, e.score_id DESC LIMIT @n",
            r => Read(r, --up), cancel, parameters);
        long down = rank;
        var below = await Sql.Rows(db,
            $"SELECT {Columns} {From} WHERE e.leaderboard_id = @lb AND (e.sort_score, e.achieved_us, e.score_id) > (@sort, @at, @id) ORDER BY e.sort_score, e.achieved_us, e.score_id LIMIT @n",
            r => Read(r, ++down), cancel, parameters);
        var me = entry with { Rank = rank };
        above.Reverse();
        above.Add(me);
        above.AddRange(below);
        return (me, above);
    }
}
