namespace Rondivex.Engine;

/// <summary>
/// The persistent preferences map from text keys to 32-bit integers or strings. These five operations are
/// all the game uses. Each is synchronous and quick: a read gives the value at once, and a write is seen by every
/// read after it; a store on disk writes it to the file soon after, off the calling thread, so that no caller
/// ever waits for the file. Implementations never throw into game code.
/// </summary>
public interface IPreferencesStore
{
    int GetInt(string key, int defaultValue);
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);

    /// <summary>
    /// Runs <paramref name="writes"/> and keeps what it wrote as one change: all of it reaches the disk in one
    /// transaction, so a process killed at any moment leaves either every one of those values or none.
    /// </summary>
    void WriteTogether(Action writes);
}

/// <summary>The app's preferences store, set by the host at start-up.</summary>
public static class Preferences
{
    static IPreferencesStore? store;

    public static IPreferencesStore Store
    {
        get => store ?? throw new InvalidOperationException("no preferences store is open");
        set => store = value;
    }

    public static bool IsOpen => store != null;

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static int GetInt(string key) => Store.GetInt(key);

    public static void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        Written(key);
    }

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value)
    {
        Store.SetString(key, value);
        Written(key);
    }

    public static void WriteTogether(Action writes) => Store.WriteTogether(writes);

    /// <summary>Tells the current runtime's watchers of <paramref name="key"/> (see <see cref="SavedValueWatchers"/>).</summary>
    static void Written(string key)
    {
        if (Runtime.HasCurrent) Runtime.Current.SavedValueWatchersIfAny?.Written(key);
    }
}
