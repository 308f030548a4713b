using BenchmarkDotNet.Attributes;
using Rondivex.Engine;

namespace Rondivex.Benchmarks.Micro;

/// <summary>
/// Saved values on a real file in a temp folder, about the size of a long-played game: one write (committed
/// and synced before it returns), a read (from the file), and a track layout of 26 values written one by one
/// against the same values written together in one transaction.
/// </summary>
[MemoryDiagnoser]
public class PreferencesWrites : IDisposable
{
    static readonly string[] Slots = Enumerable.Range(0, 25).Select(i => "RandomeLevelPlateform" + i).ToArray();
    string folder = "";
    SqlitePreferencesStore store = null!;
    int n;

    [GlobalSetup]
    public void Open()
    {
        Log.EchoToConsole = false;
        folder = Directory.CreateTempSubdirectory("rondivex-bench-prefs-").FullName;
        store = new SqlitePreferencesStore(Path.Combine(folder, SqlitePreferencesStore.FileName));
        for (int i = 0; i < 200; i++) store.SetString("LevelNo" + i, "playing");
    }

    [GlobalCleanup]
    public void Close()
    {
        Dispose();
        Directory.Delete(folder, recursive: true);
    }

    public void Dispose()
    {
        store?.Dispose();
        GC.SuppressFinalize(this);
    }

    // A changed value each time: SQLite skips the sync when a write leaves the page as it was.
    [Benchmark(Description = "write one integer")]
    public void WriteInt() => store.SetInt(Slots[n % 25], n++);

    [Benchmark(Description = "read one integer")]
    public int ReadInt() => store.GetInt(Slots[n++ % 25], 0);

    [Benchmark(Description = "layout of 26 values, one write each")]
    public void LayoutOneByOne()
    {
        n++;
        foreach (string slot in Slots) store.SetInt(slot, n);
        store.SetString("LevelNo301", "playing" + (n & 1));
    }

    [Benchmark(Description = "layout of 26 values written together")]
    public void LayoutTogether() => store.WriteTogether(LayoutOneByOne);
}
