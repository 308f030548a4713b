using System.Runtime.InteropServices;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// How many threads Mesa's software renderer (llvmpipe) draws a frame with. By default it takes one per core
/// and every frame waits for the slowest of them, so on a machine busy with other work any one thread that is
/// held up holds up the frame: with 15 cores and other programs running, 8 threads gave about the same
/// median frame and a far lower 99th percentile than 15 (see docs/performance.md). The value is set in the
/// process environment before the window opens, where the driver reads it; a value the player set wins,
/// and other drivers ignore it.
/// </summary>
internal static partial class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Most = 8;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        string value = Math.Min(Most, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // The driver reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
            if (setenv(Variable, value, 0) != 0) Log.Warning($"desktop: could not set {Variable}; the software renderer uses its own thread count");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
