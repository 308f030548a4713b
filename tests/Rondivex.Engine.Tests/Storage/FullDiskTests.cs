namespace Rondivex.Engine.Tests.Storage;

/// <summary>A disk with no room left, at start and later: the player's values are read, and new ones wait for space.</summary>
public class FullDiskTests
{
    /// <summary>The store used to fail to open on a full disk, and the player saw level 1 and no shields.</summary>
    [TinyDiskFact]
    public void On_a_full_disk_the_values_are_read_and_new_writes_wait_in_memory_until_there_is_room()
    {
        using var disk = new TinyDisk();
        string file = disk.File(SqlitePreferencesStore.FileName);
        using (var earlier = new SqlitePreferencesStore(file))
        {
            earlier.SetInt("LevelNo", 37);
            earlier.SetInt("TotalShield", 12);
            earlier.SetString("Previousscene", "Splash");
        }
        disk.Fill();

        Log.ClearMemory();
        using var store = new SqlitePreferencesStore(file);
        Assert.Equal((37, 12), (store.GetInt("LevelNo", 1), store.GetInt("TotalShield", 5)));
        var error = Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Error);
        Assert.Contains(file, error.Text);

        store.SetInt("LevelNo", 38);
        store.SetString("Previousscene", "Gamescene");
        Assert.False(store.Flush());
        Assert.Equal((38, "Gamescene"), (store.GetInt("LevelNo", 1), store.GetString("Previousscene", "")));

        disk.Free();
        Assert.True(SpinWait.SpinUntil(() => store.AllWritesSaved, TimeSpan.FromMinutes(1)), "the kept values never reached the file");
        store.Dispose();
        using var reopened = new SqlitePreferencesStore(file);
        Assert.Equal((38, 12, "Gamescene"), (reopened.GetInt("LevelNo", 1), reopened.GetInt("TotalShield", 5), reopened.GetString("Previousscene", "")));
    }
}
