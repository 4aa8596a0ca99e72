/*
 * Forwards each call to the store of whichever runtime is current, looked up anew every time, so
 * no store is held across a change of runtime.
 */
namespace HaloSentry.Engine;

/// <summary>The running host's key-value store, as the game reads it.</summary>
public static class KeyValueStore
{
    static IKeyValueStore S => GameRuntime.Current.Host.Store;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void DeleteAll() => S.DeleteAll();
    public static int Update(string key, int defaultValue, Func<int, int> change) => S.Update(key, defaultValue, change);
}
