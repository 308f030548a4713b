namespace Rondivex.Game;

/// <summary>
/// Every key of the preferences store with the value it reads when absent. Each key holds one kind of value
/// (integer or string) for ever; composite keys append a decimal number to a fixed prefix.
/// </summary>
public static class Keys
{
    // Ball game
    public const string LevelNo = "LevelNo";                       // int, 1
    public const string LevelLayoutPrefix = "LevelNo";             // + level number: string, "idle" / "playing"
    public const string RandomeLevelPlateformPrefix = "RandomeLevelPlateform"; // + track index 0..24: int, 0
    public const string WatchVideoOneTime = "watchvideoOneTime";   // int, 0
    public const string TotalShield = "TotalShield";               // int, 5
    public const string PlayerNeverDie = "player_never_die";       // int, 0
    public const string GiftLevel = "GiftLevel";                   // int, 0
    public const string LevelsWithoutRetry = "5LevelsWithoutRetryAchivement"; // int, 0
    public const string ShieldUse = "ShieldUseAchivement";         // int, 0

    // Hole game
    public const string LevelNoIO = "LevelNoIO";                   // int, 1
    public const string LevelsWithoutRetryHole = "5LevelsWithoutRetryAchivementHole"; // int, 0
    public const string SwallowedObjectsHole = "1000swllowObjectsAchivementHole";     // int, 0

    // Settings and app-wide
    public const string Music = "Music";                           // int, 1
    public const string Sound = "Sound";                           // int, 1
    public const string Vibration = "Vibration";                   // int, 1
    public const string Previousscene = "Previousscene";           // string, "Splash"
    public const string FirstLaunch = "FirstLaunch";               // int, 1
    public const string UnlockedLevel = "unlocked_level";          // int, 1

    public const string LayoutIdle = "idle";
    public const string LayoutPlaying = "playing";
    public const string SceneSplash = "Splash";
    public const string SceneGamescene = "Gamescene";

    /// <summary>"LevelNo" + the level number: whether that level's layout has been drawn.</summary>
    public static string LevelLayout(int level) => LevelLayoutPrefix + Decimal(level);

    /// <summary>"RandomeLevelPlateform" + the track index: the piece number stored for that index.</summary>
    public static string RandomeLevelPlateform(int trackIndex) => RandomeLevelPlateformPrefix + Decimal(trackIndex);

    /// <summary>Decimal form without sign or leading zeros, independent of the machine's culture.</summary>
    static string Decimal(int n) => ((uint)Math.Max(0, n)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
