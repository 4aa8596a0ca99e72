/*
 * Drives a GameScene frame by frame through a test host and checks the countdown, input, hits,
 * restarts, clouds, endless stages and storms of input. A test builds a GameConfig, passes it to
 * Load, and usually calls StartPlay to step past the countdown. It then feeds input, calls
 * p1.onGetShot directly or sets stage clocks, steps the host and reads the scene's state. The
 * host, the scene, Global.gameConfig and the random seed are shared state that Load sets anew, so
 * nothing may touch scene before it. Times are counted in frames, sixty to a second.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Content;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Scenes;

public sealed class GameSceneTests : GameHostFixture
{
    /// <summary>
    /// Radians in one degree, π/180: 3 * Deg is 0.0523599, the turn that one frame of a held key
    /// makes.
    /// </summary>
    const float Deg = 0.017453292f;

    /// <summary>
    /// Null until Load has run; a second Load in the same test replaces it.
    /// </summary>
    GameScene scene = null!;

    /// <summary>
    /// Seed and configuration are set before the host is created, so both are in place when the
    /// scene loads and takes its first step. Change the configuration before this call, as the
    /// tests do with their callbacks.
    /// </summary>
    GameScene Load(GameConfig gc, int seed = 1)
    {
        Rand.Seed(seed);
        Global.gameConfig = gc;
        host = GameTestHost.Create();
        host.LoadScene(GameScene.SceneName);
        // This step counts as frame 1 of the countdown, which is why the countdown test starts its
        // own counter at 1.
        host.Step();
        scene = host.Get("Canvas").GetComponent<GameScene>()!;
        return scene;
    }

    /// <summary>
    /// Chapter 1's first level (at most its ten straight white arrows, slow to fast), made without a running
    /// game: the generated chapters read their titles and locks from the host, which is not made yet here.
    /// </summary>
    internal static GameConfig Level(int arrows = 10, bool cloudy = false, bool two = false) => new()
    {
        title = "Hello",
        blueprints = Enumerable.Range(0, Math.Min(arrows, 10))
            .Select(i => new Blueprint { path = ArrowPath.Line, color = Color.White, speed = LevelDesign.SpeedByPosition(i, 10) })
            .ToArray(),
        angle = Config.DefaultCircleAngle,
        cloudy = cloudy,
        multiCircles = two,
        showScore = false,
    };

    internal static GameConfig Endless(bool two = false)
    {
        var gc = two ? LaunchModes.DoubleEndless() : LaunchModes.SingleEndless();
        // Clears whatever fail handler the launch mode supplies. A test that wants the scores
        // assigns its own handler afterwards, before Load.
        gc.onMissionFail = null;
        return gc;
    }

    /// <summary>Steps through the countdown until play runs.</summary>
    void StartPlay()
    {
        // The limit of 360 frames is six seconds against a countdown of about four, so a countdown
        // that never ends fails at the assert below instead of looping forever.
        for (int f = 0; f < 6 * 60 && scene.stage != GameStage.Playing; f++) host.Step();
        Assert.Equal(GameStage.Playing, scene.stage);
    }

    /// <summary>Moves the arcs far off the play field, where no arrow can reach them; turning still works.</summary>
    void ArcsOutOfTheWay()
    {
        // Only the position changes, so startAngle can still be compared before and after. Needs a
        // loaded scene; tests that must not be hit call it before StartPlay, ahead of the first
        // arrow. p2 is null outside double mode.
        scene.p1.Transform.LocalPosition = new Vector3(100_000, 0, 0);
        if (scene.p2 != null) scene.p2.Transform.LocalPosition = new Vector3(-100_000, 0, 0);
    }

    /// <summary>
    /// Assumes sixty frames to a second: 240 frames give 4 s.
    /// </summary>
    static float Seconds(int frames) => frames / 60f;

    // ---- countdown ------------------------------------------------------------------------

    [Fact]
    public void The_countdown_shows_3_2_1_a_second_each_and_play_starts_after_four_seconds()
    {
        Load(Level());
        // All three digits exist from the first step, in this order, although none is visible yet.
        Assert.Equal(new[] { "3", "2", "1" }, host.Scene.FindAll("NumberObject").Select(o => o.GetComponent<Text>()!.Content));

        // Gives the text of the one visible digit, or null when all are transparent.
        // SingleOrDefault throws if two are visible in the same frame, so the helper also proves
        // that the digits do not overlap.
        string? Shown() => host.DrawList.ItemsOf("NumberObject").Where(i => i.Color.A > 0f).Select(i => i.Text).SingleOrDefault();
        var shownAt = new Dictionary<string, (int first, int last)>();
        int frame = 1;
        while (scene.stage == GameStage.NotStart && frame < 6 * 60)
        {
            // No input reaches the arc before play.
            host.HoldKey(Key.W);
            // Wheel and touch are fed again before each step, so every countdown frame gets fresh
            // input to ignore. The later check of startAngle against initialStartAngle shows that
            // none of it counted.
            host.Wheel(3);
            host.Touch(0, TouchPhase.Moved, new Vector2(100, 300), new Vector2(0, 40));
            host.Step();
            frame++;
            var s = Shown();
            // The first sighting stores the frame twice; later ones keep the first frame and move
            // only the last. A digit seen from frame 61 to 115 ends as (61, 115).
            if (s != null) shownAt[s] = shownAt.TryGetValue(s, out var r) ? (r.first, frame) : (frame, frame);
        }
        // A held key stays down across steps, so W is released before the scene is stepped
        // further.
        host.HoldKey(Key.W, false);

        // The digits go when they have faded out: "3" at 2 s, "2" at 3 s, "1" at 4 s.
        Assert.InRange(Seconds(frame), 4.0f, 4.05f);
        Assert.Empty(host.Scene.FindAll("NumberObject"));
        Assert.Equal(scene.p1.initialStartAngle, scene.p1.startAngle);
        Assert.Equal(new[] { "1", "2", "3" }, shownAt.Keys.OrderBy(k => k));
        Assert.InRange(Seconds(shownAt["3"].first), 1.0f, 1.2f);
        Assert.InRange(Seconds(shownAt["3"].last), 1.8f, 2.0f);
        Assert.InRange(Seconds(shownAt["2"].first), 2.0f, 2.2f);
        Assert.InRange(Seconds(shownAt["1"].last), 3.8f, 4.0f);

        // The archer fires its first arrow right after, and the music starts.
        Assert.Contains("Audios/drumsofdawn", host.Audio.Played);
        host.Step(3);
        Assert.Contains("Audios/arrow-fire", host.Audio.Played);
        Assert.Single(scene.archer.arrows, a => a.active);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_digit_shrinks_to_its_own_size_while_it_fades_in_to_white()
    {
        Load(Level());
        var three = host.Scene.FindAll("NumberObject").First();
        // The digits start enlarged by a fiftieth of the safe screen height, rounded up: a height
        // of 720 would give 14.4 and so a scale of 15.
        float init = MathF.Ceiling(Env.SafeScreenHeight / 50f);
        Assert.Equal(new Vector3(init, init, 1), three.Transform.LocalScale);
        Assert.Equal(Color.Clear, three.GetComponent<Text>()!.Color);
        // The end of the fade-in, 1.6 s after start-up: natural size, white.
        host.StepSeconds(1.6f);
        // The last argument is the number of decimals compared, so scale is checked to two places
        // and alpha more loosely, to one.
        Assert.Equal(1f, three.Transform.LocalScale.X, 2);
        Assert.Equal(1f, three.GetComponent<Text>()!.Color.A, 1);
        Assert.Equal(Vector3.Zero, three.Transform.LocalPosition);
    }

    // ---- input ----------------------------------------------------------------------------

    public static TheoryData<string, bool, float, float> Inputs => new()
    {
        // case, double mode, expected P1 turn and P2 turn in degrees
        { "wheel+1", false, 10f, 0f },
        { "wheel-2", false, -20f, 0f },
        { "W", false, -3f, 0f },
        { "S", false, 3f, 0f },
        { "WS", false, 0f, 0f },
        { "I", false, 0f, 0f },
        { "K", false, 0f, 0f },
        { "touch-left", false, -5f, 0f },
        { "touch-right", false, 2f, 0f },
        { "touch-both", false, -3f, 0f },
        { "touch-third", false, -3f, 0f },
        { "touch-middle", false, 0f, 0f },
        { "touch-not-moved", false, 0f, 0f },
        { "wheel+1", true, 10f, 0f },
        { "W", true, -3f, 0f },
        { "S", true, 3f, 0f },
        { "I", true, 0f, -3f },
        { "K", true, 0f, 3f },
        { "WK", true, -3f, 3f },
        { "touch-both", true, -5f, 2f },
        { "touch-third", true, -5f, 2f },
        { "touch-middle", true, 0f, 0f },
    };

    /// <summary>
    /// Turns a case name from the table into input for the next step. Names not listed are read
    /// letter by letter as keys, so "WK" holds both W and K; a letter that is no Key name makes
    /// Enum.Parse throw.
    /// </summary>
    void Feed(string input)
    {
        switch (input)
        {
            case "wheel+1": host.Wheel(1); break;
            case "wheel-2": host.Wheel(-2); break;
            case "touch-left":
                // Only the vertical part counts, at half a degree a pixel: 10 pixels up on the
                // left half give -5 degrees, and the 3 sideways pixels add nothing.
                host.Touch(0, TouchPhase.Moved, new Vector2(100, 300), new Vector2(3, 10));
                break;
            case "touch-right":
                // On the right half the sign is reversed: 4 pixels up give +2 degrees.
                host.Touch(0, TouchPhase.Moved, new Vector2(1200, 300), new Vector2(0, 4));
                break;
            case "touch-both":
                // In single mode both fingers turn the same arc, -5 + 2 = -3 degrees. In double
                // mode the left finger turns P1 by -5 and the right one turns P2 by +2.
                host.Touch(0, TouchPhase.Moved, new Vector2(100, 300), new Vector2(0, 10));
                host.Touch(1, TouchPhase.Moved, new Vector2(1200, 300), new Vector2(0, 4));
                break;
            case "touch-third":
                host.Touch(0, TouchPhase.Moved, new Vector2(100, 300), new Vector2(0, 10));
                host.Touch(1, TouchPhase.Moved, new Vector2(1200, 300), new Vector2(0, 4));
                // The extra fingers move 100 pixels, which would be 50 degrees each if they
                // counted. The expected turns are those of "touch-both", so they must be ignored.
                host.Touch(2, TouchPhase.Moved, new Vector2(300, 500), new Vector2(0, 100));
                host.Touch(3, TouchPhase.Moved, new Vector2(1000, 500), new Vector2(0, 100));
                break;
            case "touch-middle":
                // A finger at this x belongs to neither half, so its 50 pixels turn no arc in
                // either mode.
                host.Touch(0, TouchPhase.Moved, new Vector2(667, 300), new Vector2(0, 50));
                break;
            case "touch-not-moved":
                // Each finger carries a movement of 50 pixels but a phase other than Moved, so a
                // turn here would mean that the phase was not checked.
                host.Touch(0, TouchPhase.Began, new Vector2(100, 300), new Vector2(0, 50));
                host.Touch(1, TouchPhase.Stationary, new Vector2(1200, 300), new Vector2(0, 50));
                host.Touch(2, TouchPhase.Ended, new Vector2(200, 300), new Vector2(0, 50));
                host.Touch(3, TouchPhase.Canceled, new Vector2(1100, 300), new Vector2(0, 50));
                break;
            default:
                foreach (char k in input) host.HoldKey(Enum.Parse<Key>(k.ToString()));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Input_turns_the_arcs_by_the_table(string input, bool two, float p1Degrees, float p2Degrees)
    {
        Load(Level(two: two));
        StartPlay();
        // Without a second arc a2 is only a filler; it is compared in double mode alone.
        float a1 = scene.p1.startAngle, a2 = scene.p2?.startAngle ?? 0;
        Feed(input);
        host.Step();
        // Angles are in radians and compared to four decimals. The picture's LocalRotation is in
        // degrees, hence the factor 57.29578, or 180/π, in the check further down.
        Assert.Equal(a1 + p1Degrees * Deg, scene.p1.startAngle, 4);
        if (two) Assert.Equal(a2 + p2Degrees * Deg, scene.p2!.startAngle, 4);
        else Assert.Null(scene.p2);
        // The arc's picture turns with it.
        Assert.Equal((scene.p1.startAngle - scene.p1.initialStartAngle) * 57.29578f, scene.p1.Transform.LocalRotation, 2);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_left_button_drag_turns_the_arc_like_a_finger()
    {
        Load(Level());
        StartPlay();
        float a = scene.p1.startAngle;
        // 40 pixels upwards on the left half: clockwise by half a degree a pixel; on the right half the other way.
        host.Drag(new Vector2(100, 300), new Vector2(100, 340));
        Assert.Equal(a - 20 * Deg, scene.p1.startAngle, 4);
        host.Drag(new Vector2(1200, 300), new Vector2(1200, 340));
        // The second drag adds the 20 degrees that the first took away, so the angle is back at
        // its starting value.
        Assert.Equal(a, scene.p1.startAngle, 4);
    }

    [Fact]
    public void Held_keys_turn_three_degrees_every_frame()
    {
        Load(Level(two: true));
        StartPlay();
        float a1 = scene.p1.startAngle, a2 = scene.p2!.startAngle;
        host.HoldKey(Key.S);
        host.HoldKey(Key.I);
        host.Step(10);
        Assert.Equal(a1 + 10 * 0.05235988f, scene.p1.startAngle, 4);
        Assert.Equal(a2 - 10 * 0.05235988f, scene.p2.startAngle, 4);
    }

    [Fact]
    public void No_input_turns_an_arc_while_paused_or_after_a_hit()
    {
        Load(Level());
        StartPlay();
        float a = scene.p1.startAngle;
        scene.PauseGame();
        host.HoldKey(Key.W);
        host.Wheel(5);
        host.Step(10);
        // Compared without tolerance, because no turn at all may be added while paused.
        Assert.Equal(a, scene.p1.startAngle);

        // W has to be up before play resumes, or it would turn the arc during the 30 frames that
        // follow. The last check against the same angle also shows that the wheel input from the
        // pause was not saved up.
        host.HoldKey(Key.W, false);
        scene.PlayGame(false);
        host.Step(30);
        // Calling the handler directly stands for an arrow touching the arc, so the test need not
        // wait for a real hit.
        scene.p1.onGetShot!();
        Assert.Equal(GameStage.Over, scene.stage);
        host.HoldKey(Key.S);
        host.Step();
        Assert.Equal(a, scene.p1.startAngle);
    }

    // ---- hits, restarts and completion ------------------------------------------------------

    [Fact]
    public void Two_hits_in_one_frame_end_the_game_once_and_play_restarts_with_the_full_level()
    {
        var scores = new List<int>();
        var gc = Level();
        gc.onMissionFail = s => scores.Add(s);
        Load(gc);
        StartPlay();
        host.StepSeconds(1);
        Assert.Contains(scene.archer.arrows, a => a.active);
        // A value other than zero lets the test tell the score handed to the callback from the
        // score after the restart, which is 0.
        scene.score = 7;

        // Both hits arrive in the contact step of one frame.
        scene.p1.onGetShot!();
        scene.p1.onGetShot!();
        Assert.Equal(GameStage.Over, scene.stage);
        Assert.True(scene.archer.pause);

        // Stops at the first callback, with a limit of ten seconds. By the end of that frame the
        // restart is complete: stage Playing, score 0, archer running and all ten arrows back.
        for (int f = 0; f < 10 * 60 && scores.Count == 0; f++) host.Step();
        Assert.Equal(new[] { 7 }, scores);
        Assert.Equal(GameStage.Playing, scene.stage);
        Assert.Equal(0, scene.score);
        Assert.False(scene.archer.pause);
        Assert.Equal(10, scene.archer.arrows.Count);
        // Three more seconds give a second restart, caused by the second hit, time to show up as
        // another entry in scores.
        host.StepSeconds(3);
        Assert.Equal(new[] { 7 }, scores);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_real_arrow_on_the_arc_ends_the_game_with_the_points_scored_so_far()
    {
        var scores = new List<int>();
        var gc = Level(30);
        // Level never makes more than ten arrows, whatever it is asked for, so its first blueprint
        // is repeated to get thirty.
        gc.blueprints = Enumerable.Repeat(gc.blueprints![0], 30).ToArray();
        gc.onMissionFail = s => scores.Add(s);
        Load(gc);
        StartPlay();
        // A still arc covers a quarter of the rim that every arrow crosses: sooner or later one hits it.
        int pointsAtHit = -1;
        for (int f = 0; f < 240 * 60 && scores.Count == 0; f++)
        {
            host.Step();
            // Takes the score in the first frame after the hit, since the restart later sets it
            // back to 0. The -1 marks that no hit has been seen and keeps later frames from
            // overwriting the value.
            if (scene.stage == GameStage.Over && pointsAtHit < 0) pointsAtHit = scene.score;
        }
        Assert.Equal(new[] { pointsAtHit }, scores);
        Assert.Contains("Audios/arrow-hit", host.Audio.Played);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_level_flown_without_a_hit_completes_with_one_point_per_arrow()
    {
        int completes = 0, fails = 0;
        var gc = Level(10);
        gc.onMissionComplete = () => completes++;
        gc.onMissionFail = _ => fails++;
        Load(gc);
        ArcsOutOfTheWay();
        StartPlay();
        for (int f = 0; f < 200 * 60 && completes == 0; f++) host.Step();
        Assert.Equal(1, completes);
        Assert.Equal(10, scene.score);
        Assert.Empty(scene.archer.arrows);
        // Play stays running: the arc can still be turned.
        Assert.Equal(GameStage.Playing, scene.stage);
        // Ten seconds beyond completion would reveal a completion reported again, or a late fail.
        host.StepSeconds(10);
        Assert.Equal(1, completes);
        Assert.Equal(0, fails);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Calls_that_cannot_be_honoured_are_warned_about_and_change_nothing()
    {
        Load(Level());
        StartPlay();
        int arrows = scene.archer.arrows.Count;
        // Asking for a restart while the game is playing only logs a warning; the unchanged arrow
        // count shows that the level was not refilled.
        scene.PlayGame(true);
        Assert.True(Log.Contains(LogLevel.Warning, "The game is playing"));
        Assert.Equal(arrows, scene.archer.arrows.Count);

        scene.AddCloud();
        var first = scene.cloud;
        // The first call adds a cloud even though the level is not cloudy. The second must warn
        // and leave the same object in place.
        scene.AddCloud();
        Assert.True(Log.Contains(LogLevel.Warning, "The cloud is exists"));
        Assert.Same(first, scene.cloud);
        host.Step();
        Assert.Single(host.Scene.FindAll("Cloud"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_without_blueprints_is_endless(bool empty)
    {
        var gc = Level();
        // Null and an empty array must both select endless mode.
        gc.blueprints = empty ? Array.Empty<Blueprint>() : null;
        Load(gc);
        Assert.True(scene.isEndlessMode);
        Assert.True(scene.archer.automatic);
        Assert.Empty(scene.archer.arrows);
        ArcsOutOfTheWay();
        StartPlay();
        host.Step(10);
        Assert.Equal(5, scene.archer.arrows.Count);
        Assert.Same(scene.stages[0], EndlessStage.Current(scene.stages));
        // A clock value other than zero shows that stage 0 has begun to run.
        Assert.NotEqual(0, scene.stages[0].t);
    }

    // ---- clouds -------------------------------------------------------------------------

    [Fact]
    public void A_cloudy_level_starts_its_cloud_with_play_and_a_clear_level_never_has_one()
    {
        Load(Level(cloudy: true));
        Assert.NotNull(scene.cloud);
        Assert.Equal(CloudStatus.NotStart, scene.cloud!.status);
        Assert.Equal("Foreground", scene.cloud.layer);
        StartPlay();
        Assert.Equal(CloudStatus.Rendering, scene.cloud.status);
        // The first cloud item appears about 2.5 s after the cloud starts, so 2.6 s is just enough
        // to find one.
        host.StepSeconds(2.6f);
        var item = host.Get("CloudItem");
        Assert.Equal("Foreground", item.GetComponent<SpriteRenderer>()!.SortingLayerName);
        // The clouds cover what lies beneath: they are drawn after the arcs and the arrows.
        var items = host.DrawList.Items.ToList();
        // The draw list is in drawing order, so the first cloud must come after the last arc or
        // arrow. If no cloud were drawn the index would be -1 and the check below would fail.
        int cloudAt = items.FindIndex(i => i.Source?.Name == "CloudItem");
        Assert.True(items.FindLastIndex(i => i.Source?.Name is "P1" or "Arrow") < cloudAt);
        // Nothing of endless mode runs in a level.
        Assert.All(scene.stages, s => Assert.Equal(0, s.t));
        // Load puts a new host in the field, so this one is disposed while it can still be
        // reached.
        host.Dispose();

        Load(Level());
        ArcsOutOfTheWay();
        StartPlay();
        host.StepSeconds(25);
        Assert.Null(scene.cloud);
        Assert.Null(host.Find("Cloud"));
    }

    [Fact]
    public void A_hit_pauses_the_cloud_and_the_restart_plays_it_again()
    {
        Load(Level(cloudy: true));
        StartPlay();
        host.StepSeconds(3);
        scene.p1.onGetShot!();
        Assert.Equal(CloudStatus.Paused, scene.cloud!.status);
        for (int f = 0; f < 600 && scene.stage != GameStage.Playing; f++) host.Step();
        Assert.Equal(CloudStatus.Rendering, scene.cloud.status);
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("Invalid cloud status", StringComparison.Ordinal));
    }

    // ---- endless stages -----------------------------------------------------------------

    /// <summary>Jumps the endless clocks to the start of stage <paramref name="index"/>.</summary>
    void JumpToStage(int index)
    {
        // Marks every earlier stage as used up, which makes EndlessStage.Current return the one at
        // index; the step then lets the scene act on it. Clocks from index onwards are untouched,
        // so calls must go forward: 5, then 6.
        for (int i = 0; i < index; i++) scene.stages[i].elapsed = scene.stages[i].duration;
        host.Step();
        Assert.Same(scene.stages[index], EndlessStage.Current(scene.stages));
    }

    [Fact]
    public void Endless_stages_follow_the_virtual_clock_and_bring_one_cloud_that_speeds_up()
    {
        Load(Endless());
        ArcsOutOfTheWay();
        StartPlay();
        int start = Time.FrameCount;
        // Frames since play began at which each event was first seen; null means not yet.
        int? cloudAt = null, firstItemAt = null, stage8At = null, pathsAt = null;
        Cloud? first = null;
        // Stage 8 may begin as late as 8 * 20 + 1 = 161 s, so 170 s covers it and leaves time for
        // the faster clouds to build up.
        for (int f = 0; f < 170 * 60; f++)
        {
            host.Step();
            int now = Time.FrameCount - start;
            // A second available path is taken as the sign that stage 1 has begun.
            if (pathsAt == null && scene.archer.availablePaths is { Length: 2 }) pathsAt = now;
            if (cloudAt == null && scene.cloud != null) { cloudAt = now; first = scene.cloud; }
            if (firstItemAt == null && host.Find("CloudItem") != null) firstItemAt = now;
            if (stage8At == null && EndlessStage.Current(scene.stages) == scene.stages[8]) stage8At = now;
        }
        // A stage lasts between 19 and 20 s, and the ranges below scale with that: stage 7 brings
        // the cloud after 133 to 141 s, and stage 8 begins after 152 to 161 s.
        Assert.InRange(Seconds(pathsAt!.Value), 19f, 20.1f);
        Assert.InRange(Seconds(cloudAt!.Value), 7 * 19f, 7 * 20f + 1);
        Assert.InRange(Seconds(firstItemAt!.Value - cloudAt.Value), 2.5f, 2.6f);
        Assert.InRange(Seconds(stage8At!.Value), 8 * 19f, 8 * 20f + 1);
        Assert.Same(first, scene.cloud);
        Assert.Equal(1000, scene.cloud!.interval);
        Assert.Single(host.Scene.FindAll("Cloud"));
        // Clouds every second, each staying 7 to 12 s.
        Assert.InRange(host.Scene.FindAll("CloudItem").Count(), 6, 13);
        Assert.True(scene.p1.twinkling);
        Assert.Equal(RotateType.Some, scene.archer.rotateType);
        Assert.Equal(TwinkleType.Some, scene.archer.twinkleType);
        Assert.Null(scene.archer.availableColors);
        Assert.Empty(scene.archer.availableSizes!);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_hit_in_stage_7_restarts_the_run_at_stage_0_and_sends_the_cloud_away()
    {
        var scores = new List<int>();
        var gc = Endless();
        gc.onMissionFail = s => scores.Add(s);
        Load(gc);
        ArcsOutOfTheWay();
        StartPlay();
        host.StepSeconds(2);
        JumpToStage(7);
        // Six seconds are enough for cloud items to be on screen, so the hit finds some that still
        // have to drift off.
        host.StepSeconds(6);
        // Kept in a local because scene.cloud becomes null later, while the test still has to
        // check that this object was destroyed.
        var cloud = scene.cloud!;
        Assert.NotNull(cloud);
        Assert.NotEmpty(host.Scene.FindAll("CloudItem"));
        Assert.True(scene.p1.twinkling);

        scene.p1.onGetShot!();
        for (int f = 0; f < 600 && scores.Count == 0; f++) host.Step();
        Assert.Single(scores);
        // One more step after the callback lets the scene apply the settings of stage 0.
        host.Step();

        Assert.Same(scene.stages[0], EndlessStage.Current(scene.stages));
        // Stage 0 is left out because its clock is already running again.
        Assert.All(scene.stages.Skip(1), s => Assert.Equal((0L, 0L), (s.elapsed, s.t)));
        Assert.Equal(new[] { ArrowPath.Line }, scene.archer.availablePaths);
        Assert.Equal(new[] { Color.White }, scene.archer.availableColors);
        Assert.Equal(new[] { ArrowSize.Normal }, scene.archer.availableSizes);
        Assert.Equal(RotateType.None, scene.archer.rotateType);
        Assert.Equal(TwinkleType.None, scene.archer.twinkleType);
        Assert.False(scene.p1.twinkling);
        Assert.Equal(CloudStatus.WaitingExit, cloud.status);

        // Once the last cloud has drifted off, the layer is gone.
        host.StepSeconds(13);
        // The 13 s just stepped exceed the longest stay of a cloud, 12 s, so even one made right
        // before the hit has gone.
        Assert.Null(scene.cloud);
        Assert.True(cloud.IsDestroyed);
        Assert.Empty(host.Scene.FindAll("CloudItem"));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_minute_paused_in_stage_2_ends_stage_2_on_resume_but_stage_3_runs_in_full()
    {
        Load(Endless());
        ArcsOutOfTheWay();
        StartPlay();
        // Stages 0 and 1 together take 38 to 40 s, so this lands 5 to 7 s into stage 2.
        host.StepSeconds(45);
        Assert.Same(scene.stages[2], EndlessStage.Current(scene.stages));

        scene.PauseGame();
        host.StepSeconds(1);
        // Moves real time on by a minute without running frames; elapsed must not follow while the
        // game is paused.
        host.AdvanceWallClock(60);
        Assert.True(scene.stages[2].elapsed < 20);
        scene.PlayGame(false);
        host.Step();
        // The minute is capped at the stage's length of 20. Stage 3 then starts from 0 on the next
        // step, so the surplus does not spill over into it.
        Assert.Equal(20, scene.stages[2].elapsed);
        host.Step();
        Assert.Same(scene.stages[3], EndlessStage.Current(scene.stages));
        Assert.Equal(0, scene.stages[3].elapsed);

        int frames = 0;
        // Counts the frames stage 3 really lasts, giving up after 30 s.
        while (EndlessStage.Current(scene.stages) == scene.stages[3] && frames < 30 * 60) { host.Step(); frames++; }
        Assert.InRange(Seconds(frames), 19f, 20.1f);
    }

    [Fact]
    public void In_double_endless_both_arcs_twinkle_from_stage_6()
    {
        Load(Endless(two: true));
        ArcsOutOfTheWay();
        StartPlay();
        host.StepSeconds(1.5f);
        JumpToStage(5);
        Assert.False(scene.p1.twinkling);
        Assert.False(scene.p2!.twinkling);
        JumpToStage(6);
        Assert.True(scene.p1.twinkling);
        Assert.True(scene.p2.twinkling);
    }

    // ---- storms ---------------------------------------------------------------------------

    (int score, GameStage stage, int arrows, string positions, float p1, float p2) RunDoubleEndless(bool storm)
    {
        // The same seed for the calm and the stormy run makes their arrows comparable. With the
        // arcs moved away, turning them cannot cause a hit that would change the score or the
        // stage.
        Load(Endless(two: true), seed: 42);
        ArcsOutOfTheWay();
        for (int f = 0; f < 20 * 60; f++)
        {
            if (storm)
            {
                // Escape and P are the pause keys: they would stop play, which is no storm of turning.
                for (var k = Key.A; k < Key.Count; k++)
                    if (k is not (Key.Escape or Key.P)) host.HoldKey(k, f % 7 != 0);
                // The wheel swings between 10000 and -3000 every frame, while the keys above are
                // let go in every seventh frame and held in the others.
                host.Wheel(f % 2 == 0 ? 1e4f : -3e3f);
                // Up to 300 fingers a frame cycle through five phases. Their x runs from -30 to
                // 1369, partly off the left edge, and their vertical movement from -400 to 480
                // pixels.
                for (int i = 0; i < 300; i++)
                {
                    var phase = (TouchPhase)(i % 5);
                    var at = new Vector2((i * 37) % 1400 - 30, (i * 53) % 800);
                    // A tap on the pause button in the top-right corner pauses, as it should.
                    if (at.X > 1200 && at.Y > 620) continue;
                    host.Touch(i, phase, at, new Vector2(i % 11 - 5, (i % 23) * 40 - 400));
                }
            }
            host.Step();
        }
        // Joining all positions into one string lets the two runs be compared arrow by arrow with
        // a single equality. It is built before the host is disposed.
        var positions = string.Join(";", host.Scene.FindAll("Arrow").Select(a => a.Transform.LocalPosition.ToString()));
        var result = (scene.score, scene.stage, scene.archer.arrows.Count, positions, scene.p1.startAngle, scene.p2!.startAngle);
        TestSceneHost.AssertNoErrors();
        host.Dispose();
        return result;
    }

    [Fact]
    public void Wheel_and_touch_values_out_of_all_range_leave_the_arcs_turnable()
    {
        Load(Level(two: true));
        StartPlay();
        float a1 = scene.p1.startAngle, a2 = scene.p2!.startAngle;
        // Values that are not numbers turn nothing.
        host.Wheel(float.NaN);
        host.Touch(0, TouchPhase.Moved, new Vector2(100, 300), new Vector2(0, float.NaN));
        host.Touch(1, TouchPhase.Moved, new Vector2(1200, 300), new Vector2(0, float.PositiveInfinity));
        host.Touch(2, TouchPhase.Moved, new Vector2(float.NaN, 300), new Vector2(0, 10));
        host.Step();
        // Infinity gets a frame of its own, apart from the NaN wheel value. The check that follows
        // is exact, so an angle that had become NaN would fail it too.
        host.Wheel(float.NegativeInfinity);
        host.Step();
        Assert.Equal((a1, a2), (scene.p1.startAngle, scene.p2.startAngle));

        // The largest values turn by less than a full turn, so the keys' 3 degrees still count afterwards.
        host.Wheel(float.MaxValue);
        // A huge angle would swallow small turns: near 10,000,000 neighbouring floats are 1 apart,
        // so adding 0.052 changes nothing. That is why the turn must stay within one full circle.
        host.Touch(0, TouchPhase.Moved, new Vector2(1200, 300), new Vector2(0, -float.MaxValue));
        host.Step();
        Assert.InRange(scene.p1.startAngle, a1 - MathF.Tau, a1 + MathF.Tau);
        Assert.InRange(scene.p2.startAngle, a2 - MathF.Tau, a2 + MathF.Tau);
        float b1 = scene.p1.startAngle, b2 = scene.p2.startAngle;
        host.HoldKey(Key.S);
        host.HoldKey(Key.I);
        host.Step();
        Assert.Equal(b1 + 0.05235988f, scene.p1.startAngle, 5);
        Assert.Equal(b2 - 0.05235988f, scene.p2.startAngle, 5);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Input_storms_change_nothing_but_the_angles_of_the_arcs()
    {
        var calm = RunDoubleEndless(false);
        var storm = RunDoubleEndless(true);
        Assert.Equal(calm.score, storm.score);
        Assert.Equal(calm.stage, storm.stage);
        Assert.Equal(calm.arrows, storm.arrows);
        Assert.Equal(calm.positions, storm.positions);
        // Without this the test would pass even if the storm's input never reached the arcs.
        Assert.NotEqual(calm.p1, storm.p1);
        Assert.NotEqual(calm.p2, storm.p2);
        Assert.True(float.IsFinite(storm.p1) && float.IsFinite(storm.p2));
    }
}
