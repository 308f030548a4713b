namespace Rondivex.Server.Data;

/// <summary>
/// Stores a submitted score with its recording and its verification job, or finds that the same submission
/// is there already. On PostgreSQL this is one statement (one round trip, one commit); on SQLite, where a
/// round trip costs nothing but writers take turns, three statements in one transaction, one writer at a time
/// within the process, so that writers queue here instead of spinning on the database's lock.
/// </summary>
public static class Submissions
{
    static readonly SemaphoreSlim SqliteWriter = new(1, 1);

    const string Score = """
        INSERT INTO scores (public_id, player_id, leaderboard_id, value, status, submission_id, submitted_us, recording_sha256, recording_size)
        VALUES (@public, @player, @lb, @value, 0, @submission, @at, @sha, @size)
        ON CONFLICT (player_id, submission_id) DO NOTHING RETURNING id
        """;

    /// <summary>The new score's id, or null when this player's submission id was stored before.</summary>
    public static async Task<long?> Store(GamesDb db, Score s, byte[] recording, CancellationToken cancel)
    {
        var values = new (string, object?)[]
        {
            ("@public", s.PublicId), ("@player", s.PlayerId), ("@lb", s.LeaderboardId), ("@value", s.Value), ("@submission", s.SubmissionId),
            ("@at", s.SubmittedUs), ("@sha", s.RecordingSha256), ("@size", s.RecordingSize), ("@bytes", recording),
        };
        if (db.Shared)
        {
            var ids = await Sql.Rows(db, $"""
                WITH s AS ({Score}),
                r AS (INSERT INTO recordings (score_id, bytes) SELECT id, @bytes FROM s),
                j AS (INSERT INTO verification_jobs (score_id, lease_owner, lease_until_us, attempts) SELECT id, NULL, 0, 0 FROM s)
                SELECT id FROM s
                """, r => r.GetInt64(0), cancel, values);
            return ids.Count == 0 ? null : ids[0];
        }
        await SqliteWriter.WaitAsync(cancel);
        try
        {
            await using var tx = await db.Database.BeginTransactionAsync(cancel);
            var ids = await Sql.Rows(db, Score, r => r.GetInt64(0), cancel, values);
            if (ids.Count == 0) return null;
            await Sql.Execute(db, "INSERT INTO recordings (score_id, bytes) VALUES (@id, @bytes)", cancel, ("@id", ids[0]), ("@bytes", recording));
            await Sql.Execute(db, "INSERT INTO verification_jobs (score_id, lease_owner, lease_until_us, attempts) VALUES (@id, NULL, 0, 0)", cancel, ("@id", ids[0]));
            await tx.CommitAsync(cancel);
            return ids[0];
        }
        finally
        {
            SqliteWriter.Release();
        }
    }
}
