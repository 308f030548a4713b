/*
 * Loads each game scene with the sharp picture key stored as 1, then changes that key through the
 * settings row and directly, checking the render quality's pixel budget each time.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.foundation;

public class QualityTests
{
    [Theory]
    [InlineData("TumblarScene")]
    [InlineData("GulporaScene")]
    public void The_sharp_picture_switch_sets_the_scenes_pixel_budget_at_the_start_and_whenever_it_changes(string scene)
    {
        var host = GameRun.Start();
        Keys.SharpPicture.Set(1);
        host.LoadScene(scene);
        host.Frames(3);
        var quality = RenderQuality.Of(host.Runtime);
        Assert.Equal(0, quality.PixelBudget);   // the stored choice, applied as the game starts

        // Each scene has its own controller; the shared base type gives the panel for both.
        InGameController controller = scene == "TumblarScene" ? GameController.instance! : GameControllerHole.instance!;
        var row = SettingSwitch.In(controller.SettingPanel, Keys.SharpPicture)!;
        row.Toggle();                           // the panel's row, as the player presses it
        // Toggle turns 1 into 0, which brings the default budget back.
        Assert.Equal((0, RenderQuality.DefaultPixelBudget), (Keys.SharpPicture.Get(), quality.PixelBudget));
        Keys.SharpPicture.Set(1);
        Assert.Equal(0, quality.PixelBudget);
    }
}
