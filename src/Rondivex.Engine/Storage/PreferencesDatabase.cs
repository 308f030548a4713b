using Microsoft.Data.Sqlite;

namespace Rondivex.Engine;

/// <summary>
/// One open connection to a preferences file: a single table of key → value, where the value column
/// keeps SQLite's own type of what was written (INTEGER or TEXT), so the kind of each key survives.
/// Throws on every failure; <see cref="SqlitePreferencesStore"/> decides what a failure means.
/// </summary>
internal sealed class PreferencesDatabase : IDisposable
{
    // Opening waits this long for another program's lock (it rarely needs one: reading a file in write-ahead-log
    // mode waits for no writer). It runs before the first frame, on a worker, while the window opens.
    const int OpenBusyMilliseconds = 2000;

    // Writes are made by the store's own writer thread, which keeps what the file refuses and tries again; a
    // short wait in SQLite's busy handler lets it see a released lock soon and keeps closing quick.
    const int WriteBusyMilliseconds = 250;

    /// <summary>A stored value longer than this (bytes of text) is nothing the game wrote; it is read as absent, with a warning.</summary>
    public const int MaxValueBytes = 8 << 20;

    /// <summary>What all the stored values together may hold in memory; those beyond it (the largest first) are read as absent.</summary>
    internal static long MaxTotalBytes { get; set; } = 64L << 20;

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;

