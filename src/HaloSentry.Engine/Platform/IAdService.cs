namespace HaloSentry.Engine;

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
