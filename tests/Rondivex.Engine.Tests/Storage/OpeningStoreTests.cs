namespace Rondivex.Engine.Tests.Storage;

/// <summary>
/// The saved values open on a worker thread at start-up: whoever reads or writes before the file is open waits
/// for it, reads what the file holds (never the default), and what is written then is on the file.
/// </summary>
public class OpeningStoreTests
{
    [Fact]
    public void A_reader_before_the_file_is_open_waits_and_gets_the_stored_values()
    {
        using var folder = new TempFolder();
        string file = folder.File(SqlitePreferencesStore.FileName);
        using (var earlier = new SqlitePreferencesStore(file))
        {
            earlier.SetInt("LevelNo", 57);
            earlier.SetString("Name", "kept");
        }

        using var held = new ManualResetEventSlim();
        using var store = new OpeningPreferencesStore(() =>
        {
            held.Wait();
            return new SqlitePreferencesStore(file);
        }, file);
        (int, string) read = default;
        var reader = new Thread(() => read = (store.GetInt("LevelNo", 1), store.GetString("Name", "none")));
        var writer = new Thread(() => store.SetInt("Coins", 12));
        reader.Start();
        writer.Start();

        // The file cannot open before it is released: both callers end up blocked on it, and neither has finished.
        foreach (var caller in new[] { reader, writer })
            Assert.True(SpinWait.SpinUntil(() => (caller.ThreadState & (ThreadState.WaitSleepJoin | ThreadState.Stopped)) != 0, TimeSpan.FromMinutes(1)));
        Assert.True(reader.IsAlive && writer.IsAlive, "a caller went on before the store was open");
        Assert.False(store.IsReady);
        held.Set();
        reader.Join();
        writer.Join();
        Assert.Equal((57, "kept"), read);
        store.Dispose();

        using var reopened = new SqlitePreferencesStore(file);
        Assert.Equal(57, reopened.GetInt("LevelNo", 1));
        Assert.Equal(12, reopened.GetInt("Coins", 0));
    }

    [Fact]
    public void A_store_that_fails_to_open_logs_one_error_and_keeps_values_in_memory()
    {
        Log.ClearMemory();
        using var store = new OpeningPreferencesStore(() => throw new IOException("disk gone"), "prefs.db");

        Assert.Equal(1, store.GetInt("LevelNo", 1));
        store.SetInt("LevelNo", 3);
        Assert.Equal(3, store.GetInt("LevelNo", 1));

        var error = Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Error);
        Assert.Contains("prefs.db", error.Text);
        Assert.Contains("disk gone", error.Text);
    }
}
