using HaloSentry.Engine;

namespace HaloSentry.Tests;

/// <summary>An in-memory store that counts what is read and records what is written, key by key.</summary>
public sealed class CountingStore : IKeyValueStore
{
    readonly MemoryKeyValueStore inner = new();

    public Dictionary<string, int> Reads { get; } = new();
    public List<(string key, int value)> Writes { get; } = new();

    public int GetInt(string key, int defaultValue)
    {
        Reads[key] = Reads.GetValueOrDefault(key) + 1;
        return inner.GetInt(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        Writes.Add((key, value));
        inner.SetInt(key, value);
    }

    public void DeleteAll() => inner.DeleteAll();
}
