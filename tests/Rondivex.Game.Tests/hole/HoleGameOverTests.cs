namespace Rondivex.Game.Tests.hole;

public class HoleGameOverTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.4f)]
    public void A_level_completed_while_a_game_over_waits_never_shows_its_screen_or_starts_its_countdown(float completeAfter)
    {
        var host = GameRun.Start();
        Keys.LevelNoHole.Set(7);
        host.LoadScene("GulporaScene");
        host.Frames(2);
        var gc = GameControllerHole.instance!;
        gc.GameOver();                      // a forbidden object fell in
        host.Seconds(completeAfter);
        gc.GameComplete();                  // and the last permitted one right after it
        for (int f = 0; f < 95; f++)   // past the pending step, short of the next level
        {
            host.Frame();
            Assert.False(gc.gameOverScreen!.ActiveSelf, $"the game-over screen shows {f + 1} frames after the completion");
        }
        Assert.Null(gc.ContinueCoroutine);
        Assert.True(gc.CompletePanel!.ActiveSelf);
    }
}
