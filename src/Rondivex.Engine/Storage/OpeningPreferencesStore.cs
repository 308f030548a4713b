namespace Rondivex.Engine;

/// <summary>
/// A preferences store that is still being opened on a worker thread (the file, the SQLite library and its
/// first query take tens of milliseconds, which the window's own opening can hide). Every call waits for the
/// store to be open and goes to it, so a value read at any moment is the stored one and a value written is
/// saved as a write to the open store would be. Opening failures never throw into game code: the values then
/// live in memory for this run, with one error line saying so.
/// </summary>
public sealed class OpeningPreferencesStore : IPreferencesStore, IDisposable
{
    readonly Task<IPreferencesStore> opening;
    readonly string location;
    IPreferencesStore? open;

    /// <summary>Starts <paramref name="open"/> on a worker thread; <paramref name="location"/> names the store in an error line.</summary>
    public OpeningPreferencesStore(Func<IPreferencesStore> open, string location)
    {
        this.location = location;
        opening = Task.Run(open);
    }

    /// <summary>True once the store is open (or has failed to open); calls then no longer wait.</summary>
    public bool IsReady => opening.IsCompleted;

    /// <summary>The open store, waiting for it if need be.</summary>
    public IPreferencesStore Opened => open ??= Wait();

    IPreferencesStore Wait()
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (Exception e) // the store must never throw into game code
        {
            Log.Error($"preferences {location}: could not be opened ({e.Message}); values live in memory for this run");
            return new MemoryPreferencesStore();
        }
    }

    public int GetInt(string key, int defaultValue) => Opened.GetInt(key, defaultValue);
    public int GetInt(string key) => Opened.GetInt(key);
    public void SetInt(string key, int value) => Opened.SetInt(key, value);
    public string GetString(string key, string defaultValue) => Opened.GetString(key, defaultValue);
    public void SetString(string key, string value) => Opened.SetString(key, value);
    public void WriteTogether(Action writes) => Opened.WriteTogether(writes);

    /// <summary>Waits for the opening to end, then closes the store.</summary>
    public void Dispose() => (Opened as IDisposable)?.Dispose();
}
