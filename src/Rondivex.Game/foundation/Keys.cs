using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Every key of the preferences store, declared once with its kind (integer or string, for ever) and the
/// value it reads while absent. Composite keys append a decimal number to a fixed prefix.
/// </summary>
public static class Keys
{
    // Ball game
    public static readonly IntKey LevelNo = new("LevelNo", 1);
    /// <summary>"LevelNo" + the level number: whether that level's layout has been drawn ("idle" / "playing").</summary>
    public static readonly NumberedKeys<StringKey> LevelLayout = new("LevelNo", name => new StringKey(name, LayoutIdle));
    /// <summary>"RandomeLevelPlateform" + the track index 0..24: the piece number stored for that index.</summary>
    public static readonly NumberedKeys<IntKey> RandomeLevelPlateform = new("RandomeLevelPlateform", name => new IntKey(name, 0));
    public static readonly IntKey WatchVideoOneTime = new("watchvideoOneTime", 0);
    public static readonly IntKey TotalShield = new("TotalShield", 5);
    public static readonly IntKey PlayerNeverDie = new("player_never_die", 0);
    public static readonly IntKey GiftLevel = new("GiftLevel", 0);
    public static readonly IntKey LevelsWithoutRetry = new("5LevelsWithoutRetryAchivement", 0);
    public static readonly IntKey ShieldUse = new("ShieldUseAchivement", 0);

    // Hole game
    public static readonly IntKey LevelNoHole = new("LevelNoHole", 1);
    public static readonly IntKey LevelsWithoutRetryHole = new("5LevelsWithoutRetryAchivementHole", 0);
    public static readonly IntKey SwallowedObjectsHole = new("1000swllowObjectsAchivementHole", 0);

    // Settings and app-wide
    public static readonly IntKey Music = new("Music", 1);
    public static readonly IntKey Sound = new("Sound", 1);
    public static readonly IntKey Vibration = new("Vibration", 1);
    /// <summary>Patterns on the deadly (and forbidden) surfaces, for players who cannot tell the colours apart; off unless chosen.</summary>
    public static readonly IntKey Patterns = new("Patterns", 0);
    /// <summary>The 3D scene drawn at the window's full size (1) or within the default window's pixels and scaled up (0, see <see cref="Quality"/>).</summary>
    public static readonly IntKey SharpPicture = new("SharpPicture", 0);
    public static readonly StringKey Previousscene = new("Previousscene", SceneSplash);
    public static readonly IntKey FirstLaunch = new("FirstLaunch", 1);
    public static readonly IntKey UnlockedLevel = new("unlocked_level", 1);

    // Games service, reminders (each a list kept as JSON text)
    /// <summary>The local games service's profiles, scores and unlocked achievements.</summary>
    public static readonly StringKey GamesProfiles = new("GamesProfiles", "");
    public static readonly StringKey GamesScores = new("GamesScores", "");
    public static readonly StringKey GamesAchievements = new("GamesAchievements", "");
    /// <summary>The profile the player last signed in to (empty: none yet).</summary>
    public static readonly StringKey GamesCurrentProfile = new("GamesCurrentProfile", "");
    /// <summary>The reminders scheduled while the app is in the background.</summary>
    public static readonly StringKey ReminderSchedule = new("ReminderSchedule", "");

    [AppWide] static Dictionary<string, IntKey>? intKeysByName;

    /// <summary>The integer key declared here under the stored name <paramref name="name"/> (content names switches so), or null.</summary>
    public static IntKey? FindInt(string name)
    {
        intKeysByName ??= typeof(Keys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => f.GetValue(null)).OfType<IntKey>().ToDictionary(k => k.Name, StringComparer.Ordinal);
        return intKeysByName.GetValueOrDefault(name);
    }

    // Values some keys hold
    public const string LayoutIdle = "idle";
    public const string LayoutPlaying = "playing";
    public const string SceneSplash = "Splash";
    public const string SceneGamescene = "Gamescene";
}
