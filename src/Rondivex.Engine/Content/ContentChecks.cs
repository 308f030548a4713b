using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Whether a value read from content is possible: every number finite, and within the field's
/// <see cref="LimitsAttribute"/>. Lists and small data objects (a particle burst) are looked into.
/// </summary>
internal static class ContentChecks
{
    const int DepthLimit = 4;

    /// <summary>Null when <paramref name="value"/> is possible; otherwise where inside it (".Count", "[2]", or "" for the value itself) and what is wrong.</summary>
    public static (string Place, string Reason)? Problem(object? value, LimitsAttribute? limits) =>
        Find(value, limits, 0) is string found ? Split(found) : null;

    // Places inside a value are written before a NUL, so that a reason like "[1, 0, 1] holds 0" stays whole.
    static (string, string) Split(string found)
    {
        int at = found.LastIndexOf('\0');
        return at < 0 ? ("", found) : (found[..at], found[(at + 1)..]);
    }

    static string? Find(object? value, LimitsAttribute? limits, int depth) => value switch
    {
        null => null,
        float f => Number(f, limits),
        double d => Number(d, limits),
        int i => Number(i, limits),
        long l => Number(l, limits),
        Vector2 v => Numbers(limits, v.X, v.Y),
        Vector3 v => Numbers(limits, v.X, v.Y, v.Z),
        Vector4 v => Numbers(limits, v.X, v.Y, v.Z, v.W),
        Quaternion q => Numbers(null, q.X, q.Y, q.Z, q.W),
        Color c => Numbers(null, c.R, c.G, c.B, c.A),
        _ => depth < DepthLimit ? Inside(value, depth) : null,
    };

    static string? Inside(object value, int depth)
    {
        if (value is string || value is SceneObject || value is Transform || value is Component || value is IAsset || value.GetType().IsEnum) return null;
        if (value is IDictionary) return null;
        if (value is IList list)
        {
            for (int i = 0; i < list.Count; i++)
                if (Find(list[i], null, depth + 1) is string p) return $"[{i.ToString(CultureInfo.InvariantCulture)}]{Nest(p)}";
            return null;
        }
        foreach (var m in Members.CopiedFields(value.GetType()))
            if (Find(m.Get(value), m.Limits, depth + 1) is string p) return $".{m.Name}{Nest(p)}";
        return null;
    }

    static string Nest(string inner) => inner.Contains('\0') ? inner : "\0" + inner;

    static string? Numbers(LimitsAttribute? limits, params float[] values)
    {
        foreach (float v in values)
            if (Number(v, limits) is string p) return $"{Format(values)} holds {p.Replace(" is not", ", which is not", StringComparison.Ordinal)}";
        return null;
    }

    static string? Number(double v, LimitsAttribute? limits)
    {
        if (!double.IsFinite(v)) return $"{Format(v)} is not a finite number";
        if (limits != null && !limits.Allows(v)) return $"{Format(v)} is not {limits.Describe()}";
        return null;
    }

    public static string Format(double v) => v.ToString("G6", CultureInfo.InvariantCulture);

    static string Format(float[] values) => "[" + string.Join(", ", values.Select(v => Format(v))) + "]";

    /// <summary>A field's value for a log line, as content would write it.</summary>
    public static string Describe(object? value) => value switch
    {
        null => "none",
        float f => Format(f),
        double d => Format(d),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IList l => l.Count == 0 ? "empty" : $"{l.Count.ToString(CultureInfo.InvariantCulture)} items",
        _ => value.ToString() ?? "",
    };
}
