using System.Globalization;

namespace Rondivex.Engine;

/// <summary>
/// A saved integer: its key in the preferences store and the value it reads while absent. Declaring a key
/// once, with its type and default, keeps every reader of it agreeing on both.
/// </summary>
public sealed class IntKey(string name, int absent)
{
    public string Name { get; } = name;

    /// <summary>What the key reads while nothing is stored under it.</summary>
    public int Absent { get; } = absent;

    public int Get() => Preferences.GetInt(Name, Absent);

    public void Set(int value) => Preferences.SetInt(Name, value);

    /// <summary>Flags are stored as 0 and 1; only exactly 1 reads as true.</summary>
    public bool IsOn => Get() == 1;

    public void SetOn(bool on) => Set(on ? 1 : 0);

    /// <summary>Calls <paramref name="changed"/> with the value read after every write that changes it, while <paramref name="owner"/> lives.</summary>
    public void Watch(Component owner, Action<int> changed) => Runtime.Current.SavedValueWatchers.Add(Name, owner, Get, changed);

    public override string ToString() => Name;
}

/// <summary>A saved string: its key in the preferences store and the value it reads while absent.</summary>
public sealed class StringKey(string name, string absent)
{
    public string Name { get; } = name;

    public string Absent { get; } = absent;

    public string Get() => Preferences.GetString(Name, Absent);

    public void Set(string value) => Preferences.SetString(Name, value);

    /// <summary>Calls <paramref name="changed"/> with the value read after every write that changes it, while <paramref name="owner"/> lives.</summary>
    public void Watch(Component owner, Action<string> changed) => Runtime.Current.SavedValueWatchers.Add(Name, owner, Get, changed);

    public override string ToString() => Name;
}

/// <summary>A family of keys named by a fixed prefix and a decimal number ("LevelNo" + 7 is "LevelNo7").</summary>
public sealed class NumberedKeys<TKey>(string prefix, Func<string, TKey> make)
{
    public string Prefix { get; } = prefix;

    public TKey this[int n] => make(Prefix + Decimal(n));

    /// <summary>Decimal form without sign or leading zeros, independent of the machine's culture.</summary>
    static string Decimal(int n) => ((uint)Math.Max(0, n)).ToString(CultureInfo.InvariantCulture);
}
