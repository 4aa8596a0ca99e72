/*
 * Drives the engine's keyboard and gamepad focus frame by frame and checks which button holds it
 * and whether its ring shows. The tests put buttons on the shared Root or on canvases of their
 * own, step a frame, then send keys, pad input or pointer moves and read the outcome through
 * FocusedName. A menu key that finds the ring hidden shows it and does nothing else, so the tests
 * spend one tap on that before the first real move or press. Pages and Blocker are small
 * components placed in the scene to answer menu actions or to block the focus.
 */
using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Engine.Tests.UI;

/// <summary>The focus ring as the engine gives it to any UI: what it finds, where it goes, when it shows.</summary>
public class FocusTests : UiTest
{
    UiFocus Focus => Host.Runtime.Focus;

    /// <summary>
    /// Gives "-" while the ring is hidden, even if a button is still remembered, and "none" when
    /// the ring shows without a focused button, so one string checks both facts.
    /// </summary>
    string FocusedName => Focus.RingVisible ? Focus.Focused?.SceneObject.Name ?? "none" : "-";

    /// <summary>A key down in one frame and up in the next.</summary>
    void Tap(Key key)
    {
        Host.PressKey(key);
        Host.Step(2);
    }

    /// <summary>A 2 x 2 grid whose right column sits a little lower (within half a button), and one more below.</summary>
    (Button a, Button b, Button c, Button d, Button e) Grid()
    {
        // B sits 20 below A, less than half of the 60 height, so the two count as one row read
        // left to right; C, 100 below A, starts the next row.
        var a = ButtonObject("A", Root, 100, 60, new Vector2(-100, 100)).button;
        var b = ButtonObject("B", Root, 100, 60, new Vector2(100, 80)).button;
        var c = ButtonObject("C", Root, 100, 60, new Vector2(-100, 0)).button;
        var d = ButtonObject("D", Root, 100, 60, new Vector2(100, -20)).button;
        var e = ButtonObject("E", Root, 100, 60, new Vector2(0, -200)).button;
        Host.Step();
        return (a, b, c, d, e);
    }

