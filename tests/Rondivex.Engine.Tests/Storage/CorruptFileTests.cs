/*
 * Puts unusable things where SqlitePreferencesStore expects its database and checks that opening
 * still gives a working store. Break makes the broken files, HostileFiles the pipes and devices;
 * the tests then open the store, look for a single error line and find the renamed file beside the
 * new one. BrokenFile.MoveAside is also called directly with a fixed time to test how names are
 * chosen.
 */
using Microsoft.Data.Sqlite;

namespace Rondivex.Engine.Tests.Storage;

/// <summary>A preferences file that cannot serve is moved aside untouched, and a fresh store starts with the defaults.</summary>
public class CorruptFileTests
{
    public static TheoryData<string> BrokenFiles => new() { "garbage bytes", "truncated database", "damaged page", "table of another shape" };

    /// <summary>
    /// The names in BrokenFiles must match the cases in Break, which throws for any other.
    /// </summary>
    [Theory, MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_moved_aside_and_a_fresh_store_starts_with_the_defaults(string kind)
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        Break(file, kind);
        // Read before the store opens, to prove later that the file set aside is unchanged to the
        // byte.
        byte[] original = File.ReadAllBytes(file);

        Log.ClearMemory();
        using (var store = new SqlitePreferencesStore(file))
        {
            Assert.Equal(1, store.GetInt("LevelNo", 1));
            Assert.Equal("idle", store.GetString("LevelNo7", "idle"));
            store.SetInt("LevelNo", 2);
            Assert.True(store.Flush());
        }

        var errors = Log.Snapshot().Where(l => l.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains(file, error.Text);
        Assert.Contains("moved it aside", error.Text);

        string aside = Assert.Single(folder.Names(), n => n.StartsWith(SqlitePreferencesStore.FileName + ".corrupt-", StringComparison.Ordinal));
        // The name ends after the time: the extra number is only for a name already taken.
        Assert.Matches(@"^prefs\.db\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Contains(aside, error.Text);
        Assert.Equal(original, File.ReadAllBytes(folder.File(aside)));

        // The first store is closed by now, so the 2 can only come from the file; a store in
        // memory would give the default 1.
        using var reopened = new SqlitePreferencesStore(file);
        Assert.Equal(2, reopened.GetInt("LevelNo", 1));
    }

    public static IEnumerable<object[]> NotFiles() =>
        OperatingSystem.IsLinux() ? new[] { new object[] { "pipe", "" }, new object[] { "endless", "" }, new object[] { "pipe", "-wal" } } : Array.Empty<object[]>();

    /// <summary>A named pipe under the file's name used to hold the start for ever (the library waits to read it).</summary>
    [Theory, MemberData(nameof(NotFiles))]
    public void What_is_not_a_file_under_its_names_is_moved_aside_at_once(string kind, string suffix)
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        // Closing the store matters: SQLite then moves the contents of its "-wal" file into the
        // database and deletes that file, so the name is free for the pipe and the 3 lies in the
        // main file.
        if (suffix.Length > 0) using (var earlier = new SqlitePreferencesStore(file)) earlier.SetInt("LevelNo", 3);
        HostileFiles.Make(kind, file + suffix);

        Log.ClearMemory();
        using var store = HostileFiles.Within(() => new SqlitePreferencesStore(file), "opening with a " + kind + " under " + file + suffix, file + suffix);
        // Beside a good file, only the thing in the way goes; the values stay.
        Assert.Equal(suffix.Length > 0 ? 3 : 1, store.GetInt("LevelNo", 1));
        store.SetInt("LevelNo", 2);
        Assert.True(store.Flush());
        var error = Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Error);
        Assert.Contains("not a regular file", error.Text);
        Assert.Contains(folder.Names(), n => n.StartsWith(SqlitePreferencesStore.FileName + suffix + ".corrupt-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both moves get the same time, so the second name would equal the first; it gets "-1"
    /// instead. Each move frees the original name, which lets the loop write the file anew.
    /// </summary>
    [Fact]
    public void A_second_broken_file_in_the_same_second_does_not_overwrite_the_first()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        var now = new DateTime(2025, 3, 4, 5, 6, 7);
        foreach (string content in new[] { "first", "second" })
        {
            File.WriteAllText(file, content);
            BrokenFile.MoveAside(file, now);
        }
        Assert.Equal(new[] { "prefs.db.corrupt-20250304-050607", "prefs.db.corrupt-20250304-050607-1" }, folder.Names());
        Assert.Equal("second", File.ReadAllText(folder.File("prefs.db.corrupt-20250304-050607-1")));
    }

    /// <summary>
    /// 400 values of over 60 characters come to more than 24,000 bytes, so the database spans more
    /// than the four pages of 4096 bytes that "damaged page" relies on. The store is closed on
    /// return, so the caller changes a complete file.
    /// </summary>
    static void WriteManyValues(string file)
    {
        using var store = new SqlitePreferencesStore(file);
        for (int i = 0; i < 400; i++) store.SetString("RandomeLevelPlateform" + i, new string('x', 60) + i);
    }

    static void Break(string file, string kind)
    {
        switch (kind)
        {
            case "garbage bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(file, bytes);
                break;
            case "truncated database":
                WriteManyValues(file);
                // The start of the file stays intact, header included, while the later pages are
                // gone.
                using (var stream = new FileStream(file, FileMode.Open)) stream.SetLength(stream.Length / 2);
                break;
            case "damaged page":
                WriteManyValues(file);
                using (var stream = new FileStream(file, FileMode.Open))
                {
                    stream.Position = 3 * 4096 + 10; // inside the fourth page, past the header of the file
                    // Overwrites bytes 12298 to 12361. The cast keeps the low 8 bits, so the
                    // pattern is fixed and wraps: index 7 gives 270, stored as 14.
                    stream.Write(new byte[64].Select((_, i) => (byte)(i * 37 + 11)).ToArray());
                }
                break;
            case "table of another shape":
                // A sound database whose "prefs" table has other columns, so only the schema is
                // wrong. Without pooling, closing the connection also lets go of the file, which
                // the store must be able to move.
                using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE prefs (name TEXT, amount REAL)";
                    command.ExecuteNonQuery();
                }
                break;
            default:
                throw new ArgumentException(kind);
        }
    }
}
