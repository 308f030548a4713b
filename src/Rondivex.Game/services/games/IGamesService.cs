namespace Rondivex.Game;

/// <summary>
/// What the game asks of a games service: signing the local player in, achievement and score reports, and its
/// own views of the leaderboard and the achievements. Every callback arrives on the main thread, in a later
/// frame than the call that asked for it.
/// </summary>
public interface IGamesService
{
    /// <summary>The signed-in player's identifier; empty while nobody is signed in.</summary>
    string LocalUserId { get; }

    bool IsAuthenticated { get; }

    /// <summary>Writes the service's own diagnostics to the log.</summary>
    bool DebugLog { get; set; }

    /// <summary>A leaderboard description (identifier and user filter) to be filled in by the caller.</summary>
    LeaderboardDescription CreateLeaderboard();

    void Authenticate(Action<bool> done);

    void ReportProgress(string achievementId, double percent, Action<bool> done);

    void IncrementAchievement(string achievementId, int steps, Action<bool> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);

    void ShowLeaderboardUI(string leaderboardId);

    void ShowAchievementsUI();
}

/// <summary>A leaderboard as asked for: which one, and whose entries.</summary>
public sealed class LeaderboardDescription
{
    public string Id = "";
    public string[] UserFilter = Array.Empty<string>();
}

/// <summary>
/// The games service the app talks to, and the platform's "active social service" that shows its views.
/// <see cref="Activate"/> makes a service the active one; the local service is the default, and the online
/// one where the program has set a games server (<see cref="UseServer"/>). Each run of the app makes its own.
/// </summary>
public static class Social
{
    static IGamesService? active;

    [Rondivex.Engine.AppWide] static Func<IGamesService>? online;

    public static IGamesService Active
    {
        get => active ??= online?.Invoke() ?? new LocalGamesService();
        private set => active = value;
    }

    /// <summary>From the next run on (and this one, if it has no service yet), the service <paramref name="make"/> makes; null goes back to the local one.</summary>
    public static void UseServer(Func<IGamesService>? make) => online = make;

    public static void Activate(IGamesService service) => Active = service;
}
