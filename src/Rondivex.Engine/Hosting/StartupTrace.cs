using System.Diagnostics;

namespace Rondivex.Engine;

/// <summary>
/// Marks on the way from the process start to the first frame, written to the error stream with the
/// milliseconds since the process started once the program has switched them on (<see cref="ReadFrom"/>, from the
/// environment variable the app names; see docs/performance.md); otherwise each mark costs one flag test. The
/// mode "first" writes only the line <see cref="FirstFrame"/>, untimed, for the start-up benchmark to time from outside.
/// </summary>
public static class StartupTrace
{
    public const string FirstFrame = "first frame presented";

    [AppWide] static string? Mode;

    /// <summary>Switches the marks on as the environment variable <paramref name="variable"/> asks ("first", any other value, or unset and "0" for off).</summary>
    public static void ReadFrom(string variable) =>
        Mode = Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v && v != "0" ? v : null;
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
