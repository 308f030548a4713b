namespace Rondivex.Engine;

/// <summary>
/// A preferences store that lives only as long as the process: the fallback when no data folder can be
/// made, and a quick store for tests that do not care about the file.
/// </summary>
public sealed class MemoryPreferencesStore : PreferencesStoreBase
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public override string Location => "(in memory only)";

    protected override object? Fetch(string key) => values.GetValueOrDefault(key);

    protected override void Keep(string key, object value) => values[key] = value;
}
