/*
 * Stores odd level and gift numbers, loads the game scene, and checks the stage text, the warning
 * and the outcome of completing the level.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.ball;

/// <summary>Stored level numbers that no play of the game writes (an outside edit, an old fault) must not hand out gifts or break the level.</summary>
public class GiftLevelTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, -3)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 1)]
    [InlineData(7, 0)]
    [InlineData(3, 3)]
    public void A_level_below_1_reads_as_1_and_a_gift_level_of_0_never_matches(int storedLevel, int storedGift)
    {
        var host = GameRun.Start();
        Rng.Seed(5);
        Keys.LevelNo.Set(storedLevel);
        Keys.GiftLevel.Set(storedGift);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        int level = Math.Max(1, storedLevel);
        Assert.Equal($"STAGE {level}", SceneObject.Find("StageText")!.GetComponent<TextMesh>()!.Text);
        // The warning has to name both the key and the raw stored number, not the corrected level.
        bool warned = Log.Snapshot().Any(l => l.Level == LogLevel.Warning && l.Text.Contains("\"LevelNo\"") && l.Text.Contains(storedLevel.ToString()));
        Assert.Equal(storedLevel < 1, warned);

        GameController.instance!.GameComplete();
        host.Seconds(1.1f);
        int gift = Keys.GiftLevel.Get();
        bool giftShown = ExpressionReader.FindObject("Canvas/GiftPanel")!.ActiveSelf;
        Assert.Equal(gift >= 1 && gift == level, giftShown);
        // When no gift shows, progress counts from the level actually played, so a stored -3 is
        // played as 1 and becomes 2, not -2.
        if (!giftShown) Assert.Equal(level + 1, Keys.LevelNo.Get());
    }
}
