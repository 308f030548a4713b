namespace Rondivex.Game;

/// <summary>A player as the server made or linked it, with the secret token this computer signs its reports with.</summary>
public sealed record OnlinePlayer(string PlayerId, string Name, string Tag, string Token)
{
    /// <summary>What the token is never shown as: the record prints without it.</summary>
    public override string ToString() => $"{Name} #{Tag} ({PlayerId})";
}

/// <summary>A one-time code that signs a second computer in as the same player, and until when it works.</summary>
public sealed record OnlineLinkCode(string Code, DateTime ExpiresUtc);

/// <summary>Where a submitted score stands: "pending", "verified" or "rejected" (with the reason, for the player).</summary>
public sealed record OnlineScoreState(string ScoreId, string Status, string? Reason);

/// <summary>One entry of the world leaderboard: a player's best verified score.</summary>
public sealed record WorldEntry(long Rank, string PlayerId, string Name, string Tag, long Score, string ScoreId);

/// <summary>A slice of the world leaderboard: how many players are ranked, the entries, and the asking player's own entry (around only).</summary>
public sealed record WorldSlice(long Total, IReadOnlyList<WorldEntry> Entries, WorldEntry? Player);

/// <summary>The share of players who unlocked one achievement.</summary>
public sealed record OnlineAchievementShare(string AchievementId, long UnlockedCount, double Share);

/// <summary>How many players the server counts, and each achievement's share of them.</summary>
public sealed record OnlineAchievementShares(long Players, IReadOnlyList<OnlineAchievementShare> Achievements);

/// <summary>How a call to the games server ended.</summary>
public enum ApiOutcome
{
    /// <summary>Answered as asked.</summary>
    Ok,
    /// <summary>The server understood and refused for good (a bad request, too large, unknown): sending it again changes nothing.</summary>
    Refused,
    /// <summary>The token was not accepted.</summary>
    Unauthorized,
    /// <summary>Not found (a code used up, a score the server does not know).</summary>
    NotFound,
    /// <summary>No usable answer (no connection, no answer in time, a server error, an answer that makes no sense): try again later.</summary>
    Failed,
}

/// <summary>The result of one call: the outcome, the value when it is <see cref="ApiOutcome.Ok"/>, and a reason fit to show or log.</summary>
public readonly record struct ApiResult<T>(ApiOutcome Outcome, T? Value, string Reason, TimeSpan? RetryAfter = null)
{
    public bool Ok => Outcome == ApiOutcome.Ok;

    public ApiResult<TOther> As<TOther>() => new(Outcome, default, Reason, RetryAfter);
}

public static class ApiResult
{
    public static ApiResult<T> Success<T>(T value) => new(ApiOutcome.Ok, value, "");
}
