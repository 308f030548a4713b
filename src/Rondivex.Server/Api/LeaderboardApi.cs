/*
 * Answers two read-only queries on a leaderboard: its best entries, and one player's entry with
 * the neighbours around it. Both handlers check the board and the count before they ask Rankings,
 * which does the ranking and returns the entries with the total. View then turns each ranked entry
 * into its public form.
 */
using Rondivex.Server.Data;

namespace Rondivex.Server.Api;

public sealed record EntryView(long Rank, string PlayerId, string Name, string Tag, long Score, string ScoreId, string AchievedAt);

public sealed record TopView(string LeaderboardId, long Total, List<EntryView> Entries);

public sealed record AroundView(string LeaderboardId, long Total, EntryView? Player, List<EntryView> Entries);

/// <summary>The leaderboards: each player's best verified score, ranked by score, then by who reached it first.</summary>
public static class LeaderboardApi
{
    public static void Map(RouteGroupBuilder v1)
    {
        // The handlers take count as text, so a value that is no number reaches Count and gets
        // this API's own problem answer. The ranges in the summaries are typed by hand, while the
        // checks use Rankings.MaxTop and Rankings.MaxAround; change them together.
        v1.MapGet("/leaderboards/{leaderboardId}/top", Top).WithName("Top").Produces<TopView>().ProducesProblem(400).ProducesProblem(404)
            .WithSummary("The best entries; count 1 to 100 (10 when absent).");
        v1.MapGet("/leaderboards/{leaderboardId}/around/{playerId}", Around).WithName("Around").Produces<AroundView>().ProducesProblem(400).ProducesProblem(404)
            .WithSummary("A player's entry and up to count (1 to 50, 5 when absent) neighbours above and below; player is null while the player has no verified score.");
    }

    static EntryView View(RankedEntry e) => new(e.Rank, e.PlayerId, e.Name, e.Tag, e.Score, e.ScoreId, Clock.Iso(e.AchievedUs));

    /// <summary>The count asked for, or null when it is no whole number within the range.</summary>
    static int? Count(string? text, int absent, int max) =>
        text == null ? absent : int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= max ? n : null;

    static async Task<IResult> Top(string leaderboardId, string? count, GamesDb db, CancellationToken cancel)
    {
        if (!ScoreApi.Leaderboards.Contains(leaderboardId)) return Problems.NotFound("There is no such leaderboard.");
        // A missing count becomes 10, while an empty one, "0", "+5" or " 5" gives null and so a
        // 400, because Count allows digits only.
        if (Count(count, 10, Rankings.MaxTop) is not { } n) return Problems.BadRequest($"count must be a whole number from 1 to {Rankings.MaxTop}.");
        var (entries, total) = await Rankings.Top(db, leaderboardId, n, cancel);
        return Results.Ok(new TopView(leaderboardId, total, entries.Select(View).ToList()));
    }

    static async Task<IResult> Around(string leaderboardId, string playerId, string? count, GamesDb db, CancellationToken cancel)
    {
        if (!ScoreApi.Leaderboards.Contains(leaderboardId)) return Problems.NotFound("There is no such leaderboard.");
        if (Count(count, 5, Rankings.MaxAround) is not { } n) return Problems.BadRequest($"count must be a whole number from 1 to {Rankings.MaxAround}.");
        // An id of the wrong form gets the same answer as an unknown player, without a query.
        if (!Ids.IsWellFormed(playerId)) return Problems.NotFound("There is no such player.");
        var (known, player, entries, total) = await Rankings.Around(db, leaderboardId, playerId, n, cancel);
        // An unknown player is a 404, but a known player without an entry is a normal answer whose
        // Player is null.
        if (!known) return Problems.NotFound("There is no such player.");
        return Results.Ok(new AroundView(leaderboardId, total, player == null ? null : View(player), entries.Select(View).ToList()));
    }
}
