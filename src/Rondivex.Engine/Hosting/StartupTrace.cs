using System.Diagnostics;

namespace Rondivex.Engine;

/// <summary>
/// Marks on the way from the process start to the first frame, written to the error stream with the
/// milliseconds since the process started when RONDIVEX_STARTUP_TRACE is set (see docs/performance.md);
/// otherwise each mark costs one flag test. RONDIVEX_STARTUP_TRACE=first writes only the line
/// <see cref="FirstFrame"/>, untimed, for the start-up benchmark to time from outside.
/// </summary>
public static class StartupTrace
{
    public const string FirstFrame = "first frame presented";

    [AppWide] static readonly string? Mode = Environment.GetEnvironmentVariable("RONDIVEX_STARTUP_TRACE") is { Length: > 0 } v && v != "0" ? v : null;
    [AppWide] static DateTime started;

    public static void Mark(string what)
    {
        if (Mode == null) return;
        if (Mode == "first")
        {
            if (what != FirstFrame) return;
            Console.Error.WriteLine(FirstFrame);
            Console.Error.Flush();
            return;
        }
        if (started == default)
        {
            using var self = Process.GetCurrentProcess();
            started = self.StartTime;
        }
        Console.Error.WriteLine($"startup: {(DateTime.Now - started).TotalMilliseconds,6:0.0} ms  [{Environment.CurrentManagedThreadId}] {what}");
    }
}
