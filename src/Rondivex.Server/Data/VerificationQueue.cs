using Microsoft.EntityFrameworkCore;

namespace Rondivex.Server.Data;

/// <summary>A job claimed by one server process: the score to replay and the how-many-th try this is.</summary>
public sealed record ClaimedJob(long ScoreId, int Attempt);

/// <summary>
/// The verification work kept in the database. A job is claimed with a lease; on PostgreSQL rows already being
/// claimed by another process are skipped (FOR UPDATE SKIP LOCKED), so two server processes never take the
/// same job, and a job whose process died is taken again once its lease has run out. Deciding a score is one
/// transaction guarded by the score still being pending, so a score is decided exactly once however many
/// replays of it ran.
/// </summary>
public static class VerificationQueue
{
    public static async Task<ClaimedJob?> Claim(GamesDb db, string owner, TimeSpan lease, CancellationToken cancel)
    {
        long now = Clock.NowUs();
        string pick = db.Shared
            ? "SELECT score_id FROM verification_jobs WHERE lease_until_us < @now ORDER BY score_id LIMIT 1 FOR UPDATE SKIP LOCKED"
            : "SELECT score_id FROM verification_jobs WHERE lease_until_us < @now ORDER BY score_id LIMIT 1";
        var rows = await Sql.Rows(db,
            $"UPDATE verification_jobs SET lease_owner = @owner, lease_until_us = @until, attempts = attempts + 1 WHERE score_id = ({pick}) RETURNING score_id, attempts",
            r => new ClaimedJob(r.GetInt64(0), r.GetInt32(1)), cancel,
            ("@now", now), ("@owner", owner), ("@until", now + (long)lease.TotalMicroseconds));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Extends the lease while the worker runs; false when the job is no longer ours.</summary>
    public static async Task<bool> Renew(GamesDb db, long scoreId, string owner, TimeSpan lease, CancellationToken cancel) =>
        await Sql.Execute(db, "UPDATE verification_jobs SET lease_until_us = @until WHERE score_id = @id AND lease_owner = @owner", cancel,
            ("@until", Clock.NowUs() + (long)lease.TotalMicroseconds), ("@id", scoreId), ("@owner", owner)) == 1;

    /// <summary>Gives a job back, to be taken again after <paramref name="delay"/> (by any process).</summary>
    public static Task Release(GamesDb db, long scoreId, string owner, TimeSpan delay, CancellationToken cancel) =>
        Sql.Execute(db, "UPDATE verification_jobs SET lease_owner = NULL, lease_until_us = @until WHERE score_id = @id AND lease_owner = @owner", cancel,
            ("@until", Clock.NowUs() + (long)delay.TotalMicroseconds), ("@id", scoreId), ("@owner", owner));

    /// <summary>Frees every lease: on SQLite, where one server process owns the database, they are all left over from a process that died.</summary>
    public static Task ReleaseAll(GamesDb db, CancellationToken cancel) =>
        Sql.Execute(db, "UPDATE verification_jobs SET lease_owner = NULL, lease_until_us = 0 WHERE lease_owner IS NOT NULL", cancel);

    public static Task<int> Waiting(GamesDb db, CancellationToken cancel) => db.VerificationJobs.CountAsync(cancel);

    /// <summary>
    /// Decides a pending score and removes its job; a verified score becomes its player's leaderboard entry
    /// when it beats the entry there (a higher score, or the same score reached earlier). False when the score
    /// had been decided already (by another replay of it), in which case nothing changes.
    /// </summary>
    public static async Task<bool> Decide(GamesDb db, long scoreId, bool verified, string? reason, CancellationToken cancel)
    {
        var strategy = db.Database.CreateExecutionStrategy();
        return await strategy.ExecuteAsync(async () =>
        {
            await using var tx = await db.Database.BeginTransactionAsync(cancel);
            long now = Clock.NowUs();
            int decided = await Sql.Execute(db, "UPDATE scores SET status = @status, reason = @reason, verified_us = @now WHERE id = @id AND status = 0", cancel,
                ("@status", (short)(verified ? ScoreStatus.Verified : ScoreStatus.Rejected)), ("@reason", reason), ("@now", now), ("@id", scoreId));
            await Sql.Execute(db, "DELETE FROM verification_jobs WHERE score_id = @id", cancel, ("@id", scoreId));
            if (decided == 1 && verified) await Enter(db, scoreId, cancel);
            await tx.CommitAsync(cancel);
            return decided == 1;
        });
    }

    static async Task Enter(GamesDb db, long scoreId, CancellationToken cancel)
    {
        var s = (await Sql.Rows(db, "SELECT leaderboard_id, player_id, value, submitted_us FROM scores WHERE id = @id",
            r => (lb: r.GetString(0), player: r.GetInt64(1), value: r.GetInt64(2), at: r.GetInt64(3)), cancel, ("@id", scoreId)))[0];
        int inserted = await Sql.Execute(db,
            "INSERT INTO leaderboard_entries (leaderboard_id, player_id, sort_score, achieved_us, score_id) VALUES (@lb, @player, @sort, @at, @id) ON CONFLICT (leaderboard_id, player_id) DO NOTHING",
            cancel, ("@lb", s.lb), ("@player", s.player), ("@sort", -s.value), ("@at", s.at), ("@id", scoreId));
        if (inserted == 1)
        {
            await Count(db, s.lb, s.value, s.at, +1, cancel);
            return;
        }
        var old = (await Sql.Rows(db,
            "SELECT sort_score, achieved_us, score_id FROM leaderboard_entries WHERE leaderboard_id = @lb AND player_id = @player" + (db.Shared ? " FOR UPDATE" : ""),
            r => (sort: r.GetInt64(0), at: r.GetInt64(1), id: r.GetInt64(2)), cancel, ("@lb", s.lb), ("@player", s.player)))[0];
        bool better = (-s.value, s.at, scoreId).CompareTo((old.sort, old.at, old.id)) < 0;
        if (!better) return;
        await Sql.Execute(db, "UPDATE leaderboard_entries SET sort_score = @sort, achieved_us = @at, score_id = @id WHERE leaderboard_id = @lb AND player_id = @player",
            cancel, ("@sort", -s.value), ("@at", s.at), ("@id", scoreId), ("@lb", s.lb), ("@player", s.player));
        // Counts change in rising order of (score, day, hour): the old entry is lower, or the same score reached
        // earlier, so two of these never wait on each other.
        await Count(db, s.lb, -old.sort, old.at, -1, cancel);
        await Count(db, s.lb, s.value, s.at, +1, cancel);
    }

    static Task<int> Count(GamesDb db, string lb, long value, long at, int change, CancellationToken cancel) =>
        // Three statements in one command: one round trip.
        Sql.Execute(db, """
            INSERT INTO score_counts (leaderboard_id, value, players) VALUES (@lb, @value, @change)
                ON CONFLICT (leaderboard_id, value) DO UPDATE SET players = score_counts.players + @change;
            INSERT INTO score_day_counts (leaderboard_id, value, day, players) VALUES (@lb, @value, @day, @change)
                ON CONFLICT (leaderboard_id, value, day) DO UPDATE SET players = score_day_counts.players + @change;
            INSERT INTO score_hour_counts (leaderboard_id, value, hour, players) VALUES (@lb, @value, @hour, @change)
                ON CONFLICT (leaderboard_id, value, hour) DO UPDATE SET players = score_hour_counts.players + @change;
            """, cancel, ("@lb", lb), ("@value", value), ("@day", Rankings.Day(at)), ("@hour", Rankings.Hour(at)), ("@change", (long)change));
}
