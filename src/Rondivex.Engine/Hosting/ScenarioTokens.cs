using System.Text;

namespace Rondivex.Engine;

/// <summary>Splits a scenario line into words; double quotes keep spaces inside one word, '#' starts a comment outside quotes.</summary>
public static class ScenarioTokens
{
    public static List<string> Split(string line) => Split(line, out _);

    /// <summary>The words, and which of them were written in quotes (a quoted word is always text, never a keyword).</summary>
    public static List<string> Split(string line, out List<bool> quotedWords)
    {
        var words = new List<string>();
        quotedWords = new List<bool>();
        bool wasQuoted = false;
        var word = new StringBuilder();
        bool quoted = false, any = false;
        foreach (char ch in line)
        {
            if (quoted)
            {
                if (ch == '"') quoted = false;
                else word.Append(ch);
                continue;
            }
            if (ch == '#') break;
            if (ch == '"') { quoted = true; any = true; wasQuoted = true; continue; }
            if (char.IsWhiteSpace(ch))
            {
                if (any)
                {
                    words.Add(word.ToString());
                    quotedWords.Add(wasQuoted);
                }
                word.Clear();
                any = false;
                wasQuoted = false;
                continue;
            }
            word.Append(ch);
            any = true;
        }
        if (quoted) throw new ScenarioException("unclosed quote");
        if (any)
        {
            words.Add(word.ToString());
            quotedWords.Add(wasQuoted);
        }
        return words;
    }
}
