using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Two stored keys seen as properties; never instantiated.</summary>
public static class Prefs
{
    /// <summary>The fixed-level scene the launcher's "play" opens; 1 when absent.</summary>
    public static int UnlockedLevel
    {
        get => Keys.UnlockedLevel.Get();
        set => Keys.UnlockedLevel.Set(value);
    }

    /// <summary>True only while "player_never_die" holds exactly 1: any other stored value leaves the ball unprotected.</summary>
    public static bool PlayerNeverDie
    {
        get => Keys.PlayerNeverDie.Get() == 1;
        set => Keys.PlayerNeverDie.Set(value ? 1 : 0);
    }
}

/// <summary>App constants that other code reads as class-level integers.</summary>
public static class Const
{
    /// <summary>How many fixed-level scenes ("Level_1" to "Level_30") exist.</summary>
    public static int TOTAL_LEVEL = 30;
}

/// <summary>A play counter that only ever appears in the diagnostic log.</summary>
public static class GameState
{
    public static int numPlayed;
}
