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
        if (stored != null) Preferences.SetInt("player_never_die", stored.Value);
        Assert.Equal(protectedBall, Prefs.PlayerNeverDie);
    }

    [Fact]
    public void Wrappers_write_the_literal_keys()
    {
        GameRun.Start();
        Assert.Equal(1, Prefs.UnlockedLevel);
        Prefs.UnlockedLevel = 7;
        Prefs.PlayerNeverDie = true;
        Assert.Equal(7, Preferences.GetInt("unlocked_level"));
        Assert.Equal(1, Preferences.GetInt("player_never_die"));
        Prefs.PlayerNeverDie = false;
        Assert.Equal(0, Preferences.GetInt("player_never_die"));
        Assert.Equal(30, Const.TOTAL_LEVEL);
        Assert.Equal("LevelNo12", Keys.LevelLayout(12));
        Assert.Equal("RandomeLevelPlateform0", Keys.RandomeLevelPlateform(0));
    }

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
        Assert.Equal(fires, SaturatingCounter.Advance("5LevelsWithoutRetryAchivement", 5));
        Assert.Equal(after, Preferences.GetInt("5LevelsWithoutRetryAchivement"));
    }

    [Fact]
    public void Class_level_state_starts_empty_at_every_run()
    {
        GameRun.Start();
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
