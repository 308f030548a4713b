using System.Text;

namespace Rondivex.Services;

/// <summary>
/// Where this login's session bus is, as the desktop's own tools find it: DBUS_SESSION_BUS_ADDRESS when it is set,
/// otherwise the socket "bus" in XDG_RUNTIME_DIR, which many desktops start without setting the variable.
/// </summary>
public static class SessionBus
{
    /// <summary>The bus address, or null when there is none; <paramref name="environment"/> reads a variable (the process's by default).</summary>
    public static string? Address(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var set = environment("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrWhiteSpace(set)) return set.Trim();
        var runtimeDir = environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDir) || !Path.IsPathRooted(runtimeDir)) return null;
        var socket = Path.Combine(runtimeDir, "bus");
        // A socket is neither a folder nor missing; anything else there fails to connect and is reported then.
        return File.Exists(socket) ? "unix:path=" + Escape(socket) : null;
    }

    /// <summary>A value in a bus address: bytes other than [-0-9A-Za-z_/.\*] are written as %XX.</summary>
    static string Escape(string value)
    {
        var text = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '/' or '.' or '\\' or '*') text.Append(c);
            else text.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
