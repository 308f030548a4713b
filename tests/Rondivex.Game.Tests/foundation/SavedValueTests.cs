/*
 * Checks what the saved values read and write, under which literal names, and that static game
 * state is cleared between runs. Each test begins with GameRun.Start and then compares two routes
 * to the same value, the typed wrapper or key on one side and Preferences with the spelled-out
 * name on the other.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.foundation;

public class SavedValueTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void PlayerNeverDie_is_true_only_for_a_stored_1(int? stored, bool protectedBall)
    {
        GameRun.Start();
        // A null row stores nothing, so it tests the absent value.
        if (stored != null) Preferences.SetInt("player_never_die", stored.Value);
        Assert.Equal(protectedBall, Prefs.PlayerNeverDie);
    }

    [Fact]
    public void Wrappers_write_the_literal_keys()
    {
        GameRun.Start();
        // Nothing has been stored yet, so this is the absent value, 1.
        Assert.Equal(1, Prefs.UnlockedLevel);
        Prefs.UnlockedLevel = 7;
        Prefs.PlayerNeverDie = true;
        Assert.Equal(7, Preferences.GetInt("unlocked_level"));
        Assert.Equal(1, Preferences.GetInt("player_never_die"));
        Prefs.PlayerNeverDie = false;
        Assert.Equal(0, Preferences.GetInt("player_never_die"));
        Assert.Equal(30, Const.TOTAL_LEVEL);
        Assert.Equal("LevelNo12", Keys.LevelLayout[12].Name);
        Assert.Equal("RandomeLevelPlateform0", Keys.RandomeLevelPlateform[0].Name);
    }

    /// <summary>The stored keys are the save file's format: their literal names and absent values must never drift.</summary>
    [Fact]
    public void Every_key_reads_its_absent_value_under_its_literal_name()
    {
        GameRun.Start();
        // Names are spelled out because several differ from their member, such as
        // LevelsWithoutRetry. Renaming a member is harmless, but changing a stored name would
        // orphan values already saved.
        var ints = new (IntKey key, string name, int absent)[]
        {
            (Keys.LevelNo, "LevelNo", 1), (Keys.RandomeLevelPlateform[24], "RandomeLevelPlateform24", 0),
            (Keys.WatchVideoOneTime, "watchvideoOneTime", 0), (Keys.TotalShield, "TotalShield", 5),
            (Keys.PlayerNeverDie, "player_never_die", 0), (Keys.GiftLevel, "GiftLevel", 0),
            (Keys.LevelsWithoutRetry, "5LevelsWithoutRetryAchivement", 0), (Keys.ShieldUse, "ShieldUseAchivement", 0),
            (Keys.LevelNoHole, "LevelNoHole", 1), (Keys.LevelsWithoutRetryHole, "5LevelsWithoutRetryAchivementHole", 0),
            (Keys.SwallowedObjectsHole, "1000swllowObjectsAchivementHole", 0), (Keys.Music, "Music", 1), (Keys.Sound, "Sound", 1),
            (Keys.Vibration, "Vibration", 1), (Keys.FirstLaunch, "FirstLaunch", 1), (Keys.UnlockedLevel, "unlocked_level", 1),
        };
        foreach (var (key, name, absent) in ints)
        {
            Assert.Equal(name, key.Name);
            Assert.Equal(absent, key.Get());
            // Adding 40 makes the stored number differ from the absent one, as 45 against 5 for
            // TotalShield, so reading it by literal name proves where it was written.
            key.Set(absent + 40);
            Assert.Equal(absent + 40, Preferences.GetInt(name));
        }
        Assert.Equal(("Previousscene", "Splash"), (Keys.Previousscene.Name, Keys.Previousscene.Get()));
        Assert.Equal(("LevelNo301", "idle"), (Keys.LevelLayout[301].Name, Keys.LevelLayout[301].Get()));
    }

    /// <summary>
    /// With a threshold of 5, an absent counter goes from 0 to 1, and 5 goes to 6 and fires. From 6
    /// upwards the value is left alone, so 40 stays 40 and nothing fires again.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(4, 5, false)]
    [InlineData(5, 6, true)]   // the (T + 1)-th event unlocks
    [InlineData(6, 6, false)]  // and the counter stops there
    [InlineData(40, 40, false)]
    public void Saturating_counter_counts_up_to_the_threshold_fires_once_and_stops(int? stored, int after, bool fires)
    {
        GameRun.Start();
        if (stored != null) Preferences.SetInt("5LevelsWithoutRetryAchivement", stored.Value);
        Assert.Equal(fires, SaturatingCounter.Advance(Keys.LevelsWithoutRetry, 5));
        Assert.Equal(after, Preferences.GetInt("5LevelsWithoutRetryAchivement"));
    }

    [Fact]
    public void Class_level_state_starts_empty_at_every_run()
    {
        GameRun.Start();
        // These statics belong to the process, not to a run, so without a reset in the second
        // Start they would leak into the next test. The list must be emptied as well as the flags
        // and the index.
        LevelGenerator.ContinueLevel = true;
        LevelGenerator.GenerateTrackPlateform.Add(3);
        GameController.index2 = 4;
        laserBeamChangeColor.playerPassfromLaser = true;
        GameRun.Start();
        Assert.False(LevelGenerator.ContinueLevel);
        Assert.Empty(LevelGenerator.GenerateTrackPlateform);
        Assert.Equal(0, GameController.index2);
        Assert.False(laserBeamChangeColor.playerPassfromLaser);
        Assert.Equal(0, GameState.numPlayed);
    }
}
