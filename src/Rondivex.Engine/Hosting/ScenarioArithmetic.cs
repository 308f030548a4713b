using System.Globalization;

namespace Rondivex.Engine;

/// <summary>
/// Arithmetic in scenario lines: numbers (and remembered values, already replaced by their text) joined by
/// + − × ÷ written "+ - * /", each its own word; * and / bind tighter, otherwise left to right.
/// </summary>
public static class ScenarioArithmetic
{
    /// <summary>The result's text form, as values are shown elsewhere in scenarios.</summary>
    public static string Evaluate(IReadOnlyList<string> words)
    {
        if (words.Count % 2 == 0) throw new ScenarioException($"'{string.Join(' ', words)}': arithmetic is NUMBER OP NUMBER ..., each its own word");
        var terms = new List<double> { Number(words[0]) };
        var ops = new List<char>();
        for (int i = 1; i < words.Count; i += 2)
        {
            char op = words[i] is { Length: 1 } o && "+-*/".Contains(o[0]) ? o[0] : throw new ScenarioException($"'{words[i]}' is not one of + - * /");
            double right = Number(words[i + 1]);
            if (op is '*' or '/')
            {
                if (op == '/' && right == 0) throw new ScenarioException($"'{string.Join(' ', words)}' divides by 0");
                terms[^1] = op == '*' ? terms[^1] * right : terms[^1] / right;
            }
            else
            {
                ops.Add(op);
                terms.Add(right);
            }
        }
        double result = terms[0];
        for (int i = 0; i < ops.Count; i++) result = ops[i] == '+' ? result + terms[i + 1] : result - terms[i + 1];
        return ExpressionReader.Show(result);
    }

    static double Number(string word) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new ScenarioException($"'{word}' is not a number");
}
