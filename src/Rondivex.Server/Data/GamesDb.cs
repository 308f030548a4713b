/*
 * Maps the server's entities to tables, keys and indexes once for both databases. SqliteGamesDb
 * and PostgresGamesDb add only their own options type and the Shared flag, which Database.Prepare
 * reads to decide whether to switch the file to write-ahead logging. OnModelCreating configures
 * each entity and then renames all columns in a final pass through SnakeCase. A change to the
 * model needs a migration for each of the two contexts.
 */
using System.Text;
using Microsoft.EntityFrameworkCore;

namespace Rondivex.Server.Data;

/// <summary>
/// The server's database, through EF Core. The same model serves SQLite and PostgreSQL; each has its own
/// context type so that each keeps its own migrations (Data/Migrations/Sqlite, Data/Migrations/Postgres).
/// Tables and columns are snake_case, so the hand-written queries read the same on both.
/// </summary>
public abstract class GamesDb(DbContextOptions options) : DbContext(options)
{
    public DbSet<Player> Players => Set<Player>();
    public DbSet<PlayerToken> PlayerTokens => Set<PlayerToken>();
    public DbSet<LinkCode> LinkCodes => Set<LinkCode>();
    public DbSet<Score> Scores => Set<Score>();
    public DbSet<StoredRecording> Recordings => Set<StoredRecording>();
    public DbSet<VerificationJob> VerificationJobs => Set<VerificationJob>();
    public DbSet<LeaderboardEntry> LeaderboardEntries => Set<LeaderboardEntry>();
    public DbSet<ScoreCount> ScoreCounts => Set<ScoreCount>();
    public DbSet<ScoreDayCount> ScoreDayCounts => Set<ScoreDayCount>();
    public DbSet<ScoreHourCount> ScoreHourCounts => Set<ScoreHourCount>();
    public DbSet<AchievementProgress> AchievementProgress => Set<AchievementProgress>();
    public DbSet<AchievementIncrement> AchievementIncrements => Set<AchievementIncrement>();

    /// <summary>True on PostgreSQL, where several server processes may share the database.</summary>
    public abstract bool Shared { get; }

    protected override void OnModelCreating(ModelBuilder b)
    {
        b.Entity<Player>(e =>
        {
            e.ToTable("players");
            e.HasIndex(p => p.PublicId).IsUnique();
            // Name and tag are unique only as a pair, so players may share a name under different
            // tags.
            e.HasIndex(p => new { p.Name, p.Tag }).IsUnique();
            e.Property(p => p.PublicId).HasMaxLength(16);
            e.Property(p => p.Name).HasMaxLength(14);
            e.Property(p => p.Tag).HasMaxLength(8);
        });
        b.Entity<PlayerToken>(e =>
        {
            e.ToTable("player_tokens");
            // The hash itself is the key, so a token is found by hashing what the caller presents.
            e.HasKey(t => t.Hash);
            e.HasIndex(t => t.PlayerId);
        });
        b.Entity<LinkCode>(e =>
        {
            e.ToTable("link_codes");
            e.HasKey(c => c.Hash);
        });
        b.Entity<Score>(e =>
        {
            e.ToTable("scores");
            e.HasIndex(s => s.PublicId).IsUnique();
            // Lets a player use a submission id once. Of two equal reports arriving together only
            // one can be stored, which is what the resend answer in ScoreApi rests on.
            e.HasIndex(s => new { s.PlayerId, s.SubmissionId }).IsUnique();
            e.Property(s => s.PublicId).HasMaxLength(16);
            e.Property(s => s.LeaderboardId).HasMaxLength(64);
            e.Property(s => s.Reason).HasMaxLength(400);
        });
        b.Entity<StoredRecording>(e =>
        {
            e.ToTable("recordings");
            // One recording per score at most. With the bytes in a table of their own, queries on
            // scores do not drag them along.
            e.HasKey(r => r.ScoreId);
        });
        b.Entity<VerificationJob>(e =>
        {
            e.ToTable("verification_jobs");
            e.HasKey(j => j.ScoreId);
            // The key is the id of an existing score. Without this, EF Core would by convention
            // let the database generate a lone integer key.
            e.Property(j => j.ScoreId).ValueGeneratedNever();
            e.Property(j => j.LeaseOwner).HasMaxLength(100);
        });
        b.Entity<LeaderboardEntry>(e =>
        {
            e.ToTable("leaderboard_entries");
            // A player has at most one entry on a leaderboard, so a new best has to replace the
            // row.
            e.HasKey(x => new { x.LeaderboardId, x.PlayerId });
            // The column order is the ranking order within a leaderboard: SortScore first, then
            // the time achieved, then ScoreId to settle remaining ties.
            e.HasIndex(x => new { x.LeaderboardId, x.SortScore, x.AchievedUs, x.ScoreId }).HasDatabaseName("ix_leaderboard_entries_rank");
            e.Property(x => x.LeaderboardId).HasMaxLength(64);
        });
        b.Entity<ScoreCount>(e =>
        {
            e.ToTable("score_counts");
            e.HasKey(x => new { x.LeaderboardId, x.Value });
            e.Property(x => x.LeaderboardId).HasMaxLength(64);
        });
        b.Entity<ScoreDayCount>(e =>
        {
            e.ToTable("score_day_counts");
            // One row for each value and day of a leaderboard; the hour table below has the same
            // shape.
            e.HasKey(x => new { x.LeaderboardId, x.Value, x.Day });
            e.Property(x => x.LeaderboardId).HasMaxLength(64);
        });
        b.Entity<ScoreHourCount>(e =>
        {
            e.ToTable("score_hour_counts");
            e.HasKey(x => new { x.LeaderboardId, x.Value, x.Hour });
            e.Property(x => x.LeaderboardId).HasMaxLength(64);
        });
        b.Entity<AchievementProgress>(e =>
        {
            e.ToTable("achievement_progress");
            e.HasKey(x => new { x.PlayerId, x.AchievementId });
            e.HasIndex(x => new { x.AchievementId, x.UnlockedUs });
            e.Property(x => x.AchievementId).HasMaxLength(64);
        });
        b.Entity<AchievementIncrement>(e =>
        {
            e.ToTable("achievement_increments");
            // The request id is part of the key, so the same request from the same player cannot
            // be recorded twice.
            e.HasKey(x => new { x.PlayerId, x.RequestId });
        });
        // Has to stay last: it renames the properties known at this point, including those found
        // by convention.
        foreach (var entity in b.Model.GetEntityTypes())
            foreach (var property in entity.GetProperties())
                property.SetColumnName(SnakeCase(property.Name));
    }

    /// <summary>
    /// Puts an underscore before a capital that follows a lower-case letter or a digit: SubmittedUs
    /// becomes submitted_us and RecordingSha256 becomes recording_sha256. Capitals in a row stay
    /// together, so PlayerID would give player_id. A change here renames columns and breaks
    /// hand-written queries.
    /// </summary>
    static string SnakeCase(string name)
    {
        var s = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0 && (char.IsLower(name[i - 1]) || char.IsDigit(name[i - 1]))) s.Append('_');
            s.Append(char.ToLowerInvariant(c));
        }
        return s.ToString();
    }
}

public sealed class SqliteGamesDb(DbContextOptions<SqliteGamesDb> options) : GamesDb(options)
{
    /// <summary>
    /// One process owns the SQLite file, which Database.Prepare enforces with its lock file.
    /// </summary>
    public override bool Shared => false;
}

public sealed class PostgresGamesDb(DbContextOptions<PostgresGamesDb> options) : GamesDb(options)
{
    public override bool Shared => true;
}
