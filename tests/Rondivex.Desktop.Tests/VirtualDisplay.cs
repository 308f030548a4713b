namespace Rondivex.Desktop.Tests;

/// <summary>
/// Where no display exists but xvfb-run is installed (CI, a headless server), window tests run their child
/// process on a virtual display of its own, so the plain test command covers them too.
/// </summary>
internal static class VirtualDisplay
{
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>Null when a window test can run here, otherwise why not.</summary>
    public static string? Unavailable()
    {
        var reason = Display.Unavailable();
        if (reason == null || XvfbRun != null) return null;
        return reason + "; xvfb-run is not installed either";
    }

    /// <summary>True when the child must be started through xvfb-run.</summary>
    public static bool Needed => Display.Unavailable() != null && XvfbRun != null;

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
