/*
 * Takes in scores and reports how they stand. Submit identifies the player, checks the body field
 * by field, decodes and hashes the recording, and hands a pending row together with the bytes to
 * Submissions.Store. A null from Store means this player already used the submission id, and
 * Resent then answers from the row stored first. Otherwise the verifier is woken and the caller
 * gets 202 with a public id, which Get accepts to report the later status.
 */
using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Rondivex.Server.Data;
using Rondivex.Server.Players;
using Rondivex.Server.Verification;

namespace Rondivex.Server.Api;

/// <summary>
/// The fields are nullable so that one left out of the JSON arrives as null and Submit can answer
/// with a message naming that field.
/// </summary>
public sealed record ScoreSubmission(Guid? SubmissionId, string? LeaderboardId, long? Score, string? Recording);

public sealed record SubmittedScore(string ScoreId, string Status);

public sealed record ScoreState(string ScoreId, string PlayerId, string LeaderboardId, long Score, string Status, string? Reason, string SubmittedAt, string? VerifiedAt);

/// <summary>Scores: submitted with the recording of the attempt, pending until a worker has replayed it, then verified or rejected.</summary>
public static class ScoreApi
{
    /// <summary>The leaderboards this server keeps.</summary>
    public static readonly HashSet<string> Leaderboards = new(StringComparer.Ordinal) { Rondivex.Game.GPGSIds.leaderboard_rondivex };

