namespace HaloSentry.Engine;

/// <summary>
/// The headless advertising service: ready one frame after initialising, and a show ends at the next
/// frame with <see cref="NextResult"/>. Tests choose the result and read what was asked.
/// </summary>
public sealed class ScriptedAdService : IAdService, IFrameService
{
    readonly List<IAdListener> listeners = new();
    readonly Queue<Action<IAdListener>> pending = new();

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public ShowResult NextResult { get; set; } = ShowResult.Finished;
    public List<string> Shown { get; } = new();
    public IReadOnlyList<IAdListener> Listeners => listeners;

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        pending.Enqueue(l => l.OnAdReady("video"));
    }

    public void AddListener(IAdListener listener) { if (!listeners.Contains(listener)) listeners.Add(listener); }
    public void RemoveListener(IAdListener listener) => listeners.Remove(listener);

    public void Show(string placementId)
    {
        Shown.Add(placementId);
        var result = NextResult;
        if (result != ShowResult.Failed) pending.Enqueue(l => l.OnAdStart(placementId));
        pending.Enqueue(l => l.OnAdFinish(placementId, result));
    }

    /// <summary>Sends a notice as if the service had raised it (another placement, an error).</summary>
    public void Raise(Action<IAdListener> notice) => pending.Enqueue(notice);

    void IFrameService.Step(float deltaTime)
    {
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var notice = pending.Dequeue();
            foreach (var l in listeners.ToArray()) notice(l);
        }
    }
}
