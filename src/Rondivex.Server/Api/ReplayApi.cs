/*
 * Serves the recording stored for one score as a file download. Get turns the public id into the
 * score's row, asks who the caller is only when the score is not verified, and loads the bytes
 * last, so a refused request never reads the recording. Each refusal carries the same not-found
 * answer, so a caller cannot tell an unknown id from a score that is hidden from them.
 */
using Microsoft.EntityFrameworkCore;
using Rondivex.Server.Data;

namespace Rondivex.Server.Api;

/// <summary>The recording behind a score, to be watched in the game: anyone's once verified, one's own at any time.</summary>
public static class ReplayApi
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapGet("/replays/{scoreId}", Get).WithName("Replay").Produces(200, contentType: "application/octet-stream").ProducesProblem(404)
            .WithSummary("The recording (.rdxr) of a verified score; of a pending or rejected one only with its player's token.");
    }

    static async Task<IResult> Get(string scoreId, HttpRequest request, GamesDb db, CancellationToken cancel)
    {
        if (!Ids.IsWellFormed(scoreId)) return Problems.NotFound("There is no such replay.");
        var score = await db.Scores.AsNoTracking().Where(s => s.PublicId == scoreId).Select(s => new { s.Id, s.PlayerId, s.Status }).FirstOrDefaultAsync(cancel);
        if (score == null) return Problems.NotFound("There is no such replay.");
        if (score.Status != ScoreStatus.Verified)
        {
            var player = await Auth.Player(request, db, cancel);
            // Not found rather than forbidden: an unverified score is nobody else's business.
            if (player == null || player.Id != score.PlayerId) return Problems.NotFound("There is no such replay.");
        }
        // Recordings are keyed by the score's internal Id, hence the first query; null means no
        // row is stored for it.
        var bytes = await db.Recordings.AsNoTracking().Where(r => r.ScoreId == score.Id).Select(r => r.Bytes).FirstOrDefaultAsync(cancel);
        if (bytes == null) return Problems.NotFound("There is no such replay.");
        return Results.File(bytes, "application/octet-stream", scoreId + Rondivex.Engine.AttemptRecorder.FileExtension);
    }
}
