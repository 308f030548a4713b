using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// The interface font (DejaVu Sans, shipped beside the program) rasterised at a few sizes, regular and
/// bold; each text takes the smallest size at least as large as it is drawn, so it stays crisp. When the
/// font file cannot be found the built-in pixel font is used, with one warning line.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    static readonly int[] Sizes = { 24, 48, 96 };
    readonly Dictionary<(int, bool), Font> loaded = new();
    readonly string? regularPath, boldPath;
    readonly int[] codepoints;

    public FontLibrary()
    {
        regularPath = Locate("DejaVuSans.ttf");
        boldPath = Locate("DejaVuSans-Bold.ttf") ?? regularPath;
        if (regularPath == null) Log.Warning("fonts: DejaVuSans.ttf was not found beside the program; texts use the built-in pixel font");
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange("€–—‘’“”•…★☆✓✔×←→↑↓♥♪".Select(ch => (int)ch));
        codepoints = cps.ToArray();
    }

    public bool HasTrueType => regularPath != null;

    static string? Locate(string file)
    {
        foreach (var dir in new[] { Path.Combine(AppContext.BaseDirectory, "Fonts"), "/usr/share/fonts/truetype/dejavu" })
        {
            var p = Path.Combine(dir, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> pixels with.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        if (regularPath == null) return Raylib.GetFontDefault();
        int size = Sizes.FirstOrDefault(s => s >= pixelSize * 0.95f, Sizes[^1]);
        if (loaded.TryGetValue((size, bold), out var f)) return f;
        f = Raylib.LoadFontEx(bold ? boldPath! : regularPath, size, codepoints, codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Log.Warning($"fonts: {(bold ? boldPath : regularPath)} could not be read; the built-in pixel font is used");
            f = Raylib.GetFontDefault();
        }
        else
        {
            var tex = f.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            f.Texture = tex;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        loaded[(size, bold)] = f;
        return f;
    }

    /// <summary>Font spacing between letters for a text of that size.</summary>
    public static float Spacing(float pixelSize) => pixelSize * 0.02f;

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in loaded.Values)
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
