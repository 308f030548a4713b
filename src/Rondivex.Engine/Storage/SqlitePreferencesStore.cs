using System.Collections.Concurrent;

namespace Rondivex.Engine;

/// <summary>
/// The preferences store on an SQLite file in write-ahead-log mode. The file is read once, when the store opens;
/// after that every read is answered from memory. A write changes the memory at once and is handed to one
/// writer thread, which puts what waits into the file in the order it was written, all of it in one
/// transaction synced at its commit. So the thread that writes never waits for the file: another program
/// holding its lock, a full disk or a file that cannot be written only delay the writing. A write the file
/// refuses is kept and tried again, soon and with every new write, until the file takes it; closing the store
/// waits a little (<see cref="CloseWait"/>) for what is still waiting.
/// <para>
/// It never throws into game code: a file that cannot be used gets one error line naming it and the reason. A
/// file that is not a database or fails its integrity check is moved aside (kept, never deleted) and a fresh one
/// starts with the defaults. A file that can be read but not written (read-only, or on a full disk) is read, and
/// writes wait in memory until it takes them. A value written before the file could be read at all does not
/// replace the value the file holds: it was made from a default, and the file's is the player's progress.
/// </para>
/// </summary>
public sealed class SqlitePreferencesStore : PreferencesStoreBase, IDisposable
{
    public const string FileName = "prefs.db";

    /// <summary>How long closing the store waits for writes the file still refuses (another program's lock, a full disk).</summary>
    public static TimeSpan CloseWait { get; set; } = TimeSpan.FromSeconds(3);

    // --- Under the base's gate (the thread that reads and writes) ---
    // Every value known: what the file held when it was read, and every write since. Reads are answered here.
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool everRead;

    // Writes handed to the writer, in order, each group as one: the writer never takes the gate to get them, so a
    // reader never waits for the writer, even when the writer is slow to be scheduled on a busy machine.
    readonly ConcurrentQueue<Change> handed = new();
    readonly ManualResetEventSlim wake = new();
    volatile Thread? writer;
    volatile bool stopping, disposed;

    /// <param name="Key">A single write's key (its value in <paramref name="Value"/>); null for a group.</param>
    /// <param name="Pairs">A group's writes, in order; null for a single write, which makes no array.</param>
    /// <param name="Blind">Written before the file was ever read in this run: made from a default, not from what the file holds.</param>
    readonly record struct Change(string? Key, object? Value, KeyValuePair<string, object>[]? Pairs, bool Blind);

    // --- Under the writer's own lock (never taken by a read or a write of a value) ---
    readonly object writerGate = new();
    // Values taken from the hand-off that the file does not hold yet, by key.
    readonly Dictionary<string, object> unsaved = new(StringComparer.Ordinal);
    // Keys among them written before the file was read: they must not replace a value found there later.
    readonly HashSet<string> blind = new(StringComparer.Ordinal);
    PreferencesDatabase? database;  // used by the writer thread alone once the constructor is done
    bool connected;                 // database is open for writing
    bool failing;                   // an error line is out and nothing has succeeded since: stay quiet until then
    bool retryFile = true;
    DateTime giveUpAt;
    long requested, attempted;      // flush tickets: each flush waits for an attempt that began after it asked

    /// <summary>The writer's waits between attempts the file refused, doubling up to the last.</summary>
    static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(50), LastRetry = TimeSpan.FromSeconds(1);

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

    /// <summary>
    /// Whether the writer tries a refused file again on its own, after a back-off (the default), or only when a
    /// write or a flush asks: for tests that change the file in several steps and must not be overtaken.
    /// </summary>
    internal bool AutomaticRetries { get; init; } = true;

    /// <summary>True when the file holds every value written so far.</summary>
    public bool AllWritesSaved
    {
        get { lock (writerGate) return connected && unsaved.Count == 0 && handed.IsEmpty; }
    }

