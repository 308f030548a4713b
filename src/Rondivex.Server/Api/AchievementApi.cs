/*
 * Serves a PUT route that records a player's progress on one achievement and a GET route that
 * shows how many players unlocked each. Report checks the token, the ownership, the catalogue and
 * the body in that order before it opens a transaction, then raises the stored row and answers its
 * state. List counts the unlock times that Report sets and caches the whole answer for five
 * seconds, so a new unlock can take that long to appear there.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Caching.Memory;
using Rondivex.Game;
using Rondivex.Server.Data;

namespace Rondivex.Server.Api;

/// <summary>
/// Both amounts are nullable so that a field left out differs from a zero; Report accepts exactly
/// one of them.
/// </summary>
public sealed record AchievementReport(double? Percent, long? Increment, Guid? RequestId);

public sealed record AchievementState(string AchievementId, double Percent, long Steps, bool Unlocked, string? UnlockedAt);

/// <summary>
/// Share is a fraction of all players, not a percentage: 3 unlocks among 12 players give 0.25.
/// </summary>
public sealed record AchievementShare(string AchievementId, long UnlockedCount, double Share);

public sealed record AchievementsView(long Players, List<AchievementShare> Achievements);

/// <summary>Achievements: a player's progress only goes up; every player can see the share of players who unlocked each one.</summary>
public static class AchievementApi
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPut("/players/{playerId}/achievements/{achievementId}", Report).WithName("ReportAchievement")
            .Accepts<AchievementReport>("application/json").Produces<AchievementState>().ProducesProblem(400).ProducesProblem(401).ProducesProblem(403).ProducesProblem(404)
            .WithSummary("Progress ({\"percent\":100}) or steps ({\"increment\":N,\"requestId\":UUID}) of one of the player's achievements. Needs the player's own token.");
        v1.MapGet("/achievements", List).WithName("Achievements").Produces<AchievementsView>()
            .WithSummary("Every achievement with how many players unlocked it and their share of all players.");
    }

    /// <summary>
    /// Unlocked follows the stored unlock time, not Percent, so the two agree only because Report
    /// sets that time once Percent reaches 100.
    /// </summary>
    static AchievementState View(AchievementProgress p) => new(p.AchievementId, p.Percent, p.Steps, p.UnlockedUs != null, Clock.Iso(p.UnlockedUs));

    static async Task<IResult> Report(string playerId, string achievementId, HttpRequest request, GamesDb db, CancellationToken cancel)
    {
        var player = await Auth.Player(request, db, cancel);
        if (player == null) return Problems.Unauthorized();
        if (player.PublicId != playerId) return Problems.Forbidden("A token reports only its own player's achievements.");
        var info = AchievementCatalog.Find(achievementId);
        if (info == null) return Problems.NotFound("There is no such achievement.");
        var (body, problem) = await JsonBody.Read<AchievementReport>(request, 4096, cancel);
        if (problem != null) return problem;
        // The two null tests are equal when both fields are missing or both are present, so this
        // one comparison refuses both cases.
        if ((body!.Percent == null) == (body.Increment == null)) return Problems.BadRequest("Send either percent or increment.");
        if (body.Percent is { } pc && (!double.IsFinite(pc) || pc < 0 || pc > 100)) return Problems.BadRequest("percent must be from 0 to 100.");
        if (body.Increment is { } inc && (inc < 1 || inc > 100_000)) return Problems.BadRequest("increment must be a whole number from 1 to 100000.");
        if (body.Increment != null && body.RequestId is null) return Problems.BadRequest("An increment needs a requestId (a UUID), so that a resend is not counted twice.");

        var strategy = db.Database.CreateExecutionStrategy();
        // A retrying strategy may run this whole block again after a passing database failure, so
        // the transaction has to begin inside it and every value read from the database must be
        // read afresh here.
        return await strategy.ExecuteAsync(async () =>
        {
            // Drops what a failed earlier attempt left tracked; otherwise its added rows would be
            // saved a second time.
            db.ChangeTracker.Clear();
            await using var tx = await db.Database.BeginTransactionAsync(cancel);
            long now = Clock.NowUs();
            var progress = await db.AchievementProgress.FirstOrDefaultAsync(a => a.PlayerId == player.Id && a.AchievementId == info.Id, cancel);
            if (progress == null)
            {
                progress = new AchievementProgress { PlayerId = player.Id, AchievementId = info.Id, UpdatedUs = now };
                db.AchievementProgress.Add(progress);
            }
            // The larger value wins, so a report of 40 after 70 leaves 70 and still answers with
            // success.
            if (body.Percent is { } percent) progress.Percent = Math.Max(progress.Percent, percent);
            else if (!await db.AchievementIncrements.AnyAsync(x => x.PlayerId == player.Id && x.RequestId == body.RequestId, cancel))
            {
                // The request id is stored with the change, so a resend (even one arriving at the same time) counts once.
                db.AchievementIncrements.Add(new AchievementIncrement { PlayerId = player.Id, RequestId = body.RequestId!.Value });
                // With 50 steps to unlock, 20 stored and 10 reported, Steps becomes 30 and the
                // percentage 60; a stored 80 would stay 80. Steps itself is not capped, only the
                // percentage is. A catalogue entry with 0 steps is divided by 1, so its first
                // increment gives 100.
                progress.Steps += body.Increment!.Value;
                // The steps to unlock are the game's own (its achievement catalogue), as its offline service counts them.
                progress.Percent = Math.Max(progress.Percent, Math.Min(100.0, 100.0 * progress.Steps / Math.Max(1, info.Steps)));
            }
            // Set only while empty, so later reports keep the time of the first unlock.
            if (progress.Percent >= 100 && progress.UnlockedUs == null) progress.UnlockedUs = now;
            progress.UpdatedUs = now;
            try
            {
                await db.SaveChangesAsync(cancel);
                await tx.CommitAsync(cancel);
            }
            catch (DbUpdateException)
            {
                // The same report arrived twice at once and the other one was stored: answer what is there now.
                await tx.RollbackAsync(cancel);
                // The failed changes are still tracked after the rollback; they are dropped and
                // the row is read again, so the answer shows stored values and not this request's
                // own.
                db.ChangeTracker.Clear();
                var now2 = await db.AchievementProgress.AsNoTracking().FirstAsync(a => a.PlayerId == player.Id && a.AchievementId == info.Id, cancel);
                return Results.Ok(View(now2));
            }
            return Results.Ok(View(progress));
        });
    }

    static async Task<IResult> List(GamesDb db, IMemoryCache cache, CancellationToken cancel)
    {
        // Counting every player is the one costly query here; its answer changes slowly, so it is kept a few seconds.
        var view = await cache.GetOrCreateAsync("achievements", async entry =>
        {
            entry.AbsoluteExpirationRelativeToNow = TimeSpan.FromSeconds(5);
            // A memory cache with a size limit throws for an entry that states no size.
            entry.Size = 1;
            long players = await db.Players.LongCountAsync(cancel);
            var unlocked = await db.AchievementProgress.Where(a => a.UnlockedUs != null).GroupBy(a => a.AchievementId)
                .Select(g => new { g.Key, Count = g.LongCount() }).ToDictionaryAsync(x => x.Key, x => x.Count, cancel);
            return new AchievementsView(players, AchievementCatalog.All.Select(a =>
            {
                // An achievement nobody has unlocked forms no group in the query, so it is missing
                // from the dictionary and counts as 0.
                long n = unlocked.GetValueOrDefault(a.Id);
                return new AchievementShare(a.Id, n, players == 0 ? 0 : (double)n / players);
            }).ToList());
        });
        return Results.Ok(view);
    }
}
