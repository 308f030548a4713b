using Microsoft.Data.Sqlite;

namespace Rondivex.Engine;

/// <summary>
/// A message kept until it is delivered and for a while after: an id that names it for good, its kind, its
/// details as text and, for some, a payload of bytes.
/// </summary>
public sealed record SavedMessage(string Id, string Kind, string Text, byte[]? Bytes);

/// <summary>
/// Messages that must outlive the process until they are delivered (reports to a server, say). Every call
/// may wait (for a file another program has locked) and is made off the main thread; a call that fails
/// returns false, logs one line for a run of failures, and changes nothing, so the caller keeps the message in
/// memory and tries again later.
/// </summary>
public interface ISavedMessages
{
    /// <summary>Where the messages live, for log lines.</summary>
    string Location { get; }

    /// <summary>Every kept message, oldest first; null when they cannot be read now.</summary>
    List<SavedMessage>? Load();

    /// <summary>Keeps <paramref name="message"/>, replacing the one of the same id.</summary>
    bool Put(SavedMessage message);

    bool Remove(string id);
}

/// <summary>Messages kept in memory only (no data folder, tests).</summary>
public sealed class MemorySavedMessages : ISavedMessages
{
    readonly object gate = new();
    readonly List<SavedMessage> messages = new();

    public string Location => "memory (nothing outlives this run)";

    public List<SavedMessage>? Load()
    {
        lock (gate) return messages.ToList();
    }

    public bool Put(SavedMessage message)
    {
        lock (gate)
        {
            int i = messages.FindIndex(m => m.Id == message.Id);
            if (i >= 0) messages[i] = message;
            else messages.Add(message);
        }
        return true;
    }

    public bool Remove(string id)
    {
        lock (gate) messages.RemoveAll(m => m.Id == id);
        return true;
    }
}

/// <summary>
/// Messages kept in a table of their own in the preferences file, beside the saved values. Each call opens
/// the file, does its one small transaction and closes it again, so nothing is held open while the game
/// waits between deliveries and a file moved aside by the preferences store is let go at once.
/// </summary>
public sealed class SqliteSavedMessages : ISavedMessages
{
    // Another copy of the game or a tool holding the write lock for a moment is waited for; longer, the call fails
    // and the caller tries again later. Calls are made off the main thread, so the wait holds up no frame.
    const int BusyTimeoutMilliseconds = 2000;

    /// <summary>A message's text and payload larger than this are taken for damage (something else wrote them) and skipped.</summary>
    public const int MaxTextLength = 64 * 1024;
    public const int MaxPayloadBytes = 16 * 1024 * 1024;

    /// <summary>At most this many messages are read back; the file is outside input too.</summary>
    public const int MaxMessages = 2000;

    readonly string path;
    readonly string table;
    readonly object gate = new();
    bool failing;

    /// <param name="path">The preferences file.</param>
    /// <param name="table">The table's name: letters, digits and underscores, fixed by the caller.</param>
    public SqliteSavedMessages(string path, string table)
    {
        if (table.Length == 0 || !table.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new ArgumentException($"'{table}' is not a plain table name", nameof(table));
        this.path = path;
        this.table = table;
    }

    public string Location => $"{path} (table {table})";

    public List<SavedMessage>? Load()
    {
        List<SavedMessage>? loaded = null;
        return Run("cannot be read", connection => loaded = Read(connection)) ? loaded : null;
    }

    List<SavedMessage> Read(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = $"SELECT id, kind, text, bytes FROM {table} ORDER BY made, rowid LIMIT {MaxMessages + 1}";
        using var reader = select.ExecuteReader();
        var list = new List<SavedMessage>();
        int skipped = 0;
        while (reader.Read())
        {
            if (list.Count == MaxMessages)
            {
                Log.Warning($"messages {Location}: more than {MaxMessages} are kept; only the oldest {MaxMessages} are read");
                break;
            }
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) { skipped++; continue; }
            string text = reader.GetString(2);
            byte[]? bytes = reader.IsDBNull(3) ? null : reader.GetFieldValue<byte[]>(3);
            if (text.Length > MaxTextLength || bytes is { Length: > MaxPayloadBytes }) { skipped++; continue; }
            list.Add(new SavedMessage(reader.GetString(0), reader.GetString(1), text, bytes));
        }
        if (skipped > 0) Log.Warning($"messages {Location}: {skipped} damaged or oversized message(s) skipped");
        return list;
    }

    public bool Put(SavedMessage message) => Run($"cannot keep message {message.Id}", connection =>
    {
        using var upsert = connection.CreateCommand();
        upsert.CommandText = $"INSERT INTO {table} (id, kind, text, bytes, made) VALUES ($id, $kind, $text, $bytes, $made) "
            + "ON CONFLICT (id) DO UPDATE SET kind = excluded.kind, text = excluded.text, bytes = excluded.bytes";
        upsert.Parameters.AddWithValue("$id", message.Id);
        upsert.Parameters.AddWithValue("$kind", message.Kind);
        upsert.Parameters.AddWithValue("$text", message.Text);
        upsert.Parameters.Add("$bytes", SqliteType.Blob).Value = (object?)message.Bytes ?? DBNull.Value;
        upsert.Parameters.AddWithValue("$made", DateTime.UtcNow.Ticks);
        upsert.ExecuteNonQuery();
    });

    public bool Remove(string id) => Run($"cannot drop message {id}", connection =>
    {
        using var delete = connection.CreateCommand();
        delete.CommandText = $"DELETE FROM {table} WHERE id = $id";
        delete.Parameters.AddWithValue("$id", id);
        delete.ExecuteNonQuery();
    });

    bool Run(string what, Action<SqliteConnection> work)
    {
        lock (gate)
        {
            try
            {
                PrivateFiles.PrepareFile(path);
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = path,
                    Mode = SqliteOpenMode.ReadWrite,
                    Pooling = false,
                    DefaultTimeout = 1,
                }.ToString());
                connection.Open();
                Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
                Execute(connection, "PRAGMA synchronous = FULL");
                Execute(connection, $"CREATE TABLE IF NOT EXISTS {table} (id TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, text TEXT NOT NULL, bytes BLOB, made INTEGER NOT NULL) STRICT");
                work(connection);
                if (failing) Log.Info($"messages {Location}: the file takes them again");
                failing = false;
                return true;
            }
            catch (Exception e) // a lock held too long, a full disk, a damaged file: the caller keeps the message and tries again
            {
                if (!failing) Log.Warning($"messages {Location} {what} ({e.Message}); they are kept in memory and written when the file takes them");
                failing = true;
                return false;
            }
        }
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
