using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Rondivex.Battery;

/// <summary>
/// The game killed while it plays and writes: a child process runs the game on one data folder (its real store),
/// playing the ball game level after level and flipping switches, and is killed (SIGKILL) at a random moment,
/// a hundred times in a row on the same folder. After each kill the file is read with the sqlite3 tool: every
/// value the store had confirmed must be there (or a later write of it). Then the program itself is ended by
/// SIGTERM, as a desktop's logout ends it, while a scenario writes: every write that had returned must be there.
/// </summary>
public static class Kills
{
    public static void Run(Battery b, Row row)
    {
        row.Unit = "kills";
        if (!SqliteTool.Available)
        {
            row.Fault("sqlite3 is not installed");
            return;
        }
        var random = new Random(b.Seed);
        string data = Path.Combine(b.Folder("kills"), "data");
        int kills = b.Scaled(100);
        long writes = 0, confirmed = 0, lost = 0;
        for (int k = 0; k < kills; k++)
        {
            var (lines, startFailed) = KillOnce(data, b.Seed + k, TimeSpan.FromMilliseconds(300 + random.Next(2500)));
            if (startFailed != null)
            {
                row.Fault($"kill {k}: the game did not start: {startFailed}");
                continue;
            }
            row.Counted();
            var (w, c, l, faults) = Check(Path.Combine(data, "prefs.db"), lines);
            writes += w;
            confirmed += c;
            lost += l;
            foreach (var f in faults) row.Fault($"kill {k} (seed {b.Seed + k}): {f}", f.Split(':')[0]);
            if (faults.Count > 0) File.WriteAllLines(Path.Combine(b.Scratch, $"kill-{k}.said"), lines);
            string integrity = SqliteTool.Sql(Path.Combine(data, "prefs.db"), "PRAGMA integrity_check;\n").Trim();
            if (integrity != "ok") row.Fault($"kill {k}: the file fails its check: {integrity}");
            if (Directory.GetFiles(data, "prefs.db.corrupt-*").Length > 0) row.Fault($"kill {k}: the file was moved aside as broken");
        }
        row.Note($"{writes:N0} writes, {confirmed:N0} of them confirmed before their kill, {lost} confirmed values lost");
        if (lost > 0) row.Fault($"{lost} confirmed values lost in {kills} kills");
        Terminations(b, row, random);
    }

