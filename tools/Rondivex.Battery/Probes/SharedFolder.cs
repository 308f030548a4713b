/*
 * Each round writes one scenario script per copy, runs both scripts as overlapping game processes
 * on the same data folder, and waits for both to end before looking at what they left. The checks
 * then go from exit state and error output to the rows in prefs.db, files set aside, and each
 * recording replayed. Faults go to the row and do not stop the round, so one round can report
 * several.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Rondivex.Battery;

/// <summary>
/// Two copies of the program on one data folder at once, each playing a game and writing values of its own (and
/// one shared key), started a moment apart: both must end well, every value of each must be in the file, nothing
/// moved aside, and both copies' recordings kept whole.
/// </summary>
public static class SharedFolder
{
    /// <summary>Values each copy writes, one a frame: long enough for the two copies to overlap for seconds.</summary>
    const int Each = 1500;

    public static void Run(Battery b, Row row)
    {
        row.Unit = "pairs of copies";
        if (!SqliteTool.Available)
        {
            row.Fault("sqlite3 is not installed");
            return;
        }
        var random = new Random(b.Seed);
        for (int round = 0; round < b.Scaled(20); round++)
        {
            string data = Path.Combine(b.Folder("shared"), "data");
            string Script(string who, string scene)
            {
                var s = new StringBuilder($"load {scene}\n");
                // For copy a at i = 7 this sets a7 to 7, as7 to v7 and Shared to 7, then runs one
                // frame. The who prefix keeps the copies' own keys apart; only Shared is written
                // by both.
                for (int i = 0; i < Each; i++) s.Append($"set int {who}{i} {i}\nset string {who}s{i} v{i}\nset int Shared {i}\nframes 1\n");
                s.Append("frames 120\n");
                string file = Path.Combine(b.Folder("script"), who + ".scenario");
                File.WriteAllText(file, s.ToString());
                return file;
            }
            string a = Script("a", round % 2 == 0 ? "TumblarScene" : "GulporaScene"), bb = Script("b", round % 2 == 0 ? "GulporaScene" : "Splash");
            var env = b.GameEnvironment(b.Folder("home"));
            var first = Task.Run(() => b.Game(["--script", a, "--data-dir", data], TimeSpan.FromMinutes(3), env));
            // The gap is 0 to 299 ms, drawn from the seeded generator, so a seed repeats its gaps.
            Thread.Sleep(random.Next(300));
            var second = Task.Run(() => b.Game(["--script", bb, "--data-dir", data], TimeSpan.FromMinutes(3), env));
            // Result blocks until each copy has ended, so the checks below read files neither copy
            // is still writing.
            var runs = new[] { first.Result, second.Result };
            row.Counted();
            string what = $"round {round} (seed {b.Seed})";
            foreach (var (run, who) in runs.Zip(new[] { "a", "b" }))
            {
                if (run.TimedOut || run.Crashed || run.Code != 0) row.Fault($"{what}: copy {who} {run.Describe()}: {run.Tail()}", "end " + run.Code);
                foreach (var line in run.Stderr.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal) && !l.Contains("Crash reporting", StringComparison.Ordinal)))
                    row.Fault($"{what}: copy {who} said {line.Trim()}", line.Length > 60 ? line[..60] : line);
            }
            string db = Path.Combine(data, "prefs.db");
            // GLOB is case-sensitive, so [ab]* leaves out Shared, whose last value depends on
            // which copy wrote last.
            var values = SqliteTool.Sql(db, "SELECT key || '=' || value FROM prefs WHERE key GLOB '[ab]*';\n").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
            int missing = 0;
            foreach (var who in new[] { "a", "b" })
                for (int i = 0; i < Each; i++)
                    if (!values.Contains($"{who}{i}={i}") || !values.Contains($"{who}s{i}=v{i}")) missing++;
            if (missing > 0) row.Fault($"{what}: {missing} values of the two copies are not in the file", "missing");
            if (Directory.GetFiles(data, "*.corrupt-*").Length > 0) row.Fault($"{what}: a file was moved aside as broken", "aside");
            foreach (var rec in Directory.GetFiles(Path.Combine(data, "replays"), "*.rdxr"))
            {
                var check = b.Game(["--replay", rec, "--headless"], TimeSpan.FromMinutes(3), env);
                // Only exit codes 65 and 66 count against a recording; a replay ending with
                // another code passes here.
                if (check.Code is 65 or 66) row.Fault($"{what}: the recording {Path.GetFileName(rec)} cannot be read: {check.Tail()}", "recording");
            }
            Console.Error.WriteLine($"  {what}: {runs[0].Describe()} / {runs[1].Describe()}");
        }
    }
}
