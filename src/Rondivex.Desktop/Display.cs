using System.Runtime.InteropServices;

namespace Rondivex.Desktop;

/// <summary>
/// Whether a window can be opened here. When the window library cannot reach the display it does not stop:
/// it goes on to set up drawing without one and the process dies in native code with no word of why. So the
/// display is asked first, the way the window library will ask it.
/// </summary>
public static class Display
{
    /// <summary>Null when a display is available, otherwise the reason there is none.</summary>
    public static string? Unavailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (run under a desktop session or `xvfb-run -a`)"
                : "no display: DISPLAY is not set; the window needs X11 (XWayland on a Wayland desktop)";
        }
        return CannotConnect(display);
    }

    public static bool IsAvailable => Unavailable() == null;

    // The connection the check made, kept for the life of the process. A bare X server (a virtual display with
    // no window manager) starts itself afresh when its last client leaves, and drops the clients that were
    // connecting at that moment: closing the check's connection just before the window library opens its own
    // would invite exactly that. An idle connection costs the server nothing.
    static nint held;

    /// <summary>Connects to the X display (once per process): null when that worked, otherwise why not.</summary>
    static unsafe string? CannotConnect(string display)
    {
        if (held != 0) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return $"no display: the X11 client library (libX11.so.6) is not installed, so {display} cannot be reached";
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        nint connection = open(null);
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            return $"no display: {display} cannot be opened (is the X server running, and may this user use it?)";
        }
        held = connection;
        return null;
    }
}
