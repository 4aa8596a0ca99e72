using HaloSentry.Desktop;
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Services;

/// <summary>The ad dialog in a bare scene, as the game scene opens it, against a chosen advertising service.</summary>
sealed class AdDialog : IDisposable
{
    public HeadlessHost Host { get; }
    public AdPop Pop { get; private set; } = null!;
    /// <summary>
    /// Counters rather than flags, so that a notice raised twice fails a test expecting exactly
    /// one.
    /// </summary>
    public int Finished, Exited;

    /// <summary>
    /// The scene is built inside the callback, where the runtime is already current, so a given
    /// service is in place before AdPop is added and its manager can look for one. With null the
    /// host keeps the service it has.
    /// </summary>
    public AdDialog(IAdService? ads = null, RuntimePlatform platform = RuntimePlatform.Other)
    {
        Host = TestSceneHost.Open(_ =>
        {
            if (ads != null) GameRuntime.Current.Host.Ads = ads;
            var ad = new SceneObject("Ad");
            Pop = ad.AddComponent<AdPop>();
            Pop.onFinish = () => Finished++;
            Pop.onExit = () => Exited++;
        }, platform: platform);
    }

    /// <summary>Past the backdrop's darkening, with the text and the buttons laid out.</summary>
    public AdDialog Opened()
    {
        Host.StepSeconds(AdPop.FadeTime + 0.1f);
        Host.Step(2);
        return this;
    }

    /// <summary>
    /// The manager sits on the same object as AdPop although the scene setup adds AdPop alone. It
    /// is looked up on each use, so it must not be asked for after "Ad" is destroyed.
    /// </summary>
    public AdManager Manager => Host.Get("Ad").GetComponent<AdManager>()!;

    public void Dispose() => Host.Dispose();
}

public class AdGateTests
{
    static ScriptedAdService Scripted() => new();

