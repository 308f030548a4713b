/*
 * Turns playtest results into text, both as tab-separated lines that pass between processes and as
 * the final Markdown report. A child process prints one Raw line per piece, the parent turns each
 * back into a result with ParseRaw, and Write runs once after the results are gathered. Raw and
 * ParseRaw must agree on field order and separators, so change them together.
 */
using System.Globalization;
using System.Text;

namespace Rondivex.Playtester;

/// <summary>The playtest table in docs, and the one-line form child processes report in.</summary>
static class Table
{
    /// <summary>
    /// A piece without deaths ends in an empty sixth field. Death texts must contain neither a tab
    /// nor "; ", since ParseRaw splits on both.
    /// </summary>
    public static string Raw(PieceResult r) =>
        string.Join('\t', "piece", r.Piece.ToString(CultureInfo.InvariantCulture), r.Level.ToString(CultureInfo.InvariantCulture),
            r.Tries.ToString(CultureInfo.InvariantCulture), r.Passes.ToString(CultureInfo.InvariantCulture), string.Join("; ", r.Deaths));

    public static PieceResult? ParseRaw(string line)
    {
        var f = line.Split('\t');
        // Other output yields null, which the parent skips; a "piece" line with a malformed number
        // throws instead.
        if (f.Length < 6 || f[0] != "piece") return null;
        var r = new PieceResult
        {
            Piece = int.Parse(f[1], CultureInfo.InvariantCulture), Level = int.Parse(f[2], CultureInfo.InvariantCulture),
            Tries = int.Parse(f[3], CultureInfo.InvariantCulture), Passes = int.Parse(f[4], CultureInfo.InvariantCulture),
        };
        // Splitting an empty string gives one empty entry, so without this test a piece with no
        // deaths would gain a blank one.
        if (f[5].Length > 0) r.Deaths.AddRange(f[5].Split("; "));
        return r;
    }

    /// <summary>
    /// Both ends are inclusive: piece 35 counts as gentle, 36 as moderate. A piece outside all
    /// ranges appears only in the per-piece table.
    /// </summary>
    static readonly (int from, int to, string name)[] Bands =
        { (0, 0, "laser"), (1, 35, "gentle"), (36, 70, "moderate"), (71, 91, "harder"), (92, 112, "hard"), (113, 154, "hardest") };

    /// <summary>Why a person gets through a piece that the automated player does not.</summary>
    static readonly Dictionary<int, string> Notes = new()
    {
    };

    public static void Write(string path, List<PieceResult> rows, Options o)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Playtest of the track pieces");
        sb.AppendLine();
        sb.AppendLine("An automated player drives the ball through each piece headless, with pointer drags through the");
        sb.AppendLine("game's own input (no shields). It watches the deadly objects ahead and steers the safest course that");
        sb.AppendLine("keeps up with the camera. Each level it plays holds nothing but copies of one piece; every copy the ball");
        sb.AppendLine("enters is a try, leaving it at the far end a pass. Deaths give the ball's place in the piece (x across,");
        sb.AppendLine("z along, from the piece's centre) and the deadly object nearest to it. The player knows the invisible wall");
        sb.AppendLine("that travels with the pace object at the bottom of the view and plans no course behind it: waiting for a");
        sb.AppendLine("gap is only possible within the view, as for a person.");
        sb.AppendLine();
        sb.AppendLine("Regenerate with:");
        sb.AppendLine();
        sb.AppendLine("```");
        // Tries and runs come from this run's options; the job count and content path are fixed
        // text.
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"dotnet run -c Release --project tools/Rondivex.Playtester -- --tries {o.Tries} --runs {o.Runs} --jobs 12 --content src/Rondivex.Game/Content"));
        sb.AppendLine("```");
        sb.AppendLine();
        sb.AppendLine("Whole levels: `-- --level N [--tries SEEDS] [--scene Level_N]` plays level N (or the fixed level scene) to the");
        sb.AppendLine("finish and prints the time of each run; the fixed levels are checked this way (docs/launcher.md).");
        sb.AppendLine();
        sb.AppendLine("| Band | Pieces | Tries | Passes | Pieces never passed |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var (from, to, name) in Bands)
        {
            var band = rows.Where(r => r.Piece >= from && r.Piece <= to).ToList();
            // A partial run lists only the bands it touched: pieces 40-50 give just the moderate
            // row.
            if (band.Count == 0) continue;
            // Zero passes is the sole test, so a piece with no tries is listed too.
            var never = band.Where(r => r.Passes == 0).Select(r => r.Piece.ToString(CultureInfo.InvariantCulture));
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {from}–{to} | {band.Sum(r => r.Tries)} | {band.Sum(r => r.Passes)} | {string.Join(", ", never)} |"));
        }
        foreach (var r in rows.Where(r => r.Passes == 0 && Notes.ContainsKey(r.Piece)))
            sb.AppendLine().AppendLine($"Piece {r.Piece}: {Notes[r.Piece]}");
        sb.AppendLine();
        sb.AppendLine("| Piece | Level | Tries | Passes | Deaths |");
        sb.AppendLine("|---|---|---|---|---|");
        // Rows keep the caller's order; nothing is sorted here.
        foreach (var r in rows)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Piece} | {r.Level} | {r.Tries} | {r.Passes} | {string.Join("; ", r.Deaths)} |"));
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, sb.ToString());
    }
}
