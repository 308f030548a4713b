using Raylib_cs;

namespace Rondivex.Desktop;

/// <summary>
/// The broken lines of each text on screen and their widths, kept while the text, its box width and its size
/// stay the same, so a steady interface lays out (and allocates) nothing frame after frame.
/// </summary>
internal sealed class TextLayoutCache
{
    const int MaxEntries = 512;

    sealed class Entry
    {
        public string Text = "";
        public float MaxWidth, Size;
        public uint FontTexture;
        public List<string> Lines = new();
        public readonly List<float> Widths = new();
    }

    readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Lines of <paramref name="text"/> drawn for <paramref name="owner"/> and the width of each, laid out anew only when something changed.</summary>
    public (List<string> lines, List<float> widths) Get(object owner, string text, float maxWidth, Font font, float size, float spacing)
    {
        if (entries.TryGetValue(owner, out var e) && string.Equals(e.Text, text, StringComparison.Ordinal) && e.MaxWidth == maxWidth && e.Size == size
            && e.FontTexture == font.Texture.Id)
            return (e.Lines, e.Widths);
        // Texts that come and go (destroyed objects) are forgotten all at once now and then.
        if (e == null && entries.Count >= MaxEntries) entries.Clear();
        e ??= new Entry();
        entries[owner] = e;
        e.Text = text;
        e.MaxWidth = maxWidth;
        e.Size = size;
        e.FontTexture = font.Texture.Id;
        Layout(e, font, spacing);
        return (e.Lines, e.Widths);
    }

    // Apart from Get, so that the measuring closure is only made when a text is laid out, not on every call.
    static void Layout(Entry e, Font font, float spacing)
    {
        float size = e.Size;
        e.Lines = TextLayout.Wrap(e.Text, e.MaxWidth, s => Raylib.MeasureTextEx(font, s, size, spacing).X);
        e.Widths.Clear();
        foreach (var line in e.Lines) e.Widths.Add(Raylib.MeasureTextEx(font, line, size, spacing).X);
    }
}
