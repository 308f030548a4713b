using System.Diagnostics;
using System.Globalization;
using Rondivex.Playtester;

// Plays every track piece headless with the real pointer path and writes a table of tries, passes and deaths.
// usage: dotnet run -c Release --project tools/Rondivex.Playtester -- [--pieces 0-154] [--tries 6] [--jobs 8]
//        [--content src/Rondivex.Game/Content] [--out docs/playtest.md]
//        or, to play whole levels with their own layouts: --level N [--tries SEEDS] [--keys] [--scene Level_N] [--save DIR]
var opts = Options.Parse(args);
if (opts == null)
{
    Console.Error.WriteLine("usage: Rondivex.Playtester [--pieces A-B[,C...]] [--tries N] [--runs N] [--jobs N] [--content DIR] [--out FILE] [--raw] | --level N [--tries SEEDS] [--keys] [--scene NAME] [--save DIR]");
    return 2;
}

if (opts.Level > 0)
{
    LevelTrial.Run(opts.Level, opts.Tries, opts.Content, opts.KeysOnly, opts.Scene, opts.SaveDir);
    return 0;
}

if (opts.Raw || opts.Jobs <= 1)
{
    var rows = new List<PieceResult>();
    foreach (int piece in opts.Pieces)
    {
        var r = PieceTrial.Run(piece, opts.Tries, opts.Content, opts.Runs);
        if (opts.Raw) Console.WriteLine(Table.Raw(r));
        else Console.Error.WriteLine(Table.Raw(r));
        rows.Add(r);
    }
    if (!opts.Raw) Table.Write(opts.Out, rows, opts);
    return 0;
}

// Class-level game state allows one game per process, so the pieces are shared out among child processes.
var groups = opts.Pieces.Select((p, i) => (p, i)).GroupBy(t => t.i % opts.Jobs, t => t.p).ToList();
var self = Environment.ProcessPath!;
var dll = typeof(PieceResult).Assembly.Location;
var results = new List<PieceResult>();
var tasks = groups.Select(g => Task.Run(() =>
{
    var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    if (!self.EndsWith(Path.GetFileNameWithoutExtension(dll), StringComparison.Ordinal)) psi.ArgumentList.Add(dll);
    foreach (var a in new[] { "--raw", "--pieces", string.Join(",", g), "--tries", opts.Tries.ToString(CultureInfo.InvariantCulture),
                 "--runs", opts.Runs.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
    if (opts.Content != null) { psi.ArgumentList.Add("--content"); psi.ArgumentList.Add(opts.Content); }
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
Table.Write(opts.Out, results.OrderBy(r => r.Piece).ToList(), opts);
return 0;
