/*
 * Decides whether a scenario condition is true. Holds deals with the two containment operators
 * first, then tries the value and the expected text as numbers, then as vectors, and last as plain
 * text. The first reading that fits both sides settles the result, and an operator that reading
 * lacks throws ScenarioException instead of falling through to the next.
 */
using System.Globalization;
using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Compares a read value with the text a scenario expects: numbers numerically (with "~=" allowing 0.001),
/// vectors element by element, everything else by its text form.
/// </summary>
public static class ScenarioComparison
{
    public const float Tolerance = 1e-3f;

    public static bool Holds(object? actual, string op, string expected)
    {
        if (op == "contains" || op == "!contains")
        {
            // A list needs one element whose whole shown text equals the expected word; other
            // values need only a substring.
            bool has = actual is System.Collections.IList list
                ? list.Cast<object?>().Any(x => ExpressionReader.Show(x) == expected)
                : ExpressionReader.Show(actual).Contains(expected, StringComparison.Ordinal);
            return op == "contains" ? has : !has;
        }
        // Numeric strings count too, so "10" > "9" holds. If either side is not a number, the
        // later readings get their turn.
        if (ToNumber(actual) is double a && TryNumber(expected, out double e))
            return op switch
            {
                "==" => a == e,
                "!=" => a != e,
                "~=" => Math.Abs(a - e) <= Tolerance,
                "<" => a < e,
                "<=" => a <= e,
                ">" => a > e,
                ">=" => a >= e,
                _ => throw new ScenarioException($"unknown comparison '{op}'"),
            };
        if (actual is Vector3 v && TryVector(expected, out var ev))
        {
            // Length of the difference, not a limit per axis: 0.0008 off on two axes gives about
            // 0.00113 and fails "~=".
            float d = (v - ev).Length();
            return op switch
            {
                "==" or "~=" => d <= (op == "==" ? 1e-5f : Tolerance),
                "!=" => d > 1e-5f,
                _ => throw new ScenarioException($"'{op}' does not compare vectors"),
            };
        }
        string text = ExpressionReader.Show(actual);
        return op switch
        {
            "==" => text == expected,
            "!=" => text != expected,
            _ => throw new ScenarioException($"'{op}' needs numbers, but the value is '{text}'"),
        };
    }

    /// <summary>
    /// Floats widen unrounded, so 0.1f equals "0.1" only under "~=".
    /// </summary>
    static double? ToNumber(object? v) => v switch
    {
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        short s => s,
        byte b => b,
        bool => null,
        string s when TryNumber(s, out var n) => n,
        _ => null,
    };

    /// <summary>
    /// Accepts "1e3" but no thousands separators, whatever the machine's culture.
    /// </summary>
    static bool TryNumber(string s, out double n) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out n);

    /// <summary>"(x, y, z)" or "x,y,z".</summary>
    static bool TryVector(string s, out Vector3 v)
    {
        v = default;
        // Empty entries are kept, so "1,,2" has three parts and fails on the number parse.
        var parts = s.Trim('(', ')', ' ').Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 3) return false;
        if (!TryNumber(parts[0], out var x) || !TryNumber(parts[1], out var y) || !TryNumber(parts[2], out var z)) return false;
        v = new Vector3((float)x, (float)y, (float)z);
        return true;
    }
}
