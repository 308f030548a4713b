using Microsoft.EntityFrameworkCore;
using Rondivex.Server.Data;

namespace Rondivex.Server.Tests;

/// <summary>A fresh database of one kind, migrated, with a new context on demand.</summary>
public sealed class Store : IDisposable
{
    public readonly string Kind;
    readonly string connection;
    readonly string? file;

    /// <param name="migration">the migration to stop at (its full name); the latest when null</param>
    public Store(string kind, string? migration = null)
    {
        Kind = kind;
        if (kind == "postgres") connection = PostgresCluster.NewDatabase();
        else
        {
            file = Path.Combine(Path.GetTempPath(), "rondivex-store-" + Guid.NewGuid().ToString("N") + ".db");
            connection = $"Data Source={file};Default Timeout=30";
        }
        using var db = Open();
        db.Database.Migrate(migration);
    }

    public GamesDb Open() => Kind == "postgres"
        ? new PostgresGamesDb(new DbContextOptionsBuilder<PostgresGamesDb>().UseNpgsql(connection).Options)
        : new SqliteGamesDb(new DbContextOptionsBuilder<SqliteGamesDb>().UseSqlite(connection).Options);

    public async Task<long> Player(string name)
    {
        await using var db = Open();
        var p = new Player { PublicId = Players.Secrets.NewId(), Name = name, Tag = "0001", CreatedUs = 1 };
        db.Players.Add(p);
        await db.SaveChangesAsync();
        return p.Id;
    }

    /// <summary>A pending score with its job, submitted at <paramref name="at"/>.</summary>
    public async Task<long> Pending(long player, long value, long at)
    {
        await using var db = Open();
        var s = new Score { PublicId = Players.Secrets.NewId(), PlayerId = player, LeaderboardId = "leaderboard_rondivex", Value = value, SubmissionId = Guid.NewGuid(), SubmittedUs = at };
        db.Scores.Add(s);
        await db.SaveChangesAsync();
        db.VerificationJobs.Add(new VerificationJob { ScoreId = s.Id });
        db.Recordings.Add(new StoredRecording { ScoreId = s.Id, Bytes = [1] });
        await db.SaveChangesAsync();
        return s.Id;
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (file != null)
            foreach (var f in new[] { file, file + "-wal", file + "-shm" })
                File.Delete(f);
    }
}

