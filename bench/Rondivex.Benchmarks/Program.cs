namespace Rondivex.Benchmarks;

/// <summary>Runs the named benchmark groups (all of them without arguments) and prints their figures.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        ColdStartBenchmark.TryRunChild(args, out int code) ? code : BenchmarkRunner.Run(args);
}
