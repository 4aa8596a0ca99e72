/*
 * Runs the whole game scene in a headless host and checks its stage, dialogs, toasts and stored
 * counts from outside. A test may first call NewHost, to choose platform, screen or safe area and
 * to store a play count; Visit then loads the scene into that host, or into a new one, and
 * StartPlay runs out the countdown. RunUntil steps frames towards a condition and fails when time
 * runs out. Most hits and ad results are raised by invoking the scene's own callbacks, so no arrow
 * has to strike and no video has to run.
 */
using HaloSentry.Desktop;
using System.Globalization;
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Content;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using static HaloSentry.Tests.Scenes.GameSceneTests;

namespace HaloSentry.Tests.Scenes;

/// <summary>
/// What lies over the play field and around play: score, pause button and dialog, help tip, the ad check and
/// the counting of plays, the "Mission Complete" toast and the application going to the background.
/// </summary>
public sealed class GameSceneOverlayTests : GameHostFixture
{
    /// <summary>
    /// Replaced by each Visit, so references taken from an earlier visit belong to a scene that is
    /// gone.
    /// </summary>
    GameScene scene = null!;

    /// <summary>
    /// Puts the host into the fixture's field, where Visit finds it and Dispose lets it go. Needed
    /// before Visit only when a test changes the defaults or prepares the store.
    /// </summary>
    HeadlessHost NewHost(int width = 1334, int height = 750, RuntimePlatform platform = RuntimePlatform.Other, float safeWidth = 0)
    {
        host = GameTestHost.Create(width, height, platform);
        // The safe area is centred and full height: 2260 of 2340 pixels leaves 40 on each side.
        // Zero keeps the host's own safe area.
        if (safeWidth > 0) host.Services.SafeArea = new Rect((width - safeWidth) / 2, 0, safeWidth, height);
        return host;
    }

    /// <summary>Starts a visit of the game scene in the current host (a new host if there is none) and runs its first frame.</summary>
    GameScene Visit(GameConfig gc, int seed = 1)
    {
        Rand.Seed(seed);
        Global.gameConfig = gc;
        // An existing host is kept, so its platform and stored counts carry over from one visit to
        // the next.
        host ??= NewHost();
        host.LoadScene(GameScene.SceneName);
        host.Step();
        scene = host.Get("Canvas").GetComponent<GameScene>()!;
        return scene;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    void RunUntil(Func<bool> done, float seconds = 10)
    {
        // The condition is tested before each step, so one that already holds costs no frame. Game
        // time is counted at 60 frames a second: 0.2 seconds allows 12 steps.
        for (int f = 0; f < seconds * 60 && !done(); f++) host.Step();
        Assert.True(done(), "the scene never got there");
    }

    /// <summary>
    /// Six seconds is enough for the countdown; if an ad dialog takes the place of play, this
    /// fails.
    /// </summary>
    void StartPlay() => RunUntil(() => scene.stage == GameStage.Playing, 6);

    /// <summary>
    /// With the arc far off the arrows pass without a hit, so a level can run to its end.
    /// </summary>
    void ArcOutOfTheWay() => scene.p1.Transform.LocalPosition = new Vector3(100_000, 0, 0);

    /// <summary>A hit, run through until the arrows are gone and the restart (or the ad check) has happened.</summary>
    void Hit()
    {
        // The callback sets the stage to Over at once. The wait below relies on that: otherwise
        // its condition would hold before anything had happened.
        scene.p1.onGetShot!();
        RunUntil(() => scene.stage != GameStage.Over);
    }

    /// <summary>
    /// Read from the store each time, so it shows what a later visit would find; a missing entry
    /// counts as 0.
    /// </summary>
    int PlayTimes => host.Services.Store.GetInt("play_times", 0);
    void SetPlayTimes(int n) => host.Services.Store.SetInt("play_times", n);
    int HelpTips => host.Services.Store.GetInt("help_tip_count", 0);

    SceneObject PauseButton => scene.pauseObj!;
    bool DialogShown => scene.modal.SceneObject.ActiveSelf;
    /// <summary>
    /// Half the screen height less 70 when open, plus 70 when hidden: the panel is 140 high, so it
    /// either touches the top edge from below or lies just above it.
    /// </summary>
    float PanelY => scene.modal.content.Transform.LocalPosition.Y;
    /// <summary>
    /// SingleOrDefault gives null without an ad dialog and throws on two, so a dialog opened twice
    /// fails any test that looks here.
    /// </summary>
    SceneObject? Ad => host.Scene.FindAll("Ad").SingleOrDefault();

    /// <summary>The texts of the toasts on screen now.</summary>
    string[] Toasts() => host.Scene.FindAll("Item")
        .Select(i => i.FindChild("Content")?.GetComponent<Text>()?.Content).OfType<string>().ToArray();

    /// <summary>
    /// Calls the runtime directly, so the scene has reacted by the time this returns, with no step
    /// needed.
    /// </summary>
    void Background(bool paused) => host.Runtime.NotifyApplicationPause(paused);

    // ---- score -------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, "0000")]
    [InlineData(7, "0007")]
    [InlineData(120, "0120")]
    [InlineData(12345, "12345")]
    public void The_score_shows_at_least_four_digits_with_its_top_left_corner_10_units_in(int points, string shown)
    {
        Visit(Endless());
        var text = host.Get("Score").GetComponent<Text>()!;
        Assert.Same(text, scene.scoreText);
        Assert.Equal("0000", text.Content);
        Assert.Equal(30, text.FontSize);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), text.Color);
        Assert.Same(scene.digitalFont, text.Font);

