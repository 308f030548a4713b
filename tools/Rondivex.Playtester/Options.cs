using System.Globalization;

namespace Rondivex.Playtester;

sealed class Options
{
    /// <summary>
    /// Range takes a start and a count, so this is 0 to 154.
    /// </summary>
    public List<int> Pieces = Enumerable.Range(0, 155).ToList();
    public int Tries = 6;
    public int Runs = 4;
    public int Jobs = 1;
    public string? Content;
    public string Out = Path.Combine("docs", "playtest.md");
    public bool Raw;

    /// <summary>Steer with the arrow keys instead of the pointer (whole levels only).</summary>
    public bool KeysOnly;

    /// <summary>Play whole levels of this number instead of single pieces (with <see cref="Tries"/> seeds).</summary>
    public int Level;

    /// <summary>With <see cref="Level"/>: play this scene (a fixed level "Level_N") instead of the ball game's own.</summary>
    public string Scene = "TumblarScene";

    /// <summary>With <see cref="Level"/>: write each attempt's recording into this folder, to replay or submit later.</summary>
    public string? SaveDir;

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--pieces": o.Pieces = PieceList(Next()); if (o.Pieces.Count == 0) return null; break;
                case "--tries": if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out o.Tries)) return null; break;
                case "--runs": if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out o.Runs)) return null; break;
                case "--jobs": if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out o.Jobs)) return null; break;
                case "--content": o.Content = Next(); break;
                case "--out": o.Out = Next() ?? o.Out; break;
                case "--raw": o.Raw = true; break;
                case "--scene": o.Scene = Next() ?? o.Scene; break;
                case "--keys": o.KeysOnly = true; break;
                case "--save": o.SaveDir = Next(); if (o.SaveDir == null) return null; break;
                case "--level": if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out o.Level) || o.Level < 1) return null; break;
                default: return null;
            }
        }
        return o;
    }

    /// <summary>"3-7,12" → 3, 4, 5, 6, 7, 12.</summary>
    static List<int> PieceList(string? text)
    {
        // Order and repeats are kept: "3-5,4" gives 3, 4, 5, 4. One unreadable part empties the
        // whole list, which Parse then refuses.
        var list = new List<int>();
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            if (!int.TryParse(ends[0], CultureInfo.InvariantCulture, out int a)) return new();
            int b = a;
            if (ends.Length > 1 && !int.TryParse(ends[1], CultureInfo.InvariantCulture, out b)) return new();
            // A reversed range adds nothing: "7-3,12" gives just 12, and "7-3" alone ends up
            // refused as empty.
            for (int p = a; p <= b; p++) list.Add(p);
        }
        return list;
    }
}
