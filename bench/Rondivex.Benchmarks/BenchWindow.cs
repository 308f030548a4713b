using System.Globalization;

namespace Rondivex.Benchmarks;

/// <summary>
/// The size every window benchmark opens at: RONDIVEX_BENCH_SIZE=WxH (1080x1920, 1920x1080, ...), 540 × 960
/// when it is not set. A size that does not read as WxH is said once and the default used.
/// </summary>
internal static class BenchWindow
{
    const int DefaultWidth = 540, DefaultHeight = 960;

    static readonly (int w, int h) size = Read(Environment.GetEnvironmentVariable("RONDIVEX_BENCH_SIZE"));

    public static int Width => size.w;
    public static int Height => size.h;
    public static string Label => $"{Width}x{Height}";

    /// <summary>RONDIVEX_SHADOW_LAYERS=0 draws the whole shadow map every frame (to compare pictures with the layered one).</summary>
    public static bool ShadowLayers => Environment.GetEnvironmentVariable("RONDIVEX_SHADOW_LAYERS") != "0";

    /// <summary>RONDIVEX_UI_CACHE=0 draws the interface every frame (to compare pictures with the kept one).</summary>
    public static bool InterfaceCache => Environment.GetEnvironmentVariable("RONDIVEX_UI_CACHE") != "0";

    /// <summary>RONDIVEX_PIXEL_BUDGET=N caps the scene's picture at N pixels instead of the game's quality (0: the window's size).</summary>
    public static int? PixelBudget => int.TryParse(Environment.GetEnvironmentVariable("RONDIVEX_PIXEL_BUDGET"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    internal static (int, int) Read(string? text)
    {
        if (text is not { Length: > 0 }) return (DefaultWidth, DefaultHeight);
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        Console.Error.WriteLine($"RONDIVEX_BENCH_SIZE='{text}' is not WxH (64 to 8192 each); using {DefaultWidth}x{DefaultHeight}");
        return (DefaultWidth, DefaultHeight);
    }
}
