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

    // Writes made inside WriteTogether, in order, waiting for the group to end; reads see them meanwhile.
    readonly Dictionary<string, object> staged = new(StringComparer.Ordinal);
    readonly List<string> stagedOrder = new();
    int groupDepth;

    /// <summary>Where the values live, for log lines: a file path, or a note that they are only in memory.</summary>
    public abstract string Location { get; }

    /// <summary>The stored value of <paramref name="key"/> (an int, a long, a string or whatever an outside tool left), or null.</summary>
    protected abstract object? Fetch(string key);

    /// <summary>Keeps <paramref name="value"/> (an int or a string) under <paramref name="key"/>.</summary>
    protected abstract void Keep(string key, object value);

    /// <summary>
    /// Keeps every pair as one change: a store on disk writes them in one transaction, so that a process
    /// killed meanwhile leaves either all of them or none. In order; a key given twice keeps its last value.
    /// </summary>
    protected virtual void KeepAll(IReadOnlyList<KeyValuePair<string, object>> pairs)
    {
        foreach (var (key, value) in pairs) Keep(key, value);
    }

    /// <summary>
    /// Runs <paramref name="writes"/> and keeps all the values it wrote as one change (see <see cref="KeepAll"/>).
    /// Reads inside see the new values. If <paramref name="writes"/> throws, none of its writes is kept and the
    /// exception goes on. Groups inside a group join it.
    /// </summary>
    public void WriteTogether(Action writes)
    {
        lock (Gate)
        {
            groupDepth++;
            try
            {
                writes();
            }
            catch
            {
                if (--groupDepth == 0) ClearStaged();
                throw;
            }
            if (--groupDepth > 0 || stagedOrder.Count == 0) return;
            var pairs = new List<KeyValuePair<string, object>>(stagedOrder.Count);
            foreach (string key in stagedOrder) pairs.Add(new(key, staged[key]));
            ClearStaged();
            KeepAll(pairs);
        }
    }

    void ClearStaged()
    {
        staged.Clear();
        stagedOrder.Clear();
    }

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
        return groupDepth > 0 && staged.TryGetValue(key, out var pending) ? pending : Fetch(key);
    }

    void KeepChecked(string key, object value)
    {
        if (key is null)
        {
            Log.Error($"preferences {Location}: a value was written with a null key; the write is ignored");
            return;
        }
        lock (Gate)
        {
            if (groupDepth == 0)
            {
                Keep(key, value);
                return;
            }
            if (staged.TryAdd(key, value)) stagedOrder.Add(key);
            else staged[key] = value;
        }
    }

    // A wrong-kind read is a bug in the caller or a hand-edited file; one line per key is enough to find it.
    void WarnOnce(string key, object stored, string wanted)
    {
        if (warnedKeys.Add(key))
            Log.Warning($"preferences {Location}: key \"{key}\" holds {StoredValue.Describe(stored)} and was read as {wanted}; reading the default");
    }
}
