/*
 * Moves the ball along a built track and checks the progress fill's anchored X, which runs from
 * minus the bar's width when empty to 0 when full.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.ball;

public class ProgressBarTests
{
    [Fact]
    public void The_fill_runs_from_empty_at_the_starting_point_to_full_at_the_finish_and_stops_past_it()
    {
        var host = GameRun.Start();
        host.LoadScene("TumblarScene");
        host.Frames(3);
        var gen = LevelGenerator.instance!;
        var fill = gen.Slider!.GetComponent<RectTransform>()!;
        var body = gen.Player!.GetComponent<Rigidbody>()!;
        float width = LevelGenerator.slidersize;
        Assert.Equal(480f, width);

        void PlaceBall(float z)
        {
            // The body is moved directly, and one frame lets the bar catch up before it is read.
            body.Position = new Vector3(0, 0.5f, z);
            host.Frame();
        }

        PlaceBall(6.7f);
        Assert.Equal(-width, fill.AnchoredPosition.X, 0.05f);
        // Half of Totaldistance past the start must leave half the 480 width uncovered, an X of
        // -240.
        PlaceBall(6.7f + LevelGenerator.Totaldistance / 2);
        Assert.Equal(-width / 2, fill.AnchoredPosition.X, 0.05f);
        Assert.Equal(LevelGenerator.Totaldistance / 2, LevelGenerator.Previousdistance, 0.05f);
        PlaceBall(67f);
        Assert.Equal(0f, fill.AnchoredPosition.X, 0.05f);
        PlaceBall(70f);                      // beyond the finish the fill has passed 0 and stays
        float past = fill.AnchoredPosition.X;
        PlaceBall(71f);
        Assert.Equal(past, fill.AnchoredPosition.X);
    }
}
