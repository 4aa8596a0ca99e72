namespace HaloSentry.Engine;

/// <summary>
/// A persistent store of 32-bit integers by key. Hosts fill it: the desktop keeps one file in the
/// player's data folder, the headless host keeps it in memory.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Stores the value; it is durable when the call returns.</summary>
    void SetInt(string key, int value);

    /// <summary>Erases every key.</summary>
    void DeleteAll();

    /// <summary>
    /// Replaces the value under <paramref name="key"/> (<paramref name="defaultValue"/> when there is none) by
    /// <paramref name="change"/> of it, as one step: a store shared with other processes reads and writes under
    /// one lock, so an increment or a "keep the larger" made by another copy in between is never undone.
    /// Returns the new value. <paramref name="change"/> only computes: it may be called more than once (a
    /// store that holds a change back while another process has the lock applies it again to what it shows).
    /// </summary>
    int Update(string key, int defaultValue, Func<int, int> change)
    {
        int value = change(GetInt(key, defaultValue));
        SetInt(key, value);
        return value;
    }
}

/// <summary>A store held in memory for the life of the process (tests, and a data folder that cannot be written).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Values => values;

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out int v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public void DeleteAll() => values.Clear();
}

/// <summary>The running host's key-value store, as the game reads it.</summary>
public static class KeyValueStore
{
    static IKeyValueStore S => GameRuntime.Current.Host.Store;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void DeleteAll() => S.DeleteAll();
    public static int Update(string key, int defaultValue, Func<int, int> change) => S.Update(key, defaultValue, change);
}
