using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Rondivex.Server.Data;

namespace Rondivex.Server.Verification;

/// <summary>What became of one job, for the log and for tests that wait on it.</summary>
public sealed record JobOutcome(long ScoreId, int Attempt, Verdict Verdict, bool Decided);

/// <summary>
/// Takes verification jobs from the database and replays each in a worker process, several at once
/// (<see cref="GamesSettings.Verifiers"/>). It wakes when this process stores a score and otherwise looks for
/// work every <see cref="GamesSettings.PollSeconds"/> (scores stored by other processes sharing the database).
/// </summary>
public sealed class VerificationService(IServiceScopeFactory scopes, IOptions<GamesSettings> options, ILogger<VerificationService> logger) : BackgroundService
{
    readonly GamesSettings settings = options.Value;
    readonly SemaphoreSlim wake = new(0, int.MaxValue);

    /// <summary>Names this process's leases: host, process id and a random part (a restarted process is another owner).</summary>
    public string Owner { get; } = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid().ToString("N")[..8]}";

    /// <summary>Raised after each job, decided or given back.</summary>
    public event Action<JobOutcome>? Finished;

    /// <summary>A score was stored: a waiting loop looks at once instead of at its next poll.</summary>
    public void Wake()
    {
        if (wake.CurrentCount < settings.Verifiers) wake.Release();
    }

    TimeSpan Lease => TimeSpan.FromSeconds(settings.LeaseSeconds);

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using (var scope = scopes.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<GamesDb>();
            if (!db.Shared) await VerificationQueue.ReleaseAll(db, stopping);
        }
        logger.LogInformation("verification: {Count} at a time, as {Owner}", settings.Verifiers, Owner);
        var loops = Enumerable.Range(0, Math.Max(1, settings.Verifiers)).Select(_ => Loop(stopping)).ToArray();
        await Task.WhenAll(loops);
    }

    async Task Loop(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            bool worked;
            try { worked = await TakeOne(stopping); }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested) { return; }
            catch (Exception e) when (e is DbUpdateException or System.Data.Common.DbException or InvalidOperationException or TimeoutException)
            {
                logger.LogError("verification: the database could not be reached: {Error}", e.Message);
                worked = false;
            }
            if (worked) continue;
            try { await wake.WaitAsync(TimeSpan.FromSeconds(settings.PollSeconds), stopping); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Claims and runs one job; false when there was none.</summary>
    async Task<bool> TakeOne(CancellationToken stopping)
    {
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<GamesDb>();
        var job = await VerificationQueue.Claim(db, Owner, Lease, stopping);
        if (job == null) return false;
        var score = await db.Scores.AsNoTracking().Where(s => s.Id == job.ScoreId).Select(s => new { s.PublicId, s.Value, s.Status }).FirstAsync(stopping);
        var bytes = await db.Recordings.AsNoTracking().Where(r => r.ScoreId == job.ScoreId).Select(r => r.Bytes).FirstAsync(stopping);
        logger.LogInformation("verification: replaying score {Score} (try {Attempt})", score.PublicId, job.Attempt);
        var started = DateTime.UtcNow;

        Verdict verdict;
        if (score.Status != ScoreStatus.Pending) verdict = Verdict.Reject("decided already");
        else
        {
            using var renewScope = scopes.CreateScope();
            var renewDb = renewScope.ServiceProvider.GetRequiredService<GamesDb>();
            verdict = await new VerifierProcess(settings, logger).Run(bytes, score.Value,
                () => VerificationQueue.Renew(renewDb, job.ScoreId, Owner, Lease, CancellationToken.None), stopping);
        }

        bool decided = false;
        if (verdict.Retry && stopping.IsCancellationRequested)
        {
            // Shutting down: the job goes back at once for the next process (or this one's next start).
            await VerificationQueue.Release(db, job.ScoreId, Owner, TimeSpan.Zero, CancellationToken.None);
        }
        else if (verdict.Retry && job.Attempt < settings.MaxAttempts)
        {
            logger.LogWarning("verification: score {Score} goes back for another try: {Why}", score.PublicId, verdict.Reason);
            await VerificationQueue.Release(db, job.ScoreId, Owner, TimeSpan.FromSeconds(job.Attempt * 2), CancellationToken.None);
        }
        else
        {
            var final = verdict.Retry ? Verdict.Reject("The recording could not be replayed: the worker failed " + job.Attempt + " times.") : verdict;
            decided = await VerificationQueue.Decide(db, job.ScoreId, final.Verified, final.Reason, CancellationToken.None);
            logger.LogInformation("verification: score {Score} {Outcome} in {Ms} ms{Reason}", score.PublicId,
                !decided ? "was decided already" : final.Verified ? "verified" : "rejected",
                (long)(DateTime.UtcNow - started).TotalMilliseconds, final.Verified || !decided ? "" : ": " + final.Reason);
            verdict = final;
        }
        Finished?.Invoke(new JobOutcome(job.ScoreId, job.Attempt, verdict, decided));
        return true;
    }

    public override void Dispose()
    {
        wake.Dispose();
        base.Dispose();
    }
}
