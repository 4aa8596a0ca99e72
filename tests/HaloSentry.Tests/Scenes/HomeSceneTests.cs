/*
 * Drives the home scene through a headless host, one frame at a time, and checks its entrance,
 * buttons, swinging arc, quit dialog, scene changes and sharing. Open writes the static Global
 * fields, builds a host, loads the scene and runs one frame; OpenReady adds the wait after which
 * the buttons can be clicked. The tests then send input, step frames or seconds, and read the
 * state of the scene and of the host's services. Global, Log, Rand and Time are reached statically
 * and not through the host, so the values a test depends on are set before its scene is loaded.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Scenes;

/// <summary>
/// Timed events are pinned by checking just before and just after they are due, with the waits
/// adding up along a test. A changed duration in the scene therefore usually means moving both
/// waits around it.
/// </summary>
public class HomeSceneTests
{
    /// <summary>
    /// Scene object names as the lookup expects them. A null result from the lookup means the
    /// button has not been created, which is different from one that exists but is still
    /// transparent.
    /// </summary>
    static readonly string[] buttonNames = { "Start", "Setting", "Share" };

    /// <summary>
    /// Opens the home scene as the first visit of the process (<paramref name="first"/>) or as a later one
    /// coming from <paramref name="from"/>, and runs its first frame.
    /// </summary>
    internal static (HeadlessHost host, HomeScene scene) Open(bool first, string from = "", int width = 1334, int height = 750,
        Action<HomeScene>? beforeStart = null, RuntimePlatform platform = RuntimePlatform.Other)
    {
        // Both statics are written on each call, before the load, so a value left by an earlier
        // test cannot decide which entrance plays.
        Global.firstEnterHomeScene = first;
        Global.lastScene = from;
        var host = GameTestHost.Create(width, height, platform);
        HomeScene? scene = null;
        // Subscribed before the load so that beforeStart can change the scene's fields after it
        // exists but before its first frame runs.
        host.Runtime.SceneLoaded += s =>
        {
            // The handler stays subscribed when a test moves on to another scene. Without this
            // check the later load would look for a HomeScene there and overwrite the captured
            // one.
            if (s.Name != HomeScene.SceneName) return;
            scene = s.Find("Canvas")!.GetComponent<HomeScene>();
            beforeStart?.Invoke(scene!);
        };
        host.LoadScene(HomeScene.SceneName);
        host.Step();
        return (host, scene!);
    }

    /// <summary>Opens a later visit and waits until the buttons have faded in.</summary>
    internal static (HeadlessHost host, HomeScene scene) OpenReady(int width = 1334, int height = 750)
    {
        var (host, scene) = Open(false, LevelScene.SceneName, width, height);
        // The short entrance ends about 1 second in and the buttons then fade in, so 2.1 seconds
        // covers both.
        host.StepSeconds(2.1f);
        return (host, scene);
    }

    /// <summary>
    /// Single throws unless exactly one fade object exists, so a duplicate fails the test here
    /// instead of being picked at random.
    /// </summary>
    static FadeTransition Fade(HeadlessHost host) =>
        host.Scene.FindAll(FadeTransition.ObjectName).Single().GetComponent<FadeTransition>()!;

    static Color ImageColour(HeadlessHost host, string name) => host.Get(name).GetComponent<Image>()!.Color;

    [Fact]
    public void The_first_visit_plays_the_long_entrance_without_the_opening_fade_and_only_then_shows_the_buttons()
    {
        // On a phone a tap does not cut the entrance short (the desktop's clicks do, below).
        var (host, scene) = Open(true, platform: RuntimePlatform.Android);
        using var _ = host;
        Assert.Equal(AnimateInType.Complex, scene.circle.animateInType);
        // Open set this to true, so finding it false shows that the scene uses up the first visit
        // as it starts.
        Assert.False(Global.firstEnterHomeScene);
        Assert.Same(scene.circle, host.Get("Player").GetComponent<Circle>());
        Assert.Null(scene.circle.onGetShot);
        Assert.False(Fade(host).animin);
        // Scale zero means the fade covers nothing, so the long entrance is visible from its first
        // frame.
        Assert.Equal(0f, Fade(host).Transform.LocalScale.X);

        // The archer waits for the arc; the buttons do not exist yet, and a click where the start
        // button will be does nothing.
        host.StepSeconds(1.5f);
        Assert.False(scene.archer.automatic);
        Assert.All(buttonNames, n => Assert.Null(host.Find(n)));
        // The points are logical coordinates measured from the screen centre, converted to pixels
        // for the click. They are where the start and setting buttons will be, so a button that
        // reacted before being shown would change the scene.
        host.ClickAt(host.ToPixels(new Vector2(0, -250)));
        host.ClickAt(host.ToPixels(new Vector2(612, 320)));
        // Brings the total to 3.4 seconds, just before the long entrance ends; the next 0.2
        // seconds step over that end.
        host.StepSeconds(1.9f);
        Assert.Equal(HomeScene.SceneName, host.Scene.Name);
        Assert.All(buttonNames, n => Assert.Null(host.Find(n)));

        host.StepSeconds(0.2f);
        Assert.True(scene.archer.automatic);
        // The archer's automatic mode and the first swing begin together at the end of the
        // entrance.
        Assert.Equal(1, scene.swings);
        // The buttons exist for 0.2 seconds at most by now, so a low alpha proves that they fade
        // in and do not pop up at full strength.
        Assert.All(buttonNames, n => Assert.True(ImageColour(host, n).A < 0.25f));
        host.StepSeconds(1f);
        Assert.All(buttonNames, n => Assert.Equal(Color.White, ImageColour(host, n)));
        Assert.NotEmpty(scene.archer.arrows);
        Assert.All(scene.archer.arrows, a =>
        {
            Assert.Equal(ArrowSize.Normal, a.blueprint.size);
            Assert.Contains(a.blueprint.path, new[] { ArrowPath.Line, ArrowPath.Circle });
        });
        TestSceneHost.AssertNoErrors();
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    [InlineData("pad")]
    public void On_the_desktop_a_click_a_key_or_a_pad_button_cuts_the_long_entrance_short_and_presses_nothing(string how)
    {
        var (host, scene) = Open(true);
        using var _ = host;
        // Half a second lies well inside the entrance of about 3.5 seconds, so the entrance can
        // only be over later in this test if input ended it.
        host.StepSeconds(0.5f);
        Assert.True(scene.circle.Entering);
        // Keys that only go with others, and the full-screen key, leave it playing.
        host.HoldKey(Key.LeftAlt);
        host.Step();
        host.HoldKey(Key.LeftAlt, false);
        host.PressKey(Key.F11);
        host.Step(2);
        Assert.True(scene.circle.Entering);
        Assert.All(buttonNames, n => Assert.Null(host.Find(n)));

        switch (how)
        {
            // Where the start button comes in: the click that ends the entrance does not press it.
            case "click": host.ClickAt(host.ToPixels(new Vector2(0, -250))); break;
            case "key": host.PressKey(Key.Enter); break;
            case "pad": host.PressPadButton(0, PadButtons.A); break;
        }
        host.Step(2);
        Assert.False(scene.circle.Entering);
        Assert.True(scene.archer.automatic);
        // The arc as the entrance leaves it: whole, in the first player's colour, where it started turning.
        Assert.Equal(Config.P1CircleColor, scene.circle.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(Vector3.One, host.Get(Circle.TmpCircleName).Transform.LocalScale);
        host.StepSeconds(ButtonFade);
        Assert.Equal(HomeScene.SceneName, host.Scene.Name);
        Assert.All(buttonNames, n => Assert.Equal(Color.White, ImageColour(host, n)));
        TestSceneHost.AssertNoErrors();
    }

    /// <summary>
    /// The tenth of a second on top keeps the checks for full white clear of the fade's last
    /// frames.
    /// </summary>
    const float ButtonFade = HomeScene.ButtonFadeSeconds + 0.1f;

    [Fact]
    public void Escape_on_the_desktop_asks_quit_cancel_is_the_default_and_ok_quits()
    {
        var (host, scene) = OpenReady();
        using var _ = host;
        var modal = scene.quit.modal.SceneObject;
        Assert.False(modal.ActiveSelf);
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.True(modal.ActiveSelf);
        Assert.True(scene.quit.Asking);
        Assert.Equal("Quit?", host.Get("Ask").GetComponent<Text>()!.Content);
        // Focused button and focus scope are joined so that one check covers both. A missing focus
        // gives an empty part, and so a readable mismatch instead of a null reference error.
        Assert.Equal("Cancel QuitModal", host.Runtime.Focus.Focused?.SceneObject.Name + " " + host.Runtime.Focus.Scope?.SceneObject.Name);
        // Enter answers the dialog at once, on the safe answer.
        host.PressKey(Key.Enter);
        host.Step(2);
        Assert.False(scene.quit.Asking);
        // The question counts as answered at once, while the dialog object stays active until it
        // has slid out. The two states are therefore checked on either side of this wait.
        host.StepSeconds(Modal.SlideTime + 0.1f);
        Assert.False(modal.ActiveSelf);
        Assert.False(host.Services.QuitRequested);

        // Escape asks again and Escape puts it away; then OK quits.
        host.PressKey(Key.Escape);
        host.Step(2);
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(scene.quit.Asking);
        host.StepSeconds(Modal.SlideTime + 0.1f);
        host.PressKey(Key.Escape);
        host.Step(2);
        host.StepSeconds(Modal.SlideTime + 0.1f);
        host.Click("OK");
        host.Step(2);
        // Quitting is only recorded as a request on the services, so the host keeps running and
        // the scene can still be checked.
        Assert.True(host.Services.QuitRequested);
        Assert.Equal(HomeScene.SceneName, host.Scene.Name);
    }

    [Fact]
    public void The_quit_dialog_asks_in_chinese_too_and_the_settings_quit_row_asks_the_same()
    {
        var (host, scene) = OpenReady();
        using var _ = host;
        // Set after the home scene has opened but before the settings scene loads, so the texts
        // checked below are looked up under the new language.
        host.Services.SystemLanguage = "ChineseSimplified";
        host.Click("Setting");
        host.StepSeconds(2);
        Assert.Equal(SettingScene.SceneName, host.Scene.Name);
        Assert.Equal("退出游戏", host.Get("QuitRow").FindChild("Title")!.GetComponent<Text>()!.Content);
        host.Click("QuitRow");
        host.StepSeconds(Modal.SlideTime + 0.1f);
        Assert.Equal("退出游戏？", host.Get("Ask").GetComponent<Text>()!.Content);
        host.Click("OK");
        host.Step();
        Assert.True(host.Services.QuitRequested);
    }

    [Fact]
    public void Escape_during_the_long_entrance_only_cuts_it_short_and_phones_are_never_asked()
    {
        var (host, scene) = Open(true);
        // The first host is disposed before the second is opened, because both work on the same
        // static state.
        using (host)
        {
            host.StepSeconds(0.5f);
            host.PressKey(Key.Escape);
            host.Step(2);
            Assert.False(scene.circle.Entering);
            Assert.False(scene.quit.Asking);
            host.StepSeconds(ButtonFade);
            host.PressKey(Key.Escape);
            host.Step(2);
            Assert.True(scene.quit.Asking);
        }
        // Open defaults to RuntimePlatform.Other, which behaves as the desktop in these tests, so
        // the phone case has to name its platform.
        var (phone, phoneScene) = Open(false, LevelScene.SceneName, platform: RuntimePlatform.Android);
        using (phone)
        {
            phone.StepSeconds(2.1f);
            phone.PressKey(Key.Escape);
            phone.Step(2);
            Assert.False(phoneScene.quit.Asking);
            Assert.False(phoneScene.quit.modal.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_later_visit_plays_the_short_entrance_behind_the_opening_fade()
    {
        var (host, scene) = Open(false, SettingScene.SceneName);
        using var _ = host;
        Assert.Equal(AnimateInType.Simple, scene.circle.animateInType);
        Assert.False(Global.firstEnterHomeScene);
        var fade = Fade(host);
        Assert.True(fade.animin);
        // After one frame the cover is still above nine tenths of its largest scale: the fade
        // opens by shrinking from there to zero.
        Assert.True(fade.Transform.LocalScale.X > fade.maxScale * 0.9f);
        // The buttons are absent at 0.9 seconds and present at 1.1, which places the end of the
        // short entrance between the two.
        host.StepSeconds(0.9f);
        Assert.All(buttonNames, n => Assert.Null(host.Find(n)));
        host.StepSeconds(0.2f);
        Assert.All(buttonNames, n => Assert.NotNull(host.Find(n)));
        Assert.Equal(0f, fade.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_buttons_sit_below_the_arc_and_in_the_top_right_corner()
    {
        var (host, _) = OpenReady();
        using var __ = host;
        // Half-way between the lower edge of the centre circle (-125) and the bottom of the screen (-375).
        TestSceneHost.AssertClose(new Vector2(0, -250), TestSceneHost.Centre(host.Get("Start")));
        // On the 1334 by 750 screen the corner is at (667, 375), so the centre lies 55 in from
        // both edges. Share sits 80 further left, which leaves a gap of 30 between two icons 50
        // wide.
        TestSceneHost.AssertClose(new Vector2(612, 320), TestSceneHost.Centre(host.Get("Setting")));
        TestSceneHost.AssertClose(new Vector2(532, 320), TestSceneHost.Centre(host.Get("Share")));
        Assert.Equal(new Vector2(50, 50), host.Get("Share").RectTransform!.SizeDelta);
        Assert.Equal(50f, host.Get("Setting").RectTransform!.SizeDelta.X);
    }

    // Screens wider than the reference keep their width, so the logical height follows the pixel height.
    [Theory]
    [InlineData(400, 50f)]
    [InlineData(440, 55f)]
    [InlineData(480, 60f)]
    [InlineData(750, 60f)]
    public void The_start_icon_is_sixty_wide_but_never_more_than_an_eighth_of_the_height(int height, float width)
    {
        // An eighth of 400 is 50 and of 440 is 55; 480 gives exactly 60, where the limit takes
        // over, and 750 would give 93.75 but stays at 60.
        var (host, _) = OpenReady(1334, height);
        using var __ = host;
        // The expected widths hold only if logical and pixel height agree, so that is checked
        // first.
        Assert.Equal(height, Env.ScreenHeight, 1e-3f);
        Assert.Equal(width, host.Get("Start").RectTransform!.SizeDelta.X, 1e-3f);
        Assert.Equal(width, HomeScene.StartIconWidth(height), 1e-3f);
    }

    [Fact]
    public void Every_swing_turns_a_quarter_to_a_half_turn_either_way_in_eight_tenths_of_a_second()
    {
        // Seeded before the scene opens so that the random swings are the same on each run, and
        // the check for both directions does not depend on luck.
        Rand.Seed(7);
        var (host, scene) = Open(false, LevelScene.SceneName);
        using var _ = host;
        // From before the end of the entrance, so the first swing's start is seen in its own frame.
        host.StepSeconds(0.5f);
        Assert.Equal(0, scene.swings);
        var marks = new List<(double time, float angle)>();
        int seen = 0;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            host.Step();
            // The angle is recorded only in the frame where the count changes, which is the start
            // of a swing. The difference between neighbouring marks is then one whole turn.
            if (scene.swings == seen) continue;
            seen = scene.swings;
            marks.Add((Time.TimeAsDouble, scene.circle.startAngle));
        }
        // The loop runs for 12 seconds and the first swing starts roughly half a second into it.
        // The remaining 11.5 seconds hold 14 swings of 0.8 seconds, so 14 marks leaves a little
        // room.
        Assert.True(marks.Count >= 14, $"{marks.Count} swings");
        int left = 0, right = 0;
        for (int i = 1; i < marks.Count; i++)
        {
            float turn = marks[i].angle - marks[i - 1].angle;
            Assert.InRange(MathF.Abs(turn), MathF.PI / 2 - 1e-4f, MathF.PI + 1e-4f);
            if (turn > 0) left++; else right++;
            // One swing follows the other without a pause.
            Assert.InRange(marks[i].time - marks[i - 1].time, 0.8 - 0.5 / 60, 0.8 + 0.5 / 60);
        }
        Assert.True(left > 0 && right > 0, $"{left} counter-clockwise, {right} clockwise");
        Assert.Equal(HomeScene.SwingSeconds, scene.circleAct!.Duration);
        // The arc only turns as a whole: its rotation follows its first end.
        Assert.Equal((scene.circle.startAngle - scene.circle.initialStartAngle) * 57.29578f, scene.circle.Transform.LocalRotation, 0.05f);
    }

    [Theory]
    [InlineData("Start", LevelScene.SceneName)]
    [InlineData("Setting", SettingScene.SceneName)]
    public void A_button_fades_to_its_scene_and_leaving_stops_the_swing_and_empties_the_archer(string button, string target)
    {
        var (host, scene) = OpenReady();
        using var _ = host;
        int loads = 0;
        // Subscribed after the home scene has loaded, so that load is not counted and one means
        // exactly one scene change.
        host.Runtime.SceneLoaded += _ => loads++;
        Assert.NotEmpty(scene.archer.arrows);
        host.Click(button);
        // The scene has not changed at 0.75 seconds and has at 0.85, so the fade-out is seen to
        // finish before the load.
        host.StepSeconds(0.75f);
        Assert.Equal(HomeScene.SceneName, host.Scene.Name);
        host.StepSeconds(0.1f);
        Assert.Equal(target, host.Scene.Name);
        Assert.Equal(target, Global.lastScene);
        Assert.Equal(1, loads);

        var swing = scene.circleAct!;
        Assert.False(swing.IsActive);
        // Inactive but not complete means the swing was stopped part-way and did not run to its
        // end.
        Assert.False(swing.IsComplete);
        Assert.True(scene.archer.pause);
        Assert.Empty(scene.archer.arrows);
        int swings = scene.swings;
        // Two seconds is longer than two swings, so a swing loop that outlived its scene would
        // raise the count.
        host.StepSeconds(2f);
        Assert.Equal(swings, scene.swings);
        Assert.Empty(host.Scene.FindAll("Arrow"));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Clicks_during_the_fade_out_load_only_the_first_choice_once()
    {
        var (host, _) = OpenReady();
        using var __ = host;
        int loads = 0;
        host.Runtime.SceneLoaded += _ => loads++;
        host.Click("Start");
        host.Click("Setting");
        host.Click("Share");
        host.Click("Start");
        // Long enough for the fade-out and for any second load that a later click might have
        // queued.
        host.StepSeconds(2f);
        Assert.Equal(1, loads);
        Assert.Equal(LevelScene.SceneName, host.Scene.Name);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void The_application_pause_pauses_the_archer()
    {
        var (host, scene) = OpenReady();
        using var _ = host;
        host.Runtime.NotifyApplicationPause(true);
        Assert.True(scene.archer.pause);
        Assert.Contains(Log.Entries, e => e.Message == "Application paused: True");
        host.Runtime.NotifyApplicationPause(false);
        Assert.False(scene.archer.pause);
    }

    [Fact]
    public void The_test_mode_label_flashes_red_once_then_goes()
    {
        // The flag has to be set through beforeStart: the label already exists after the first
        // frame, which Open runs before it returns.
        var (host, _) = Open(false, "", beforeStart: s => s.testMode = true);
        using var __ = host;
        var label = host.Get("TestMode").GetComponent<Text>()!;
        Assert.Equal("Test Mode", label.Content);
        Assert.Equal(200, label.FontSize);
        Assert.True(label.Color.A < 0.01f);
        // The label goes from transparent to full red in about a second and is gone by 2.1
        // seconds. The colour tolerance allows for a frame that falls slightly beside the peak.
        host.StepSeconds(1f);
        TestSceneHost.AssertClose(new Color(1, 0, 0, 1), label.Color, 0.05f);
        host.StepSeconds(1.1f);
        Assert.Null(host.Find("TestMode"));
    }

    [Fact]
    public void No_test_mode_label_in_the_shipped_game()
    {
        var (host, scene) = Open(false);
        using var _ = host;
        Assert.False(scene.testMode);
        Assert.Null(host.Find("TestMode"));
    }

    /// <summary>
    /// Each call makes a new, uniquely named folder, so tests do not see each other's files.
    /// </summary>
    static string TempFolder() => Directory.CreateTempSubdirectory("halo-share-").FullName;

    [Fact]
    public void Share_twice_writes_the_picture_twice_and_opens_the_sheet_twice()
    {
        var (host, _) = OpenReady();
        using var __ = host;
        // This subfolder does not exist yet, so sharing has to create it before it can write.
        var cache = Path.Combine(TempFolder(), "cache");
        host.Services.TemporaryCachePath = cache;
        var sheet = (RecordingShareSheet)host.Services.ShareSheet;
        var encoder = (RecordingImageEncoder)host.Services.ImageEncoder;
        string file = Path.Combine(cache, HomeScene.ShareFileName);

        host.Click("Share");
        host.Step();
        Assert.True(File.Exists(file));
        // Removing the first picture makes the next existence check prove a second write.
        File.Delete(file);
        host.Click("Share");
        host.Step();
        Assert.True(File.Exists(file));
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, File.ReadAllBytes(file)[..2]);

        var expected = new ShareRequest(file, "Halo Sentry", "Halo Sentry", Localization.Value("app_desc"));
        Assert.Equal(new[] { expected, expected }, sheet.Requests);
        Assert.Equal(2, encoder.Encoded.Count);
        // The encoder records the picture it was given as its source, not the file it wrote.
        Assert.All(encoder.Encoded, f => Assert.EndsWith(Path.Combine("Images", "share-pic.png"), f));
        // The shared picture must be the only file in the cache, so the second share neither adds
        // another name nor leaves a working file behind.
        Assert.Equal(new[] { HomeScene.ShareFileName }, Directory.GetFiles(cache).Select(Path.GetFileName));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Share_into_a_cache_folder_that_cannot_be_made_warns_once_and_shares_nothing()
    {
        var (host, scene) = OpenReady();
        using var __ = host;
        // A plain file where the folder should be: nothing can be created beneath it, even for root.
        var blocker = Path.Combine(TempFolder(), "not-a-folder");
        File.WriteAllText(blocker, "");
        host.Services.TemporaryCachePath = Path.Combine(blocker, "HaloSentry");
        var sheet = (RecordingShareSheet)host.Services.ShareSheet;

        host.Click("Share");
        host.Step(5);
        Assert.Empty(sheet.Requests);
        // Single returns the one matching entry, so its text can be checked as well. The log keeps
        // its entries, so the same check after the second click covers both clicks.
        var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(HomeScene.ShareFileName, warning.Message);
        // A second click says it no more: the folder is as unusable as it was.
        host.Click("Share");
        host.Step(5);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        // The demonstration goes on.
        int swings = scene.swings;
        // Two seconds is more than the 0.8 of one swing, so at least one new swing must start if
        // the failed share left the scene running.
        host.StepSeconds(2);
        Assert.True(scene.swings > swings);
        TestSceneHost.AssertNoErrors();
    }
}
