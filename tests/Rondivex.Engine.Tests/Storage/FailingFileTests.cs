using Microsoft.Data.Sqlite;

namespace Rondivex.Engine.Tests.Storage;

/// <summary>When the file refuses work the store neither throws nor forgets: it serves from memory and catches up.</summary>
public class FailingFileTests
{
    [Fact]
    public void A_write_refused_by_a_held_lock_stays_in_memory_and_is_written_once_the_lock_is_gone()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        Log.ClearMemory();
        using var store = new SqlitePreferencesStore(file);
        store.SetInt("TotalShield", 5);
        Assert.True(store.Flush());

        using (var other = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(deferred: false); // holds the write lock past the busy timeout
            store.SetInt("TotalShield", 4);
            Assert.False(store.Flush());
            Assert.Equal(4, store.GetInt("TotalShield", 5));
            var error = Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Error);
            Assert.Contains(file, error.Text);
            Assert.Contains("TotalShield", error.Text);
        }

        // No other write is needed: the writer tries again on its own.
        Assert.True(SpinWait.SpinUntil(() => store.AllWritesSaved, TimeSpan.FromMinutes(1)), "the kept value never reached the file");
        Assert.Equal(4L, WriteTogetherTests.FileValue(file, "TotalShield"));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Info && l.Text.Contains("writing to the file again", StringComparison.Ordinal));
    }

    /// <summary>Each write used to wait the whole busy timeout for the lock, on the thread that made it (the game's main thread).</summary>
    [Fact]
    public async Task While_another_program_holds_the_lock_writes_and_reads_never_wait_for_it_and_all_arrive_after()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        using var store = new SqlitePreferencesStore(file);
        store.SetInt("LevelNo", 36);
        Assert.True(store.Flush());

        using (var other = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(deferred: false);
            // Waiting for the lock at each of these would take the busy timeout a thousand times over.
            var play = Task.Run(() =>
            {
                for (int i = 0; i < 1000; i++)
                {
                    store.WriteTogether(() =>
                    {
                        store.SetInt("slot" + i % 25, i);
                        store.SetString("LevelNo" + i, "playing");
                    });
                    store.SetInt("LevelNo", i == 999 ? 38 : 37);
                    Assert.Equal(i, store.GetInt("slot" + i % 25, -1));
                }
            });
            Assert.True(await Task.WhenAny(play, Task.Delay(TimeSpan.FromMinutes(1))) == play, "writes waited for the file's lock");
            await play;
            Assert.Equal(36L, WriteTogetherTests.FileValue(file, "LevelNo")); // nothing got past the lock
        }

        Assert.True(SpinWait.SpinUntil(() => store.AllWritesSaved, TimeSpan.FromMinutes(1)), "the kept values never reached the file");
        Assert.Equal(38L, WriteTogetherTests.FileValue(file, "LevelNo"));
        Assert.Equal(999L, WriteTogetherTests.FileValue(file, "slot24"));
        Assert.Equal("playing", WriteTogetherTests.FileValue(file, "LevelNo999"));
    }
}
