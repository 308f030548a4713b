/*
 * Holds constant strings that name one leaderboard and a set of achievements, each equal to its
 * own constant's name, for callers to pass to the reporting methods of Leaderboard.
 */
namespace Rondivex.Game;

/// <summary>Identifiers of the games service's leaderboard and achievements.</summary>
public static class GPGSIds
{
    /// <summary>
    /// Leaderboard uses this one id for its description, for the scores it reports and for the view
    /// it opens, so the three stay on the same board.
    /// </summary>
    public const string leaderboard_rondivex = "leaderboard_rondivex";
    public const string achievement_complete_5_levels = "achievement_complete_5_levels";
    public const string achievement_out_of_shield = "achievement_out_of_shield";
    public const string achievement_15_level_cross = "achievement_15_level_cross";
    public const string achievement_50_level_cross = "achievement_50_level_cross";
    public const string achievement_200_level_cross = "achievement_200_level_cross";
    public const string achievement_500_level_cross = "achievement_500_level_cross";
    public const string achievement_1000_level_cross = "achievement_1000_level_cross";
    /// <summary>
    /// A separate id from the one without the suffix: reporting one does not report the other.
    /// </summary>
    public const string achievement_complete_5_levels_2 = "achievement_complete_5_levels_2";
    public const string achievement_15_level_cross_2 = "achievement_15_level_cross_2";
    public const string achievement_50_level_cross_2 = "achievement_50_level_cross_2";
    public const string achievement_how_many_swallow_objects = "achievement_how_many_swallow_objects";
    public const string achievement_how_many_swallow_more_objects = "achievement_how_many_swallow_more_objects";
    public const string achievement_how_many_swallow_extra_objects = "achievement_how_many_swallow_extra_objects";
}