        // Only the number is set; the text follows in the next frame.
        scene.score = points;
        host.Step();
        Assert.Equal(shown, text.Content);
        var rect = host.Get("Score").RectTransform!.WorldRect;
        // The left and top edges are checked rather than the centre, so a fifth digit must widen
        // the text to the right and leave the corner where it is.
        TestSceneHost.AssertClose(new Vector2(-Env.SafeScreenWidth / 2 + 10, Env.SafeScreenHeight / 2 - 10), new Vector2(rect.XMin, rect.YMax), 0.5f);
        Assert.Equal(text.PreferredWidth, rect.Width, 0.5f);
    }

    [Fact]
    public void Every_arrow_that_gets_through_shows_on_the_score_and_a_level_has_no_score()
    {
        Visit(Endless());
        // The arc is moved before play starts, so no early arrow can end the run before two have
        // got through.
        ArcOutOfTheWay();
        StartPlay();
        RunUntil(() => scene.score >= 2, 30);
        Assert.Equal(scene.score.ToString("0000", CultureInfo.InvariantCulture), scene.scoreText!.Content);
        host.Dispose();
        // Cleared so that Visit makes a new host instead of loading into the disposed one.
        host = null!;

        Visit(Level());
        Assert.Null(scene.scoreText);
        Assert.Null(host.Find("Score"));
    }

    public static TheoryData<int, int, float> Screens => new()
    {
        // screen pixels, safe-area width in pixels
        { 1334, 750, 1334 },
        { 2340, 1080, 2260 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_pause_button_and_the_score_sit_inside_the_safe_area(int width, int height, float safeWidth)
    {
        NewHost(width, height, safeWidth: safeWidth);
        Visit(Endless());
        StartPlay();
        float halfW = Env.SafeScreenWidth / 2, halfH = Env.SafeScreenHeight / 2;
        // At 2340 x 1080 the logical screen is 1334 wide, so the safe width is 2260 / 2340 x 1334
        // = 1288.39.
        if (width == 2340) Assert.Equal(1288.39f, Env.SafeScreenWidth, 0.05f);

        var pause = PauseButton.RectTransform!.WorldRect;
        // The centre is 40 in from the corner and the button 50 wide, which leaves 15 units to the
        // safe edge.
        TestSceneHost.AssertClose(new Vector2(halfW - 40, halfH - 40), pause.Center);
        Assert.Equal(50, pause.Width, 0.01f);
        var score = host.Get("Score").RectTransform!.WorldRect;
        Assert.True(score.XMin >= -halfW && pause.XMax <= halfW && score.YMax <= halfH && pause.YMax <= halfH);
        // On the screen: the pixels of both lie inside the safe rectangle.
        var safe = host.Services.SafeArea;
        foreach (var r in new[] { pause, score })
        {
            // The same rectangles are checked again in pixels, so a mistake shared by the layout
            // and the logical safe size would still show.
            var min = host.ToPixels(new Vector2(r.XMin, r.YMin));
            var max = host.ToPixels(new Vector2(r.XMax, r.YMax));
            Assert.True(min.X >= safe.X && max.X <= safe.X + safe.Width && max.Y <= height, $"{min}..{max} outside {safe}");
        }
        TestSceneHost.AssertNoErrors();
    }

    // ---- pause button and dialog ---------------------------------------------------------------

    [Fact]
    public void The_pause_button_shows_only_while_play_runs_and_stays_after_a_hit_where_it_does_nothing()
    {
        Visit(Level());
        Assert.Equal("pause", PauseButton.GetComponent<Image>()!.Sprite!.Name);
        // Countdown.
        Assert.False(PauseButton.ActiveSelf);
        // Still in the countdown after 3.5 seconds; the draw list is checked too, so a button that
        // is inactive but drawn would fail.
        host.StepSeconds(3.5f);
        Assert.False(PauseButton.ActiveSelf);
        Assert.Empty(host.DrawList.ItemsOf("Pause"));
        // Play.
        StartPlay();
        // One more frame, so that the draw list was built with the button active.
        host.Step();
        Assert.True(PauseButton.ActiveSelf);
        Assert.NotEmpty(host.DrawList.ItemsOf("Pause"));
        // Dialog.
        host.Click("Pause");
        Assert.Equal(GameStage.Paused, scene.stage);
        Assert.False(PauseButton.ActiveSelf);
        // Gives the panel time to slide in, so that "Continue" is where the click lands.
        host.StepSeconds(0.5f);
        host.Click("Continue");
        RunUntil(() => scene.stage == GameStage.Playing, 1);
        Assert.True(PauseButton.ActiveSelf);
        // Hit: the button stays, and a press while the arrows go does nothing.
        scene.p1.onGetShot!();
        Assert.Equal(GameStage.Over, scene.stage);
        host.Click("Pause");
        Assert.True(PauseButton.ActiveSelf);
        Assert.False(DialogShown);
        Assert.Equal(GameStage.Over, scene.stage);
        // The restart after a hit goes straight back to play, with no wait for a new countdown.
        RunUntil(() => scene.stage == GameStage.Playing);
        Assert.True(PauseButton.ActiveSelf);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void The_pause_dialog_slides_in_from_the_top_and_continue_resumes_the_same_game()
    {
        Visit(Level());
        StartPlay();
        host.StepSeconds(2);
        // A mark on the running game: a restart would put the score back to 0, so finding 3 later
        // proves it is the same one.
        scene.score = 3;

        host.Click("Pause");
        Assert.True(DialogShown);
        Assert.True(scene.archer.pause);
        // Copied into an array now, as a lazy query would read the later positions and compare
        // them with themselves.
        var arrows = scene.archer.arrows.Select(a => a.instance.Transform.LocalPosition).ToArray();
        host.StepSeconds(0.5f);
        Assert.Equal(Env.ScreenHeight / 2 - 70, PanelY, 0.01f);
        var panel = scene.modal.content.RectTransform!.WorldRect;
        Assert.Equal((240f, 140f), (panel.Width, panel.Height));
        var resume = host.Get("Continue");
        var exit = host.Get("Exit");
        Assert.Equal("play", resume.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("close", exit.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(new Vector3(50, 0, 0), resume.Transform.LocalPosition);
        Assert.Equal(new Vector3(-50, 0, 0), exit.Transform.LocalPosition);
        Assert.Equal(60, resume.RectTransform!.Rect.Width, 0.01f);
        // Nothing moves while the dialog is open.
        Assert.Equal(arrows, scene.archer.arrows.Select(a => a.instance.Transform.LocalPosition));

        host.Click("Continue");
        // Play resumes once the panel is out of sight.
        Assert.Equal(GameStage.Paused, scene.stage);
        // The slide takes less than a second; the click alone must not have resumed play.
        RunUntil(() => scene.stage == GameStage.Playing, 1);
        Assert.False(DialogShown);
        Assert.Equal(Env.ScreenHeight / 2 + 70, PanelY, 0.01f);
        Assert.Equal(3, scene.score);
        // The same number of arrows as before the pause: none was dropped and no new set was
        // fired.
        Assert.Equal(arrows.Length, scene.archer.arrows.Count);
        // The dialog opens again as often as needed.
        host.Click("Pause");
        host.StepSeconds(0.5f);
        Assert.True(DialogShown);
        Assert.Equal(Env.ScreenHeight / 2 - 70, PanelY, 0.01f);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Exit_in_the_pause_dialog_fades_to_the_level_selection_without_a_notice_or_a_counted_play()
    {
        // Both notices add to one counter, so a single check for 0 rules out failure as well as
        // completion.
        int notices = 0;
        var gc = Level();
        gc.onMissionFail = _ => notices++;
        gc.onMissionComplete = () => notices++;
        Visit(gc);
        StartPlay();
        host.Click("Pause");
        host.StepSeconds(0.5f);
        host.Click("Exit");
        // Pressed again, or "Continue" pressed while the scene fades out: the way out stays the way out.
        host.Click("Exit");
        host.Click("Continue");
        // "Continue" came after "Exit" and must not have closed the dialog while the scene fades.
        Assert.True(DialogShown);
        RunUntil(() => host.Scene.Name == LevelScene.SceneName, 2);
        Assert.Equal(LevelScene.SceneName, Global.lastScene);
        Assert.Equal(0, notices);
        // An abandoned game is not a play, so leaving this way brings the next ad no closer.
        Assert.Equal(0, PlayTimes);
        TestSceneHost.AssertNoErrors();
    }

    /// <summary>
    /// Space stands for keys with no meaning here. On Android neither key pauses, since Escape is
    /// the back key there.
    /// </summary>
    public static TheoryData<RuntimePlatform, Key, bool> PauseKeys => new()
    {
        // platform, key, pauses
        { RuntimePlatform.Other, Key.Escape, true },
        { RuntimePlatform.Other, Key.P, true },
        { RuntimePlatform.Other, Key.Space, false },
        { RuntimePlatform.Android, Key.Escape, false },
        { RuntimePlatform.Android, Key.P, false },
    };

    [Theory]
    [MemberData(nameof(PauseKeys))]
    public void On_the_desktop_escape_and_p_pause_and_either_continues(RuntimePlatform platform, Key key, bool pauses)
    {
        // The platform has to be chosen before the visit, as Visit would otherwise make a default
        // host.
        NewHost(platform: platform);
        Visit(Endless());
        // Before play the keys do nothing.
        host.PressKey(key);
        host.Step();
        Assert.False(DialogShown);
        StartPlay();

        host.PressKey(key);
        host.Step();
        // One step after the key the stage has already changed; the panel's slide comes later and
        // does not delay the pause.
        Assert.Equal(pauses ? GameStage.Paused : GameStage.Playing, scene.stage);
        Assert.Equal(pauses, DialogShown);
        if (platform == RuntimePlatform.Android)
        {
            // Escape stays the phone's back key: it asks for a second press to quit.
            if (key == Key.Escape) Assert.Contains(Localization.Value("back_tip"), Toasts());
            // Nothing was paused on the phone, so there is no dialog to continue from.
            return;
        }
        if (!pauses) return;

        host.StepSeconds(0.5f);
        // In the open dialog the key that paused goes on, as "Continue" does.
        host.PressKey(key);
        host.Step();
        RunUntil(() => scene.stage == GameStage.Playing, 1);
        Assert.False(DialogShown);
        Assert.True(PauseButton.ActiveSelf);
        // This warning would mean that play was started while it was already running, as a doubled
        // resume would do.
        Assert.False(Log.Contains(LogLevel.Warning, "The game is playing"));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Many_presses_of_pause_in_one_frame_pause_once_and_escape_in_the_same_frame_does_not_undo_it()
    {
        // Each part puts several requests into one pause or one resume; the stage has to change
        // once and the log has to stay free of warnings.
        Visit(Endless());
        StartPlay();
        var button = PauseButton.GetComponent<Button>()!;
        // A real click whose release comes in the same frame as Escape: the key pauses, the click finds play paused.
        var at = host.ToPixels(TestSceneHost.Centre(PauseButton));
        // Press and release need a frame each to make a click, so only the release shares its
        // frame with Escape.
        host.Input.SetPointer(at, true);
        host.Step();
        host.Input.SetPointer(at, false);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal(GameStage.Paused, scene.stage);
        // Then a pile of presses before the next frame.
        for (int i = 0; i < 20; i++) button.OnClick.Invoke(button);
        host.Step();
        Assert.True(DialogShown);
        host.StepSeconds(0.5f);
        // The panel rests at its normal place, so the repeated presses did not start the slide
        // over or shift its end.
        Assert.Equal(Env.ScreenHeight / 2 - 70, PanelY, 0.01f);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);

        // Escape twice while the panel slides out resumes play once.
        host.PressKey(Key.Escape);
        host.Step();
        host.PressKey(Key.Escape);
        host.Step();
        RunUntil(() => scene.stage == GameStage.Playing, 1);
        // A further second shows that the second Escape was not kept and did not pause the game
        // again.
        host.StepSeconds(1);
        Assert.Equal(GameStage.Playing, scene.stage);
        Assert.False(DialogShown);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    // ---- the application in the background ------------------------------------------------------

    public static TheoryData<string, string, GameStage> BackgroundCases => new()
    {
        // when, stage logged, stage afterwards
        { "countdown", "NotStart", GameStage.NotStart },
        { "play", "Playing", GameStage.Paused },
        { "pause dialog", "Paused", GameStage.Paused },
        { "hit", "Over", GameStage.Over },
        { "ad dialog", "Paused", GameStage.Paused },
    };

    [Theory]
    [MemberData(nameof(BackgroundCases))]
    public void Going_to_the_background_opens_the_pause_dialog_during_play_and_only_logs_otherwise(
        string when, string logged, GameStage after)
    {
        NewHost();
        // Eight stored plays make the ad dialog open when the countdown ends, before any play; it
        // must be stored before Visit.
        if (when == "ad dialog") SetPlayTimes(8);
        Visit(Level());
        // Two seconds is well inside the countdown. The other branches each wait for the stage
        // their case is about.
        if (when == "countdown") host.StepSeconds(2);
        else if (when == "ad dialog") RunUntil(() => Ad != null, 6);
        else StartPlay();
        if (when == "pause dialog")
        {
            host.Click("Pause");
            host.StepSeconds(0.5f);
        }
        if (when == "hit")
        {
            host.StepSeconds(2);
            // Checks the set-up: with arrows in flight the scene stays in Over for a while,
            // instead of restarting before the background notice arrives.
            Assert.Contains(scene.archer.arrows, a => a.active);
            scene.p1.onGetShot!();
            host.Step();
        }
        bool dialogBefore = DialogShown;
        // Emptied so that the exact list compared below holds only what going to the background
        // logs.
        Log.Clear();

        Background(true);
        // The stage is logged as it was on arrival, so the play case logs "Playing" although it
        // ends up paused.
        Assert.Equal(new[] { "Application paused: True", logged }, Log.Entries.Select(e => e.Message));
        Assert.Equal(after, scene.stage);
        Assert.Equal(when == "play" || dialogBefore, DialogShown);
        Background(false);
        Assert.Equal("Application paused: False", Log.Entries[^1].Message);
        // Coming back to the front resumes nothing by itself; the player does that from the
        // dialog.
        Assert.Equal(after, scene.stage);

        // And the game goes on from there as if nothing had happened.
        if (when == "play")
        {
            host.StepSeconds(0.5f);
            Assert.Equal(Env.ScreenHeight / 2 - 70, PanelY, 0.01f);
            host.Click("Continue");
        }
        // Reports the video as watched, the only way on from this dialog that stays in the scene.
        if (when == "ad dialog") Ad!.GetComponent<AdPop>()!.onFinish!();
        if (when == "pause dialog") host.Click("Continue");
        // Long enough for what is left of the countdown; a hit needs no help either, as it
        // restarts by itself.
        RunUntil(() => scene.stage == GameStage.Playing, 6);
        Assert.False(DialogShown);
        TestSceneHost.AssertNoErrors();
    }

    [Theory]
    [InlineData(RuntimePlatform.Other, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void On_the_desktop_escape_in_the_ad_dialog_is_its_exit_but_not_while_the_video_plays(RuntimePlatform platform, bool exits)
    {
        NewHost(platform: platform);
        host.Services.Ads = new StandInAdService();
        // The count is at the limit, so the ad dialog comes up in place of play once the countdown
        // is over.
        SetPlayTimes(Config.FreeTimes);
        Visit(Endless());
        RunUntil(() => host.Find("PlayAd") != null, 8);
        // While the video shows, Escape leaves nothing: the video has its own way out.
        host.StepSeconds(1);
        // Here the ad goes through the service and its overlay instead of a direct callback, so
        // that Escape meets a video that is really showing.
        host.Click("PlayAd");
        host.Step(2);
        Assert.NotNull(host.Find(StandInAdService.OverlayName));
        host.PressKey(Key.Escape);
        host.StepSeconds(0.5f);
        Assert.Equal(GameScene.SceneName, host.Scene.Name);
        Assert.False(Global.ft!.IsLeaving);
        // Half a second has already been spent on Escape, so a full video length from here runs
        // past its end.
        host.StepSeconds(StandInAdService.VideoSeconds);
        // Watched: play goes on; the next ad dialog is eight plays away. Start it again to try Escape on the dialog.
        Assert.Null(Ad);
        // Watching the video set the count back to 0, so it has to be raised again to bring the
        // dialog up.
        SetPlayTimes(Config.FreeTimes);
        Visit(Endless());
        RunUntil(() => host.Find("PlayAd") != null, 8);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal(exits, Global.ft!.IsLeaving);
        host.StepSeconds(1);
        // Only the desktop leaves through Escape; on Android the game scene is still there a
        // second later.
        Assert.Equal(exits ? LevelScene.SceneName : GameScene.SceneName, host.Scene.Name);
        Assert.Equal(Config.FreeTimes, PlayTimes);   // leaving through Exit counts nothing
    }

    /// <summary>
    /// The three ways into play that happen some time after the player's last action, when the
    /// window may have gone to the back meanwhile.
    /// </summary>
    public static TheoryData<string> StartsInTheBackground => new() { "countdown", "restart after a hit", "continue sliding out" };

    /// <summary>Found by the soak (tools/Soak): play used to start unseen behind a window in the background.</summary>
    [Theory]
    [MemberData(nameof(StartsInTheBackground))]
    public void Play_that_would_start_while_the_window_is_in_the_background_waits_in_the_pause_dialog(string when)
    {
        NewHost();
        Visit(Endless());
        if (when != "countdown") StartPlay();
        if (when == "restart after a hit")
        {
            // Two seconds of flight first, so there are arrows to clear and the restart is still
            // ahead when the window goes back.
            host.StepSeconds(2);
            scene.p1.onGetShot!();
            host.Step();
        }
        if (when == "continue sliding out")
        {
            host.Click("Pause");
            host.StepSeconds(0.5f);
            host.Click("Continue");
        }
        // Uses the runtime's queue, where Background calls the notification directly.
        host.Runtime.QueueApplicationPause(true);
        // The stage is checked on each of the 480 frames, since play that started for one frame
        // and then paused would not show at the end.
        for (int f = 0; f < 8 * 60; f++)
        {
            host.Step();
            Assert.NotEqual(GameStage.Playing, scene.stage);
        }
        Assert.Equal(GameStage.Paused, scene.stage);
        Assert.True(DialogShown);
        Assert.True(scene.archer.pause);
        // Music must not run behind another window either.
        Assert.False(scene.bgm.IsPlaying);

        // Back in front, the player finds the dialog and goes on from it.
        host.Runtime.QueueApplicationPause(false);
        // Half a second in front shows that focus alone does not resume play.
        host.StepSeconds(0.5f);
        Assert.Equal(GameStage.Paused, scene.stage);
        host.Click("Continue");
        RunUntil(() => scene.stage == GameStage.Playing, 2);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Focus_lost_and_won_many_times_during_a_burst_and_the_ad_dialog_breaks_nothing()
    {
        NewHost();
        // One play short of the limit, so the hit below is the one that brings up the ad dialog.
        SetPlayTimes(Config.FreeTimes - 1);
        Visit(Level());
        StartPlay();
        host.StepSeconds(2);
        scene.p1.onGetShot!();
        // Focus flips once a frame while the arrows clear, for ten frames at most; it stops early
        // if the stage moves on.
        for (int i = 0; i < 10 && scene.stage == GameStage.Over; i++)
        {
            Background(true);
            Background(false);
            host.Step();
        }
        RunUntil(() => Ad != null);
        for (int i = 0; i < 10; i++)
        {
            Background(true);
            host.Step();
            Background(false);
        }
        Assert.Equal(GameStage.Paused, scene.stage);
        // The ad dialog already holds the game, so losing the focus must not open the pause dialog
        // on top of it.
        Assert.False(DialogShown);
        Assert.False(PauseButton.ActiveSelf);
        Ad!.GetComponent<AdPop>()!.onFinish!();
        host.Step();
        Assert.Equal(GameStage.Playing, scene.stage);
        // Finishing the ad clears the count once, however often the focus changed before.
        Assert.Equal(0, PlayTimes);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Random_pause_keys_clicks_focus_changes_hits_and_ads_keep_the_stages_consistent()
    {
        NewHost();
        // Two short of the limit, so the second hit brings up an ad early in the run.
        SetPlayTimes(Config.FreeTimes - 2);
        Visit(Endless());
        // A generator of its own with a fixed seed: the sequence of actions repeats from run to
        // run, and drawing from it does not disturb the game's own random numbers.
        var rnd = new Random(7);
        var pausePixel = host.ToPixels(new Vector2(Env.SafeScreenWidth / 2 - 40, Env.SafeScreenHeight / 2 - 40));
        // "Continue" sits 50 right of the panel's centre, and the open panel's centre is 70 below
        // the top edge.
        var continuePixel = host.ToPixels(new Vector2(50, Env.ScreenHeight / 2 - 70));
        bool pointerDown = false, everPlayed = false;
        int ads = 0;
        // 5400 frames are 90 seconds of play, with the rules checked after each one.
        for (int f = 0; f < 90 * 60; f++)
        {
            // Of 100 values, 0 to 2 press Escape, 3 and 4 press P, 5 to 7 change the focus, 8 is a
            // hit and 9 to 11 move and toggle the pointer; from 12 up the frame passes without
            // input.
            int r = rnd.Next(100);
            // Escape in the ad dialog is its "Exit", which would end the run.
            if (r < 3) { if (Ad == null) host.PressKey(Key.Escape); }
            else if (r < 5) host.PressKey(Key.P);
            else if (r < 8) Background(rnd.Next(2) == 0);
            // Arrows fly only during play, so only then can one hit.
            else if (r < 9 && scene.stage == GameStage.Playing) scene.p1.onGetShot!();
            else if (r < 12) host.Input.SetPointer(rnd.Next(2) == 0 ? pausePixel : continuePixel, pointerDown = !pointerDown);
            // An open ad is finished with a chance of 1 in 60 a frame, so it stays up for about a
            // second on average and meets other input meanwhile.
            if (Ad is { } ad && rnd.Next(60) == 0)
            {
                ads++;
                ad.GetComponent<AdPop>()!.onFinish!();
            }
            host.Step();

            // Noted before the checks, because the button stays visible in Over only after play
            // has once begun.
            everPlayed |= scene.stage == GameStage.Playing;
            string at = $"frame {f}, stage {scene.stage}";
            Assert.True(PauseButton.ActiveSelf == (scene.stage == GameStage.Playing || (scene.stage == GameStage.Over && everPlayed)), at);
            // Arrows are held in every stage but Playing, Over included.
            Assert.True(scene.archer.pause == (scene.stage != GameStage.Playing), at);
            if (DialogShown) Assert.True(scene.stage == GameStage.Paused, at);
            if (Ad != null) Assert.True(scene.stage == GameStage.Paused && !DialogShown, at);
        }
        // Guards the test itself: a run without an ad would have passed the last check above
        // without testing it.
        Assert.True(ads > 0, "no ad dialog came up");
        Assert.Equal(GameScene.SceneName, host.Scene.Name);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    // ---- ads and counted plays -------------------------------------------------------------------

    [Fact]
    public void The_eighth_play_opens_the_ad_dialog_instead_of_the_restart_and_declining_keeps_the_count()
    {
        int fails = 0;
        var gc = Level();
        gc.onMissionFail = _ => fails++;
        NewHost();
        // One short, so the ordinary start still leads into play and the hit makes it eight.
        SetPlayTimes(7);
        Visit(gc);
        StartPlay();
        Assert.Null(Ad);
        host.StepSeconds(2);

        Hit();
        // The failure notice comes with the hit, whether an ad or a restart follows.
        Assert.Equal(1, fails);
        Assert.Equal(8, PlayTimes);
        var ad = Ad!;
        Assert.Null(ad.Transform.Parent);
        var pop = ad.GetComponent<AdPop>()!;
        Assert.Equal(GameStage.Paused, scene.stage);
        Assert.True(scene.archer.pause);
        Assert.False(PauseButton.ActiveSelf);
        // The old arrows are gone and no new set was fired, so the restart really was held back.
        Assert.Empty(scene.archer.arrows);
        // P and the pause button do nothing while the ad dialog is open (Escape is its "Exit").
        host.PressKey(Key.P);
        // Invoked directly, as the hidden button cannot be clicked; its handler has to refuse by
        // itself.
        PauseButton.GetComponent<Button>()!.OnClick.Invoke();
        host.Step();
        Assert.False(DialogShown);

        pop.onExit!();
        RunUntil(() => host.Scene.Name == LevelScene.SceneName, 2);
        // Declining leaves the count at the limit, which is why the next visit asks again.
        Assert.Equal(8, PlayTimes);
        Assert.Equal(1, fails);

        // The next visit opens the ad dialog again, right after the countdown.
        Visit(gc);
        // The countdown is not over yet at 3.5 seconds, so the dialog must not be there early.
        host.StepSeconds(3.5f);
        Assert.Null(Ad);
        RunUntil(() => Ad != null, 1);
        Assert.Equal(GameStage.Paused, scene.stage);
        Assert.Empty(scene.archer.arrows);
        TestSceneHost.AssertNoErrors();
    }

    [Theory]
    [InlineData("after the countdown")]
    [InlineData("after a hit")]
    public void A_watched_or_skipped_ad_resets_the_count_and_starts_a_fresh_game(string when)
    {
        NewHost();
        // The hit itself counts as a play, so that case starts at 7; the other has to be at 8
        // already.
        SetPlayTimes(when == "after a hit" ? 7 : 8);
        Visit(Level());
        if (when == "after a hit")
        {
            StartPlay();
            host.StepSeconds(2);
            // Gives the reset something to clear: without it a score of 0 would prove nothing.
            scene.score = 5;
            // Returns as soon as the ad dialog has turned the stage from Over to Paused.
            Hit();
        }
        else RunUntil(() => Ad != null, 6);
        var ad = Ad!;
        var pop = ad.GetComponent<AdPop>()!;
        Assert.Equal(GameStage.Paused, scene.stage);

        pop.onFinish!();
        // A second report of the same video changes nothing.
        pop.onFinish!();
        host.Step();
        Assert.True(ad.IsDestroyed);
        Assert.Equal(0, PlayTimes);
        Assert.Equal(GameStage.Playing, scene.stage);
        Assert.Equal(0, scene.score);
        // A complete new set of the level's arrows, not the rest of the old one and not two sets
        // from the second report.
        Assert.Equal(10, scene.archer.arrows.Count);
        Assert.True(PauseButton.ActiveSelf);
        Assert.False(Log.Contains(LogLevel.Warning, "The game is playing"));
        Assert.Contains("Audios/drumsofdawn", host.Audio.Played);
    }

    [Fact]
    public void Every_hit_and_every_completed_level_counts_a_play()
    {
        NewHost();
        Visit(Endless());
        StartPlay();
        for (int i = 1; i <= 3; i++)
        {
            host.Step();
            Hit();
            Assert.Equal(i, PlayTimes);
        }
        int completes = 0;
        var gc = Level(2);
        gc.onMissionComplete = () => completes++;
        // Visited in the same host, so the three plays already counted are still in the store.
        Visit(gc);
        ArcOutOfTheWay();
        StartPlay();
        RunUntil(() => completes == 1, 60);
        // Three hits and one completed level.
        Assert.Equal(4, PlayTimes);
    }

    // ---- mission complete ----------------------------------------------------------------------

    /// <summary>Plays a two-arrow level untouched until the "Mission Complete" toast is up.</summary>
    void UntilMissionComplete(Action onComplete)
    {
        var gc = Level(2);
        gc.onMissionComplete = () => onComplete();
        Visit(gc);
        ArcOutOfTheWay();
        StartPlay();
        // Returns on the first frame that shows the toast, so the tests that follow can time
        // themselves from its start.
        RunUntil(() => Toasts().Contains("Mission Complete"), 60);
    }

    [Fact]
    public void Mission_complete_is_shown_first_and_the_play_and_the_notice_come_when_it_has_gone()
    {
        int completes = 0;
        UntilMissionComplete(() => completes++);
        // The last arrow has passed, but neither the count nor the notice may come before the
        // toast has gone.
        Assert.Equal(0, completes);
        Assert.Equal(0, PlayTimes);
        Assert.Equal(GameStage.Playing, scene.stage);
        // The toast takes 2.8 s in all.
        host.StepSeconds(2.7f);
        Assert.Equal(0, completes);
        // 2.7 and up to 0.2 seconds bracket the toast's 2.8: nothing before, the notice just
        // after.
        RunUntil(() => completes == 1, 0.2f);
        Assert.Equal(1, PlayTimes);
        // Three more seconds, longer than a whole toast, to catch a notice raised twice.
        host.StepSeconds(3);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Pausing_during_the_mission_complete_toast_still_counts_the_play_and_raises_the_notice()
    {
        int completes = 0;
        bool dialogAtNotice = false;
        // The dialog's state is taken inside the callback, since it is the moment of the notice
        // that matters.
        UntilMissionComplete(() => { completes++; dialogAtNotice = DialogShown; });
        host.Click("Pause");
        Assert.Equal(GameStage.Paused, scene.stage);
        // Three seconds is more than the toast needs, so the toast's time must go on while the
        // game is paused.
        RunUntil(() => completes == 1, 3);
        Assert.True(dialogAtNotice);
        Assert.True(DialogShown);
        Assert.Equal(1, PlayTimes);
    }

    [Theory]
    [InlineData("scene left")]
    [InlineData("exit pressed")]
    public void Leaving_during_the_mission_complete_toast_counts_nothing_and_raises_nothing(string how)
    {
        int completes = 0;
        UntilMissionComplete(() => completes++);
        if (how == "scene left")
        {
            // Replaces the scene with no fade, so the toast is cut off in the middle.
            host.LoadScene(LevelScene.SceneName);
        }
        else
        {
            // The toast is gone before the fade has covered the screen: it must not count either.
            host.StepSeconds(2.2f);
            // 2.2 and 0.4 seconds leave about 0.2 of the toast when "Exit" is pressed, so it ends
            // during the fade with the scene still loaded.
            host.Click("Pause");
            host.StepSeconds(0.4f);
            host.Click("Exit");
            Assert.Contains("Mission Complete", Toasts());
        }
        RunUntil(() => host.Scene.Name == LevelScene.SceneName, 2);
        // Longer than the toast's full length, so a callback that outlived the scene would have
        // fired by now.
        host.StepSeconds(4);
        Assert.Equal(0, completes);
        Assert.Equal(0, PlayTimes);
        TestSceneHost.AssertNoErrors();
    }

    // ---- help tip ------------------------------------------------------------------------------

    [Theory]
    [InlineData(RuntimePlatform.Other, "msg_help_tip_pc")]
    [InlineData(RuntimePlatform.Android, "msg_help_tip_phone")]
    [InlineData(RuntimePlatform.IPhonePlayer, "msg_help_tip_phone")]
    public void The_help_tip_shows_three_seconds_in_on_the_first_three_visits_only(RuntimePlatform platform, string key)
    {
        NewHost(platform: platform);
        string tip = Localization.Value(key);
        // All four visits share one host, so the stored tip count carries over and the fourth
        // finds it at 3.
        for (int visit = 1; visit <= 4; visit++)
        {
            Visit(Level());
            // 2.9 seconds and then 0.2 more enclose the three-second mark: no toast before it, the
            // tip just after.
            host.StepSeconds(2.9f);
            Assert.Empty(Toasts());
            host.StepSeconds(0.2f);
            Assert.Equal(visit <= 3 ? new[] { tip } : Array.Empty<string>(), Toasts());
            // The count rises as the tip is shown and stops at 3: after visits 1 to 4 it reads 1,
            // 2, 3, 3.
            Assert.Equal(Math.Min(visit, 3), HelpTips);
            // Restarts after a hit are not visits.
            StartPlay();
            host.Step();
            Hit();
            // Long enough for a tip to come up again if the restart were taken for a new visit.
            host.StepSeconds(3.5f);
            Assert.Equal(Math.Min(visit, 3), HelpTips);
        }
    }
}