/// <summary>
/// The store's own rules, on SQLite and on a real PostgreSQL: work is claimed by one process only and taken
/// again when its lease runs out, a score is decided once, and the leaderboard ranks best scores with ties by
/// who reached them first.
/// </summary>
public class StoreTests
{
    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { "sqlite" };
        if (PostgresCluster.Unavailable == null) kinds.Add("postgres");
        return kinds;
    }

    [PostgresFact]
    public void PostgreSQL_is_here_so_the_store_tests_run_on_it_too() => Assert.Null(PostgresCluster.Unavailable);

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_submission_is_stored_once_with_its_recording_and_its_job(string kind)
    {
        using var store = new Store(kind);
        long p = await store.Player("A");
        var submission = Guid.NewGuid();
        Score Row() => new() { PublicId = Players.Secrets.NewId(), PlayerId = p, LeaderboardId = "leaderboard_rondivex", Value = 3, SubmissionId = submission, SubmittedUs = 5, RecordingSha256 = [1, 2], RecordingSize = 3 };
        // Two copies of the same report at once: one is stored, the other finds it.
        var ids = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(async () =>
        {
            await using var db = store.Open();
            return await Submissions.Store(db, Row(), [7, 8, 9], default);
        })));
        long id = Assert.Single(ids, x => x != null)!.Value;
        await using var check = store.Open();
        Assert.Equal(ScoreStatus.Pending, (await check.Scores.SingleAsync()).Status);
        Assert.Equal(new byte[] { 7, 8, 9 }, (await check.Recordings.SingleAsync(r => r.ScoreId == id)).Bytes);
        Assert.Equal(id, (await VerificationQueue.Claim(check, "me", TimeSpan.FromMinutes(1), default))!.ScoreId);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Two_processes_claiming_at_once_never_take_the_same_job(string kind)
    {
        using var store = new Store(kind);
        long p = await store.Player("A");
        var all = new List<long>();
        for (int i = 0; i < 40; i++) all.Add(await store.Pending(p, 1, i));

        // Four claimers, each with its own connection, as four server processes are.
        var claimed = await Task.WhenAll(Enumerable.Range(0, 4).Select(n => Task.Run(async () =>
        {
            var mine = new List<long>();
            await using var db = store.Open();
            while (await VerificationQueue.Claim(db, "owner" + n, TimeSpan.FromMinutes(1), default) is { } job) mine.Add(job.ScoreId);
            return mine;
        })));
        var taken = claimed.SelectMany(x => x).ToList();
        Assert.Equal(all.Order(), taken.Order());
        Assert.Equal(taken.Count, taken.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_job_whose_lease_ran_out_is_taken_again_and_a_held_one_is_not(string kind)
    {
        using var store = new Store(kind);
        long p = await store.Player("A");
        long held = await store.Pending(p, 1, 1);
        long lost = await store.Pending(p, 2, 2);
        await using var db = store.Open();
        var first = await VerificationQueue.Claim(db, "dead", TimeSpan.FromMinutes(5), default);
        var second = await VerificationQueue.Claim(db, "dead", TimeSpan.FromMinutes(5), default);
        Assert.Equal((held, 1), (first!.ScoreId, first.Attempt));
        Assert.Equal(lost, second!.ScoreId);
        Assert.Null(await VerificationQueue.Claim(db, "alive", TimeSpan.FromMinutes(5), default));

        // The process holding "lost" died: its lease runs out (set into the past here) and another takes it, a second try.
        await db.VerificationJobs.Where(j => j.ScoreId == lost).ExecuteUpdateAsync(u => u.SetProperty(j => j.LeaseUntilUs, 0L));
        var again = await VerificationQueue.Claim(db, "alive", TimeSpan.FromMinutes(5), default);
        Assert.Equal((lost, 2), (again!.ScoreId, again.Attempt));
        Assert.False(await VerificationQueue.Renew(db, lost, "dead", TimeSpan.FromMinutes(5), default));
        Assert.True(await VerificationQueue.Renew(db, lost, "alive", TimeSpan.FromMinutes(5), default));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_score_is_decided_once_even_when_two_replays_of_it_finish(string kind)
    {
        using var store = new Store(kind);
        long p = await store.Player("A");
        long s = await store.Pending(p, 5, 1);
        var results = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(async () =>
        {
            await using var db = store.Open();
            return await VerificationQueue.Decide(db, s, verified: true, reason: null, default);
        })));
        Assert.Single(results, true);
        await using var check = store.Open();
        Assert.Equal(1, await Rankings.TotalOf(check, "leaderboard_rondivex", default));
        Assert.Equal(0, await check.VerificationJobs.CountAsync());
        // A rejection arriving after the verification changes nothing.
        Assert.False(await VerificationQueue.Decide(check, s, verified: false, reason: "late", default));
        Assert.Equal(ScoreStatus.Verified, (await check.Scores.SingleAsync()).Status);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task The_leaderboard_ranks_best_scores_then_who_reached_them_first(string kind)
    {
        using var store = new Store(kind);
        var names = new[] { "ANN", "BOB", "CAT", "DAN", "EVE", "FAY", "GUS" };
        const long H = 1_800_000_000; // half an hour: ties fall in different hours and in the same one
        var ids = new Dictionary<string, long>();
        foreach (var n in names) ids[n] = await store.Player(n);
        // (player, score, time reached, verified?)
        var plays = new (string who, long score, long at, bool ok)[]
        {
            ("ANN", 3, 10, true), ("BOB", 5, 20, true), ("CAT", 5, 15, true), ("DAN", 1, 5, true),
            ("ANN", 7, 30, true),   // a better score replaces the entry
            ("BOB", 4, 40, true),   // a lower one leaves it
            ("CAT", 5, 50, true),   // the same score reached later leaves the earlier one
            ("EVE", 9, 60, false),  // a rejected score is never ranked
            ("FAY", 2, 70, true),
            ("GUS", 5, 15, true),   // the same score in the same hour as CAT's, a moment later
        };
        await using var db = store.Open();
        foreach (var (who, score, at, ok) in plays)
        {
            long s = await store.Pending(ids[who], score, at * H + (who == "GUS" ? 1 : 0));
            Assert.True(await VerificationQueue.Decide(db, s, ok, ok ? null : "forged", default));
        }
        var (top, total) = await Rankings.Top(db, "leaderboard_rondivex", 10, default);
        Assert.Equal(6, total);
        Assert.Equal(new[] { "ANN 7", "CAT 5", "GUS 5", "BOB 5", "FAY 2", "DAN 1" }, top.Select(e => $"{e.Name} {e.Score}"));
        Assert.Equal(new long[] { 1, 2, 3, 4, 5, 6 }, top.Select(e => e.Rank));
        Assert.Equal(15 * H, top[1].AchievedUs);
        Assert.Equal(6, await Rankings.TotalOf(db, "leaderboard_rondivex", default));

        async Task<string[]> Around(string who, int n)
        {
            var publicId = await db.Players.Where(x => x.Id == ids[who]).Select(x => x.PublicId).SingleAsync();
            var (known, player, entries, total) = await Rankings.Around(db, "leaderboard_rondivex", publicId, n, default);
            Assert.True(known);
            Assert.Equal(player == null ? 0 : 1, entries.Count(e => e.PlayerId == publicId));
            return entries.Select(e => $"{e.Name} {e.Rank}").ToArray();
        }
        Assert.Equal(new[] { "GUS 3", "BOB 4", "FAY 5" }, await Around("BOB", 1));
        Assert.Equal(new[] { "CAT 2", "GUS 3", "BOB 4" }, await Around("GUS", 1));
        Assert.Equal(new[] { "ANN 1", "CAT 2", "GUS 3" }, await Around("ANN", 2));
        Assert.Equal(new[] { "GUS 3", "BOB 4", "FAY 5", "DAN 6" }, await Around("DAN", 3));
        Assert.Empty(await Around("EVE", 3));
    }
    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Every_rank_and_neighbourhood_matches_a_sort_of_all_entries(string kind)
    {
        // Many ties: five scores, reached around three midnights (the last two hours of a day and the first two of
        // the next), some at an hour's first and last microsecond and some at the very same time (then the
        // score's order of arrival decides); players who improve, players who only get worse, one whose only
        // score is rejected and one who never played. Both sides of the first and last players run out, and the
        // last player has more entries above than the largest count.
        using var store = new Store(kind);
        const long H = 3_600_000_000, Base = 1_700_000_000L * 1_000_000 / (24 * H) * (24 * H) - 2 * H;
        var random = new Random(20);
        long[] offsets = [0, 1, H - 1, H / 2, 12_345];
        var ids = new List<long>();
        var publicIds = new Dictionary<long, string>();
        for (int i = 0; i < 63; i++) ids.Add(await store.Player("P" + i));
        var best = new Dictionary<long, (long score, long at, long id)>();
        await using var db = store.Open();
        foreach (var player in ids.Take(62))
            for (int attempt = random.Next(1, 4); attempt > 0; attempt--)
            {
                long score = random.Next(1, 6), at = Base + (random.Next(0, 3) * 24 + random.Next(0, 4)) * H + offsets[random.Next(offsets.Length)];
                bool ok = player != ids[61];
                long s = await store.Pending(player, score, at);
                Assert.True(await VerificationQueue.Decide(db, s, ok, ok ? null : "forged", default));
                if (ok && (!best.TryGetValue(player, out var b) || (-score, at, s).CompareTo((-b.score, b.at, b.id)) < 0)) best[player] = (score, at, s);
            }
        foreach (var p in await db.Players.ToListAsync()) publicIds[p.Id] = p.PublicId;
        var ranked = best.OrderBy(x => (-x.Value.score, x.Value.at, x.Value.id)).Select(x => (player: publicIds[x.Key], x.Value.score)).ToList();
        Assert.Equal(61, ranked.Count);

        await AssertRanked(db, ranked);
        foreach (var none in new[] { ids[61], ids[62] })
        {
            var (known, player, entries, total) = await Rankings.Around(db, "leaderboard_rondivex", publicIds[none], 3, default);
            Assert.Equal((true, null, 0, (long)ranked.Count), (known, player, entries.Count, total));
        }
        Assert.False((await Rankings.Around(db, "leaderboard_rondivex", Players.Secrets.NewId(), 3, default)).known);
    }
    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_board_stored_before_day_counts_ranks_the_same_after_the_upgrade_and_goes_on_counting(string kind)
    {
        // A board as the server kept it before it counted days: entries, counts per score and per hour, spread
        // over the hours around two midnights (with a tie at an hour's first and last microsecond).
        using var store = new Store(kind, "HourCounts");
        const long H = 3_600_000_000, Midnight = 1_700_000_000L * 1_000_000 / (24 * H) * (24 * H);
        var random = new Random(21);
        var entries = new List<(long player, string publicId, long score, long at, long id)>();
        await using (var db = store.Open())
        {
            for (int i = 0; i < 30; i++)
            {
                long player = await store.Player("Q" + i), score = random.Next(1, 4);
                long at = Midnight + (random.Next(0, 2) * 24 + random.Next(-2, 2)) * H + new[] { 0, 1, H - 1, H / 3 }[random.Next(4)];
                long id = await store.Pending(player, score, at);
                await Sql.Execute(db, "UPDATE scores SET status = 1 WHERE id = @id", default, ("@id", id));
                await Sql.Execute(db, "INSERT INTO leaderboard_entries (leaderboard_id, player_id, sort_score, achieved_us, score_id) VALUES ('leaderboard_rondivex', @p, @s, @at, @id)",
                    default, ("@p", player), ("@s", -score), ("@at", at), ("@id", id));
                entries.Add((player, await db.Players.Where(x => x.Id == player).Select(x => x.PublicId).SingleAsync(), score, at, id));
            }
            foreach (var g in entries.GroupBy(e => e.score))
                await Sql.Execute(db, "INSERT INTO score_counts (leaderboard_id, value, players) VALUES ('leaderboard_rondivex', @v, @n)", default, ("@v", g.Key), ("@n", (long)g.Count()));
            foreach (var g in entries.GroupBy(e => (e.score, hour: e.at / H)))
                await Sql.Execute(db, "INSERT INTO score_hour_counts (leaderboard_id, value, hour, players) VALUES ('leaderboard_rondivex', @v, @h, @n)", default, ("@v", g.Key.score), ("@h", g.Key.hour), ("@n", (long)g.Count()));
            await db.Database.MigrateAsync();
        }
        await using var check = store.Open();
        var days = await check.ScoreDayCounts.OrderBy(d => d.Value).ThenBy(d => d.Day).Select(d => $"{d.Value}/{d.Day}:{d.Players}").ToListAsync();
        Assert.Equal(entries.GroupBy(e => (e.score, day: e.at / (24 * H))).OrderBy(g => g.Key).Select(g => $"{g.Key.score}/{g.Key.day}:{g.Count()}"), days);
        List<(string player, long score)> Sorted() => entries.OrderBy(e => (-e.score, e.at, e.id)).Select(e => (e.publicId, e.score)).ToList();
        await AssertRanked(check, Sorted());

        // After the upgrade: one player reaches the same score a day earlier, another a better score; the
        // counts they leave and enter are the ones made from the hours.
        foreach (var (who, score, at) in new[] { (entries[0], entries[0].score, entries[0].at - 24 * H - 1), (entries[1], 4L, Midnight + 23 * H) })
        {
            long id = await store.Pending(who.player, score, at);
            Assert.True(await VerificationQueue.Decide(check, id, true, null, default));
            if ((-score, at, id).CompareTo((-who.score, who.at, who.id)) < 0) entries[entries.IndexOf(who)] = (who.player, who.publicId, score, at, id);
        }
        await AssertRanked(check, Sorted());
    }

    /// <summary>Top and every player's rank and neighbours (several counts) against the players in their order.</summary>
    static async Task AssertRanked(GamesDb db, List<(string player, long score)> ranked)
    {
        foreach (int n in new[] { 1, 10, Rankings.MaxTop })
        {
            var (top, total) = await Rankings.Top(db, "leaderboard_rondivex", n, default);
            Assert.Equal(ranked.Count, total);
            Assert.Equal(ranked.Take(n).Select((r, i) => (i + 1L, r.player, r.score)), top.Select(e => (e.Rank, e.PlayerId, e.Score)));
        }
        foreach (int n in new[] { 1, 4, Rankings.MaxAround })
            for (int at = 0; at < ranked.Count; at++)
            {
                var (known, player, entries, total) = await Rankings.Around(db, "leaderboard_rondivex", ranked[at].player, n, default);
                Assert.True(known);
                Assert.Equal((at + 1L, ranked[at].player), (player!.Rank, player.PlayerId));
                Assert.Equal(ranked.Count, total);
                int from = Math.Max(0, at - n), to = Math.Min(ranked.Count, at + n + 1);
                Assert.Equal(ranked.Take(to).Skip(from).Select((r, i) => (from + i + 1L, r.player, r.score)), entries.Select(e => (e.Rank, e.PlayerId, e.Score)));
            }
    }

    [Theory]
    [InlineData("Host=db", true, 64)]
    [InlineData("Host=db;No Reset On Close=false;Max Auto Prepare=8", false, 8)]
    [InlineData("Host=db;noresetonclose=false", false, 64)]
    public void The_server_tunes_its_PostgreSQL_connections_unless_the_connection_string_says_otherwise(string given, bool noReset, int prepared)
    {
        var b = new Npgsql.NpgsqlConnectionStringBuilder(Database.PostgresConnectionString(given));
        Assert.Equal((noReset, prepared), (b.NoResetOnClose, b.MaxAutoPrepare));
    }
}
