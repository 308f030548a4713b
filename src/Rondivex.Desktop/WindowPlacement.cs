using System.Globalization;
using System.Text.Json;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>A rectangle of the desktop in screen pixels (a monitor, or the window's inside).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window was and how big, and whether it covered the screen, kept in a small file in the data
/// folder so the next start opens the window the same way. A saved place that no monitor present shows any
/// more (a monitor unplugged) is moved onto the nearest one, and a size larger than that monitor is shrunk to fit.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>How much of the window's top edge must be on a monitor for the player to reach the title bar.</summary>
    const int Grip = 48;

    /// <summary>The placement moved and sized to fit the monitors present; null when there are none.</summary>
    public WindowPlacement? FitTo(IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return null;
        // The monitor holding the window's top-left grip, else the one whose centre is nearest to it.
        var home = monitors.FirstOrDefault(m => m.Contains(X + Math.Min(Grip, Width / 2), Y + Math.Min(Grip, Height / 2)) && m.Width > 0);
        if (home.Width == 0)
            home = monitors.MinBy(m => Sq(m.X + m.Width / 2 - X) + Sq(m.Y + m.Height / 2 - Y));
        int w = Math.Clamp(Width, minWidth, Math.Max(minWidth, home.Width));
        int h = Math.Clamp(Height, minHeight, Math.Max(minHeight, home.Height));
        int x = Math.Clamp(X, home.X, Math.Max(home.X, home.X + home.Width - w));
        int y = Math.Clamp(Y, home.Y, Math.Max(home.Y, home.Y + home.Height - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    static long Sq(long v) => v * v;

    /// <summary>The placement saved at <paramref name="path"/>; null (with one log line when the file is unreadable) when there is none.</summary>
    public static WindowPlacement? Load(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            var p = new WindowPlacement(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), r.GetProperty("fullscreen").GetBoolean());
            if (p.Width <= 0 || p.Height <= 0) throw new FormatException("width and height must be above 0");
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"window: the saved window place in {path} cannot be read ({e.Message}); the window opens at its default place");
            return null;
        }
    }

    /// <summary>Writes the placement to <paramref name="path"/> (readable by the user only), replacing the old one in one step.</summary>
    public void Save(string path)
    {
        try
        {
            string text = string.Create(CultureInfo.InvariantCulture,
                $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n");
            string temp = path + ".new";
            File.WriteAllText(temp, text);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window: the window place cannot be saved to {path} ({e.Message})");
        }
    }
}
