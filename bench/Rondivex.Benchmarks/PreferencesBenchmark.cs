using System.Diagnostics;
using Rondivex.Engine;

namespace Rondivex.Benchmarks;

/// <summary>
/// Latency of the preferences store on a real file in a temp folder: opening it, each write (committed
/// and synced before it returns) and each read (straight from the file, no cache in front).
/// </summary>
public sealed class PreferencesBenchmark : IBenchmark
{
    const int Writes = 2000;
    const int Reads = 20000;

    public string Name => "prefs";

    public void Run(BenchmarkReport report)
    {
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        string folder = Directory.CreateTempSubdirectory("rondivex-bench-prefs-").FullName;
        try
        {
            string file = Path.Combine(folder, SqlitePreferencesStore.FileName);
            Console.WriteLine("file: " + file);
            using (var store = new SqlitePreferencesStore(file))
            {
                // About the size of a long-played game: the fixed keys plus every per-level layout key.
                for (int i = 0; i < 200; i++) store.SetString("LevelNo" + i, "playing");

                var intWrites = new List<double>(Writes);
                var stringWrites = new List<double>(Writes);
                for (int i = 0; i < Writes; i++)
                {
                    intWrites.Add(Milliseconds(() => store.SetInt("RandomeLevelPlateform" + i % 25, i)));
                    // A changed value each time: SQLite skips the sync when a write leaves the page as it was.
                    stringWrites.Add(Milliseconds(() => store.SetString("LevelNo" + i % 200, "playing" + i)));
                }
                report.Distribution($"write int ({Writes})", intWrites);
                report.Distribution($"write string ({Writes})", stringWrites);

                var reads = new List<double>(Reads);
                var absentReads = new List<double>(Reads);
                long sum = 0;
                for (int i = 0; i < Reads; i++)
                {
                    reads.Add(Milliseconds(() => sum += store.GetInt("RandomeLevelPlateform" + i % 25, 0)));
                    absentReads.Add(Milliseconds(() => sum += store.GetInt("absent" + i % 25, 1)));
                }
                report.Distribution($"read int ({Reads})", reads);
                report.Distribution($"read absent key ({Reads})", absentReads);
                if (sum == 42) Console.WriteLine(); // keeps the reads from being optimised away
            }

            var opens = new List<double>();
            for (int i = 0; i < 20; i++) opens.Add(BenchmarkReport.Time(() => new SqlitePreferencesStore(file).Dispose()));
            report.Distribution("open a store of 225 keys, with integrity check (20)", opens);
            if (Log.Snapshot().Any(l => l.Level != LogLevel.Info)) Console.WriteLine("the store logged warnings or errors during the run");
        }
        finally
        {
            Log.EchoToConsole = echo;
            Directory.Delete(folder, recursive: true);
        }
    }

    static double Milliseconds(Action body)
    {
        long start = Stopwatch.GetTimestamp();
        body();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
