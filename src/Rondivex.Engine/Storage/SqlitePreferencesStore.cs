namespace Rondivex.Engine;

/// <summary>
/// The preferences store on an SQLite file in write-ahead-log mode. Every write is committed and synced
/// before it returns; reads go to the file, so two running copies of the game see each other's writes.
/// It never throws: when the file cannot be used it logs one error line naming the file and the reason
/// and carries on from an in-memory copy of every value it has seen, retrying the file with each write.
/// A file that is not a database or fails its integrity check is moved aside (kept, never deleted) and a
/// fresh one starts with the defaults. A file that can be read but not written is read, and writes wait in
/// memory until it takes them. A value written before the file could be read at all does not replace the
/// value the file holds: it was made from a default, and the file's is the player's progress.
/// </summary>
public sealed class SqlitePreferencesStore : PreferencesStoreBase, IDisposable
{
    public const string FileName = "prefs.db";

    // The last known value of every key, served while the file cannot be read.
    readonly Dictionary<string, object> copy = new(StringComparer.Ordinal);
    // Keys written while the file refused them; they go out with the next write that gets through.
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    // Keys written before the file was ever read in this run: their value was made from a default, not from
    // what the file holds, so it must not replace a value found there later.
    readonly HashSet<string> blind = new(StringComparer.Ordinal);
    bool everRead;
    PreferencesDatabase? database;
    bool failing;   // an error line is out and nothing has succeeded since: stay quiet until then
    bool retryFile = true;
    bool disposed;

    public SqlitePreferencesStore(string path)
    {
        FilePath = FullPath(path);
        Connect();
    }

    /// <summary>
    /// The store for the data folder <paramref name="folder"/>, which is made if missing; when it cannot be
    /// made, an error line says so and the values live in memory for this run.
    /// </summary>
    public static IPreferencesStore OpenInFolder(string folder) => OpenInFolder(folder, DataFolder.TryCreate(folder));

    /// <summary>The store for <paramref name="folder"/>, when the caller has already tried to make it (and logged a failure).</summary>
    public static IPreferencesStore OpenInFolder(string folder, bool folderMade) =>
        folderMade ? new SqlitePreferencesStore(Path.Combine(folder, FileName)) : new MemoryPreferencesStore();

    public string FilePath { get; }

    public override string Location => FilePath;

    /// <summary>False while some written value is only in memory because the file refused it.</summary>
    public bool AllWritesSaved
    {
        get { lock (Gate) return database != null && unsaved.Count == 0; }
    }

    protected override object? Fetch(string key)
    {
        if (database != null && !unsaved.Contains(key))
        {
            try
            {
                object? value = database.Read(key);
                if (value is null) copy.Remove(key);
                else copy[key] = value;
                return value;
            }
            catch (Exception e) // the store must never throw into game code, whatever the native layer does
            {
                Fail($"cannot be read ({e.Message}); serving the values last seen");
            }
        }
        return copy.GetValueOrDefault(key);
    }

    protected override void Keep(string key, object value) => KeepAll([new(key, value)]);

    protected override void KeepAll(IReadOnlyList<KeyValuePair<string, object>> pairs)
    {
        if (pairs.Count == 0) return;
        foreach (var (key, value) in pairs)
        {
            copy[key] = value;
            unsaved.Add(key);
            if (!everRead) blind.Add(key);
        }
        if (disposed)
        {
            Fail($"was written ({What(pairs)}) after it was closed; the value stays in memory only");
            return;
        }
        if (database is { IsReadOnly: true }) Reconnect();
        else if (database == null && retryFile) Connect();
        if (database == null || database.IsReadOnly) return;
        try
        {
            // Everything still unsaved goes out in this one transaction, the new values with it.
            database.Write(unsaved.Select(k => new KeyValuePair<string, object>(k, copy[k])));
            unsaved.Clear();
            if (failing)
            {
                failing = false;
                Log.Info($"preferences {FilePath}: writing to the file again; every value kept in memory is saved");
            }
        }
        catch (Exception e) // never throw into game code; the value waits in memory for the next write
        {
            Fail($"write of {What(pairs)} failed ({e.Message}); the value is kept in memory and saved with the next write that succeeds");
        }
    }

    static string What(IReadOnlyList<KeyValuePair<string, object>> pairs) =>
        pairs.Count == 1 ? $"key \"{pairs[0].Key}\"" : $"{pairs.Count} keys written together (\"{pairs[0].Key}\" first)";

    // A read-only file may have been made writable since: open it again, reading what changed.
    void Reconnect()
    {
        database!.Dispose();
        database = null;
        Connect();
    }

    void Connect()
    {
        try
        {
            database = OpenAndLoad();
            if (database.IsReadOnly) Fail("can be read but not written; its values are read and writes are kept in memory until it takes them");
        }
        catch (Exception e) when (PreferencesDatabase.MeansUnusableFile(e) && File.Exists(FilePath))
        {
            ReplaceBrokenFile(e.Message);
        }
        catch (Exception e) // a missing native library or an unwritable folder must not stop the game
        {
            Fail($"cannot be opened ({e.Message}); keeping the values in memory until it can");
        }
    }

    PreferencesDatabase OpenAndLoad()
    {
        var opened = PreferencesDatabase.Open(FilePath);
        try
        {
            var keptFromFile = new List<string>();
            foreach (var (key, value) in opened.ReadAll())
            {
                if (unsaved.Contains(key) && blind.Contains(key) && !Same(copy[key], value))
                {
                    unsaved.Remove(key);
                    keptFromFile.Add(key);
                }
                else if (unsaved.Contains(key)) continue;
                copy[key] = value;
            }
            everRead = true;
            blind.Clear();
            if (keptFromFile.Count > 0)
                Log.Warning($"preferences {FilePath}: readable again; it keeps its values of {string.Join(", ", keptFromFile.Select(k => $"\"{k}\""))} over those this run wrote without having read them");
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    static bool Same(object kept, object stored) =>
        kept is string text ? text.Equals(stored as string, StringComparison.Ordinal) : StoredValue.AsInt(kept) == StoredValue.AsInt(stored) && stored is not string;

    void ReplaceBrokenFile(string reason)
    {
        string aside;
        try
        {
            aside = BrokenFile.MoveAside(FilePath, DateTime.Now);
        }
        catch (Exception e)
        {
            retryFile = false; // it would only fail the same way at every write
            Fail($"is unusable ({reason}) and cannot be moved aside ({e.Message}); keeping the values in memory for this run");
            return;
        }
        Log.Error($"preferences {FilePath} is unusable ({reason}); moved it aside to {aside} and started again with the defaults");
        foreach (string key in copy.Keys.Where(k => !unsaved.Contains(k)).ToList()) copy.Remove(key);
        try
        {
            database = OpenAndLoad();
        }
        catch (Exception e)
        {
            Fail($"cannot be created afresh ({e.Message}); keeping the values in memory until it can");
        }
    }

    void Fail(string what)
    {
        if (!failing) Log.Error($"preferences {FilePath} {what}");
        failing = true;
    }

    static string FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path; // opening it fails next, with a line that names it
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            database?.Dispose();
            database = null;
            disposed = true;
        }
    }
}
