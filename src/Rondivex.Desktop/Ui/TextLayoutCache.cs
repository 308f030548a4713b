using System.Text;
using Raylib_cs;

namespace Rondivex.Desktop;

/// <summary>
/// The broken lines of each text on screen and their widths, kept while the text, its box and its size stay the
/// same, so a steady interface lays out nothing frame after frame; laid out again (a count that changes, a box
/// that grows and shrinks back), a text whose lines come out as before keeps their strings, so that makes no
/// garbage either.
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
        public readonly List<string> Lines = new();
        public readonly List<float> Widths = new();
        // Lines of this text laid out before and not drawn now (its box grew for a moment): taken again when they return.
        public readonly List<string> Former = new();
    }

    readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Range> ranges = new();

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
        if (!string.Equals(e.Text, text, StringComparison.Ordinal)) e.Former.Clear();
        e.Text = text;
        e.MaxWidth = maxWidth;
        e.MaxHeight = maxHeight;
        e.Size = size;
        e.ControlLabel = controlLabel;
        e.FontTexture = font.Texture.Id;
        Layout(e, font);
        return (e.Lines, e.Widths, e.FittedSize);
    }

    void Layout(Entry e, Font font)
    {
        var measure = new FontMeasure(font);
        e.FittedSize = TextFit.Fit(e.Text, e.MaxWidth, e.MaxHeight, e.Size, e.ControlLabel, ref measure, ranges, e.Widths);
        var lines = e.Lines;
        string text = e.Text;
        for (int i = 0; i < ranges.Count; i++)
        {
            var line = text.AsSpan()[ranges[i]];
            if (i < lines.Count && line.SequenceEqual(lines[i])) continue;
            string s = Reuse(e, line) ?? line.ToString();
            if (i < lines.Count)
            {
                Keep(e, lines[i]);
                lines[i] = s;
            }
            else lines.Add(s);
        }
        for (int i = ranges.Count; i < lines.Count; i++) Keep(e, lines[i]);
        lines.RemoveRange(ranges.Count, lines.Count - ranges.Count);
        ranges.Clear();
        // A text that is laid out many ways (a box that keeps changing) keeps a handful, not all.
        if (e.Former.Count > FormerLines) e.Former.RemoveRange(0, e.Former.Count - FormerLines);
    }

    const int FormerLines = 16;

    static void Keep(Entry e, string line)
    {
        if (!ReferenceEquals(line, e.Text) && !e.Former.Contains(line)) e.Former.Add(line);
    }

    /// <summary>A string at hand that holds <paramref name="line"/>: the whole text, or a line of it laid out before.</summary>
    static string? Reuse(Entry e, ReadOnlySpan<char> line)
    {
        if (line.SequenceEqual(e.Text)) return e.Text;
        foreach (var former in e.Former)
            if (line.SequenceEqual(former)) return former;
        return null;
    }

    /// <summary>Widths as the window draws them, measured from the text's own characters (copied to the stack as UTF-8).</summary>
    readonly unsafe struct FontMeasure(Font font) : TextLayout.IMeasure
    {
        const int OnTheStack = 1024;

        public float Width(ReadOnlySpan<char> text, float size)
        {
            int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            Span<byte> bytes = most <= OnTheStack ? stackalloc byte[OnTheStack] : new byte[most];
            int n = Encoding.UTF8.GetBytes(text, bytes);
            bytes[n] = 0;
            fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, size, FontLibrary.Spacing(size)).X;
        }
    }
}
