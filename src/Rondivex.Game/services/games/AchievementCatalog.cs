namespace Rondivex.Game;

/// <summary>How one achievement looks: title, one line of description, and its picture (a tinted medal, a symbol, a short mark).</summary>
public sealed record AchievementInfo(string Id, string Title, string Description, string Colour, string Symbol, string Mark, int Steps = 1);

/// <summary>The thirteen achievements of both games, in the order the achievements view lists them.</summary>
public static class AchievementCatalog
{
    /// <summary>
    /// Levels of one game finished one after the other, with no replay between them, that unlock its in-a-row
    /// achievement: the counter takes five and the sixth unlocks, so the description names six.
    /// </summary>
    public const int LevelsInARow = 6;

    /// <summary>Shields switched on, over all levels, that unlock the shield achievement (the sixteenth use does).</summary>
    public const int ShieldUses = 16;

    public static IReadOnlyList<AchievementInfo> All { get; } = new AchievementInfo[]
    {
        new(GPGSIds.achievement_complete_5_levels, "On a Roll", $"Finish {LevelsInARow} ball levels in a row without a replay.", "#4361ee", "icon_replay", $"{LevelsInARow}"),
        new(GPGSIds.achievement_out_of_shield, "Shield Bearer", $"Use your shields {ShieldUses} times.", "#4cc9f0", "icon_shield", ""),
        new(GPGSIds.achievement_15_level_cross, "Warming Up", "Reach ball level 16.", "#06d6a0", "icon_star", "15"),
        new(GPGSIds.achievement_50_level_cross, "Track Runner", "Reach ball level 51.", "#06d6a0", "icon_star", "50"),
        new(GPGSIds.achievement_200_level_cross, "Roller", "Reach ball level 201.", "#ffb703", "icon_star", "200"),
        new(GPGSIds.achievement_500_level_cross, "Speed Demon", "Reach ball level 501.", "#fb8500", "icon_star", "500"),
        new(GPGSIds.achievement_1000_level_cross, "Legend of the Track", "Reach ball level 1001.", "#ff4d6d", "icon_star", "1000"),
        new(GPGSIds.achievement_complete_5_levels_2, "Bottomless", $"Finish {LevelsInARow} hole levels in a row without a replay.", "#8338ec", "icon_replay", $"{LevelsInARow}"),
        new(GPGSIds.achievement_15_level_cross_2, "Sinkhole", "Reach hole level 16.", "#8338ec", "circle", "15"),
        new(GPGSIds.achievement_50_level_cross_2, "Crater", "Reach hole level 50.", "#7209b7", "circle", "50"),
        new(GPGSIds.achievement_how_many_swallow_objects, "Hungry", "Swallow 1000 objects.", "#2ec4b6", "ring", "1K"),
        new(GPGSIds.achievement_how_many_swallow_more_objects, "Ravenous", "Swallow 3000 objects.", "#2a9d8f", "ring", "3K"),
        new(GPGSIds.achievement_how_many_swallow_extra_objects, "Black Hole", "Swallow 7000 objects.", "#264653", "ring", "7K"),
    };

    /// <summary>
    /// Scans the list and compares ids exactly, including case; an id that is not in the table
    /// gives null, which callers must handle.
    /// </summary>
    public static AchievementInfo? Find(string id) => All.FirstOrDefault(a => a.Id == id);
}