    /// <summary>Ball levels go on without end; a score beyond this is no level anyone reaches.</summary>
    public const long MaxScore = 1_000_000;

    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost("/scores", Submit).WithName("SubmitScore").RequireRateLimiting(RateLimits.Submissions)
            .Accepts<ScoreSubmission>("application/json")
            .Produces<SubmittedScore>(StatusCodes.Status202Accepted).Produces<SubmittedScore>(StatusCodes.Status200OK)
            .ProducesProblem(400).ProducesProblem(401).ProducesProblem(409).ProducesProblem(413)
            .WithSummary("Submits a score with the recording of the attempt that earned it (base 64 of the .rdxr file). Needs the token.");
        v1.MapGet("/scores/{scoreId}", Get).WithName("GetScore").Produces<ScoreState>().ProducesProblem(404)
            .WithSummary("Whether a score is pending, verified or rejected (with the reason).");
    }

    /// <summary>
    /// Any value other than Verified and Rejected reads as "pending", so a status added to the enum
    /// shows as pending until it gets a case here.
    /// </summary>
    public static string StatusName(ScoreStatus s) => s switch
    {
        ScoreStatus.Verified => "verified",
        ScoreStatus.Rejected => "rejected",
        _ => "pending",
    };

    static async Task<IResult> Submit(HttpRequest request, GamesDb db, IOptions<GamesSettings> options, VerificationService verifier, CancellationToken cancel)
    {
        var settings = options.Value;
        // The player is settled before the body is read, so a caller without a valid token costs
        // no large read.
        var player = await Auth.Player(request, db, cancel);
        if (player == null) return Problems.Unauthorized();
        // With a limit of 100 bytes, the body may hold (100 + 2) / 3 * 4 + 4096 = 4232 bytes: 136
        // for the base 64 text and the rest for the other fields.
        int maxRecording = settings.MaxRecordingBytes;
        // Base 64 makes 4 characters of 3 bytes; the rest of the body is a few short fields.
        long maxBody = (maxRecording + 2) / 3 * 4 + 4096;
        var (body, problem) = await JsonBody.Read<ScoreSubmission>(request, maxBody, cancel, $" (a recording at most {maxRecording} bytes)");
        if (problem != null) return problem;
        if (body!.SubmissionId is not { } submissionId || submissionId == Guid.Empty)
            return Problems.BadRequest("submissionId must be a UUID made by the game for this report.");
        if (body.LeaderboardId == null || !Leaderboards.Contains(body.LeaderboardId))
            return Problems.BadRequest("leaderboardId names no leaderboard of this server.");
        if (body.Score is not { } score || score < 1 || score > MaxScore)
            return Problems.BadRequest($"score must be a whole number from 1 to {MaxScore}.");
        if (string.IsNullOrEmpty(body.Recording)) return Problems.BadRequest("recording must hold the attempt's recording in base 64.");
        // The extra 3 bytes cover what the division drops, so the buffer is large enough for any
        // text and a false result below means bad base 64, not lack of room. A text of 8
        // characters gets 9 bytes for at most 6 decoded.
        var bytes = new byte[body.Recording.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(body.Recording, bytes, out int length))
            return Problems.BadRequest("recording is not valid base 64.");
        // The body limit leaves slack for the other fields, so the exact limit is applied to the
        // decoded length.
        if (length > maxRecording) return Problems.TooLarge($"A recording may be at most {maxRecording} bytes.");
        // Only the two leading gzip bytes are compared; nothing is decompressed during the
        // request.
        if (length < 2 || bytes[0] != 0x1f || bytes[1] != 0x8b) return Problems.BadRequest("recording is not a recording of the game (not gzip-compressed).");
        // The buffer is longer than the data; this exact copy is what gets hashed, measured and
        // stored.
        var recording = bytes.AsSpan(0, length).ToArray();
        var sha = SHA256.HashData(recording);

        var row = new Score
        {
            PublicId = Secrets.NewId(), PlayerId = player.Id, LeaderboardId = body.LeaderboardId, Value = score, Status = ScoreStatus.Pending,
            SubmissionId = submissionId, SubmittedUs = Clock.NowUs(), RecordingSha256 = sha, RecordingSize = recording.Length,
        };
        if (await Submissions.Store(db, row, recording, cancel) == null)
        {
            // A resend (or the same report arriving twice at once): the score stored first answers.
            var existing = await db.Scores.AsNoTracking().FirstAsync(s => s.PlayerId == player.Id && s.SubmissionId == submissionId, cancel);
            return Resent(existing, body.LeaderboardId, score, sha);
        }
        // Runs after Store has returned, and only for a new score; a resend has already left
        // above.
        verifier.Wake();
        return Results.Accepted($"/v1/scores/{row.PublicId}", new SubmittedScore(row.PublicId, "pending"));
    }

    /// <summary>
    /// Answers 200 with the status the first score has by now, which may already be verified or
    /// rejected. The hashes are compared by content, since != on arrays would compare references.
    /// </summary>
    static IResult Resent(Score existing, string leaderboard, long score, byte[] sha)
    {
        if (existing.LeaderboardId != leaderboard || existing.Value != score || !existing.RecordingSha256.AsSpan().SequenceEqual(sha))
            return Problems.Conflict("This submissionId was used for another score; a resend must carry the same score and recording.");
        return Results.Ok(new SubmittedScore(existing.PublicId, StatusName(existing.Status)));
    }

    static async Task<IResult> Get(string scoreId, GamesDb db, CancellationToken cancel)
    {
        if (!Ids.IsWellFormed(scoreId)) return Problems.NotFound("There is no such score.");
        // The join fetches the player's public id along with the score, so the internal player
        // number stays out of the answer.
        var found = await (from row in db.Scores
                           join p in db.Players on row.PlayerId equals p.Id
                           where row.PublicId == scoreId
                           select new { row, p.PublicId }).AsNoTracking().FirstOrDefaultAsync(cancel);
        if (found == null) return Problems.NotFound("There is no such score.");
        var s = found.row;
        // A score without a verification time goes through the nullable Iso overload and shows
        // null.
        return Results.Ok(new ScoreState(s.PublicId, found.PublicId, s.LeaderboardId, s.Value, StatusName(s.Status), s.Reason, Clock.Iso(s.SubmittedUs), Clock.Iso(s.VerifiedUs)));
    }
}
