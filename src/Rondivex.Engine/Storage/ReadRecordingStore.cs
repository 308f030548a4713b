namespace Rondivex.Engine;

/// <summary>
/// A preferences store that passes everything to the real one and notes, from <see cref="StartNoting"/> on, the
/// first value each key read had, unless the key was written first. Those values are the saved state a
/// recorded attempt depends on; a replay starts from a memory store holding just them.
/// </summary>
public sealed class ReadRecordingStore(IPreferencesStore inner) : IPreferencesStore, IDisposable
{
    readonly HashSet<string> written = new();

    public IPreferencesStore Inner { get; } = inner;
    public Dictionary<string, int> Ints { get; private set; } = new();
    public Dictionary<string, string> Strings { get; private set; } = new();

    /// <summary>Starts a new list of first reads.</summary>
    public void StartNoting()
    {
        Ints = new();
        Strings = new();
        written.Clear();
    }

    public int GetInt(string key, int defaultValue) => NoteInt(key, Inner.GetInt(key, defaultValue));
    public int GetInt(string key) => NoteInt(key, Inner.GetInt(key));
    public string GetString(string key, string defaultValue) => NoteString(key, Inner.GetString(key, defaultValue));

    public void SetInt(string key, int value)
    {
        written.Add(key);
        Inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        written.Add(key);
        Inner.SetString(key, value);
    }

    /// <summary>The writes go through this store (and are noted) while the inner one keeps them as one change.</summary>
    public void WriteTogether(Action writes) => Inner.WriteTogether(writes);

    int NoteInt(string key, int value)
    {
        if (!written.Contains(key)) Ints.TryAdd(key, value);
        return value;
    }

    string NoteString(string key, string value)
    {
        if (!written.Contains(key)) Strings.TryAdd(key, value);
        return value;
    }

    public void Dispose() => (Inner as IDisposable)?.Dispose();
}
