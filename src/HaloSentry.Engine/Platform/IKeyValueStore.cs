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
}
