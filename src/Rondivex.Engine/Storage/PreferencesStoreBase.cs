namespace Rondivex.Engine;

/// <summary>
/// The read and write rules shared by every preferences store. A key holds one kind of value, a 32-bit
/// integer or a string, and keeps the kind of its last write. A read of the other kind (an integer read
/// of a key holding a string, or the reverse) answers as if the key were absent: the given default, or 0.
/// Subclasses only fetch and keep raw values; calls are serialised here, since the store is not
/// re-entrant and a stray worker-thread call must not tear its state.
/// </summary>
public abstract class PreferencesStoreBase : IPreferencesStore
{
    protected readonly object Gate = new();
    readonly HashSet<string> warnedKeys = new(StringComparer.Ordinal);

    /// <summary>Where the values live, for log lines: a file path, or a note that they are only in memory.</summary>
    public abstract string Location { get; }

    /// <summary>The stored value of <paramref name="key"/> (an int, a long, a string or whatever an outside tool left), or null.</summary>
    protected abstract object? Fetch(string key);

    /// <summary>Keeps <paramref name="value"/> (an int or a string) under <paramref name="key"/>.</summary>
    protected abstract void Keep(string key, object value);

    public int GetInt(string key, int defaultValue)
    {
        lock (Gate)
        {
            object? stored = FetchChecked(key);
            if (stored is null) return defaultValue;
            if (StoredValue.AsInt(stored) is int value) return value;
            WarnOnce(key, stored, "an integer");
            return defaultValue;
        }
    }

    public int GetInt(string key) => GetInt(key, 0);

    public string GetString(string key, string defaultValue)
    {
        lock (Gate)
        {
            object? stored = FetchChecked(key);
            if (stored is null) return defaultValue;
            if (stored is string value) return value;
            WarnOnce(key, stored, "a string");
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => KeepChecked(key, value);

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            Log.Error($"preferences {Location}: a null string was written to key \"{key}\"; the write is ignored");
            return;
        }
        KeepChecked(key, value);
    }

    object? FetchChecked(string key)
    {
        if (key is null)
        {
            Log.Error($"preferences {Location}: a value was read with a null key; reading the default");
            return null;
        }
        return Fetch(key);
    }

    void KeepChecked(string key, object value)
    {
        if (key is null)
        {
            Log.Error($"preferences {Location}: a value was written with a null key; the write is ignored");
            return;
        }
        lock (Gate) Keep(key, value);
    }

    // A wrong-kind read is a bug in the caller or a hand-edited file; one line per key is enough to find it.
    void WarnOnce(string key, object stored, string wanted)
    {
        if (warnedKeys.Add(key))
            Log.Warning($"preferences {Location}: key \"{key}\" holds {StoredValue.Describe(stored)} and was read as {wanted}; reading the default");
    }
}