    /// <summary>Starts the child, waits for it to play, kills it after <paramref name="after"/>, and gives back what it said.</summary>
    static (List<string> lines, string? startFailed) KillOnce(string data, int seed, TimeSpan after)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Kills).Assembly.Location, "child", "play-and-write", data, seed.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        var ready = new ManualResetEventSlim();
        var reading = Task.Run(() =>
        {
            for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
            {
                lock (lines) lines.Add(line);
                if (line == "ready") ready.Set();
            }
        });
        var errors = p.StandardError.ReadToEndAsync();
        if (!ready.Wait(TimeSpan.FromMinutes(2)))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return (lines, p.HasExited ? $"exit {p.ExitCode}: {errors.Result}" : "no 'ready' in 2 minutes");
        }
        if (p.WaitForExit(after)) return (lines, $"it ended by itself (exit {p.ExitCode}): {errors.Result}");
        p.Kill();
        p.WaitForExit();
        reading.Wait();
        return (lines, null);
    }

    /// <summary>Compares the file with what the child said it wrote and what its store confirmed.</summary>
    static (long writes, long confirmed, long lost, List<string> faults) Check(string db, List<string> lines)
    {
        var faults = new List<string>();
        int lastConfirm = lines.FindLastIndex(l => l == "c");
        var lastConfirmed = new Dictionary<string, string>(StringComparer.Ordinal);
        var later = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        long writes = 0, confirmed = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var w = lines[i].Split('\t');
            if (w.Length != 3 || w[0] != "w") continue;
            writes++;
            if (i < lastConfirm)
            {
                lastConfirmed[w[1]] = w[2];
                confirmed++;
            }
            else
            {
                if (!later.TryGetValue(w[1], out var set)) later[w[1]] = set = new HashSet<string>(StringComparer.Ordinal);
                set.Add(w[2]);
            }
        }
        var file = Read(db);
        long lost = 0;
        foreach (var (key, value) in lastConfirmed)
        {
            string? inFile = file.GetValueOrDefault(key);
            if (inFile == value || inFile != null && later.TryGetValue(key, out var set) && set.Contains(inFile)) continue;
            lost++;
            faults.Add($"{key}: confirmed {value}, the file holds {inFile ?? "nothing"}");
        }
        return (writes, confirmed, lost, faults);
    }

    /// <summary>Every value in the file as the child would say it (integers as they are, texts by their digest).</summary>
    static Dictionary<string, string> Read(string db)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string json = SqliteTool.Sql(db, ".mode json\nSELECT key, typeof(value) AS kind, value FROM prefs;\n").Trim();
        if (json.Length == 0) return values;
        using var doc = JsonDocument.Parse(json);
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            string key = row.GetProperty("key").GetString()!;
            var value = row.GetProperty("value");
            values[key] = row.GetProperty("kind").GetString() == "integer"
                ? value.GetInt64().ToString(CultureInfo.InvariantCulture)
                : WitnessedStore.Digest(value.GetString() ?? "");
        }
        return values;
    }

    /// <summary>
    /// The program ended by SIGTERM (a logout, a shutdown, a terminal closed with SIGHUP after it) in the middle of a
    /// scenario that writes a value each frame and prints it once the write returned: every printed value must be in
    /// the file, as the program had time to close its store.
    /// </summary>
    static void Terminations(Battery b, Row row, Random random)
    {
        var script = new System.Text.StringBuilder("load TumblarScene\n");
        for (int i = 0; i < 20_000; i++) script.Append($"set int term{i} {i}\nprint pref int term{i}\nframes 1\n");
        int lost = 0, total = 0;
        foreach (var signal in new[] { "TERM", "HUP", "INT" })
            for (int t = 0; t < b.Scaled(5); t++)
            {
                string data = Path.Combine(b.Folder("term"), "data");
                string file = Path.Combine(b.Folder("term-script"), "writes.scenario");
                File.WriteAllText(file, script.ToString());
                var env = b.GameEnvironment(b.Folder("home"));
                var printed = new List<int>();
                int pid = 0;
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { Battery.ProgramDll, "--script", file, "--data-dir", data }) psi.ArgumentList.Add(a);
                foreach (var (k, v) in env) psi.Environment[k] = v;
                using var p = Process.Start(psi)!;
                pid = p.Id;
                var errors = p.StandardError.ReadToEndAsync();
                var first = new ManualResetEventSlim();
                var reading = Task.Run(() =>
                {
                    for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
                        if (line.StartsWith("pref int term", StringComparison.Ordinal) && line.Split(" = ") is [_, var n])
                        {
                            lock (printed) printed.Add(int.Parse(n, CultureInfo.InvariantCulture));
                            first.Set();
                        }
                });
                if (!first.Wait(TimeSpan.FromMinutes(2)))
                {
                    row.Fault($"SIG{signal}: the scenario never wrote: {errors.Result}");
                    p.Kill();
                    continue;
                }
                Thread.Sleep(200 + random.Next(1500));
                ChildProcess.Shell($"kill -{signal} {pid}");
                if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
                {
                    row.Fault($"SIG{signal}: the program did not end within 30 s of the signal", "no end " + signal);
                    p.Kill();
                    p.WaitForExit();
                }
                reading.Wait();
                total++;
                var inFile = Read(Path.Combine(data, "prefs.db"));
                int missing;
                lock (printed) missing = printed.Count(i => inFile.GetValueOrDefault($"term{i}") != i.ToString(CultureInfo.InvariantCulture));
                lost += missing;
                if (missing > 0) row.Fault($"SIG{signal}: {missing} of {printed.Count} writes that had returned are not in the file (exit {p.ExitCode})", "lost " + signal);
            }
        row.Note($"{total} ends by SIGTERM, SIGHUP or SIGINT; {lost} returned writes lost");
    }
}
