using BenchmarkDotNet.Running;

namespace Rondivex.Benchmarks;

/// <summary>
/// "micro [BenchmarkDotNet options]" runs the micro-benchmarks (saved values, tweens, component dispatch,
/// track build) under BenchmarkDotNet; otherwise the named frame-time groups run (all of them without
/// arguments) and print their figures.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Rondivex.Engine.StartupTrace.ReadFrom(Rondivex.Game.AppIdentity.StartupTraceVariable);
        if (ColdStartBenchmark.TryRunChild(args, out int code)) return code;
        if (WindowChild.TryRun(args, out code)) return code;
        if (HeadlessFreshBenchmark.TryRunChild(args, out code)) return code;
        if (args.Length == 0 || args[0] != "micro") return BenchmarkRunner.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
        return 0;
    }
}
