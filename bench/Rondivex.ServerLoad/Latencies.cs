/*
 * Collects request times from many tasks at once and answers quantiles from them, with a lock
 * guarding both adding and sorting.
 */
using System.Globalization;

namespace Rondivex.ServerLoad;

/// <summary>Request times of one run, with the figures quoted from them.</summary>
public sealed class Latencies
{
    readonly List<double> ms = new();
    readonly object gate = new();

    public void Add(double milliseconds)
    {
        lock (gate) ms.Add(milliseconds);
    }

    public int Count => ms.Count;

    public double Quantile(double q)
    {
        lock (gate)
        {
            if (ms.Count == 0) return double.NaN;
            // Nearest rank on a sorted copy: with 5 times, q = 0.5 gives ceil(2.5) - 1 = 2, the
            // third smallest.
            var sorted = ms.Order().ToList();
            return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
        }
    }

    public double Median => Quantile(0.5);
    public double P99 => Quantile(0.99);
    public double Worst => Quantile(1);

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"{Count} requests: median {Median:0.00} ms, p99 {P99:0.00} ms, worst {Worst:0.00} ms");
}
