using System.Diagnostics;

namespace Rondivex.Benchmarks;

/// <summary>A benchmark group: a name and a body that measures and prints its own figures.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(BenchmarkReport report);
}

/// <summary>Collects figures and prints them as one line each.</summary>
public sealed class BenchmarkReport
{
    public void Figure(string what, double value, string unit) =>
        Console.WriteLine($"{what,-60} {value,12:F3} {unit}");

    /// <summary>Prints the mean, median, 99th percentile and worst of <paramref name="samples"/> (milliseconds).</summary>
    public void Distribution(string what, List<double> samples)
    {
        if (samples.Count == 0) return;
        var s = FrameStats.Of(samples);
        Figure(what + " mean", s.Mean, "ms");
        Figure(what + " median", s.Median, "ms");
        Figure(what + " p99", s.P99, "ms");
        Figure(what + " worst", s.Worst, "ms");
    }

    /// <summary>Times <paramref name="body"/> once, in milliseconds.</summary>
    public static double Time(Action body)
    {
        var sw = Stopwatch.StartNew();
        body();
        return sw.Elapsed.TotalMilliseconds;
    }
}

/// <summary>Mean, median, 99th percentile and worst of a set of timings.</summary>
public readonly record struct FrameStats(double Mean, double Median, double P99, double Worst, int Count)
{
    public static FrameStats Of(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return default;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return new FrameStats(sorted.Average(), sorted[sorted.Length / 2],
            sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], sorted[^1], sorted.Length);
    }
}

public static class BenchmarkRunner
{
    /// <summary>Every benchmark group in this program; each issue adds its own.</summary>
    static readonly List<IBenchmark> All = typeof(BenchmarkRunner).Assembly.GetTypes()
        .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract)
        .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
        .OrderBy(b => b.Name)
        .ToList();

    public static int Run(string[] args)
    {
        var chosen = args.Length == 0 ? All : All.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("no benchmark named " + string.Join(", ", args) + "; known: " + string.Join(", ", All.Select(b => b.Name)));
            return 2;
        }
        var report = new BenchmarkReport();
        foreach (var b in chosen)
        {
            Console.WriteLine("== " + b.Name);
            b.Run(report);
        }
        return 0;
    }
}
