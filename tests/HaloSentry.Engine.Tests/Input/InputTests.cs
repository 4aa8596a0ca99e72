/*
 * Checks how posted input events turn into what components read frame by frame: keys, pointer,
 * wheel and touches. A test queues events through the Host helpers or Host.Input, then Host.Step
 * runs frames in which the events are taken and components such as InputRecorder read the result
 * in their Update. An event that would undo a change of the same frame waits for the next one, so
 * quick taps spread over several frames, and the step counts in the tests follow from that.
 * Expected strings carry Time.FrameCount, which is 1 in the first step of a test.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

public class InputTests : EngineTest
{
    /// <summary>Writes down, in its Update, what the frame's input says.</summary>
    sealed class InputRecorder : Component
    {
        public readonly List<string> Frames = new();
        public readonly List<Touch> Touches = new();

        protected internal override void Update()
        {
            // An entry is the frame number and a colon, then "down" in the frame of the press and
            // "held" while the key is down. So "2:downheld" is a press in frame 2 and "5:" is a
            // frame with the key up.
            Frames.Add($"{Time.FrameCount}:{(Input.GetKeyDown(Key.Space) ? "down" : "")}{(Input.GetKey(Key.Space) ? "held" : "")}");
            for (int i = 0; i < Input.TouchCount; i++) Touches.Add(Input.GetTouch(i));
        }
    }

    /// <summary>
    /// Spends frame 1 on starting the recorder and clears what that frame wrote, so the entries of
    /// a test begin with frame 2.
    /// </summary>
    InputRecorder Recorder()
    {
        var r = Make("Recorder").AddComponent<InputRecorder>();
        Host.Step();
        r.Frames.Clear();
        return r;
    }

    [Fact]
    public void GetKeyDown_is_true_for_exactly_one_frame_of_a_hold()
    {
        var r = Recorder();
        Host.HoldKey(Key.Space);
        Host.Step(3);
        // Queued after frames 2 to 4, the release shows in frame 5, and the hold that follows in
        // frame 6 is a new press.
        Host.HoldKey(Key.Space, false);
        Host.Step();
        Host.HoldKey(Key.Space);
        Host.Step();
        Assert.Equal(new[] { "2:downheld", "3:held", "4:held", "5:", "6:downheld" }, r.Frames);
    }

    /// <summary>A tap between two frames is held for exactly one frame, so what turns per held frame turns once.</summary>
    [Fact]
    public void A_press_that_goes_down_and_up_between_frames_is_held_for_one_frame()
    {
        var r = Recorder();
        // PressKey queues a down and an up in one call. The two HoldKey calls below queue the same
        // pair by hand and must give the same two frames.
        Host.PressKey(Key.Space);
        Host.Step(2);
        Host.HoldKey(Key.Space);
        Host.HoldKey(Key.Space, false);
        Host.Step(2);
        Assert.Equal(new[] { "2:downheld", "3:", "4:downheld", "5:" }, r.Frames);
    }

    /// <summary>Turns three degrees in every frame that the key is held, as the arc does.</summary>
    sealed class Turner : Component
    {
        public float Degrees;
        protected internal override void Update()
        {
            if (Input.GetKey(Key.W)) Degrees += 3;
        }
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    [InlineData(5, 15)]
    public void Taps_between_two_frames_each_turn_by_one_step_in_frames_of_their_own(int taps, float degrees)
    {
        var turner = Make("Turner").AddComponent<Turner>();
        Host.Step();
        for (int i = 0; i < taps; i++) Host.PressKey(Key.W);
        // The up of a tap and the down of the next cannot share a frame, so a tap costs two
        // frames: 5 taps need 10. The two frames to spare would show a turn too many.
        Host.Step(2 * taps + 2);
        Assert.Equal(degrees, turner.Degrees);
        // Nothing is pending, so the degrees come from taps that were all taken, with none still
        // waiting.
        Assert.Equal(0, Host.Input.PendingEvents);
    }

    [Fact]
    public void Held_keys_still_turn_every_frame_and_key_repeats_change_nothing()
    {
        var turner = Make("Turner").AddComponent<Turner>();
        Host.Step();
        Host.Input.Post(InputEvent.KeyDown(Key.W));
        Host.Step(4);
        Host.Input.Post(InputEvent.KeyDown(Key.W));    // the keyboard's auto-repeat
        Host.Step(4);
        Host.Input.Post(InputEvent.KeyUp(Key.W));
        Host.Step(3);
        // The key is down for 4 frames before the repeat and 4 after it. The up is taken before
        // Update in the frame that follows, so that frame no longer turns.
        Assert.Equal(8 * 3, turner.Degrees);
    }

    /// <summary>With event lines on, a key let go says how many frames it was held, so automation can check what the game saw.</summary>
    [Fact]
    public void A_key_let_go_says_for_how_many_frames_it_was_held_when_events_are_on()
    {
        Host.Step();
        Log.Events = true;
        try
        {
            Host.Input.Post(InputEvent.KeyDown(Key.Space));
            Host.PressKey(Key.W);
            Host.Step(3);
            Host.Input.Post(InputEvent.KeyUp(Key.Space));
            Host.Step();
            Log.Events = false;
            // This second tap of W runs with event lines off and must leave no line in the log.
            Host.PressKey(Key.W);
            Host.Step(2);
        }
        finally { Log.Events = false; }
        // W goes down in frame 2 and up in frame 3, which makes 1 frame. Space goes down in frame
        // 2 and up in frame 5, which makes 3.
        Assert.Equal(new[] { "Key let go: W after 1 frame", "Key let go: Space after 3 frames" },
            Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Key let go", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Everything that happened between two frames, in order: a click, a tap of Space, two wheel notches,
    /// another click. Nothing is lost and nothing changes places; a frame takes events until one would
    /// undo a change of the same frame (the release after a press, Space going up after going down).
    /// </summary>
    [Fact]
    public void Events_keep_their_order_across_frames()
    {
        var seen = new List<string>();
        var o = Make("Watcher").AddComponent<Probe>();
        o.OnUpdateDo = _ =>
        {
            var i = Host.Input;
            var parts = new List<string>();
            if (i.PointerDown) parts.Add($"press@{i.PointerPosition.X}");
            if (i.PointerUp) parts.Add($"release@{i.PointerPosition.X}");
            if (i.GetKeyDown(Key.Space)) parts.Add("space");
            if (i.GetKeyUp(Key.Space)) parts.Add("space-up");
            if (i.MouseScrollDelta.Y != 0) parts.Add($"wheel{i.MouseScrollDelta.Y}");
            seen.Add(string.Join(" ", parts));
        };
        Host.Step();
        // Frame 1 only started the probe; its empty entry is dropped so that the list begins with
        // the posted events.
        seen.Clear();

        var input = Host.Input;
        input.Post(InputEvent.PointerMove(new Vector2(10, 5)));
        input.Post(InputEvent.PointerDown(new Vector2(10, 5)));
        input.Post(InputEvent.PointerUp(new Vector2(10, 5)));
        input.Post(InputEvent.KeyDown(Key.Space));
        input.Post(InputEvent.KeyUp(Key.Space));
        input.Post(InputEvent.WheelNotches(new Vector2(0, 1)));
        input.Post(InputEvent.WheelNotches(new Vector2(0, 1)));
        input.Post(InputEvent.PointerMove(new Vector2(20, 5)));
        input.Post(InputEvent.PointerDown(new Vector2(20, 5)));
        input.Post(InputEvent.PointerUp(new Vector2(20, 5)));
        Host.Step(5);

        // The second frame stops before Space goes up, because Space went down in it. The third
        // takes that release, both notches, the move and the press, and stops before the pointer's
        // release. The fifth is empty because the queue has run out.
        Assert.Equal(new[] { "press@10", "release@10 space", "press@20 space-up wheel2", "release@20", "" }, seen);
    }

    [Fact]
    public void A_drag_starts_where_the_button_went_down_and_all_its_movement_arrives_as_movement()
    {
        var r = Recorder();
        var input = Host.Input;
        input.Post(InputEvent.PointerMove(new Vector2(100, 100)));
        input.Post(InputEvent.PointerDown(new Vector2(100, 100)));
        // Thirty moves of one unit add up to a single Moved touch with the delta (0, 30). The
        // Began touch keeps the place of the press and does not take the latest position.
        for (int y = 101; y <= 130; y++) input.Post(InputEvent.PointerMove(new Vector2(100, y)));
        Host.Step();
        input.Post(InputEvent.PointerUp(new Vector2(100, 130)));
        Host.Step(2);

        Assert.Equal(new[]
        {
            new Touch(InputState.MouseFingerId, TouchPhase.Began, new Vector2(100, 100), Vector2.Zero),
            new Touch(InputState.MouseFingerId, TouchPhase.Moved, new Vector2(100, 130), new Vector2(0, 30)),
            new Touch(InputState.MouseFingerId, TouchPhase.Ended, new Vector2(100, 130), Vector2.Zero),
        }, r.Touches);
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_held_keys_and_the_button_after_what_came_before()
    {
        var r = Recorder();
        Host.HoldKey(Key.Space);
        Host.Input.SetPointer(new Vector2(5, 5), true);
        Host.Step();
        // ReleaseAllKeys lets go of the pointer button too, which shows as the Ended touch. It is
        // called after the frame that took the presses, so the release shows in frame 3.
        Host.Input.ReleaseAllKeys();
        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "2:downheld", "3:", "4:" }, r.Frames);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, r.Touches.Select(t => t.Phase));
        // Held again after the focus came back, the key is a new press.
        Host.HoldKey(Key.Space);
        Host.Step();
        Assert.Equal("5:downheld", r.Frames[^1]);
    }

    [Fact]
    public void Keys_out_of_range_are_ignored()
    {
        Host.HoldKey(Key.None);
        // A key number far out of range must neither throw when it is posted nor read as pressed.
        Host.PressKey((Key)9999);
        Host.Step();
        Assert.False(Input.GetKeyDown(Key.None));
        Assert.False(Input.GetKey((Key)9999));
    }

    [Fact]
    public void The_wheel_is_summed_between_frames_and_reported_for_one_frame()
    {
        // The two turns are summed to 3 for one frame. The frame after that reads zero, so code
        // that adds up the delta does not count a notch twice.
        Host.Wheel(1);
        Host.Wheel(2);
        Host.Step();
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        Host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Host.Wheel(-1);
        Host.Step();
        Assert.Equal(new Vector2(0, -1), Input.MouseScrollDelta);
    }

    [Fact]
    public void A_left_button_drag_outside_the_UI_arrives_as_a_touch_with_pixel_deltas()
    {
        var r = Recorder();
        // Drag steps the host itself. The way of (40, -20) over 4 frames makes (10, -5) a frame,
        // between the Began touch at the start and the Ended touch at the end.
        Host.Drag(new Vector2(100, 100), new Vector2(140, 80), frames: 4);

        Assert.Equal(new[]
        {
            new Touch(InputState.MouseFingerId, TouchPhase.Began, new Vector2(100, 100), Vector2.Zero),
            new Touch(InputState.MouseFingerId, TouchPhase.Moved, new Vector2(110, 95), new Vector2(10, -5)),
            new Touch(InputState.MouseFingerId, TouchPhase.Moved, new Vector2(120, 90), new Vector2(10, -5)),
            new Touch(InputState.MouseFingerId, TouchPhase.Moved, new Vector2(130, 85), new Vector2(10, -5)),
            new Touch(InputState.MouseFingerId, TouchPhase.Moved, new Vector2(140, 80), new Vector2(10, -5)),
            new Touch(InputState.MouseFingerId, TouchPhase.Ended, new Vector2(140, 80), Vector2.Zero),
        }, r.Touches);
        Host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_button_held_still_is_a_stationary_touch()
    {
        var r = Recorder();
        Host.Input.SetPointer(new Vector2(5, 5), true);
        // The pointer does not move, so the first of the three frames gives Began and the other
        // two Stationary.
        Host.Step(3);
        Host.Input.SetPointer(new Vector2(5, 5), false);
        Host.Step();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended },
            r.Touches.Select(t => t.Phase));
    }

    [Fact]
    public void A_click_quicker_than_a_frame_is_still_a_press_then_a_release()
    {
        var r = Recorder();
        var p = new Vector2(30, 40);
        Host.Input.SetPointer(p, true);
        Host.Input.SetPointer(p, false);
        Host.Step();
        // PointerHeld is true in this frame although the release is already queued. The release
        // waits for the next frame, where PointerHeld is false and PointerUp is true.
        Assert.True(Host.Input.PointerDown);
        Assert.True(Host.Input.PointerHeld);
        Assert.False(Host.Input.PointerUp);
        Host.Step();
        Assert.False(Host.Input.PointerDown);
        Assert.False(Host.Input.PointerHeld);
        Assert.True(Host.Input.PointerUp);
        Host.Step();
        Assert.False(Host.Input.PointerUp);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, r.Touches.Select(t => t.Phase));
    }

    [Fact]
    public void ClickAt_presses_in_one_frame_and_releases_in_the_next()
    {
        var ups = new List<int>();
        var downs = new List<int>();
        var o = Make("Watcher").AddComponent<Probe>();
        o.OnUpdateDo = _ =>
        {
            if (Host.Input.PointerDown) downs.Add(Time.FrameCount);
            if (Host.Input.PointerUp) ups.Add(Time.FrameCount);
        };
        // ClickAt steps the host itself, so the test calls no Step and finds the press in frame 1
        // and the release in frame 2.
        Host.ClickAt(new Vector2(10, 10));
        Assert.Equal(new[] { 1 }, downs);
        Assert.Equal(new[] { 2 }, ups);
    }

    [Fact]
    public void A_press_on_the_UI_is_not_a_touch()
    {
        var r = Recorder();
        // The answer is true for any point, so the press lands on the UI and the whole drag gives
        // no touch.
        Host.Input.IsOverUi = _ => true;
        Host.Drag(new Vector2(0, 0), new Vector2(50, 0), frames: 2);
        Assert.Empty(r.Touches);
    }

    [Fact]
    public void Without_mouse_touches_only_fed_touches_arrive_each_for_one_frame()
    {
        var r = Recorder();
        Host.Input.MouseAsTouch = false;
        // With MouseAsTouch on, this press would give a Began touch. Here only the fed touch with
        // id 3 arrives, and in just one of the two frames.
        Host.Input.SetPointer(new Vector2(1, 1), true);
        Host.Touch(3, TouchPhase.Began, new Vector2(7, 8));
        Host.Step(2);
        Assert.Equal(new[] { new Touch(3, TouchPhase.Began, new Vector2(7, 8), Vector2.Zero) }, r.Touches);
    }
}