    [Fact]
    public void TheBackdropDarkensThenTheTipAndTheTwoButtonsAppearSideBySide()
    {
        using var d = new AdDialog(Scripted());
        var ad = d.Host.Get("Ad");
        var canvas = ad.GetComponent<Canvas>()!;
        Assert.Equal("Alert", canvas.SortingLayerName);
        var backdrop = ad.GetComponent<Image>()!;
        d.Host.StepSeconds(AdPop.FadeTime / 2);
        // Halfway through the fade an even darkening reaches half of 0.8, which is 0.4; the band
        // of 0.1 on either side allows for whole frames.
        Assert.InRange(backdrop.Color.A, 0.3f, 0.5f);
        // The tip must not exist yet: text and buttons are created after the fade, not hidden
        // during it.
        Assert.Null(d.Host.Find("ADTip"));

        d.Opened();
        TestSceneHost.AssertClose(new Color(0, 0, 0, 0.8f), backdrop.Color);
        Assert.Equal(new Vector2(1334, 750), ad.RectTransform!.Rect.Size);
        var tip = d.Host.Get("ADTip");
        Assert.Equal("Watch video for free game", tip.GetComponent<Text>()!.Content);
        Assert.Equal(40, tip.GetComponent<Text>()!.FontSize);
        TestSceneHost.AssertClose(new Vector2(0, 80), TestSceneHost.Centre(tip));

        var ops = d.Host.Get("AdOps");
        Assert.Equal(new[] { "PlayAd", "Exit" }, ops.Children.Select(c => c.Name).ToArray());
        // Buttons 200 wide centred at -130 and 130 cover -230 to -30 and 30 to 230, leaving a gap
        // of 60 around the middle.
        foreach (var (name, text, x) in new[] { ("PlayAd", "Play", -130f), ("Exit", "Exit", 130f) })
        {
            var button = d.Host.Get(name);
            Assert.Equal(new Vector2(200, 80), button.RectTransform!.Rect.Size);
            TestSceneHost.AssertClose(new Vector2(x, -80), TestSceneHost.Centre(button));
            Assert.Equal(text, button.GetComponentInChildren<Text>()!.Content);
            TestSceneHost.AssertClose(Utils.String2Color("#333333B2"), button.GetComponent<Image>()!.Color);
            TestSceneHost.AssertClose(Utils.String2Color("#999999"), button.GetComponentInChildren<Text>()!.Color);
        }
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void TheDialogReadsChineseOnASimplifiedChineseSystem()
    {
        using var d = new AdDialog(Scripted());
        // The language may still be changed here because the dialog makes its texts after the
        // fade, which Opened runs through.
        d.Host.Services.SystemLanguage = "ChineseSimplified";
        d.Opened();
        Assert.Equal("观看视频以继续免费游戏", d.Host.Get("ADTip").GetComponent<Text>()!.Content);
        Assert.Equal("播放", d.Host.Get("PlayAd").GetComponentInChildren<Text>()!.Content);
        Assert.Equal("退出", d.Host.Get("Exit").GetComponentInChildren<Text>()!.Content);
    }

    [Theory]
    [InlineData(RuntimePlatform.Other, true)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    public void TheManagerRegistersAndInitialisesTheServiceInTestModeOffAPhone(RuntimePlatform platform, bool testMode)
    {
        // The service is kept in a variable so that the test can read what the manager passed to
        // it.
        var ads = Scripted();
        using var d = new AdDialog(ads, platform);
        d.Host.Step();
        Assert.True(ads.IsInitialized);
        Assert.Equal(Config.AdGameId, ads.GameId);
        Assert.Equal(testMode, ads.TestMode);
        // Assert.Single also returns the one listener, so this proves both that the manager
        // registered itself and that it did so once.
        Assert.Same(d.Manager, Assert.Single(ads.Listeners));
        Assert.Equal("video", d.Manager.myPlacementId);
        d.Host.Step();
        Assert.True(Log.Contains(LogLevel.Info, "Ad ready: video"));

        // Destroying the dialog must unregister the manager, or the service would go on sending
        // notices to an object that is gone.
        SceneObject.Destroy(d.Host.Get("Ad"));
        d.Host.Step();
        Assert.Empty(ads.Listeners);
    }

    /// <summary>A skipped video counts like a watched one: both raise the dialog's finish notice, once.</summary>
    [Theory]
    [InlineData(ShowResult.Finished, "Ad finished")]
    [InlineData(ShowResult.Skipped, "User skipped the ad")]
    public void AWatchedOrSkippedVideoRaisesOnFinish(ShowResult result, string line)
    {
        var ads = Scripted();
        // The result is set before the click, since the scripted service uses it for the next
        // show.
        ads.NextResult = result;
        using var d = new AdDialog(ads).Opened();
        d.Host.Click("PlayAd");
        d.Host.Step(2);
        Assert.Equal(new[] { "video" }, ads.Shown);
        Assert.Equal(1, d.Finished);
        Assert.Equal(0, d.Exited);
        Assert.True(Log.Contains(LogLevel.Info, "Ad start"));
        Assert.True(Log.Contains(LogLevel.Info, "Ad finished. video"));
        // Count has to match whole messages: in the finished case the log also holds "Ad finished.
        // video", and a match on part of the text would give 2.
        Assert.Equal(1, Log.Count(LogLevel.Info, line));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void AFailedShowKeepsTheDialogAndPlayCanBePressedAgain()
    {
        var ads = Scripted();
        ads.NextResult = ShowResult.Failed;
        using var d = new AdDialog(ads).Opened();
        d.Host.Click("PlayAd");
        d.Host.Step(2);
        Assert.Equal(0, d.Finished);
        Assert.True(Log.Contains(LogLevel.Warning, "Ad error occur"));
        // After a failure the dialog must stay usable, as neither notice has been raised and the
        // player would otherwise be stuck.
        Assert.NotNull(d.Host.Find("PlayAd"));

        ads.NextResult = ShowResult.Finished;
        d.Host.Click("PlayAd");
        d.Host.Step(2);
        // Two entries show that the second press started a new show instead of being ignored after
        // the failure.
        Assert.Equal(new[] { "video", "video" }, ads.Shown);
        Assert.Equal(1, d.Finished);
    }

    /// <summary>Notices that are not the end of this game's video only go to the log.</summary>
    [Theory]
    [InlineData("finished", "Ad finished. rewardedVideo", LogLevel.Info)]
    [InlineData("skipped", "Ad finished. banner", LogLevel.Info)]
    [InlineData("error", "Ad error: no fill", LogLevel.Warning)]
    [InlineData("ready", "Ad ready: rewardedVideo", LogLevel.Info)]
    [InlineData("started", "Ad start", LogLevel.Info)]
    public void NoticesForOtherPlacementsAndErrorsChangeNothing(string notice, string line, LogLevel level)
    {
        var ads = Scripted();
        using var d = new AdDialog(ads).Opened();
        // The notice is sent straight to the listeners with no show in progress. The case names
        // choose the call, and "started" falls to the last arm.
        ads.Raise(notice switch
        {
            "finished" => l => l.OnAdFinish("rewardedVideo", ShowResult.Finished),
            "skipped" => l => l.OnAdFinish("banner", ShowResult.Skipped),
            "error" => l => l.OnAdError("no fill"),
            "ready" => l => l.OnAdReady("rewardedVideo"),
            _ => l => l.OnAdStart("rewardedVideo"),
        });
        d.Host.Step(2);
        Assert.True(Log.Contains(level, line));
        Assert.Equal((0, 0), (d.Finished, d.Exited));
        Assert.NotNull(d.Host.Find("PlayAd"));
        // These three lines are what the manager logs for the end of its own placement, "video".
        // Finding one here would mean that it had taken a foreign notice for its own.
        Assert.DoesNotContain(Log.Entries, e => e.Message is "Ad finished" or "User skipped the ad" or "Ad error occur");
    }

    [Fact]
    public void ExitRaisesOnExitAndShowsNothing()
    {
        var ads = Scripted();
        using var d = new AdDialog(ads).Opened();
        d.Host.Click("Exit");
        // Comparing both counters at once also rules out that leaving counts as finishing.
        Assert.Equal((0, 1), (d.Finished, d.Exited));
        Assert.Empty(ads.Shown);
    }

    [Fact]
    public void TheBackdropTakesClicksMeantForTheSceneBeneath()
    {
        int clicked = 0;
        using var d = new AdDialog(Scripted());
        var under = Utils.CreateColorButton("Beneath", Color.White, 300, 300);
        under.GetComponent<Button>()!.OnClick.AddListener(() => clicked++);
        d.Host.Step();
        // Picks the scene's own canvas, the first root object with a Canvas other than the dialog,
        // so that the button truly lies beneath the dialog.
        var canvas = d.Host.Scene.RootObjects.First(o => o.Name != "Ad" && o.GetComponent<Canvas>() != null);
        Utils.SetParent(under, canvas);
        // At 400, 200 the 300 by 300 button covers x 250 to 550 and y 50 to 350. The dialog's
        // buttons end at x 230, so the backdrop alone can stop the click.
        under.Transform.LocalPosition = new Vector3(400, 200, 0);
        d.Opened();
        d.Host.Click("Beneath");
        Assert.Equal(0, clicked);
    }
}

/// <summary>The desktop's stand-in advertising service: its video over everything, and what it reports.</summary>
public class StandInAdTests
{
    [Fact]
    public void ItIsReadyAMomentAfterInitialising()
    {
        var ads = new StandInAdService();
        using var d = new AdDialog(ads);
        d.Host.Step();
        Assert.True(ads.IsInitialized);
        // One step initialises the service but must not make it ready: the delay has to pass
        // first, as with a real service that loads its video.
        Assert.False(ads.IsReady);
        d.Host.StepSeconds(StandInAdService.ReadyDelaySeconds + 0.1f);
        Assert.True(ads.IsReady);
        Assert.Equal(1, Log.Count(LogLevel.Info, "Ad ready: video"));
    }

    /// <summary>
    /// The video plays over the dialog on the topmost layer; "Skip" appears only from the third second, and
    /// pressing it ends the video as skipped, which the dialog takes as watched.
    /// </summary>
    [Fact]
    public void TheVideoPlaysOnTopAndCanBeSkippedFromTheThirdSecond()
    {
        var ads = new StandInAdService();
        using var d = new AdDialog(ads).Opened();
        d.Host.Click("PlayAd");
        var video = d.Host.Get(StandInAdService.OverlayName);
        var canvas = video.GetComponent<Canvas>()!;
        // The last name in the layer list is the topmost layer, so a layer added after it would
        // fail this check until the video moves there.
        Assert.Equal(SortingLayers.Names[^1], canvas.SortingLayerName);
        Assert.Equal("video", ads.Showing);

        d.Host.StepSeconds(1.5f);
        Assert.Null(d.Host.Find(StandInAdService.SkipName));
        // Drawn after everything else, the dialog and a disc on the fade's layer included.
        var disc = new SceneObject("Disc");
        var mr = disc.AddComponent<MeshRenderer>();
        // The disc stands for a scene fade, which draws above ordinary content; without it the
        // order check below would not cover that layer.
        mr.SortingLayerName = "Transition";
        disc.AddComponent<MeshFilter>().Mesh = Common.CreateCircleMesh(Vector2.Zero, 300, 0, 0, 2 * MathF.PI, 40);
        d.Host.Step();
        Assert.NotEmpty(d.Host.DrawList.ItemsOf("Disc"));
        // One flag per drawn item, in drawing order: true for an item that belongs to the video.
        var inVideo = d.Host.DrawList.Items.Select(i => IsIn(i.Source, video)).ToArray();
        // Something outside the video must be drawn, or LastIndexOf would give -1 and the next
        // check would prove nothing.
        Assert.Contains(false, inVideo);
        // Everything else must come before the video's first item. False, false, true, true gives
        // 1 < 2 and passes; false, true, false gives 2 < 1 and fails. With no video item IndexOf
        // is -1, which fails as well.
        Assert.True(Array.LastIndexOf(inVideo, false) < Array.IndexOf(inVideo, true), "something is drawn over the video");
        var fill = d.Host.Get(StandInAdService.ProgressName).RectTransform!;
        float early = fill.Rect.Width;
        Assert.InRange(early, 150, 350);

        // The 1.5 seconds already played are taken off, so the video is now 0.1 second past the
        // moment when skipping is allowed.
        d.Host.StepSeconds(StandInAdService.SkipAfterSeconds - 1.5f + 0.1f);
        Assert.True(fill.Rect.Width > early);
        d.Host.Click(StandInAdService.SkipName);
        d.Host.Step(2);
        Assert.Equal(1, d.Finished);
        Assert.True(Log.Contains(LogLevel.Info, "User skipped the ad"));
        Assert.Null(d.Host.Find(StandInAdService.OverlayName));
        Assert.Null(ads.Showing);
    }

    /// <summary>
    /// Climbs from the object through its parents and is true when it meets root, root itself
    /// included. A draw item without a source object gives false.
    /// </summary>
    static bool IsIn(SceneObject? o, SceneObject root)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    [Fact]
    public void LeftAloneTheVideoFinishesAfterItsLength()
    {
        var ads = new StandInAdService();
        using var d = new AdDialog(ads).Opened();
        d.Host.Click("PlayAd");
        // Stops half a second short to prove that the finish does not come early; the next 0.6
        // takes the video 0.1 second past its end, and one more step lets the notice arrive.
        d.Host.StepSeconds(StandInAdService.VideoSeconds - 0.5f);
        Assert.Equal(0, d.Finished);
        d.Host.StepSeconds(0.6f);
        d.Host.Step();
        Assert.Equal(1, d.Finished);
        Assert.True(Log.Contains(LogLevel.Info, "Ad finished"));
        Assert.Null(d.Host.Find(StandInAdService.OverlayName));
    }

    /// <summary>While the video plays nothing beneath it takes a click: not the dialog's buttons, not the scene.</summary>
    [Fact]
    public void TheVideoSwallowsClicks()
    {
        var ads = new StandInAdService();
        using var d = new AdDialog(ads).Opened();
        // Both positions are taken before the video opens, and ClickAt then presses the bare
        // points, so whatever lies on top receives the click.
        var exit = d.Host.ToPixels(TestSceneHost.Centre(d.Host.Get("Exit")));
        var play = d.Host.ToPixels(TestSceneHost.Centre(d.Host.Get("PlayAd")));
        d.Host.ClickAt(play);
        Assert.NotNull(d.Host.Find(StandInAdService.OverlayName));
        d.Host.ClickAt(exit);
        d.Host.ClickAt(play);
        Assert.False(d.Host.Input.TouchCount > 0, "a click on the video reached the game as a touch");
        Assert.Equal((0, 0), (d.Finished, d.Exited));
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("Ad error", StringComparison.Ordinal));
        // Asks the event system directly what lies at the Exit button's place; the video's
        // backdrop must answer, not the button.
        var hit = d.Host.Runtime.UiEvents.RaycastWorld(d.Host.Runtime, TestSceneHost.Centre(d.Host.Get("Exit")));
        Assert.Equal(StandInAdService.BackdropName, hit?.SceneObject.Name);
    }

    [Theory]
    [InlineData("not ready")]
    [InlineData("made to fail")]
    public void AShowThatFailsReportsAnErrorAndLeavesTheDialogOpen(string how)
    {
        var ads = new StandInAdService();
        using var d = new AdDialog(ads);
        d.Host.Step();
        if (how == "made to fail") { d.Opened(); ads.FailNextShow = true; }
        // The two cases differ here: one step after opening the service is still loading, while
        // after Opened it is ready and fails because it was told to.
        Assert.Equal(how != "not ready", ads.IsReady);
        // ShowAd is called on the manager directly because in the "not ready" case the fade is
        // still running and there is no button to press.
        d.Manager.ShowAd();
        d.Host.Step(2);
        Assert.Null(d.Host.Find(StandInAdService.OverlayName));
        Assert.True(Log.Contains(LogLevel.Warning, "Ad error occur"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Ad error: ", StringComparison.Ordinal));
        Assert.Equal(0, d.Finished);

        // The failure was for that show only.
        d.Opened();
        // FailNextShow covers a single show and loading has finished by now, so in both cases this
        // press must start the video.
        d.Host.Click("PlayAd");
        Assert.NotNull(d.Host.Find(StandInAdService.OverlayName));
    }
}
