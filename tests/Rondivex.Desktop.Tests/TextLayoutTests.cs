/*
 * Checks TextLayout.Wrap with a fixed measure of 10 units a character, so the expected breaks can
 * be counted: at width 120, "Check Your" (100) fits but "Check Your Internet" (190) does not.
 */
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
