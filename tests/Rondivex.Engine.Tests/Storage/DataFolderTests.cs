/*
 * Checks how DataFolder picks the folder for the game's data and how
 * SqlitePreferencesStore.OpenInFolder prepares it. Resolve is tested on its own with a made-up
 * environment and home, so the machine's real settings play no part. The other tests open stores
 * in temporary folders: one that cannot be made, one that is missing and, outside Windows, one
 * whose permissions are too wide.
 */
namespace Rondivex.Engine.Tests.Storage;

/// <summary>Where the data folder is, and what happens when it cannot be made.</summary>
public class DataFolderTests
{
    const string Home = "/home/player";

    /// <summary>
    /// Empty or blank values count as not set. A relative XDG_DATA_HOME is ignored, while a
    /// relative option is resolved against the current directory. The name "rondivex" is appended
    /// only below XDG_DATA_HOME or the home folder; the option and the variable name the folder
    /// itself.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Choices => new()
    {
        // --data-dir, RONDIVEX_DATA_DIR, XDG_DATA_HOME → folder
        { null, null, null, "/home/player/.local/share/rondivex" },
        { null, null, "/xdg/data", "/xdg/data/rondivex" },
        { null, null, "relative/data", "/home/player/.local/share/rondivex" },
        { "", " ", "", "/home/player/.local/share/rondivex" },
        { null, "/moved/by/env", "/xdg/data", "/moved/by/env" },
        { "/moved/by/option", "/moved/by/env", "/xdg/data", "/moved/by/option" },
        { "relative/option", "/moved/by/env", null, Path.GetFullPath("relative/option") },
    };

    [Theory, MemberData(nameof(Choices))]
    public void The_option_moves_the_folder_over_the_variable_over_the_xdg_data_home(string? option, string? variable, string? xdg, string expected)
    {
        // App is static and keeps this value after the test. It supplies both the folder name and
        // the name of the variable looked up below.
        DataFolder.App = ("rondivex", "RONDIVEX_DATA_DIR");
        var environment = new Dictionary<string, string?> { [DataFolder.App.Variable] = variable, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolder.Resolve(option, name => environment.GetValueOrDefault(name), Home));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_store_in_memory_and_an_error_line()
    {
        using var temp = new TempFolder();
        // A file in the middle of the path stops the folder from being made whatever rights the
        // user has, which removed permissions would not do for root.
        string blocker = temp.File("not-a-folder");
        File.WriteAllText(blocker, "a file where a folder should go");
        string folder = Path.Combine(blocker, "rondivex");

        Log.ClearMemory();
        var store = SqlitePreferencesStore.OpenInFolder(folder);
        store.SetInt("LevelNoHole", 3);

        Assert.IsType<MemoryPreferencesStore>(store);
        Assert.Equal(3, store.GetInt("LevelNoHole", 1));
        var error = Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Error);
        Assert.Contains(folder, error.Text);
    }

    [Fact]
    public void A_missing_folder_is_made_and_holds_the_file()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "a", "b");
        // The cast is part of the test: it throws if the store fell back to memory. Neither "a"
        // nor "b" exists yet, so both levels must be made.
        using (var store = (SqlitePreferencesStore)SqlitePreferencesStore.OpenInFolder(folder)) store.SetInt("Sound", 0);
        Assert.True(File.Exists(Path.Combine(folder, SqlitePreferencesStore.FileName)));
    }

    [Fact]
    public void The_folder_and_the_files_in_it_are_readable_by_the_user_alone()
    {
        // Windows has no Unix file modes, and the calls below throw there.
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        string made = Path.Combine(temp.Path, "new", "rondivex");
        string old = Path.Combine(temp.Path, "old");
        Directory.CreateDirectory(old, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // An empty file is a valid empty SQLite database, so it is opened in place, not moved
        // aside as broken.
        File.WriteAllBytes(Path.Combine(old, SqlitePreferencesStore.FileName), []);
        // Group and others can read both the old folder and this file, so opening the store must
        // narrow modes that already exist, not just create new files with the right ones.
        File.SetUnixFileMode(Path.Combine(old, SqlitePreferencesStore.FileName), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        foreach (string folder in new[] { made, old })
        {
            using (var store = (SqlitePreferencesStore)SqlitePreferencesStore.OpenInFolder(folder))
            {
                store.SetInt("LevelNo", 4);
                Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(folder));
                string[] files = Directory.GetFiles(folder);
                // Looked up while the store is open, because SQLite deletes the "-wal" file when
                // the last connection closes.
                Assert.Contains(files, f => f.EndsWith("-wal", StringComparison.Ordinal));
                // Pairing the mode with the path makes a failure name the file.
                foreach (string f in files) Assert.Equal((f, PrivateFiles.FileMode), (f, File.GetUnixFileMode(f)));
            }
        }
    }
}
