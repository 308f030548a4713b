namespace Rondivex.Desktop.Tests;

/// <summary>
/// A text laid out again as its box changes frame by frame (a count that bounces at every swallow) is laid out as a
/// fresh fit lays it out, and once each of its layouts has been seen it makes no garbage: the lines are ranges of the
/// text, measured in place, and a line that comes back takes the string it had.
/// </summary>
public class TextLayoutCacheTests
{
    // text, box height, size, a control's label
    public static TheoryData<string, float, float, bool> Texts => new()
    {
        { "28 / 44", 50f, 22f, false },
        { "Drag the hole, eat everything, never the forbidden colour.", 120f, 40f, false },
        { "one\r\ntwo  three\n\nfour", 400f, 30f, false },
        { "  spaces first and last  ", 80f, 30f, false },
        { "WWWWWWWWWWWWWWWWWWWW", 60f, 30f, false },
        { "MORE GAMES", 60f, 40f, true },
        { "A VERY LONG BUTTON LABEL", 80f, 40f, true },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_box_that_grows_and_shrinks_gets_a_fresh_fit_every_frame_and_no_garbage_once_seen(string text, float height, float size, bool control)
    {
        using var fonts = new MeasuringFonts();
        var cache = new TextLayoutCache();
        var owner = new object();
        // A bounce: from a quarter wider back to the box's width, across the widths at which the lines change.
        var widths = Enumerable.Range(0, 40).Select(i => 60f + i * 9.7f).SelectMany(w => new[] { w * 1.25f, w * 1.1f, w * 1.02f, w }).ToArray();

        foreach (float w in widths)
        {
            var (lines, lineWidths, fitted) = cache.Get(owner, text, w, height, fonts.Regular, size, control);
            var fresh = TextFit.Fit(text, w, height, size, control, (s, px) => fonts.Measure(s, px, false));
            Assert.Equal(fresh.Lines, lines);
            Assert.Equal(fresh.Widths, lineWidths);
            Assert.Equal(fresh.Size, fitted);
        }

        var oneBounce = widths[..4];
        foreach (float w in oneBounce) cache.Get(owner, text, w, height, fonts.Regular, size, control);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int bounce = 0; bounce < 10; bounce++)
            foreach (float w in oneBounce) cache.Get(owner, text, w, height, fonts.Regular, size, control);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
