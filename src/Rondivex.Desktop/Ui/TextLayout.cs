namespace Rondivex.Desktop;

/// <summary>Breaks a text into lines that fit a width: at '\n', and between words when a line would overflow.</summary>
internal static class TextLayout
{
    /// <summary>The width of a piece of text at a size. A piece is a span of the text, so nothing is made to be measured.</summary>
    public interface IMeasure
    {
        float Width(ReadOnlySpan<char> text, float size);
    }

    /// <summary>The lines of <paramref name="text"/>; a single word wider than <paramref name="maxWidth"/> stays on its own line.</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<Range>();
        var m = new StringMeasure((s, _) => measure(s));
        Wrap(text, maxWidth, 0f, ref m, lines);
        return lines.ConvertAll(r => text[r]);
    }

    /// <summary>
    /// Adds the lines of <paramref name="text"/>, each a range of it, to <paramref name="lines"/>: one per paragraph
    /// (a "\r\n" counts as one break), and a paragraph wider than <paramref name="maxWidth"/> (when that is above 0)
    /// broken between words, each line taking as many words as fit at <paramref name="size"/>. A word that does not fit
    /// alone stays on a line of its own; spaces that would begin a line are left out.
    /// </summary>
    public static void Wrap<T>(string text, float maxWidth, float size, ref T measure, List<Range> lines) where T : struct, IMeasure
    {
        int start = 0;
        while (true)
        {
            int end = Paragraph(text, start, out int next);
            if (maxWidth <= 0 || measure.Width(text.AsSpan(start, end - start), size) <= maxWidth) lines.Add(start..end);
            else WrapWords(text, start, end, maxWidth, size, ref measure, lines);
            if (next < 0) return;
            start = next;
        }
    }

    /// <summary>The end of the paragraph that begins at <paramref name="start"/>, and where the next one begins (−1 when none).</summary>
    public static int Paragraph(string text, int start, out int next)
    {
        int brk = text.IndexOf('\n', start);
        if (brk < 0)
        {
            next = -1;
            return text.Length;
        }
        next = brk + 1;
        return brk > start && text[brk - 1] == '\r' ? brk - 1 : brk;
    }

    static void WrapWords<T>(string text, int start, int end, float maxWidth, float size, ref T measure, List<Range> lines) where T : struct, IMeasure
    {
        // The line so far is text[lineStart..lineEnd]; words are what lies between single spaces, so a line of several
        // words is the very stretch of the paragraph they came from.
        int lineStart = start, lineEnd = start;
        int word = start;
        while (true)
        {
            int space = text.IndexOf(' ', word, end - word);
            int wordEnd = space < 0 ? end : space;
            if (lineEnd > lineStart && measure.Width(text.AsSpan(lineStart, wordEnd - lineStart), size) > maxWidth)
            {
                lines.Add(lineStart..lineEnd);
                lineStart = word;
            }
            else if (lineEnd == lineStart) lineStart = word;
            lineEnd = wordEnd;
            if (space < 0) break;
            word = space + 1;
        }
        lines.Add(lineStart..lineEnd);
    }

    /// <summary>A measure of whole strings (tests, tools): each piece is made into a string to be measured.</summary>
    public readonly struct StringMeasure(Func<string, float, float> measure) : IMeasure
    {
        public float Width(ReadOnlySpan<char> text, float size) => measure(text.ToString(), size);
    }
}
