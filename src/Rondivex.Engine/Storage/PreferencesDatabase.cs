using Microsoft.Data.Sqlite;

namespace Rondivex.Engine;

/// <summary>
/// One open connection to a preferences file: a single table of key → value, where the value column
/// keeps SQLite's own type of what was written (INTEGER or TEXT), so the kind of each key survives.
/// Throws on every failure; <see cref="SqlitePreferencesStore"/> decides what a failure means.
/// </summary>
internal sealed class PreferencesDatabase : IDisposable
{
    // Another running copy of the game holds the write lock only for one small transaction (milliseconds),
    // so two seconds of waiting covers it with room to spare without hanging the game for long.
    const int BusyTimeoutMilliseconds = 2000;

    readonly SqliteConnection connection;
    readonly SqliteCommand select;
    readonly SqliteCommand upsert;

    PreferencesDatabase(SqliteConnection connection)
    {
        this.connection = connection;
        select = connection.CreateCommand();
        select.CommandText = "SELECT value FROM prefs WHERE key = $key";
        select.Parameters.Add("$key", SqliteType.Text);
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
                throw e;
            }
        }
    }

    static PreferencesDatabase Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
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
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            // Reading every page is what finds a file that is not a database at all or was cut short; the
            // first few faults are enough for the log line.
            string check = Convert.ToString(Scalar(connection, "PRAGMA integrity_check(3)")) ?? "";
            if (check != "ok") throw new UnusableDatabaseException("integrity check failed: " + check.ReplaceLineEndings("; "));

            CheckTableShape(connection);

            // SQLite quietly opens a file it may not write for reading only; nothing is written to it then.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                return new PreferencesDatabase(connection) { IsReadOnly = true };

            // Only now, once the file is known to be good, is anything written to it.
            string journal = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL")) ?? "";
            if (!journal.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"preferences {path}: write-ahead logging is not available here (journal mode {journal}); writes still reach the disk before they return");
            // FULL syncs the log at every commit: a returned write survives a killed process and a power cut.
            // Writes are rare (a few per level), so the cost of one fsync each does not matter.
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value ANY NOT NULL) STRICT, WITHOUT ROWID");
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

    /// <summary>Whether a table of values exists yet; a read-only file that never had one holds nothing.</summary>
    bool HasTable => Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'")) > 0;

    /// <summary>Every stored pair.</summary>
    public List<KeyValuePair<string, object>> ReadAll()
    {
        if (IsReadOnly && !HasTable) return new();
        using var all = connection.CreateCommand();
        all.CommandText = "SELECT key, value FROM prefs";
        using var reader = all.ExecuteReader();
        var pairs = new List<KeyValuePair<string, object>>();
        while (reader.Read())
            if (!reader.IsDBNull(0) && !reader.IsDBNull(1)) pairs.Add(new(reader.GetString(0), reader.GetValue(1)));
        return pairs;
    }

    /// <summary>The stored value of <paramref name="key"/> (long, string, or whatever an outside tool wrote), or null.</summary>
    public object? Read(string key)
    {
        if (IsReadOnly && !HasTable) return null;
        select.Parameters["$key"].Value = key;
        object? value = select.ExecuteScalar();
        return value is DBNull ? null : value;
    }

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
        select.Dispose();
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
