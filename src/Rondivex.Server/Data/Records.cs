namespace Rondivex.Server.Data;

// What the server stores. Times are microseconds since 1970-01-01 UTC in both databases, so that the ranking
// queries compare plain numbers whichever database holds them.

public sealed class Player
{
    public long Id { get; set; }

    /// <summary>The id players and the API see: random, so ids say nothing about how many players there are.</summary>
    public string PublicId { get; set; } = "";
    public string Name { get; set; } = "";

    /// <summary>Four digits (more once a name has used them up) that make name and tag unique.</summary>
    public string Tag { get; set; } = "";
    public long CreatedUs { get; set; }
}

/// <summary>A player's secret, stored only as its SHA-256; a player has one per computer signed in.</summary>
public sealed class PlayerToken
{
    public byte[] Hash { get; set; } = [];
    public long PlayerId { get; set; }
    public long CreatedUs { get; set; }
}

/// <summary>A one-time code that signs a second computer in as the same player; stored as its SHA-256.</summary>
public sealed class LinkCode
{
    public byte[] Hash { get; set; } = [];
    public long PlayerId { get; set; }
    public long ExpiresUs { get; set; }
    public long? UsedUs { get; set; }
}

public enum ScoreStatus : short
{
    Pending = 0,
    Verified = 1,
    Rejected = 2,
}

public sealed class Score
{
    public long Id { get; set; }
    public string PublicId { get; set; } = "";
    public long PlayerId { get; set; }
    public string LeaderboardId { get; set; } = "";
    public long Value { get; set; }
    public ScoreStatus Status { get; set; }

    /// <summary>Why the score was rejected, in words for the player.</summary>
    public string? Reason { get; set; }

    /// <summary>Made by the game for each report, so a resend is recognised.</summary>
    public Guid SubmissionId { get; set; }
    public long SubmittedUs { get; set; }
    public long? VerifiedUs { get; set; }
    public byte[] RecordingSha256 { get; set; } = [];
    public int RecordingSize { get; set; }
}

/// <summary>The attempt's recording as the game sent it (gzip-compressed), kept apart so that score rows stay narrow.</summary>
public sealed class StoredRecording
{
    public long ScoreId { get; set; }
    public byte[] Bytes { get; set; } = [];
}

/// <summary>A score waiting for its replay. Free while <see cref="LeaseUntilUs"/> lies in the past; deleted when the score is decided.</summary>
public sealed class VerificationJob
{
    public long ScoreId { get; set; }
    public string? LeaseOwner { get; set; }
    public long LeaseUntilUs { get; set; }
    public int Attempts { get; set; }
}

/// <summary>
/// A player's best verified score on a leaderboard. <see cref="SortScore"/> is the score negated, so that the
/// ranking order (score down, then who reached it first) is one ascending index.
/// </summary>
public sealed class LeaderboardEntry
{
    public string LeaderboardId { get; set; } = "";
    public long PlayerId { get; set; }
    public long SortScore { get; set; }
    public long AchievedUs { get; set; }
    public long ScoreId { get; set; }
}

/// <summary>How many players' best score on a leaderboard is <see cref="Value"/>: a rank adds up the counts above it.</summary>
public sealed class ScoreCount
{
    public string LeaderboardId { get; set; } = "";
    public long Value { get; set; }
    public long Players { get; set; }
}

/// <summary>
/// How many players' best score is <see cref="Value"/>, reached within the day <see cref="Day"/> (days since
/// 1970): the players who reached a score before someone else did are summed by whole days, then by the hours
/// of the same day (<see cref="ScoreHourCount"/>), and only those of the same hour are counted one by one.
/// </summary>
public sealed class ScoreDayCount
{
    public string LeaderboardId { get; set; } = "";
    public long Value { get; set; }
    public long Day { get; set; }
    public long Players { get; set; }
}

/// <summary>How many players' best score is <see cref="Value"/>, reached within the hour <see cref="Hour"/> (hours since 1970).</summary>
public sealed class ScoreHourCount
{
    public string LeaderboardId { get; set; } = "";
    public long Value { get; set; }
    public long Hour { get; set; }
    public long Players { get; set; }
}

public sealed class AchievementProgress
{
    public long PlayerId { get; set; }
    public string AchievementId { get; set; } = "";
    public double Percent { get; set; }
    public long Steps { get; set; }
    public long? UnlockedUs { get; set; }
    public long UpdatedUs { get; set; }
}

/// <summary>An increment already counted, so that its resend is not.</summary>
public sealed class AchievementIncrement
{
    public long PlayerId { get; set; }
    public Guid RequestId { get; set; }
}
