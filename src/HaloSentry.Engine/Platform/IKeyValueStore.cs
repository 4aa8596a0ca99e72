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
