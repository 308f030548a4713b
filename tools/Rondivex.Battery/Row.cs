using System.Globalization;

namespace Rondivex.Battery;

/// <summary>
/// One row of the battery: what was tried (the probe), how often (the count, in its unit), from which seed, and
/// every fault it found, each a line that says what happened and how to see it again.
/// </summary>
public sealed class Row
{
    public Row(string name, string probe, int seed)
    {
        Name = name;
        Probe = probe;
        Seed = seed;
    }

    public string Name { get; }
    public string Probe { get; }
    public int Seed { get; }
    public long Count { get; private set; }
    public string Unit { get; set; } = "runs";

    /// <summary>What went wrong, one line each; the row is at 0 when this is empty.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>Things worth a look that are not faults (a figure, a skipped part and why).</summary>
    public List<string> Notes { get; } = new();

    public void Counted(long n = 1) => Count += n;

    readonly Dictionary<string, int> repeats = new(StringComparer.Ordinal);

    /// <summary>
    /// A fault; one of the same <paramref name="kind"/> (its text when none is given) is kept once, with where it was
    /// first seen, and only counted after that.
    /// </summary>
    public void Fault(string text, string? kind = null)
    {
        lock (Faults)
        {
            kind ??= text;
            repeats[kind] = repeats.GetValueOrDefault(kind) + 1;
            if (repeats[kind] > 1) return;
            Faults.Add(text);
        }
        Console.Error.WriteLine($"  FAULT [{Name}] {text}");
    }

    /// <summary>How often the fault kept as <paramref name="text"/> came.</summary>
    public int Repeats(string text)
    {
        lock (Faults) return repeats.FirstOrDefault(r => text.StartsWith(r.Key, StringComparison.Ordinal)).Value;
    }

    public void Note(string text)
    {
        lock (Notes) Notes.Add(text);
        Console.Error.WriteLine($"  note [{Name}] {text}");
    }

    /// <summary>Faults of one kind are counted once per distinct text (a broken screen shown a thousand times is one fault).</summary>
    public int DistinctFaults => Faults.Count;

    public string CountText => Count.ToString("N0", CultureInfo.InvariantCulture) + " " + Unit;
}
