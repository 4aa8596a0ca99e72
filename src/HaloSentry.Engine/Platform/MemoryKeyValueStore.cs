namespace HaloSentry.Engine;

/// <summary>A store held in memory for the life of the process (tests, and a data folder that cannot be written).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Values => values;

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out int v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public void DeleteAll() => values.Clear();
}
