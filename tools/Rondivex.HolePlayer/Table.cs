/*
 * Turns level results into two forms: a tab-separated line that a child process prints and its
 * parent reads back, and the final Markdown report. Raw and ParseRaw must agree on field order and
 * number format, since one undoes the other across the process boundary.
 */
using System.Globalization;
using System.Text;

namespace Rondivex.HolePlayer;

static class Table
{
    /// <summary>
    /// A culture with a decimal comma would clash with the commas that separate the clear times.
    /// </summary>
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Two clears might give "level 7 12 5 2 2 0 31.50,28.31", with tabs for the spaces. Without
    /// clears the last field is empty but its tab remains, so the line still splits into 8.
    /// </summary>
    public static string Raw(LevelResult r) =>
        string.Join('\t', "level", r.Level, r.Permitted, r.Forbidden, r.Tries, r.Clears, r.ForbiddenSwallowed,
            string.Join(',', r.ClearSeconds.Select(s => s.ToString("0.00", C))));

    /// <summary>
    /// Returns null for lines without the "level" mark or with too few fields, which lets the
    /// caller skip other console output. A marked line with a malformed number throws.
    /// </summary>
    public static LevelResult? ParseRaw(string line)
    {
        var f = line.Split('\t');
        if (f.Length < 8 || f[0] != "level") return null;
        int I(int i) => int.Parse(f[i], C);
        var times = f[7].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => float.Parse(s, C)).ToList();
        // The swallowed count is field 6, ahead of the times in the line but after them in the
        // record.
        return new LevelResult(I(1), I(2), I(3), I(4), I(5), times, I(6));
    }

    public static void Write(string path, List<LevelResult> rows, Options o)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Playtest of the hole game's levels");
        sb.AppendLine();
        sb.AppendLine("An automated player drags the hole through each level headless, with the game's own pointer input");
        sb.AppendLine("(press, move, release; it lifts the finger and puts it down again near the middle when the finger would");
        sb.AppendLine("leave the screen). It heads for the permitted object it can reach soonest on a grid of hole positions");
        sb.AppendLine("that keeps every forbidden object's centre more than 1.05 from the hole's.");
        // The 150 s is plain text here and has to be kept in step with LevelRun.TimeLimit.
        sb.AppendLine("A try ends at completion, at the first forbidden object swallowed, or after 150 s. Tries differ in how");
        sb.AppendLine("fast the hole is dragged (5, 4, then 6 units a second), the random colours and how the player wanders when");
        sb.AppendLine("nothing is reachable. Time to clear runs from the first touch to the completion (fastest–slowest try).");
        sb.AppendLine();
        sb.AppendLine("Regenerate with:");
        sb.AppendLine();
        sb.AppendLine("```");
        sb.AppendLine($"dotnet run -c Release --project tools/Rondivex.HolePlayer -- --tries {o.Tries} --jobs 8 --content src/Rondivex.Game/Content");
        sb.AppendLine("```");
        sb.AppendLine();
        int all = rows.Count, cleared = rows.Count(r => r.Clears == r.Tries);
        sb.AppendLine($"Levels cleared on every try: {cleared} of {all}. Forbidden objects swallowed: {rows.Sum(r => r.ForbiddenSwallowed)}.");
        sb.AppendLine();
        sb.AppendLine("| Level | Permitted | Forbidden | Tries | Clears | Time to clear (s) | Forbidden swallowed |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            // Blank without clears, one figure for a single clear, otherwise the range: 31.50 and
            // 28.31 give 28.3–31.5.
            string time = r.ClearSeconds.Count == 0 ? "" : r.ClearSeconds.Count == 1 ? r.ClearSeconds[0].ToString("0.0", C)
                : $"{r.ClearSeconds.Min().ToString("0.0", C)}–{r.ClearSeconds.Max().ToString("0.0", C)}";
            sb.AppendLine($"| {r.Level} | {r.Permitted} | {r.Forbidden} | {r.Tries} | {r.Clears} | {time} | {r.ForbiddenSwallowed} |");
        }
        // Replaces an existing report; the target folder must already exist, or this throws.
        File.WriteAllText(path, sb.ToString());
    }
}
