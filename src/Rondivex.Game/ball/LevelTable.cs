namespace Rondivex.Game;

/// <summary>Track length and template count by ball-game level number; the first row whose upper bound reaches the level applies.</summary>
public static class LevelTable
{
    /// <summary>
    /// Levels 91 to 100 draw from 81 templates: between the 71 of the rows before and the 92 after, so that
    /// the harder pieces arrive gradually rather than all at once at level 101.
    /// </summary>
    public const int TemplatesForLevels91To100 = 81;

    static readonly (int upTo, int length, int templates)[] Rows =
    {
        (10, 8, 36), (20, 9, 36), (30, 10, 36), (40, 11, 36), (50, 12, 36),
        (60, 13, 71), (70, 14, 71), (80, 15, 71), (90, 16, 71),
        (100, 17, TemplatesForLevels91To100),
        (110, 18, 92), (120, 19, 92), (130, 20, 92), (140, 21, 92), (150, 22, 92),
        (200, 23, 113), (300, 24, 155),
    };

    public static (int levelLength, int templateCount) For(int level)
    {
        foreach (var (upTo, length, templates) in Rows)
            if (upTo >= level) return (length, templates);
        return (25, 155);
    }
}