    PreferencesDatabase(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Integer);
    }

    /// <summary>
    /// Opens (or creates) the file, checks it is a sound database with a usable table, and switches it to
    /// write-ahead logging. A file this process may read but not write is opened for reading only (see
    /// <see cref="IsReadOnly"/>). Throws <see cref="UnusableDatabaseException"/> when the file fails its check.
    /// </summary>
    public static PreferencesDatabase Open(string path)
    {
        // SQLite would open a named pipe under these names and wait on it for ever, or read a device without end.
        // Such a thing beside a good file is no log of it: it alone is moved aside, and the values are kept.
        if (BoundedFile.NotRegular(path) is { } main) throw new UnusableDatabaseException($"{path} is {main}, not a regular file");
        foreach (string companion in new[] { path + "-wal", path + "-shm", path + "-journal" })
            if (BoundedFile.NotRegular(companion) is { } what)
                Log.Error($"preferences {path}: {companion} is {what}, not a regular file; moved it aside to {BrokenFile.MoveAside(companion, DateTime.Now)}");
        // SQLite gives its log and shared-memory files the main file's permissions, so a private main file
        // made before SQLite opens it keeps all three private.
        PrivateFiles.PrepareFile(path);
        foreach (string companion in new[] { "-wal", "-shm", "-journal" }) PrivateFiles.Tighten(path + companion);
        try
        {
            return Open(path, SqliteOpenMode.ReadWriteCreate);
        }
        catch (Exception e) when (!MeansUnusableFile(e) && File.Exists(path))
        {
            // Some read-only files only fail once SQLite tries to write beside them (a log left by a killed
            // run, the switch to write-ahead logging); they may still be read.
            try
            {
                return Open(path, SqliteOpenMode.ReadOnly);
            }
            catch (Exception second) when (!MeansUnusableFile(second))
            {
                // On a full disk even reading fails: a reader in write-ahead-log mode needs room for its
                // shared-memory file. The main file alone can still be read, as a snapshot taking no locks.
                try
                {
                    return Open(path, SqliteOpenMode.ReadOnly, snapshot: true);
                }
                catch (Exception third) when (!MeansUnusableFile(third))
                {
                    throw e;
                }
            }
        }
    }

    static PreferencesDatabase Open(string path, SqliteOpenMode mode, bool snapshot = false)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = snapshot ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = mode,
            // Without pooling, closing really releases the file, which moving a broken file aside needs.
            Pooling = false,
            // The library retries a busy command on its own until this many seconds have passed; kept below
            // SQLite's busy timeout so that the wait is SQLite's alone and ends when it gives up.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {OpenBusyMilliseconds}");
            // Reading every page is what finds a file that is not a database at all or was cut short; the
            // first few faults are enough for the log line.
            string check = Convert.ToString(Scalar(connection, "PRAGMA integrity_check(3)")) ?? "";
            if (check != "ok") throw new UnusableDatabaseException("integrity check failed: " + check.ReplaceLineEndings("; "));

            CheckTableShape(connection);

            // SQLite quietly opens a file it may not write for reading only; nothing is written to it then.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                return new PreferencesDatabase(connection) { IsReadOnly = true, IsSnapshot = snapshot };

            // Only now, once the file is known to be good, is anything written to it.
            string journal = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL")) ?? "";
            if (!journal.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"preferences {path}: write-ahead logging is not available here (journal mode {journal}); writes still reach the disk before they return");
            // FULL syncs the log at every commit: a returned write survives a killed process and a power cut.
            // Writes are rare (a few per level), so the cost of one fsync each does not matter.
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value ANY NOT NULL) STRICT, WITHOUT ROWID");
            Execute(connection, $"PRAGMA busy_timeout = {WriteBusyMilliseconds}");
            return new PreferencesDatabase(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>True when the file could be opened for reading only: reads work, every write would fail.</summary>
    public bool IsReadOnly { get; private init; }

    /// <summary>
    /// True when only the main file could be read (a full disk leaves no room even for a reader's shared memory):
    /// values still in the write-ahead log beside it, not yet copied into the file, are not seen.
    /// </summary>
    public bool IsSnapshot { get; private init; }

    /// <summary>Whether a table of values exists yet; a read-only file that never had one holds nothing.</summary>
    bool HasTable => Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'")) > 0;

    /// <summary>Every stored pair, but for values too long to be the game's (skipped with one warning naming them).</summary>
    public List<KeyValuePair<string, object>> ReadAll()
    {
        if (IsReadOnly && !HasTable) return new();
        // Every value is kept in memory, so the file's whole content must fit a budget too: many values of a few
        // megabytes each (nothing the game writes) would take gigabytes. The sizes are read first (without the
        // values), and the values are read smallest first up to the budget, so a few huge ones cannot crowd out the
        // game's own.
        long largest = MaxValueBytes;
        using (var sizes = connection.CreateCommand())
        {
            sizes.CommandText = "SELECT length(CAST(value AS BLOB)) FROM prefs ORDER BY 1";
            using var reader = sizes.ExecuteReader();
            long total = 0;
            while (reader.Read())
            {
                long size = reader.IsDBNull(0) ? 0 : reader.GetInt64(0);
                if (size > MaxValueBytes) break;
                if (total + size > MaxTotalBytes)
                {
                    largest = size - 1;
                    break;
                }
                total += size;
            }
        }
        using var all = connection.CreateCommand();
        // The length is asked first, so that a value beyond the limits is never read into memory.
        all.CommandText = $"SELECT key, CASE WHEN length(CAST(value AS BLOB)) > {largest} THEN NULL ELSE value END, length(CAST(value AS BLOB)) FROM prefs";
        using var rows = all.ExecuteReader();
        var pairs = new List<KeyValuePair<string, object>>();
        var skipped = new List<string>();
        while (rows.Read())
        {
            if (rows.IsDBNull(0)) continue;
            if (!rows.IsDBNull(1)) pairs.Add(new(rows.GetString(0), rows.GetValue(1)));
            else if (!rows.IsDBNull(2)) skipped.Add(rows.GetString(0));
        }
        if (skipped.Count > 0)
            Log.Warning($"preferences: {skipped.Count} stored value(s) longer than {largest} bytes are read as absent (a value may hold {MaxValueBytes} bytes, all of them {MaxTotalBytes}): {string.Join(", ", skipped.Take(5).Select(k => $"\"{Shorten(k)}\""))}");
        return pairs;
    }

    static string Shorten(string key) => key.Length <= 60 ? key : key[..60] + "…";

    /// <summary>Writes all <paramref name="pairs"/> in one transaction; committed (and synced) when this returns.</summary>
    public void Write(IEnumerable<KeyValuePair<string, object>> pairs)
    {
        // IMMEDIATE takes the write lock up front, so a second copy of the game waits in the busy handler
        // instead of failing half-way through.
        using var transaction = connection.BeginTransaction(deferred: false);
        upsert.Transaction = transaction;
        foreach (var (key, value) in pairs)
        {
            upsert.Parameters["$key"].Value = key;
            var parameter = upsert.Parameters["$value"];
            parameter.SqliteType = value is string ? SqliteType.Text : SqliteType.Integer;
            parameter.Value = value;
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
        upsert.Transaction = null;
    }

    /// <summary>
    /// True when <paramref name="e"/> says the file itself is bad: not a database, damaged, failing its check.
    /// Anything else (a lock held by another copy of the game, a full disk, a folder without write access,
    /// running out of file handles) passes or is not the file's fault, so the file is left where it is.
    /// </summary>
    public static bool MeansUnusableFile(Exception e) => e switch
    {
        UnusableDatabaseException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB,
        _ => false,
    };

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
    }

    // A "prefs" table made by something else, with other columns, would fail every read and write.
    static void CheckTableShape(SqliteConnection connection)
    {
        if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'")) == 0) return;
        try
        {
            Execute(connection, "SELECT key, value FROM prefs LIMIT 0");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_ERROR)
        {
            throw new UnusableDatabaseException("the table of values has an unexpected shape: " + e.Message, e);
        }
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

/// <summary>The file opened but is not fit to hold preferences.</summary>
internal sealed class UnusableDatabaseException(string reason, Exception? inner = null) : Exception(reason, inner);
