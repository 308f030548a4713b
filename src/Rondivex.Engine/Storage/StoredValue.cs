namespace Rondivex.Engine;

/// <summary>What a raw stored value means to the store's integer and string reads.</summary>
internal static class StoredValue
{
    /// <summary>The value as a 32-bit integer, or null when it holds anything else (a string, a wider integer, a real).</summary>
    public static int? AsInt(object stored) => stored switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        _ => null,
    };

    public static string Describe(object stored) => stored switch
    {
        int or long when AsInt(stored) is null => "an integer outside the 32-bit range",
        int or long => "an integer",
        string => "a string",
        double => "a real number",
        byte[] => "binary data",
        _ => "a value of type " + stored.GetType().Name,
    };
}
