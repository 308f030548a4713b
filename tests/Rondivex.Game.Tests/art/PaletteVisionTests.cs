using Rondivex.Engine;
using Xunit.Abstractions;

namespace Rondivex.Game.Tests.Art;

/// <summary>The colours that are drawn together stay far apart for every kind of colour vision.</summary>
public class PaletteVisionTests(ITestOutputHelper output)
{
    const double Least = 20;

    [Theory]
    // Published test pairs of the CIEDE2000 formula (Sharma, Wu and Dalal 2005, table 1).
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, -1.3802, -84.2814, 50, 0, -82.7485, 1.0000)]
    [InlineData(50, 2.5, 0, 50, 0, -2.5, 4.3065)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, ColourVision.Ciede2000((l1, a1, b1), (l2, a2, b2)), 4);

    [Fact]
    public void The_simulations_keep_white_and_black_and_fold_red_and_green_for_red_green_blindness()
    {
        foreach (var v in Enum.GetValues<Vision>())
        {
            Assert.True(ColourVision.Difference(Color.White, new Color(1, 1, 1), v) < 1.5, v.ToString());
            Assert.True(ColourVision.Lab(Color.Black, v).L < 0.01, v.ToString());
        }
        var red = Color.FromHex("#ff0000");
        var green = Color.FromHex("#00a000");
        Assert.True(ColourVision.Difference(red, green, Vision.Normal) > 50);
        Assert.True(ColourVision.Difference(red, green, Vision.Deuteranopia) < 25);
        Assert.True(ColourVision.Difference(red, green, Vision.Protanopia) < 25);
    }

    /// <summary>
    /// Plane and obstacle colours are two different entries of a game's palette: in the ball game drawn next to
    /// the white of the harmless objects, in the hole game the permitted and the forbidden objects' colours.
    /// Every pair of the palette (with white in the ball game) must stay apart.
    /// </summary>
    [Theory]
    [InlineData("TumblarScene")]
    [InlineData("GulporaScene")]
    public void Every_pair_of_plane_and_obstacle_colours_stays_apart_under_each_simulation(string scene)
    {
        var host = GameRun.Start();
        host.LoadScene(scene);
        host.Frames(1);
        var palette = scene == "TumblarScene" ? GameController.instance!.obstacleColors.Append(Color.White) : GameControllerHole.instance!.obstacleColors;
        var colours = palette.ToArray();
        Assert.True(colours.Length >= 3);
        var failures = new List<string>();
        foreach (var v in Enum.GetValues<Vision>())
        {
            double least = double.MaxValue;
            string pair = "";
            for (int i = 0; i < colours.Length; i++)
                for (int j = i + 1; j < colours.Length; j++)
                {
                    double d = ColourVision.Difference(colours[i], colours[j], v);
                    if (d < least) (least, pair) = (d, $"{colours[i].ToHex()} / {colours[j].ToHex()}");
                    if (d < Least) failures.Add($"{v}: {colours[i].ToHex()} / {colours[j].ToHex()} differ by {d:F1}");
                }
            output.WriteLine($"{scene} {v}: smallest difference {least:F1} ({pair})");
        }
        Assert.Empty(failures);
    }
}
