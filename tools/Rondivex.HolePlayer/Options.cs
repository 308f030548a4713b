using System.Globalization;

namespace Rondivex.HolePlayer;

sealed class Options
{
    public List<int> Levels = Enumerable.Range(1, 100).ToList();
    public int Tries = 2;
    public int Jobs = 1;
    public string? Content;
    public string Out = Path.Combine("docs", "hole-playtest.md");
    public bool Raw;

    /// <summary>A person's pace instead of the player's own: the hole's speed (units a second) and a rest after each swallow (seconds).</summary>
    public float Speed, Pause;
    /// <summary>Steer with the arrow keys instead of the pointer.</summary>
    public bool KeysOnly;

    /// <summary>Replay every try on a fresh run and say whether it ended the same.</summary>
    public bool CheckReplays;

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--levels": o.Levels = List(Next()); if (o.Levels.Count == 0) return null; break;
                case "--tries": if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out o.Tries) || o.Tries < 1) return null; break;
                case "--jobs": if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out o.Jobs)) return null; break;
                case "--content": o.Content = Next(); break;
                case "--out": o.Out = Next() ?? o.Out; break;
                case "--raw": o.Raw = true; break;
                case "--speed": if (!float.TryParse(Next(), CultureInfo.InvariantCulture, out o.Speed) || o.Speed <= 0) return null; break;
                case "--pause": if (!float.TryParse(Next(), CultureInfo.InvariantCulture, out o.Pause) || o.Pause < 0) return null; break;
                case "--keys": o.KeysOnly = true; break;
                case "--replays": o.CheckReplays = true; break;
                default: return null;
            }
        }
        return o;
    }

    /// <summary>"3-7,12" → 3, 4, 5, 6, 7, 12; levels outside 1..100 are refused.</summary>
    static List<int> List(string? text)
    {
        var list = new List<int>();
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            if (!int.TryParse(ends[0], CultureInfo.InvariantCulture, out int a)) return new();
            int b = a;
            if (ends.Length > 1 && !int.TryParse(ends[1], CultureInfo.InvariantCulture, out b)) return new();
            if (a < 1 || b > 100 || a > b) return new();
            for (int p = a; p <= b; p++) list.Add(p);
        }
        return list;
    }
}
