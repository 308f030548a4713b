namespace Rondivex.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is 10 units wide.
    static float Measure(string s) => s.Length * 10f;

    [Theory]
    [InlineData("STAGE 12", 200, new[] { "STAGE 12" })]
    [InlineData("Check Your Internet Connection.", 120, new[] { "Check Your", "Internet", "Connection." })]
    [InlineData("one\ntwo three", 500, new[] { "one", "two three" })]
    [InlineData("Unbreakable", 30, new[] { "Unbreakable" })]
    [InlineData("", 100, new[] { "" })]
    public void Lines_break_at_newlines_and_between_words_that_overflow(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, Measure));
    }
}

/// <summary>Texts keep a margin from the edges of what holds them: a button's words shrink first, other texts wrap first.</summary>
public class TextFitTests
{
    // Every character is half the size wide.
    static float Measure(string s, float size) => s.Length * size * 0.5f;

    [Theory]
    // text, box width, box height, size, control label, expected size, expected lines
    [InlineData("MORE GAMES", 300, 130, 50, true, 43.4f, 1)]      // 250 wide in 217 of room: shrunk to fit
    [InlineData("OK", 340, 130, 50, true, 50f, 1)]                // fits as it is
    [InlineData("A VERY LONG BUTTON LABEL", 300, 130, 50, true, 36f, 2)] // would need too much shrinking: the least size, wrapped
    [InlineData("Thank you! We will keep making it better.", 860, 70, 38, false, 38f, 1)]
    [InlineData("Drag the hole, eat everything, never the forbidden colour.", 400, 200, 40, false, 40f, 4)]
    [InlineData("Drag the hole, eat everything, never the forbidden colour.", 400, 120, 40, false, 35.3f, 3)] // four lines too tall: shrunk to three
    [InlineData("Drag the hole, eat everything, never the forbidden colour.", 300, 60, 40, false, 28.8f, 4)]  // still too tall at the least size
    public void A_text_is_fitted_to_its_box_with_a_margin(string text, float width, float height, float size, bool control, float expectedSize, int expectedLines)
    {
        var fit = TextFit.Fit(text, width, height, size, control, Measure);
        Assert.Equal(expectedSize, fit.Size, 1);
        Assert.Equal(expectedLines, fit.Lines.Count);
        float margin = TextFit.SideMargin(width, height, control);
        if (fit.Size > size * TextFit.LeastShare)
            Assert.All(fit.Widths, w => Assert.True(w <= width - 2 * margin + 1e-3f, $"a line {w} wide in {width - 2 * margin}"));
    }

    [Fact]
    public void A_text_without_a_box_is_left_as_it_is()
    {
        var fit = TextFit.Fit("STAGE 12", 0, 0, 96, false, Measure);
        Assert.Equal(96f, fit.Size);
        Assert.Equal(new[] { "STAGE 12" }, fit.Lines);
    }
}