    /// <summary>
    /// Has the writer try the file now and waits until that attempt is over (or until nothing waits); true when the
    /// file then holds every value written so far. Never needed for the values to be kept: for tests, tools, and
    /// callers that must know a value is on the disk before they go on.
    /// </summary>
    public bool Flush()
    {
        lock (writerGate)
        {
            var running = writer;
            if ((unsaved.Count > 0 || !handed.IsEmpty) && running is { IsAlive: true })
            {
                long ticket = ++requested;
                wake.Set();
                while (attempted < ticket && (unsaved.Count > 0 || !handed.IsEmpty) && running.IsAlive) Monitor.Wait(writerGate, 100);
            }
            return connected && unsaved.Count == 0 && handed.IsEmpty;
        }
    }

    protected override object? Fetch(string key) => values.GetValueOrDefault(key);

    // Called under the gate, on the thread that writes: memory changes now, the file later. One value (a count saved as
    // it changes, several times a second in play) is handed over as it is, without an array around it.
    protected override void Keep(string key, object value)
    {
        values[key] = value;
        HandOver(new Change(key, value, null, !everRead));
    }

    protected override void KeepAll(IReadOnlyList<KeyValuePair<string, object>> pairs)
    {
        if (pairs.Count == 0) return;
        foreach (var (key, value) in pairs) values[key] = value;
        HandOver(new Change(null, null, pairs.ToArray(), !everRead));
    }

