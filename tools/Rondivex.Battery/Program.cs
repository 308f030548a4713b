/*
 * Runs a table of test probes against the game and reports what they found. The arguments pick the
 * rows, the seed and the scale; one Battery built from them is handed to each chosen probe in
 * turn, together with a fresh Row that the probe fills with counts, faults and notes. The rows are
 * then written out as a Markdown table with details beneath, and the exit code tells whether any
 * fault turned up. Started with "child" as its first argument, the program hands over to
 * Children.Run instead and does none of this.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rondivex.Battery;

// The attack battery (docs/testing.md, "The attack battery"): every row a probe of the whole game, driven by one seed.
// usage: dotnet run --project tools/Rondivex.Battery -- [--seed N] [--scale F] [--out FILE] [ROW ...]
//        --list prints the rows; ROW names one (or several) to run, all when none is named.
var rows = new (string name, string probe, Action<Battery, Row> run)[]
{
    ("kills", "the game killed (SIGKILL) at a random moment while it plays and writes, 100 times on one data folder; then ended by SIGTERM, SIGHUP, SIGINT while it writes", Kills.Run),
    ("broken-stores", "the saved-values file of a player at level 37 corrupted, cut, zeroed, of another shape, with wrong-typed values, huge values, a refusing trigger, UTF-16, read-only; the game started on it", BrokenStores.Run),
    ("random-input", "random presses, moves, drags, taps, keys, stick, wheel and pauses from the start of every scene", RandomInput.Inputs),
    ("every-control", "every live control of every scene clicked, then every control live after that click", RandomInput.Controls),
    ("ball-soak", "500 levels of the ball game in one headless run, played by the automated player, a real store", Soaks.Ball),
    ("hole-soak", "500 levels of the hole game (five laps) in one headless run, played by the automated player, a real store", Soaks.Hole),
    ("broken-content", "one content file at a time cut, changed, emptied, nested, given impossible numbers and texts; the program started on it, playing the scene that reads it", BrokenContent.Run),
    ("two-copies", "two copies of the program on one data folder at once, both writing and playing", SharedFolder.Run),
    ("full-disk", "the data folder on a full 8 MB disk: at the start, during play, for good, and with room coming back", FullDisk.Run),
    ("notifications", "reminders shown by dunst on a private session bus (named, and found through XDG_RUNTIME_DIR) after the clock jumped 3, 10 and 44 days", OutsidePrograms.Notifications),
    ("crash-reports", "crashes headless and in the window sent to a listener on 127.0.0.1 and read by python3-sentry-sdk; a silent crash service at the start and the end", OutsidePrograms.CrashReports),
    ("store-lock", "sqlite3 holding the saved values' write lock for 6 s while the game plays, pauses, comes back and loads scenes", OutsidePrograms.StoreLock),
    ("web-opener", "every control of the scenes with store links clicked with xdg-open and a browser that logs its arguments; a store setting with shell characters", OutsidePrograms.WebOpener),
    ("games-bad-server", "the game signing in, reporting and opening the leaderboard against a games server that is absent, hangs, answers garbage, 500, nonsense JSON, an endless body, a byte a second, a redirect loop", GamesServer.BadServers),
    ("games-hostile", "hostile recordings and requests submitted to the real games server's program; its players' token file replaced by every hostile kind", GamesServer.HostileSubmissions),
    ("hostile-files", "every file the game reads replaced by a pipe, a /dev/zero link, 4 GB, a gzip bomb, half of it, a folder, random bytes and its own wrong values; the game started on it", HostileFiles.Run),
};

// The game in this process reaches nothing outside: the connectivity probe is refused, ads load at once.
Environment.SetEnvironmentVariable("RONDIVEX_PROBE_URL", $"http://127.0.0.1:{Battery.RefusedPort()}/");
Environment.SetEnvironmentVariable("RONDIVEX_ADS_LOAD_SECONDS", "0.05");
// Null removes the variable from this process, so a value inherited from the shell does not reach
// the code run here.
Environment.SetEnvironmentVariable("RONDIVEX_GAMES_URL", null);
Environment.SetEnvironmentVariable("RONDIVEX_CRASH_DSN", "");
// Tested after the environment is set, so a child runs under the same settings, and before the
// options are parsed, where "child" would be refused as an unknown row.
if (args.Length > 0 && args[0] == "child") return Children.Run(args[1..]);

int seed = 2101;
double scale = 1;
string? outFile = null;
var chosen = new List<string>();
// An option with a value advances i itself: in "--seed 7 kills" the case moves i from 0 to 1 to
// read 7, and the loop then goes on to "kills" at 2.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--scale": scale = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--out": outFile = args[++i]; break;
        case "--list":
            foreach (var r in rows) Console.WriteLine($"{r.name,-18} {r.probe}");
            return 0;
        default:
            // Row names must match exactly, case included. A wrong one ends the program with code
            // 2 before the battery is built, so a typo never costs a partial run.
            if (args[i].StartsWith('-') || !rows.Any(r => r.name == args[i]))
            {
                Console.Error.WriteLine($"unknown row or option '{args[i]}'; --list shows the rows");
                return 2;
            }
            chosen.Add(args[i]);
            break;
    }
}

var results = new List<Row>();
using (var battery = new Battery(seed, scale))
{
    // Rows run in the order of the table above, not as typed, and a name given twice runs once:
    // "store-lock kills kills" runs kills, then store-lock.
    foreach (var (name, probe, run) in rows.Where(r => chosen.Count == 0 || chosen.Contains(r.name)))
    {
        var row = new Row(name, probe, seed);
        Console.Error.WriteLine($"== {name} (seed {seed})");
        var clock = Stopwatch.StartNew();
        // A probe that throws gets a fault on its own row; the rows after it still run, and the
        // exit code becomes 1.
        try { run(battery, row); }
        catch (Exception e) { row.Fault("the probe itself failed: " + e); }
        // Added after failures too, so each row that ran has at least one note and therefore a
        // section below the table.
        row.Note($"took {clock.Elapsed.TotalMinutes:0.0} min");
        results.Add(row);
        Console.Error.WriteLine($"== {name}: {row.CountText}, {row.DistinctFaults} faults");
    }
}

var table = new StringBuilder();
// The first field of /proc/loadavg is the one-minute load average, read here once the rows have
// ended; the file exists on Linux.
table.AppendLine($"Battery of {DateTime.Now:yyyy-MM-dd HH:mm}, seed {seed}, scale {scale.ToString(CultureInfo.InvariantCulture)}, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
table.AppendLine();
table.AppendLine("| Row | Probe | Count | Faults |");
table.AppendLine("|---|---|---|---|");
foreach (var r in results) table.AppendLine($"| {r.Name} | {r.Probe} | {r.CountText} | {r.DistinctFaults} |");
foreach (var r in results.Where(r => r.Faults.Count > 0 || r.Notes.Count > 0))
{
    table.AppendLine();
    table.AppendLine($"{r.Name}:");
    // A Row keeps the first text of each kind of fault and tallies the rest, so one seen 40 times
    // is a single line ending in "(40 times)".
    foreach (var f in r.Faults) table.AppendLine("- FAULT " + f + (r.Repeats(f) > 1 ? $" ({r.Repeats(f)} times)" : ""));
    // Unlike faults, notes are stored each time they are made, so equal ones are merged only here.
    foreach (var n in r.Notes.Distinct()) table.AppendLine("- " + n);
}
Console.WriteLine(table);
if (outFile != null) File.WriteAllText(outFile, table.ToString());
// Only faults decide between 0 and 1; notes do not count.
return results.All(r => r.Faults.Count == 0) ? 0 : 1;
