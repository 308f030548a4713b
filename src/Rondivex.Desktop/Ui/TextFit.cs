namespace Rondivex.Desktop;

/// <summary>
/// Fits a text to its box with a margin, so no word touches the edge of what holds it. A control's label (a
/// button's words) keeps to one line and shrinks, down to <see cref="LeastShare"/> of its size, before it wraps;
/// other texts wrap between words and shrink only when their lines do not fit the box's height.
/// </summary>
internal static class TextFit
{
    /// <summary>The smallest share of its size a text is shrunk to; below that it wraps or overflows rather than becoming unreadable.</summary>
    public const float LeastShare = 0.72f;

    /// <summary>How far a single word that is wider than its box may shrink.</summary>
    public const float UnbreakableShare = 0.5f;

    /// <summary>Line height as a multiple of the font size, as the renderer draws lines.</summary>
    public const float LineHeight = 1.08f;

    /// <summary>What a text is drawn as: its pixel size, its lines and their widths.</summary>
    public sealed record Result(float Size, List<string> Lines, List<float> Widths);

    /// <summary>
    /// The margin kept on each side of a text in a box <paramref name="width"/> × <paramref name="height"/>: a control's
    /// label keeps clear of its rounded ends (about a third of its height), any other text a few hundredths of its width.
    /// </summary>
    public static float SideMargin(float width, float height, bool controlLabel) =>
        controlLabel ? MathF.Min(0.32f * height, 0.2f * width) : MathF.Min(0.03f * width, 12f);

    /// <summary>
    /// Lays <paramref name="text"/> out at <paramref name="size"/> pixels (or smaller) into the box; <paramref name="measure"/>
    /// gives a string's width at a size.
    /// </summary>
    public static Result Fit(string text, float width, float height, float size, bool controlLabel, Func<string, float, float> measure)
    {
        var ranges = new List<Range>();
        var widths = new List<float>();
        var m = new TextLayout.StringMeasure(measure);
        float s = Fit(text, width, height, size, controlLabel, ref m, ranges, widths);
        return new Result(s, ranges.ConvertAll(r => text[r]), widths);
    }

    /// <summary>
    /// <see cref="Fit(string, float, float, float, bool, Func{string, float, float})"/> into lists the caller keeps: the
    /// lines as ranges of <paramref name="text"/> and their widths (both cleared first); returns the size. Laying a text out
    /// again this way (its box grew for a moment, say) makes nothing new.
    /// </summary>
    public static float Fit<T>(string text, float width, float height, float size, bool controlLabel, ref T measure,
        List<Range> lines, List<float> widths) where T : struct, TextLayout.IMeasure
    {
        lines.Clear();
        widths.Clear();
        // No box (a text in the world): as it is, unwrapped.
        if (width <= 0f)
        {
            TextLayout.Wrap(text, 0f, size, ref measure, lines);
            foreach (var line in lines) widths.Add(measure.Width(text.AsSpan()[line], size));
            return size;
        }
        float room = Math.Max(1f, width - 2f * SideMargin(width, height, controlLabel));
        float least = size * LeastShare;
        float s = size;
        if (controlLabel)
        {
            // One line as long as it can be read: the widest paragraph decides the size.
            float longest = 0f;
            for (int start = 0; start >= 0;)
            {
                int end = TextLayout.Paragraph(text, start, out int next);
                longest = MathF.Max(longest, measure.Width(text.AsSpan(start, end - start), size));
                start = next;
            }
            if (longest > room) s = MathF.Max(least, size * room / longest);
        }
        TextLayout.Wrap(text, room, s, ref measure, lines);
        // Lines that do not fit the box's height shrink the text, step by step, down to the least size.
        while (s > least && lines.Count > 1 && lines.Count * s * LineHeight > height)
        {
            s = MathF.Max(least, s * 0.94f);
            lines.Clear();
            TextLayout.Wrap(text, room, s, ref measure, lines);
        }
        float widest = 0f;
        foreach (var line in lines)
        {
            float w = measure.Width(text.AsSpan()[line], s);
            widths.Add(w);
            widest = MathF.Max(widest, w);
        }
        // A word longer than the room (a long name) cannot wrap: it alone shrinks further, to the room.
        if (widest > room)
        {
            float k = MathF.Max(UnbreakableShare * size / s, room / widest);
            s *= k;
            for (int i = 0; i < widths.Count; i++) widths[i] = measure.Width(text.AsSpan()[lines[i]], s);
        }
        return s;
    }
}
