using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// The interface font (DejaVu Sans, shipped beside the program) rasterised at a few sizes, regular and
/// bold; each text takes the smallest size at least as large as it is drawn, so it stays crisp. When the
/// font file cannot be found the built-in pixel font is used, with one warning line. Rasterising the
/// glyphs is the slow part, so every size is made on a worker thread, all of them at once, from
/// <see cref="Start"/>: the host calls it once the first frame is on screen (the first frame shows no text,
/// and rasterising beside the window system's start made the window open about 30 ms later), and a text
/// drawn before that starts them itself. A size is put on the graphics card when a text first needs it.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    static readonly int[] Sizes = { 24, 48, 96 };
    const int Padding = 4; // raylib's own padding round each glyph of a TrueType atlas

    /// <summary>Glyphs and their atlas made off the main thread, not yet a texture.</summary>
    sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        public int Count;
    }

    readonly Dictionary<(int, bool), Font> loaded = new();
    readonly Dictionary<(int, bool), Task<Rasterised?>> pending = new();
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

    bool started;

    /// <summary>Starts rasterising every size on worker threads; later calls do nothing.</summary>
    public void Start()
    {
        if (started || regularPath == null) return;
        started = true;
        // Each file is read once (about 730 KB) for all the sizes made from it.
        var files = new Dictionary<string, Lazy<byte[]?>>();
        foreach (string path in new[] { regularPath, boldPath! })
            files.TryAdd(path, new Lazy<byte[]?>(() => Read(path), LazyThreadSafetyMode.ExecutionAndPublication));
        foreach (int size in Sizes)
            foreach (bool bold in new[] { false, true })
            {
                var file = files[bold ? boldPath! : regularPath];
                pending[(size, bold)] = Task.Run(() => file.Value is { } bytes ? Rasterise(bytes, size) : null);
            }
        StartupTrace.Mark("fonts started");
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

    /// <summary>A font file of the family used is under a megabyte; one of 32 is not a font we ship.</summary>
    const long MaxFontBytes = 32L << 20;

    /// <summary>The font file's bytes; null when it cannot be read (the size then falls back, with a warning, when drawn).</summary>
    static byte[]? Read(string path)
    {
        try
        {
            return BoundedFile.ReadAllBytes(path, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The glyphs of the font at <paramref name="size"/> pixels and their atlas with its smaller copies; null when the font cannot be read.</summary>
    Rasterised? Rasterise(byte[] file, int size)
    {
        var r = new Rasterised { Count = codepoints.Length };
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            r.Glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (r.Glyphs == null) return null;
        Rectangle* recs = null;
        r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, r.Count, size, Padding, 0);
        r.Recs = recs;
        // The same pixel layout as the pictures' textures: a software renderer builds a drawing routine for
        // each kind of texture it samples, and one kind fewer is one routine less to build before the first frame.
        var atlas = r.Atlas;
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
        // Smaller copies for drawing texts below the atlas size, made here rather than on the graphics card.
        Raylib.ImageMipmaps(&atlas);
        r.Atlas = atlas;
        return r;
    }

    /// <summary>The atlas size that text of <paramref name="pixelSize"/> pixels is drawn from.</summary>
    public static int SizeFor(float pixelSize)
    {
        foreach (int s in Sizes)
            if (s >= pixelSize * 0.95f) return s;
        return Sizes[^1];
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> pixels with.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        if (regularPath == null) return Raylib.GetFontDefault();
        int size = SizeFor(pixelSize);
        if (loaded.TryGetValue((size, bold), out var f)) return f;
        Start();
        var r = pending.Remove((size, bold), out var task) ? task.Result : null;
        if (r == null || r.Atlas.Data == null)
        {
            Log.Warning($"fonts: {(bold ? boldPath : regularPath)} could not be read; the built-in pixel font is used");
            f = Raylib.GetFontDefault();
        }
        else
        {
            f = new Font
            {
                BaseSize = size,
                GlyphCount = r.Count,
                GlyphPadding = Padding,
                Glyphs = r.Glyphs,
                Recs = r.Recs,
                Texture = Raylib.LoadTextureFromImage(r.Atlas),
            };
            Raylib.UnloadImage(r.Atlas);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(f.Texture, TextureWrap.Clamp);
        }
        loaded[(size, bold)] = f;
        return f;
    }

    /// <summary>Font spacing between letters for a text of that size.</summary>
    public static float Spacing(float pixelSize) => pixelSize * 0.02f;

    public void Dispose()
    {
        // Sizes never drawn still hold their glyphs and atlas.
        foreach (var task in pending.Values)
        {
            var r = task.Result;
            if (r == null) continue;
            Raylib.UnloadFontData(r.Glyphs, r.Count);
            Raylib.MemFree(r.Recs);
            Raylib.UnloadImage(r.Atlas);
        }
        pending.Clear();
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in loaded.Values)
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
