/*
 * Forwards calls to the advertising service of the current runtime's host and keeps no state
 * itself.
 */
namespace HaloSentry.Engine;

/// <summary>The running host's advertising service.</summary>
public static class Advertisement
{
    /// <summary>
    /// Looked up on each use, so replacing the host's Ads takes effect at the next call.
    /// </summary>
    static IAdService S => GameRuntime.Current.Host.Ads;

    public static bool IsInitialized => S.IsInitialized;
    public static void Initialize(string gameId, bool testMode) => S.Initialize(gameId, testMode);
    public static void AddListener(IAdListener listener) => S.AddListener(listener);
    public static void RemoveListener(IAdListener listener) => S.RemoveListener(listener);
    public static void Show(string placementId) => S.Show(placementId);
}
