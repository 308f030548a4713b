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

    /// <summary>The largest width or height a window can have on the desktop's display protocol (16-bit sizes).</summary>
    public const int MaxSide = 32767;

    /// <summary>A saved file is a few dozen bytes; anything much larger is not one of ours.</summary>
    const int MaxFileBytes = 4096;

    /// <summary>The placement moved and sized to fit the monitors present; null when there are none.</summary>
    public WindowPlacement? FitTo(IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        var usable = monitors.Where(m => m.Width > 0 && m.Height > 0).ToList();
        if (usable.Count == 0) return null;
        // The monitor holding the window's top-left grip, else the one whose centre is nearest to it.
        long gripX = (long)X + Math.Min(Grip, Width / 2), gripY = (long)Y + Math.Min(Grip, Height / 2);
        var home = usable.FirstOrDefault(m => gripX >= m.X && gripY >= m.Y && gripX < (long)m.X + m.Width && gripY < (long)m.Y + m.Height);
        if (home.Width == 0)
            home = usable.MinBy(m => Sq((long)m.X + m.Width / 2 - X) + Sq((long)m.Y + m.Height / 2 - Y));
        int w = Math.Clamp(Width, minWidth, Math.Max(minWidth, home.Width));
        int h = Math.Clamp(Height, minHeight, Math.Max(minHeight, home.Height));
        int x = (int)Math.Clamp(X, home.X, Math.Max(home.X, (long)home.X + home.Width - w));
        int y = (int)Math.Clamp(Y, home.Y, Math.Max(home.Y, (long)home.Y + home.Height - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    // Distances of far-off places squared: in doubles, so that no sum of them overflows.
    static double Sq(long v) => (double)v * v;

    /// <summary>
    /// The placement saved at <paramref name="path"/>; null when there is none, or (with one log line) when the
    /// file is not a regular file, is too large, cannot be parsed or holds a size no window can have.
    /// </summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes));
            var r = doc.RootElement;
            var p = new WindowPlacement(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), r.GetProperty("fullscreen").GetBoolean());
            if (p.Width is <= 0 or > MaxSide || p.Height is <= 0 or > MaxSide)
                throw new FormatException($"a size of {p.Width} x {p.Height}; width and height must be from 1 to {MaxSide}");
            return p;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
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
            PrivateFiles.WriteAllBytes(temp, System.Text.Encoding.UTF8.GetBytes(text));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window: the window place cannot be saved to {path} ({e.Message})");
        }
    }
}
