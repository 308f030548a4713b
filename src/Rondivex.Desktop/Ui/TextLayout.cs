namespace Rondivex.Desktop;

/// <summary>Breaks a text into lines that fit a width: at '\n', and between words when a line would overflow.</summary>
internal static class TextLayout
{
    /// <summary>The lines of <paramref name="text"/>; a single word wider than <paramref name="maxWidth"/> stays on its own line.</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var attempt = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(attempt) > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            lines.Add(line);
        }
        return lines;
    }
}
