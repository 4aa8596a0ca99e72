/*
 * Pins down what a HostServices gives when the host has set nothing: ad, share and image-encoder
 * services that refuse politely. Each test builds its service directly and checks its effect
 * through the static Log, a listener or an exception. Log is cleared before any test that counts
 * warnings, since entries from earlier tests would add to the total.
 */
namespace HaloSentry.Engine.Tests;

/// <summary>A host that fills in no platform services gets ones that say once that they are not there.</summary>
public class NotAvailableServicesTests
{
    sealed class Listener : IAdListener
    {
        public readonly List<(string, ShowResult)> Finished = new();
        /// <summary>
        /// Throwing turns an unexpected ready or start callback into an exception, while finishes
        /// are collected for checking.
        /// </summary>
        public void OnAdReady(string placementId) => throw new InvalidOperationException("never ready");
        public void OnAdError(string message) { }
        public void OnAdStart(string placementId) => throw new InvalidOperationException("never starts");
        public void OnAdFinish(string placementId, ShowResult result) => Finished.Add((placementId, result));
    }

    [Fact]
    public void The_defaults_are_the_not_available_services()
    {
        var services = new HostServices();
        Assert.IsType<NotAvailableAdService>(services.Ads);
        Assert.IsType<NotAvailableShareSheet>(services.ShareSheet);
        Assert.IsType<NotAvailableImageEncoder>(services.ImageEncoder);
    }

    [Fact]
    public void Advertising_is_never_ready_says_so_once_and_a_show_fails_at_the_next_step()
    {
        Log.Clear();
        var ads = new NotAvailableAdService();
        var listener = new Listener();
        ads.AddListener(listener);
        ads.Initialize("id", false);
        ads.Show("video");
        Assert.False(ads.IsInitialized);
        // Show has not called back yet; the failure is delivered by the next Step, so a caller is
        // never re-entered from inside Show.
        Assert.Empty(listener.Finished);
        ((IFrameService)ads).Step(1f / 60f);
        Assert.Equal([("video", ShowResult.Failed)], listener.Finished);
        Assert.Equal(1, Log.Count(LogLevel.Warning, "Advertising is not available on this host"));
    }

    [Fact]
    public void Sharing_says_once_that_it_is_not_there_and_encoding_fails_with_a_reason()
    {
        Log.Clear();
        var sheet = new NotAvailableShareSheet();
        sheet.Share(new ShareRequest("a.jpeg", "s", "t", "x"));
        // The second share shows that the warning is not repeated.
        sheet.Share(new ShareRequest("a.jpeg", "s", "t", "x"));
        Assert.Equal(1, Log.Count(LogLevel.Warning, "Sharing is not available on this host"));
        var e = Assert.Throws<NotSupportedException>(() => new NotAvailableImageEncoder().EncodeToJpeg("a.png"));
        Assert.Contains("not available", e.Message);
    }
}
