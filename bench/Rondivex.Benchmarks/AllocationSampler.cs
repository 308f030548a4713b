using System.Diagnostics.Tracing;

namespace Rondivex.Benchmarks;

/// <summary>
/// Names what a stretch of frames allocates: the runtime reports a sample of about every 100 KB allocated,
/// with the type of the object that crossed the mark, so a long enough run shows the main sources by type
/// (a compiler-made closure or iterator carries the name of the method it belongs to).
/// </summary>
public sealed class AllocationSampler : EventListener
{
    const int GcKeyword = 0x1;
    readonly Dictionary<string, int> samples = new();
    bool listening;

    /// <summary>True when RONDIVEX_BENCH_ALLOCATIONS is set: benchmarks then print the sampled types.</summary>
    public static bool Wanted => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("RONDIVEX_BENCH_ALLOCATIONS"));

    public void Start() => listening = true;

    public void Stop() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName != "GCAllocationTick_V4" && e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = at >= 0 && e.Payload?[at] is string s ? s : "?";
        lock (samples) samples[type] = samples.GetValueOrDefault(type) + 1;
    }

    public void Print(TextWriter output)
    {
        lock (samples)
            foreach (var (type, count) in samples.OrderByDescending(p => p.Value).Take(25))
                output.WriteLine($"  {count,6} x ~100 KB  {type}");
    }
}
