namespace HaloSentry.Engine;

/// <summary>How a shown advertisement ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What the advertising service tells the game.</summary>
public interface IAdListener
{
    void OnAdReady(string placementId);
    void OnAdError(string message);
    void OnAdStart(string placementId);
    void OnAdFinish(string placementId, ShowResult result);
}

/// <summary>
/// The advertising service. Notices reach the listeners on the main thread, during a frame, never
/// inside the call that caused them.
/// </summary>
public interface IAdService
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    void AddListener(IAdListener listener);
    void RemoveListener(IAdListener listener);
    void Show(string placementId);
}

/// <summary>The running host's advertising service.</summary>
public static class Advertisement
{
    static IAdService S => GameRuntime.Current.Host.Ads;

    public static bool IsInitialized => S.IsInitialized;
    public static void Initialize(string gameId, bool testMode) => S.Initialize(gameId, testMode);
    public static void AddListener(IAdListener listener) => S.AddListener(listener);
    public static void RemoveListener(IAdListener listener) => S.RemoveListener(listener);
    public static void Show(string placementId) => S.Show(placementId);
}
