using HaloSentry.Engine;

namespace HaloSentry.Services;

/// <summary>
/// The game's link to the platform's advertising service: it registers when it starts, initialises the
/// service if nobody has, shows the placement <see cref="myPlacementId"/> on request, and turns the
/// service's notices for that placement into <see cref="onFinish"/> (watched to the end) and
/// <see cref="onSkip"/> (skipped). Everything else it only logs. It unregisters when destroyed.
/// </summary>
public class AdManager : Component, IAdListener
{
    public string gameId = Config.AdGameId;
    public string myPlacementId = "video";
    public Callback? onFinish;
    public Callback? onSkip;

    bool listening;

    /// <summary>A video was asked for and has not reported its end yet.</summary>
    public bool Showing { get; private set; }

    protected override void Start()
    {
        Advertisement.AddListener(this);
        listening = true;
        // Real advertisements only on a phone; anywhere else the service is asked for test ones.
        bool testMode = !Application.IsPhone;
        if (!Advertisement.IsInitialized) Advertisement.Initialize(gameId, testMode);
    }

    protected override void OnDestroy()
    {
        if (listening) Advertisement.RemoveListener(this);
        listening = false;
    }

    public void ShowAd()
    {
        Showing = true;
        Advertisement.Show(myPlacementId);
    }

    public void OnAdReady(string placementId) => Log.Info($"Ad ready: {placementId}");

    public void OnAdError(string message) => Log.Warning($"Ad error: {message}");

    public void OnAdStart(string placementId) => Log.Info("Ad start");

    public void OnAdFinish(string placementId, ShowResult result)
    {
        Log.Info($"Ad finished. {placementId}");
        if (placementId != myPlacementId) return;
        Showing = false;
        switch (result)
        {
            case ShowResult.Failed:
                // The dialog stays: the player can press "Play" again or leave.
                Log.Warning("Ad error occur");
                break;
            case ShowResult.Skipped:
                Log.Info("User skipped the ad");
                onSkip?.Invoke();
                break;
            case ShowResult.Finished:
                Log.Info("Ad finished");
                onFinish?.Invoke();
                break;
        }
    }
}
