/*
 * Checks what the preferences stores answer after given writes, and how the SQLite store treats
 * rows it did not write itself. CasesOnEveryStore pairs the names in Cases with three kinds of
 * store, and the theory looks the case up, runs its writes and compares three reads. The two facts
 * let a store create the database and close it, insert rows over a separate connection, then open
 * a new store on the same file. They depend on state shared by the whole process, the log's memory
 * and PreferencesDatabase.MaxTotalBytes, so the order of clearing, setting and opening matters.
 */
using Microsoft.Data.Sqlite;

namespace Rondivex.Engine.Tests.Storage;

/// <summary>The five operations: what each read answers after which writes, on every kind of store.</summary>
public class ValueKindTests
{
    const string Key = "LevelNo";

    /// <summary>Writes made to a store, then what GetInt(key, 7), GetInt(key) and GetString(key, "d") answer.</summary>
    sealed record Case(string Key, Action<IPreferencesStore> Write, int IntOr7, int Int, string StringOrD);

    /// <summary>
    /// An answer of 7, 0 or "d" means the read fell back to its default. Kinds are not converted:
    /// after SetString "12" the expected answers are 7, 0 and "12", and after SetInt 5 GetString
    /// still gives "d".
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["absent"] = new(Key, _ => { }, 7, 0, "d"),
        ["integer"] = new(Key, s => s.SetInt(Key, 5), 5, 5, "d"),
        ["negative integer"] = new(Key, s => s.SetInt(Key, -3), -3, -3, "d"),
        ["smallest integer"] = new(Key, s => s.SetInt(Key, int.MinValue), int.MinValue, int.MinValue, "d"),
        ["largest integer"] = new(Key, s => s.SetInt(Key, int.MaxValue), int.MaxValue, int.MaxValue, "d"),
        ["string"] = new(Key, s => s.SetString(Key, "playing"), 7, 0, "playing"),
        ["string of digits stays a string"] = new(Key, s => s.SetString(Key, "12"), 7, 0, "12"),
        ["empty string"] = new(Key, s => s.SetString(Key, ""), 7, 0, ""),
        ["string replaced by integer"] = new(Key, s => { s.SetString(Key, "x"); s.SetInt(Key, 4); }, 4, 4, "d"),
        ["integer replaced by string"] = new(Key, s => { s.SetInt(Key, 4); s.SetString(Key, "x"); }, 7, 0, "x"),
        ["last write wins"] = new(Key, s => { s.SetInt(Key, 1); s.SetInt(Key, 2); }, 2, 2, "d"),
        ["quotes and unicode"] = new("a'b\"; DROP TABLE prefs; --", s => s.SetString("a'b\"; DROP TABLE prefs; --", "ß ✓ 'q'\n"), 7, 0, "ß ✓ 'q'\n"),
    };

    /// <summary>
    /// Rows carry names instead of Case objects because a Case holds a delegate, which xUnit cannot
    /// serialise to list each row as its own test. 12 cases on 3 kinds of store make 36 rows.
    /// </summary>
    public static TheoryData<string, string> CasesOnEveryStore()
    {
        var data = new TheoryData<string, string>();
        foreach (string store in new[] { "file", "file reopened", "memory" })
            foreach (string name in Cases.Keys) data.Add(store, name);
        return data;
    }

    [Theory, MemberData(nameof(CasesOnEveryStore))]
    public void Reads_answer_by_the_kind_of_the_last_write(string storeKind, string caseName)
    {
        var c = Cases[caseName];
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        IPreferencesStore store = storeKind == "memory" ? new MemoryPreferencesStore() : new SqlitePreferencesStore(file);
        c.Write(store);
        // A second store on the same file can answer only from what the first one saved, not from
        // anything the first held in memory.
        if (storeKind == "file reopened")
        {
            ((IDisposable)store).Dispose();
            store = new SqlitePreferencesStore(file);
        }

        // Reads use c.Key, since the quoting case writes under a key of its own.
        Assert.Equal((c.IntOr7, c.Int, c.StringOrD), (store.GetInt(c.Key, 7), store.GetInt(c.Key), store.GetString(c.Key, "d")));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void Values_an_outside_tool_left_read_as_the_default_with_one_warning_per_key()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        // Leaves a file that already has the prefs table, which the INSERT below needs.
        new SqlitePreferencesStore(file).Dispose();
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var insert = connection.CreateCommand();
            // 1099511627776 is 2 to the power 40, too wide for an int; the other two rows are
            // neither integer nor text.
            insert.CommandText = "INSERT INTO prefs (key, value) VALUES ('wide', 1099511627776), ('real', 1.5), ('blob', x'00ff')";
            insert.ExecuteNonQuery();
        }

        Log.ClearMemory();
        using var store = new SqlitePreferencesStore(file);
        // Two passes of two reads on three keys make 12 reads, yet only 3 warnings may follow.
        for (int pass = 0; pass < 2; pass++)
            foreach (string key in new[] { "wide", "real", "blob" })
            {
                Assert.Equal(9, store.GetInt(key, 9));
                Assert.Equal("d", store.GetString(key, "d"));
            }

        var warnings = Log.Snapshot().Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(file, w));
        Assert.Contains(warnings, w => w.Contains("\"wide\" holds an integer outside the 32-bit range"));
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Values_beyond_what_the_store_keeps_in_memory_read_as_absent_the_largest_first()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        new SqlitePreferencesStore(file).Dispose();
        using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var insert = connection.CreateCommand();
            // The game's own small values among many large ones an outside program left.
            insert.CommandText = "INSERT INTO prefs (key, value) VALUES ('LevelNo', 37), ('Previousscene', 'Gamescene')";
            insert.ExecuteNonQuery();
            for (int i = 0; i < 10; i++)
            {
                insert.CommandText = $"INSERT INTO prefs (key, value) VALUES ('junk{i}', '{new string('x', 300 + i)}')";
                insert.ExecuteNonQuery();
            }
        }
        // The budget is static, so the finally block restores it even when an assertion fails;
        // otherwise later tests would run with 1000 bytes.
        long budget = PreferencesDatabase.MaxTotalBytes;
        PreferencesDatabase.MaxTotalBytes = 1000;
        try
        {
            Log.ClearMemory();
            using var store = new SqlitePreferencesStore(file);
            Assert.Equal((37, "Gamescene"), (store.GetInt("LevelNo", 1), store.GetString("Previousscene", "Splash")));
            // 2 + 9 bytes for the game's values, then the smallest junk that fits: 300, 301 and 302 of them (914 in all).
            Assert.Equal(new[] { "junk0", "junk1", "junk2" }, Enumerable.Range(0, 10).Select(i => "junk" + i).Where(k => store.GetString(k, "absent") != "absent"));
            // The next value, 303 bytes, would bring the total to 1217, over the 1000 allowed, so
            // junk3 to junk9 are left out, and one warning counts all seven.
            Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("7 stored value(s)", StringComparison.Ordinal));
        }
        finally { PreferencesDatabase.MaxTotalBytes = budget; }
    }
}
