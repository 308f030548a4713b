namespace Rondivex.Engine.Tests.Storage;

/// <summary>A saved-values file that can be read but not written: the player's progress is read, and never written over unread.</summary>
public class ReadOnlyFileTests
{
    [ReadOnlyFileFact]
    public void A_read_only_file_is_read_and_writes_wait_in_memory_until_it_takes_them()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        using (var first = new SqlitePreferencesStore(folder.File("running.db")))
        {
            first.SetInt("LevelNo", 57);
            first.SetInt("TotalShield", 2);
            Assert.True(first.Flush());
            // The files as a killed run leaves them: the latest values still in the write-ahead log.
            foreach (string suffix in new[] { "", "-wal", "-shm" }) File.Copy(folder.File("running.db") + suffix, file + suffix);
        }

        Log.ClearMemory();
        SqlitePreferencesStore store;
        using (new ReadOnlyFile(file))
        {
            store = new SqlitePreferencesStore(file);
            Assert.Equal((57, 2, 1), (store.GetInt("LevelNo", 1), store.GetInt("TotalShield", 5), store.GetInt("Music", 1)));
            store.SetInt("LevelNo", 58);
            Assert.False(store.AllWritesSaved);
            Assert.Equal(58, store.GetInt("LevelNo", 1));
            var error = Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Error);
            Assert.Contains(file, error.Text);
        }

        // Writable again: what waited is written, and nothing the player had is lost.
        store.SetInt("Music", 0);
        Assert.True(store.Flush());
        store.Dispose();
        using var reopened = new SqlitePreferencesStore(file);
        Assert.Equal((58, 2, 0), (reopened.GetInt("LevelNo", 1), reopened.GetInt("TotalShield", 5), reopened.GetInt("Music", 1)));
    }

    [Fact]
    public void Values_written_before_the_file_could_be_read_do_not_replace_the_players_progress()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        using (var first = new SqlitePreferencesStore(file)) first.SetInt("LevelNo", 57);

        // Unreadable for this process: the run starts from the defaults.
        File.Move(file, file + ".away");
        Directory.CreateDirectory(file); // a folder where the file should be: it cannot be opened at all
        Log.ClearMemory();
        using var store = new SqlitePreferencesStore(file) { AutomaticRetries = false }; // the file comes back in two steps
        Assert.Equal(1, store.GetInt("LevelNo", 1));
        store.SetInt("LevelNo", 2);   // a level completed from the default
        store.SetInt("Music", 0);     // a switch the player turned off
        Assert.False(store.Flush());

        Directory.Delete(file);
        File.Move(file + ".away", file);
        store.SetInt("Sound", 0);     // the file is back: this write gets through

        Assert.True(store.Flush());
        Assert.Equal(57, store.GetInt("LevelNo", 1));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("\"LevelNo\"", StringComparison.Ordinal));
        using var reopened = new SqlitePreferencesStore(file);
        Assert.Equal((57, 0, 0), (reopened.GetInt("LevelNo", 1), reopened.GetInt("Music", 1), reopened.GetInt("Sound", 1)));
    }
}
