/*
 * Pins the track length and template count LevelTable gives at the edges of its level ranges, and
 * how TrackGeometry reads a piece number from a name.
 */
namespace Rondivex.Game.Tests.ball;

public class LevelTableTests
{
    /// <summary>
    /// Length and templates change at different levels: 10 to 11 moves only the length, from 8 to
    /// 9, while 50 to 51 moves both.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 36)]
    [InlineData(10, 8, 36)]
    [InlineData(11, 9, 36)]
    [InlineData(50, 12, 36)]
    [InlineData(51, 13, 71)]
    [InlineData(90, 16, 71)]
    [InlineData(91, 17, LevelTable.TemplatesForLevels91To100)]
    [InlineData(100, 17, LevelTable.TemplatesForLevels91To100)]
    [InlineData(101, 18, 92)]
    [InlineData(150, 22, 92)]
    [InlineData(151, 23, 113)]
    [InlineData(300, 24, 155)]
    [InlineData(301, 25, 155)]
    [InlineData(100000, 25, 155)]
    public void Track_length_and_template_count_follow_the_level(int level, int length, int templates) =>
        Assert.Equal((length, templates), LevelTable.For(level));

    /// <summary>
    /// Repeated prefixes are all removed, and a negative remainder such as -3 is refused.
    /// </summary>
    [Theory]
    [InlineData("Plateform12", true, 12)]
    [InlineData("PlateformPlateform7", true, 7)]
    [InlineData("12", true, 12)]
    [InlineData("Plateform-3", false, 0)]
    [InlineData("Piece 4", false, 0)]
    public void Piece_number_is_the_name_without_Plateform(string name, bool ok, int number)
    {
        Assert.Equal(ok, TrackGeometry.TryPieceNumber(name, out int n));
        if (ok) Assert.Equal(number, n);
    }
}
