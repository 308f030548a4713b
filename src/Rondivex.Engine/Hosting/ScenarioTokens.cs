using System.Text;

namespace Rondivex.Engine;

/// <summary>Splits a scenario line into words; double quotes keep spaces inside one word, '#' starts a comment outside quotes.</summary>
public static class ScenarioTokens
{
    public static List<string> Split(string line)
    {
        var words = new List<string>();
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
            if (ch == '"') { quoted = true; any = true; continue; }
            if (char.IsWhiteSpace(ch))
            {
                if (any) words.Add(word.ToString());
                word.Clear();
                any = false;
                continue;
            }
            word.Append(ch);
            any = true;
        }
        if (quoted) throw new ScenarioException("unclosed quote");
        if (any) words.Add(word.ToString());
        return words;
    }
}
