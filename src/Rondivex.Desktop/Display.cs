namespace Rondivex.Desktop;

/// <summary>Whether a window can be opened here. Raylib ends the process when it cannot reach a display, so ask first.</summary>
public static class Display
{
    /// <summary>Null when a display is available, otherwise the reason there is none.</summary>
    public static string? Unavailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : "no display: DISPLAY is not set (run under a desktop session or `xvfb-run -a`)";
    }

    public static bool IsAvailable => Unavailable() == null;
}