    [Fact]
    public void No_ring_until_a_menu_key_then_reading_order_wrapping_both_ways()
    {
        Grid();
        Host.Step(5);
        Assert.Equal("-", FocusedName);
        Assert.Null(Host.Find(UiFocus.RingName));
        // Keys of play are not menu keys.
        Tap(Key.W);
        Assert.Equal("-", FocusedName);

        var seen = new List<string>();
        // This Down shows the ring on A; the five Rights then walk B, C, D, E and wrap to A, from
        // where Up wraps back to E.
        Tap(Key.Down);
        seen.Add(FocusedName);
        for (int i = 0; i < 5; i++)
        {
            Tap(Key.Right);
            seen.Add(FocusedName);
        }
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "A" }, seen);
        Tap(Key.Up);
        Assert.Equal("E", FocusedName);
        Tap(Key.Left);
        Assert.Equal("D", FocusedName);
        Assert.True(Host.Get(UiFocus.RingName).ActiveSelf);
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_the_next_key_shows_it_where_it_was()
    {
        Grid();
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("B", FocusedName);
        Host.Input.SetPointer(Px(400, 300), false);
        Host.Step();
        Assert.Equal("-", FocusedName);
        Assert.Null(Host.Find(UiFocus.RingName));
        // The result is B again, not C: the key that brings the ring back is not also taken as a
        // move.
        Tap(Key.Down);
        Assert.Equal("B", FocusedName);
    }

    [Fact]
    public void Enter_and_space_press_alt_enter_does_not_and_hidden_or_disabled_buttons_are_skipped()
    {
        var (_, clicksA) = ButtonObject("A", Root, 100, 60, new Vector2(-200, 0));
        var (b, clicksB) = ButtonObject("B", Root, 100, 60, new Vector2(0, 0));
        var (c, _) = ButtonObject("C", Root, 100, 60, new Vector2(200, 0));
        // The clear image and the button that is not interactable both drop out of the order. That
        // leaves A and B, which is why Right from B lands on A further down.
        var faded = ButtonObject("Faded", Root, 100, 60, new Vector2(300, 0)).button;
        faded.SceneObject.GetComponent<Image>()!.Color = Color.Clear;
        c.Interactable = false;
        Host.Step();
        // The first press only shows the ring.
        Tap(Key.Enter);
        Assert.Equal(0, clicksA());
        Tap(Key.Enter);
        Assert.Equal(1, clicksA());
        Tap(Key.Space);
        Assert.Equal(2, clicksA());
        Host.HoldKey(Key.LeftAlt);
        Tap(Key.Enter);
        Host.HoldKey(Key.LeftAlt, false);
        Assert.Equal(2, clicksA());
        Tap(Key.Right);
        Assert.Equal("B", FocusedName);
        Tap(Key.Right);
        Assert.Equal("A", FocusedName);
        // A focused button that goes away hands the focus on.
        Tap(Key.Right);
        b.SceneObject.SetActive(false);
        Host.Step();
        Assert.Equal("A", FocusedName);
        Assert.Equal(0, clicksB());
    }

    [Fact]
    public void The_topmost_open_dialog_holds_the_focus_on_its_default_and_gives_it_back_when_it_closes()
    {
        var (a, b, _, _, _) = Grid();
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("B", FocusedName);

        // Builds a dialog on its own canvas in the Modal layer. Yes stands left of No and so comes
        // first in reading order; as No is the default, a focus that starts on Yes would show that
        // DefaultButton was ignored.
        SceneObject Dialog(string name, int order)
        {
            var o = new SceneObject(name);
            var canvas = o.AddComponent<Canvas>();
            canvas.WorldCamera = Camera.Main;
            canvas.SortingLayerName = "Modal";
            canvas.SortingOrder = order;
            var scope = o.AddComponent<FocusScope>();
            ButtonObject(name + "Yes", o, 100, 60, new Vector2(-100, 0));
            scope.DefaultButton = ButtonObject(name + "No", o, 100, 60, new Vector2(100, 0)).button;
            return o;
        }
        // The later one is made first but drawn on top.
        var top = Dialog("Top", 5);
        var under = Dialog("Under", 1);
        Host.Step();
        Assert.Equal("TopNo", FocusedName);
        Tap(Key.Down);
        Assert.Equal("TopYes", FocusedName);
        Tap(Key.Down);
        Assert.Equal("TopNo", FocusedName);
        top.SetActive(false);
        Host.Step();
        Assert.Equal("UnderNo", FocusedName);
        // With no open scope left the focus returns to B, where it was before the dialogs, and not
        // to the first button A.
        SceneObject.Destroy(under);
        Host.Step(2);
        Assert.Equal("B", FocusedName);
        Assert.Same(b, Focus.Focused);
        _ = a;
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_the_stick_counts_as_a_d_pad()
    {
        for (int i = 0; i < 10; i++) ButtonObject($"B{i}", Root, 60, 60, new Vector2(-450 + i * 100, 0));
        Host.Step();
        Tap(Key.Right);
        Assert.Equal("B0", FocusedName);
        Host.HoldKey(Key.Right);
        Host.Step();
        Assert.Equal("B1", FocusedName);
        // Still B1 just before the delay, then one step every repeat interval.
        Host.StepSeconds(UiFocus.RepeatDelay - 0.05f);
        Assert.Equal("B1", FocusedName);
        // Three steps fall in this stretch: one when the delay runs out and one after each of two
        // intervals, so B1 becomes B4. The extra 0.01 s keeps the last step from depending on
        // rounding.
        Host.StepSeconds(0.05f + 2 * UiFocus.RepeatInterval + 0.01f);
        Assert.Equal("B4", FocusedName);
        Host.HoldKey(Key.Right, false);
        Host.Step(60);
        Assert.Equal("B4", FocusedName);

        // A tilt of 0.4 is too small to count as a direction; 0.9 moves one step.
        Host.SetPad(0, new GamePadState(true, LeftStick: new Vector2(0.4f, 0)));
        Host.Step();
        Assert.Equal("B4", FocusedName);
        Host.SetPad(0, new GamePadState(true, LeftStick: new Vector2(0.9f, 0.3f)));
        Host.Step();
        Assert.Equal("B5", FocusedName);
        // Swinging straight from right to left counts as a new press, with no frame at rest in
        // between.
        Host.SetPad(0, new GamePadState(true, LeftStick: new Vector2(-0.9f, 0)));
        Host.Step();
        Assert.Equal("B4", FocusedName);
        Host.PressPadButton(0, PadButtons.DPadLeft);
        Host.Step(2);
        Assert.Equal("B3", FocusedName);
    }

    sealed class Pages : Component, IFocusNavigationHandler
    {
        public readonly List<MenuAction> Taken = new();
        /// <summary>
        /// Returning true claims the action and keeps the focus still; false hands it back, which
        /// is why Down still moves the ring to B.
        /// </summary>
        public bool OnFocusNavigate(MenuAction action)
        {
            if (action is not (MenuAction.Left or MenuAction.Right or MenuAction.NextTab)) return false;
            Taken.Add(action);
            return true;
        }
    }

    [Fact]
    public void A_widget_that_answers_an_action_keeps_the_focus_where_it_is()
    {
        Grid();
        var pages = Root.AddComponent<Pages>();
        Tap(Key.Down);
        Tap(Key.Right);
        Host.PressPadButton(0, PadButtons.RightShoulder);
        Host.Step(2);
        Assert.Equal("A", FocusedName);
        Tap(Key.Down);
        Assert.Equal("B", FocusedName);
        Assert.Equal(new[] { MenuAction.Right, MenuAction.NextTab }, pages.Taken);
    }

    [Fact]
    public void A_blocked_scene_shows_no_ring_and_presses_nothing()
    {
        var (_, clicks) = ButtonObject("A", Root, 100, 60);
        Host.Step();
        Tap(Key.Down);
        Assert.Equal("A", FocusedName);
        var blocker = Root.AddComponent<Blocker>();
        // Blocker sets the flag from its Update, so a frame has to run before Enter is pressed.
        Host.Step();
        Tap(Key.Enter);
        Assert.Equal("-", FocusedName);
        Assert.Equal(0, clicks());
        blocker.Block = false;
        // Unblocked it stays hidden until the next menu key.
        Host.Step();
        Assert.Equal("-", FocusedName);
    }

    sealed class Blocker : Component
    {
        public bool Block = true;
        /// <summary>
        /// Written again at every update, so a test has to change Block and step a frame; a value
        /// set on Focus directly would be overwritten.
        /// </summary>
        protected internal override void Update() => GameRuntime.Current.Focus.Blocked = Block;
    }

    [Fact]
    public void The_ring_draws_over_a_dialog_that_lies_above_its_usual_place()
    {
        Grid();
        Tap(Key.Down);
        var ring = Host.Get(UiFocus.RingName).GetComponent<Canvas>()!;
        Assert.Equal(("Alert", UiFocus.RingSortingOrder), (ring.SortingLayerName, ring.SortingOrder));
        var video = new SceneObject("Video");
        var canvas = video.AddComponent<Canvas>();
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = "Transition";
        canvas.SortingOrder = 30000;
        video.AddComponent<FocusScope>();
        ButtonObject("Skip", video, 160, 50);
        Host.Step();
        Assert.Equal("Skip", FocusedName);
        // The ring keeps its canvas and moves it to the dialog's layer, one above the dialog's
        // order: 30000 + 1.
        Assert.Equal(("Transition", 30001), (ring.SortingLayerName, ring.SortingOrder));
    }
}
