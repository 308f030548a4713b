using Microsoft.Data.Sqlite;

namespace Rondivex.Engine.Tests.Storage;

/// <summary>When the file refuses work the store neither throws nor forgets: it serves from memory and catches up.</summary>
public class FailingFileTests
{
    [Fact]
    public void A_write_refused_by_a_held_lock_stays_in_memory_and_is_saved_by_the_next_write_that_gets_through()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        Log.ClearMemory();
        using var store = new SqlitePreferencesStore(file);
        store.SetInt("TotalShield", 5);

        using (var other = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(deferred: false); // holds the write lock past the busy timeout
            store.SetInt("TotalShield", 4);
            Assert.False(store.AllWritesSaved);
            Assert.Equal(4, store.GetInt("TotalShield", 5));
            var error = Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Error);
            Assert.Contains(file, error.Text);
            Assert.Contains("TotalShield", error.Text);
        }

        store.SetInt("Music", 0);
        Assert.True(store.AllWritesSaved);
        using var reopened = new SqlitePreferencesStore(file);
        Assert.Equal((4, 0), (reopened.GetInt("TotalShield", 5), reopened.GetInt("Music", 1)));
    }
}
