using System.Globalization;
using System.Text.RegularExpressions;
using Rondivex.Engine;

namespace Rondivex.Game.Tests;

/// <summary>
/// A counted achievement's description names the number of plays that unlock it, counted by playing them: the in-a-row
/// and shield achievements said 5 and 15 while the sixth finish and the sixteenth shield unlocked them.
/// </summary>
public class AchievementTextTests
{
    static int NamedCount(string id) =>
        int.Parse(Regex.Match(AchievementCatalog.Find(id)!.Description, @"\d+").Value, CultureInfo.InvariantCulture);

    static bool Unlocked(string id) => Leaderboard.Reports.Contains("achievement " + id);

    /// <summary>Plays <paramref name="play"/> until <paramref name="id"/> unlocks (at most 50 times); how many it took.</summary>
    static int PlaysToUnlock(HeadlessHost host, string scene, string id, Action play)
    {
        int plays = 0;
        while (!Unlocked(id) && plays < 50)
        {
            host.LoadScene(scene);
            host.Frames(3);
            play();
            plays++;
        }
        Assert.True(Unlocked(id), $"{id} did not unlock in {plays} plays");
        return plays;
    }

    [Fact]
    public void Each_counted_achievement_unlocks_at_the_count_its_description_names()
    {
        var host = GameRun.Start();
        Leaderboard.Reports.Clear();
        Keys.TotalShield.Set(100);
        Keys.LevelNo.Set(100);
        Keys.LevelNoHole.Set(20);
        var cases = new (string Id, string Scene, Action Play)[]
        {
            (GPGSIds.achievement_out_of_shield, "TumblarScene", () => GameController.instance!.ActiveShield()),
            (GPGSIds.achievement_complete_5_levels, "TumblarScene", () => GameController.instance!.NextLevel()),
            (GPGSIds.achievement_complete_5_levels_2, "GulporaScene", () => GameControllerHole.instance!.NextLevel()),
        };
        foreach (var (id, scene, play) in cases)
            Assert.True(PlaysToUnlock(host, scene, id, play) == NamedCount(id), $"{id}: \"{AchievementCatalog.Find(id)!.Description}\"");
    }
}
