/*
 * Loads a regular and a bold font into native memory when constructed, and measures text widths
 * from that data with no window open. Dispose frees what both fonts point to, so it must come
 * after the last measurement.
 */
using Raylib_cs;

namespace Rondivex.Desktop.Tests;

/// <summary>The interface font's glyphs, without a texture: enough to measure text as the window does.</summary>
internal sealed unsafe class MeasuringFonts : IDisposable
{
    readonly Font regular = Load("DejaVuSans.ttf"), bold = Load("DejaVuSans-Bold.ttf");

    static Font Load(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", file));
        // Covers 32 to 126 and 160 to 255, skipping the control codes between, plus the listed
        // symbols.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat("€–—‘’“”•…★☆✓✔×←→↑↓♥♪".Select(c => (int)c)).ToArray();
        var font = new Font { BaseSize = 96, GlyphCount = codepoints.Length, GlyphPadding = 4 };
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, bytes.Length, 96, cps, codepoints.Length, FontType.Default);
        Rectangle* recs = null;
        // The atlas is packed only to obtain the glyph rectangles; its pixels are dropped at once.
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, 96, 4, 0);
        Raylib.UnloadImage(atlas);
        font.Recs = recs;
        return font;
    }

    public Font Regular => regular;

    /// <summary>
    /// Glyphs are loaded at 96, so a size of 48 halves their widths before spacing is added.
    /// </summary>
    public float Measure(string s, float size, bool isBold) => Raylib.MeasureTextEx(isBold ? bold : regular, s, size, FontLibrary.Spacing(size)).X;

    public void Dispose()
    {
        foreach (var f in new[] { regular, bold })
        {
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
        }
    }
}
