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
        public float MaxWidth, MaxHeight, Size, FittedSize;
        public bool ControlLabel;
        public uint FontTexture;
        public List<string> Lines = new();
        public List<float> Widths = new();
    }

    readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Lines of <paramref name="text"/> drawn for <paramref name="owner"/> in a box of <paramref name="maxWidth"/> ×
    /// <paramref name="maxHeight"/>, the width of each and the size they are drawn at (see <see cref="TextFit"/>),
    /// laid out anew only when something changed.
    /// </summary>
    public (List<string> lines, List<float> widths, float size) Get(object owner, string text, float maxWidth, float maxHeight, Font font, float size,
        bool controlLabel)
    {
        if (entries.TryGetValue(owner, out var e) && string.Equals(e.Text, text, StringComparison.Ordinal) && e.MaxWidth == maxWidth
            && e.MaxHeight == maxHeight && e.Size == size && e.ControlLabel == controlLabel && e.FontTexture == font.Texture.Id)
            return (e.Lines, e.Widths, e.FittedSize);
        // Texts that come and go (destroyed objects) are forgotten all at once now and then.
        if (e == null && entries.Count >= MaxEntries) entries.Clear();
        e ??= new Entry();
        entries[owner] = e;
        e.Text = text;
        e.MaxWidth = maxWidth;
        e.MaxHeight = maxHeight;
        e.Size = size;
        e.ControlLabel = controlLabel;
        e.FontTexture = font.Texture.Id;
        Layout(e, font);
        return (e.Lines, e.Widths, e.FittedSize);
    }

    // Apart from Get, so that the measuring closure is only made when a text is laid out, not on every call.
    static void Layout(Entry e, Font font)
    {
        var fit = TextFit.Fit(e.Text, e.MaxWidth, e.MaxHeight, e.Size, e.ControlLabel,
            (s, px) => Raylib.MeasureTextEx(font, s, px, FontLibrary.Spacing(px)).X);
        e.Lines = fit.Lines;
        e.Widths = fit.Widths;
        e.FittedSize = fit.Size;
    }
}
