namespace HaloSentry.Engine;

/// <summary>
/// What a host without an advertising service has: it never becomes ready, says so once, and a show asked
/// of it anyway ends at the next frame as failed, so nothing waits for it.
/// </summary>
public sealed class NotAvailableAdService : IAdService, IFrameService
{
    readonly List<IAdListener> listeners = new();
    readonly Queue<string> failed = new();
    bool said;

    public bool IsInitialized => false;

    public void Initialize(string gameId, bool testMode) => SayOnce();

    public void AddListener(IAdListener listener) { if (!listeners.Contains(listener)) listeners.Add(listener); }
    public void RemoveListener(IAdListener listener) => listeners.Remove(listener);

    public void Show(string placementId)
    {
        SayOnce();
        failed.Enqueue(placementId);
    }

    void IFrameService.Step(float deltaTime)
    {
        while (failed.TryDequeue(out var placement))
            foreach (var l in listeners.ToArray()) l.OnAdFinish(placement, ShowResult.Failed);
    }

    void SayOnce()
    {
        if (said) return;
        said = true;
        Log.Warning("Advertising is not available on this host");
    }
}
