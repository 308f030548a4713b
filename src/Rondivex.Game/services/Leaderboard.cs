using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Score and achievement reports of both games. Each report is recorded for this run and logged; the games
/// service that sends them on is attached to these operations.
/// </summary>
public sealed partial class Leaderboard : Component
{
    public static Leaderboard? Instent;

    /// <summary>One games service for the whole run: a second one (its scene entered again) removes its own object.</summary>
    protected override void OnCreate()
    {
        if (Instent != null && !Instent.IsDestroyed && Instent != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        SceneObject.KeepAcrossLoads(Object);
        Instent = this;
    }

    /// <summary>Every report of this run, in order: "score N" or "achievement ID".</summary>
    public static List<string> Reports = new();

    public static void AddScoreToLeaderboard(long score)
    {
        Reports.Add("score " + score.ToString(CultureInfo.InvariantCulture));
        Log.Info($"Leaderboard: score {score} reported to {GPGSIds.leaderboard_rondivex}");
    }

    public static void UnlockAchievement(string id)
    {
        Reports.Add("achievement " + id);
        Log.Info($"Leaderboard: achievement {id} unlocked");
    }
}
