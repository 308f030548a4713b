/*
 * Loads the game scene at a given level and checks that the hint is active up to level 3 but not
 * from 4, that its swatch has the obstacle material's colour, and that starting play hides it.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.ball;

/// <summary>A new player sees which colour kills before the first touch, on the first levels only.</summary>
public class DeadlyHintTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(20, false)]
    public void The_first_levels_show_the_deadly_colour_until_play_starts(int level, bool shown)
    {
        var host = GameRun.Start();
        Rng.Seed(level);
        Keys.LevelNo.Set(level);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        // The lookup has to find the hint even while it is inactive, as on level 4.
        var hint = ExpressionReader.FindObject("Canvas/DeadlyHint")!;
        Assert.Equal(shown, hint.ActiveInHierarchy);
        if (!shown) return;

        var swatch = ExpressionReader.FindObject("Canvas/DeadlyHint/Swatch")!.GetComponent<Image>()!;
        var gc = GameController.instance!;
        Assert.Equal(gc.obstacleMaterial!.Color, swatch.Color);
        Assert.NotEqual(gc.planeMaterial!.Color, swatch.Color);

        PlayerController.instance!.StartPlaying();
        host.Seconds(0.5f);
        Assert.False(hint.ActiveInHierarchy);
    }
}