    void HandOver(Change change)
    {
        handed.Enqueue(change);
        if (disposed || stopping)
        {
            Fail($"was written ({(change.Pairs is { } pairs ? What(pairs) : $"key \"{change.Key}\"")}) after it was closed; the value stays in memory only");
            return;
        }
        if (writer == null)
        {
            var thread = new Thread(WriteLoop) { IsBackground = true, Name = "saved values" };
            writer = thread;
            thread.Start();
        }
        wake.Set();
    }

    static string What(KeyValuePair<string, object>[] pairs) =>
        pairs.Length == 1 ? $"key \"{pairs[0].Key}\"" : $"{pairs.Length} keys written together (\"{pairs[0].Key}\" first)";

    /// <summary>
    /// The writer: whenever values wait, it writes them all in one transaction, so that reads and writes on other
    /// threads never wait for the file. A refused attempt is tried again after a back-off, or at once when a new
    /// write or a flush arrives; once the store closes, until nothing waits or time is up.
    /// </summary>
    void WriteLoop()
    {
        TimeSpan retry = TimeSpan.Zero;
        while (true)
        {
            bool waiting;
            lock (writerGate)
            {
                Take();
                waiting = unsaved.Count > 0;
                if (!waiting)
                {
                    attempted = requested;
                    Monitor.PulseAll(writerGate);
                    if (stopping) return;
                }
                else if (stopping && DateTime.UtcNow >= giveUpAt)
                {
                    Log.Error($"preferences {FilePath}: {unsaved.Count} value(s) could not be written before the game closed ({string.Join(", ", unsaved.Keys.Take(8).Select(k => $"\"{k}\""))}); the file refused them");
                    attempted = requested;
                    Monitor.PulseAll(writerGate);
                    return;
                }
            }
            if (!waiting || retry > TimeSpan.Zero)
            {
                // Nothing to do, or backing off: until a write or a flush wakes it (or the back-off is over).
                var wait = !waiting || !AutomaticRetries && !stopping ? Timeout.InfiniteTimeSpan
                    : stopping ? Min(retry, giveUpAt - DateTime.UtcNow) : retry;
                if (wait == Timeout.InfiniteTimeSpan || wait > TimeSpan.Zero) wake.Wait(wait);
                wake.Reset();
                if (!waiting) continue;
            }
            else wake.Reset();
            long ticket;
            lock (writerGate) ticket = requested;
            bool written = TryWrite();
            lock (writerGate)
            {
                retry = written ? TimeSpan.Zero : retry == TimeSpan.Zero ? FirstRetry : Min(retry * 2, LastRetry);
                attempted = Math.Max(attempted, ticket);
                Monitor.PulseAll(writerGate);
            }
        }
    }

    static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>Under the writer's lock: moves what was handed over into the values waiting for the file, in order.</summary>
    void Take()
    {
        while (handed.TryDequeue(out var change))
        {
            if (change.Pairs == null) Wait(change.Key!, change.Value!, change.Blind);
            else
                foreach (var (key, value) in change.Pairs) Wait(key, value, change.Blind);
        }
    }

    void Wait(string key, object value, bool blindWrite)
    {
        unsaved[key] = value;
        if (blindWrite) blind.Add(key);
        else blind.Remove(key);
    }

    /// <summary>One attempt to put every waiting value into the file; true when it took them.</summary>
    bool TryWrite()
    {
        if (database is { IsReadOnly: true } || database == null && retryFile) Reconnect();
        KeyValuePair<string, object>[] pairs;
        lock (writerGate)
        {
            if (database == null || database.IsReadOnly) return false;
            Take();
            pairs = unsaved.ToArray();
        }
        if (pairs.Length == 0) return true;
        try
        {
            database.Write(pairs);
        }
        catch (Exception e) // never throw; the values wait in memory for the next attempt
        {
            Fail($"write of {What(pairs)} failed ({e.Message}); the values are kept in memory and written as soon as the file takes them");
            return false;
        }
        bool recovered;
        lock (writerGate)
        {
            // A key written again meanwhile (handed over, not yet taken) keeps waiting with its newer value.
            foreach (var (key, value) in pairs)
                if (unsaved.TryGetValue(key, out var now) && Same(now, value))
                {
                    unsaved.Remove(key);
                    blind.Remove(key);
                }
            recovered = failing;
            failing = false;
        }
        if (recovered) Log.Info($"preferences {FilePath}: writing to the file again; every value kept in memory is saved");
        return true;
    }

    // A file that could only be read (or not at all) may take writes now: open it again, reading what changed.
    void Reconnect()
    {
        PreferencesDatabase? old;
        lock (writerGate)
        {
            old = database;
            database = null;
            connected = false;
        }
        old?.Dispose();
        Connect();
    }

    // Opening and reading happen outside both locks (the file may keep them waiting); only taking the values in is under them.
    void Connect()
    {
        try
        {
            var opened = OpenAndLoad();
            lock (writerGate)
            {
                database = opened;
                connected = !opened.IsReadOnly;
            }
            if (opened.IsSnapshot)
                Fail("cannot be opened for writing (is the disk full?); its values were read from the file alone, and writes are kept in memory until it takes them");
            else if (opened.IsReadOnly)
                Fail("can be read but not written; its values are read and writes are kept in memory until it takes them");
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
            var stored = opened.ReadAll();
            var keptFromFile = new List<string>();
            // The gate first, then the writer's lock (always in this order): nothing is handed over meanwhile, so
            // no value written since the file was read is overwritten by the file's.
            lock (Gate)
                lock (writerGate)
                    Merge(stored, keptFromFile);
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

    /// <summary>Takes in what the file holds, except where this run wrote a value since it read the file.</summary>
    void Merge(List<KeyValuePair<string, object>> stored, List<string> keptFromFile)
    {
        Take();
        foreach (var (key, value) in stored)
        {
            if (unsaved.TryGetValue(key, out var written))
            {
                if (!blind.Contains(key) || Same(written, value)) continue;
                unsaved.Remove(key);
                keptFromFile.Add(key);
            }
            values[key] = value;
        }
        everRead = true;
        blind.Clear();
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
        lock (Gate)
            lock (writerGate)
            {
                Take();
                foreach (string key in values.Keys.Where(k => !unsaved.ContainsKey(k)).ToList()) values.Remove(key);
            }
        try
        {
            var opened = OpenAndLoad();
            lock (writerGate)
            {
                database = opened;
                connected = !opened.IsReadOnly;
            }
        }
        catch (Exception e)
        {
            Fail($"cannot be created afresh ({e.Message}); keeping the values in memory until it can");
        }
    }

    // One line for a run of failures, written outside the locks: nobody waits for the log file.
    void Fail(string what)
    {
        bool first;
        lock (writerGate)
        {
            first = !failing;
            failing = true;
        }
        if (first) Log.Error($"preferences {FilePath} {what}");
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

    /// <summary>Waits (up to <see cref="CloseWait"/>) for the writes still waiting, then closes the file.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (writerGate)
        {
            if (disposed || stopping) return;
            giveUpAt = DateTime.UtcNow + CloseWait;
            stopping = true;
            running = writer;
        }
        wake.Set();
        running?.Join();
        lock (writerGate)
        {
            database?.Dispose();
            database = null;
            connected = false;
            disposed = true;
        }
    }
}
