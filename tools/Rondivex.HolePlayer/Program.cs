using System.Diagnostics;
using System.Globalization;
using Rondivex.HolePlayer;

// Plays the hole game's levels headless through the pointer and writes a table of tries, clears, times and
// forbidden objects swallowed.
// usage: dotnet run -c Release --project tools/Rondivex.HolePlayer -- [--levels 1-100] [--tries 2] [--jobs 8]
//        [--content src/Rondivex.Game/Content] [--out docs/hole-playtest.md]
//        [--speed S --pause P]: at a person's pace (the hole at S units a second, a rest of P seconds after each swallow)
//        [--keys]: steer with the arrow keys only; [--replays]: replay every try and say whether it ended the same
var opts = Options.Parse(args);
if (opts == null)
{
    Console.Error.WriteLine("usage: Rondivex.HolePlayer [--levels A-B[,C...]] [--tries N] [--jobs N] [--content DIR] [--out FILE] [--raw] [--speed S] [--pause P] [--keys] [--replays]");
    return 2;
}

var results = new List<LevelResult>();
if (opts.Raw || opts.Jobs <= 1)
{
    foreach (int level in opts.Levels)
    {
        var r = LevelRun.Play(level, opts.Tries, opts.Content, opts.Speed, opts.Pause, opts.KeysOnly, opts.CheckReplays);
        if (opts.Raw) Console.WriteLine(Table.Raw(r));
        else Console.Error.WriteLine(Table.Raw(r));
        results.Add(r);
    }
    if (!opts.Raw) Table.Write(opts.Out, results, opts);
    return results.All(r => r.Clears == r.Tries) ? 0 : 1;
}

// Class-level game state allows one game per process, so the levels are shared out among child processes.
var groups = opts.Levels.Select((p, i) => (p, i)).GroupBy(t => t.i % opts.Jobs, t => t.p).ToList();
var self = Environment.ProcessPath!;
var dll = typeof(LevelResult).Assembly.Location;
var tasks = groups.Select(g => Task.Run(() =>
{
    var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    if (!self.EndsWith(Path.GetFileNameWithoutExtension(dll), StringComparison.Ordinal)) psi.ArgumentList.Add(dll);
    foreach (var a in new[] { "--raw", "--levels", string.Join(",", g), "--tries", opts.Tries.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
    if (opts.KeysOnly) psi.ArgumentList.Add("--keys");
    if (opts.CheckReplays) psi.ArgumentList.Add("--replays");
    if (opts.Content != null) { psi.ArgumentList.Add("--content"); psi.ArgumentList.Add(opts.Content); }
    if (opts.Speed > 0) foreach (var a in new[] { "--speed", opts.Speed.ToString(CultureInfo.InvariantCulture), "--pause", opts.Pause.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
    using var proc = Process.Start(psi)!;
    string? line;
    while ((line = proc.StandardOutput.ReadLine()) != null)
    {
        var r = Table.ParseRaw(line);
        if (r == null) continue;
        lock (results) results.Add(r);
        Console.Error.WriteLine(line);
    }
    proc.WaitForExit();
})).ToArray();
Task.WaitAll(tasks);
var sorted = results.OrderBy(r => r.Level).ToList();
Table.Write(opts.Out, sorted, opts);
return sorted.Count == opts.Levels.Count && sorted.All(r => r.Clears == r.Tries) ? 0 : 1;
