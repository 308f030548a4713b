namespace Rondivex.Engine;

/// <summary>
/// The numbers a content field may hold, beyond being finite (every number read from content must be).
/// For a vector each component must lie within the limits. A content file that breaks them gets a warning
/// line naming the file, the object and the field, and the field keeps its default.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LimitsAttribute : Attribute
{
    /// <summary>Lowest allowed value, excluded (NaN: none).</summary>
    public double Above = double.NaN;

    /// <summary>Lowest allowed value, included.</summary>
    public double AtLeast = double.NaN;

    /// <summary>Highest allowed value, excluded.</summary>
    public double Below = double.NaN;

    /// <summary>Highest allowed value, included.</summary>
    public double AtMost = double.NaN;

    public bool Allows(double v) =>
        !(v <= Above) && !(v < AtLeast) && !(v >= Below) && !(v > AtMost);

    public string Describe()
    {
        var parts = new List<string>();
        if (!double.IsNaN(Above)) parts.Add("above " + ContentChecks.Format(Above));
        if (!double.IsNaN(AtLeast)) parts.Add("at least " + ContentChecks.Format(AtLeast));
        if (!double.IsNaN(Below)) parts.Add("below " + ContentChecks.Format(Below));
        if (!double.IsNaN(AtMost)) parts.Add("at most " + ContentChecks.Format(AtMost));
        return string.Join(" and ", parts);
    }
}
