/*
 * Drives the engine's focus ring with simulated keys, pointer moves and pad input, then checks
 * which button holds the focus and whether the ring shows. A test lays out buttons under the
 * inherited Root or a canvas of its own, steps the host so the focus takes the layout in, sends
 * input, and reads the result through FocusedName. Outside a dialog the first menu key only brings
 * up a hidden ring, so tests often begin with one Tap that moves nothing. State set with HoldKey
 * or SetPad lasts until it is set again, so held keys are released before the next check that
 * needs them up.
 */
using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Engine.Tests.UI;

/// <summary>The focus ring as the engine gives it to any UI: what it finds, where it goes, when it shows.</summary>
public class FocusTests : UiTest
{
    UiFocus Focus => Host.Runtime.Focus;

    /// <summary>
    /// Gives "-" while the ring is hidden, even if a button still holds the focus, and "none" when
    /// the ring shows with nothing focused. A "-" therefore proves only that the ring is hidden.
    /// </summary>
    string FocusedName => Focus.RingVisible ? Focus.Focused?.SceneObject.Name ?? "none" : "-";

    /// <summary>A key down in one frame and up in the next.</summary>
    void Tap(Key key)
    {
        Host.PressKey(key);
        // The second frame takes in the release, so a following Tap of the same key is a new press
        // and not a hold that would repeat.
        Host.Step(2);
    }

    /// <summary>Tab with Shift held.</summary>
    void ShiftTab()
    {
        Host.HoldKey(Key.LeftShift);
        Tap(Key.Tab);
        // A held key stays down across frames, so without this release every later Tab in the test
        // would walk backwards.
        Host.HoldKey(Key.LeftShift, false);
    }

    /// <summary>A 2 x 2 grid whose right column sits a little lower (within half a button), and one more below.</summary>
    (Button a, Button b, Button c, Button d, Button e) Grid()
    {
        // Y grows upwards. A at 100 and B at 80 differ by 20, less than 30 (half the height of
        // 60), so they count as one row; so do C at 0 and D at -20. Reading order is then A, B, C,
        // D, E.
        var a = ButtonObject("A", Root, 100, 60, new Vector2(-100, 100)).button;
        var b = ButtonObject("B", Root, 100, 60, new Vector2(100, 80)).button;
        var c = ButtonObject("C", Root, 100, 60, new Vector2(-100, 0)).button;
        var d = ButtonObject("D", Root, 100, 60, new Vector2(100, -20)).button;
        var e = ButtonObject("E", Root, 100, 60, new Vector2(0, -200)).button;
        // The buttons must live through a frame before a test sends its first key.
        Host.Step();
        return (a, b, c, d, e);
    }

    [Fact]
    public void No_ring_until_a_menu_key_then_tab_walks_reading_order_wrapping_both_ways()
    {
        Grid();
        Host.Step(5);
        Assert.Equal("-", FocusedName);
        // While hidden, the ring object cannot be found by name either, which checks the scene
        // itself and not just the RingVisible flag.
        Assert.Null(Host.Find(UiFocus.RingName));
        // Keys of play are not menu keys.
        Tap(Key.W);
        Assert.Equal("-", FocusedName);

        var seen = new List<string>();
        // Down only shows the ring on A here. The five Tabs after it give B, C, D, E and then A
        // again by wrapping.
        Tap(Key.Down);
        seen.Add(FocusedName);
        for (int i = 0; i < 5; i++)
        {
            Tap(Key.Tab);
            seen.Add(FocusedName);
        }
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "A" }, seen);
        // The focus is on A, the first in order, so one step back wraps to E and the next reaches
        // D.
        ShiftTab();
        Assert.Equal("E", FocusedName);
        ShiftTab();
        Assert.Equal("D", FocusedName);
        Assert.True(Host.Get(UiFocus.RingName).ActiveSelf);
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_the_next_key_shows_it_where_it_was()
    {
        Grid();
        Tap(Key.Down);
        Tap(Key.Right);
        Assert.Equal("B", FocusedName);
        // The window moving or changing size under a still pointer is not the mouse moving.
        Host.Input.Post(InputEvent.PointerPlaced(Px(300, 200)));
        Host.Step();
        Assert.Equal("B", FocusedName);
        Assert.Equal(Vector2.Zero, Host.Input.PointerDelta);
        // Unlike PointerPlaced, this counts as the mouse moving and hides the ring. The focus
        // itself is kept: the Down that follows shows the ring on B again instead of going on to D
        // below it.
        Host.Input.SetPointer(Px(400, 300), false);
        Host.Step();
        Assert.Equal("-", FocusedName);
        Assert.Null(Host.Find(UiFocus.RingName));
        Tap(Key.Down);
        Assert.Equal("B", FocusedName);
    }

    [Fact]
    public void Enter_and_space_press_alt_enter_does_not_and_hidden_or_disabled_buttons_are_skipped()
    {
        // The second item returned is a function that reads the click count so far, so it is
        // called afresh at each check.
        var (_, clicksA) = ButtonObject("A", Root, 100, 60, new Vector2(-200, 0));
        var (b, clicksB) = ButtonObject("B", Root, 100, 60, new Vector2(0, 0));
        var (c, _) = ButtonObject("C", Root, 100, 60, new Vector2(200, 0));
        var faded = ButtonObject("Faded", Root, 100, 60, new Vector2(300, 0)).button;
        // A button with a fully clear image is still active and interactable, yet the focus must
        // pass over it as hidden.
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
        // With Alt down Enter must leave the count at 2. Alt is let go before the Tabs so that
        // they act as plain ones.
        Host.HoldKey(Key.LeftAlt);
        Tap(Key.Enter);
        Host.HoldKey(Key.LeftAlt, false);
        Assert.Equal(2, clicksA());
        // C is disabled and Faded is clear, so only A and B take part: Tab goes from A to B and
        // then wraps straight to A.
        Tap(Key.Tab);
        Assert.Equal("B", FocusedName);
        Tap(Key.Tab);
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
        Tap(Key.Right);
        Assert.Equal("B", FocusedName);

        // Builds an open dialog on its own canvas in the Modal layer. The default is the second
        // button, on the right, so landing on "No" shows that DefaultButton decided it and not
        // reading order.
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
        // Two Tabs return to TopNo, so the walk stays among the dialog's own two buttons and
        // reaches neither the grid nor the dialog under it.
        Tap(Key.Tab);
        Assert.Equal("TopYes", FocusedName);
        Tap(Key.Tab);
        Assert.Equal("TopNo", FocusedName);
        // Closing is tried both ways: this dialog is switched off and the other destroyed. The
        // focus goes down one level each time, to UnderNo and then to the B it held before either
        // opened.
        top.SetActive(false);
        Host.Step();
        Assert.Equal("UnderNo", FocusedName);
        SceneObject.Destroy(under);
        Host.Step(2);
        Assert.Equal("B", FocusedName);
        Assert.Same(b, Focus.Focused);
        _ = a;
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_the_stick_counts_as_a_d_pad()
    {
        // Ten buttons in one row, 100 apart, with centres from -450 to 450, so the digit in the
        // name tells how many steps the focus has gone.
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
        // Time since the press is now the delay plus two intervals and a small margin. Repeats
        // fall at the delay, one interval later and two intervals later: three steps, from B1 to
        // B4.
        Host.StepSeconds(0.05f + 2 * UiFocus.RepeatInterval + 0.01f);
        Assert.Equal("B4", FocusedName);
        Host.HoldKey(Key.Right, false);
        Host.Step(60);
        Assert.Equal("B4", FocusedName);

        // A stick pushed 0.4 to the side is too little to count as a direction, so the focus stays
        // on B4.
        Host.SetPad(0, new GamePadState(true, LeftStick: new Vector2(0.4f, 0)));
        Host.Step();
        Assert.Equal("B4", FocusedName);
        // The larger axis decides: 0.9 across against 0.3 up is read as Right.
        Host.SetPad(0, new GamePadState(true, LeftStick: new Vector2(0.9f, 0.3f)));
        Host.Step();
        Assert.Equal("B5", FocusedName);
        // Swinging straight from right to left, with no frame at rest between, counts as a new
        // press and moves at once without waiting for the repeat delay.
        Host.SetPad(0, new GamePadState(true, LeftStick: new Vector2(-0.9f, 0)));
        Host.Step();
        Assert.Equal("B4", FocusedName);
        Host.PressPadButton(0, PadButtons.DPadLeft);
        Host.Step(2);
        Assert.Equal("B3", FocusedName);
    }

    /// <summary>
    /// Sits on Root, above the grid's buttons, and is offered the actions taken while one of them
    /// has the focus. Returning true claims the action and keeps the focus still; returning false
    /// lets the focus move as usual.
    /// </summary>
    sealed class Pages : Component, IFocusNavigationHandler
    {
        public readonly List<MenuAction> Taken = new();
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
        // The right shoulder arrives as NextTab, which the handler claims, so the focus is still
        // on A.
        Host.PressPadButton(0, PadButtons.RightShoulder);
        Host.Step(2);
        Assert.Equal("A", FocusedName);
        // The Tab key is not the NextTab action: it moves the focus to B and adds nothing to
        // Taken.
        Tap(Key.Tab);
        Assert.Equal("B", FocusedName);
        Assert.Equal(new[] { MenuAction.Right, MenuAction.NextTab }, pages.Taken);
    }

    /// <summary>
    /// A page like the home scene over a grid: two small buttons in the top right corner, a grid of two rows
    /// of three, and a wide button low in the middle.
    /// </summary>
    void Layout()
    {
        // With the numbers used below, G1 to G3 lie at y 100 and G4 to G6 at y -60, at x -300,
        // -150 and 0. Play at x 0 is thus straight below G6 but off to the side of G5, while Share
        // and Gear are far to the right of the grid.
        ButtonObject("Share", Root, 50, 50, new Vector2(532, 320));
        ButtonObject("Gear", Root, 50, 50, new Vector2(612, 320));
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                ButtonObject($"G{row * 3 + col + 1}", Root, 100, 100, new Vector2(-300 + col * 150, 100 - row * 160));
        ButtonObject("Play", Root, 120, 60, new Vector2(0, -250));
        Host.Step();
    }

    /// <summary>
    /// Each row gives the start, the key and the button expected. For Down from Share, Play is 532
    /// across and 570 down while G3 is 532 across and only 220 down, so Play wins though it is
    /// further off. Up from G3 meets that same 532 by 220 slant to Share and stays put.
    /// </summary>
    [Theory]
    // Along a row and down a column, stopping at the edges.
    [InlineData("G1", Key.Right, "G2")]
    [InlineData("G3", Key.Left, "G2")]
    [InlineData("G1", Key.Left, "G1")]
    [InlineData("G1", Key.Down, "G4")]
    [InlineData("G4", Key.Up, "G1")]
    [InlineData("G6", Key.Down, "Play")]
    [InlineData("Play", Key.Up, "G6")]
    // Off to the side when nothing lies straight that way; the nearer corner button first.
    [InlineData("G5", Key.Down, "Play")]
    [InlineData("Share", Key.Down, "Play")]
    [InlineData("Gear", Key.Left, "Share")]
    [InlineData("Share", Key.Right, "Gear")]
    // Nothing further that way: the focus stays, it does not wrap round.
    [InlineData("Gear", Key.Right, "Gear")]
    [InlineData("Gear", Key.Up, "Gear")]
    [InlineData("Play", Key.Down, "Play")]
    // Too far round to the side to count as that way.
    [InlineData("G1", Key.Up, "G1")]
    [InlineData("G3", Key.Up, "G3")]
    public void The_arrows_go_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        Layout();
        // Brings the ring up first, since otherwise the key under test would only show it. The
        // focus is then set by hand to the starting button.
        Tap(Key.Down);
        Focus.Focus(Host.Get(from).GetComponent<Button>());
        Tap(key);
        Assert.Equal(to, FocusedName);
    }

    /// <summary>
    /// A button over a list of chapters, each a title 60 high over a row of two 100-high buttons, in a window
    /// that shows a little more than two chapters.
    /// </summary>
    (ScrollRect scroll, RectTransform content) Chapters(int count)
    {
        ButtonObject("Top", Root, 100, 50, new Vector2(-60, 300));
        var view = Rect("View", Root, 400, 400);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var viewport = Rect("Viewport", view, 400, 400);
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.AddComponent<Image>();
        var list = Rect("Content", viewport, 400, count * 160);
        var content = list.RectTransform!;
        // Anchors and pivot at the top centre make an anchored position of zero mean scrolled to
        // the top, and a positive y mean the list has moved up by that much.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < count; i++)
        {
            // Placed from the list's top edge, where its pivot is.
            var block = Rect($"Chapter{i}", list, 400, 160, new Vector2(0, -80 - i * 160));
            // Marks the whole block, title included, as what should come into view when a button
            // inside it gets the focus.
            block.AddComponent<FocusReveal>();
            // Within the block's 160 the title covers 20 to 80 above the middle, and the buttons
            // run from 20 down to -80, so the two fill it exactly.
            Rect($"Title{i}", block, 400, 60, new Vector2(0, 50));
            ButtonObject($"L{i}a", block, 100, 100, new Vector2(-60, -30));
            ButtonObject($"L{i}b", block, 100, 100, new Vector2(60, -30));
        }
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        Host.Step();
        return (scroll, content);
    }

    [Fact]
    public void Down_a_scrolled_list_each_row_comes_into_view_with_its_title_and_up_comes_back_to_the_button_over_it()
    {
        var (scroll, content) = Chapters(6);
        var view = scroll.Viewport!.WorldRect;
        Tap(Key.Down);
        Assert.Equal("Top", FocusedName);
        var path = new List<string>();
        // One press more than there are chapters: the seventh finds nothing below L5a and must
        // leave the focus there.
        for (int i = 0; i < 7; i++)
        {
            Tap(Key.Down);
            path.Add(FocusedName);
            // Takes the digit from a name such as "L3a", giving 3. This works for a single digit,
            // so the list must have no more than ten chapters.
            int chapter = FocusedName[1] - '0';
            var title = Host.Get($"Title{chapter}").RectTransform!.WorldRect;
            var button = Focus.Focused!.RectTransform.WorldRect;
            // The title's top and the button's bottom are the outer edges of the row, so checking
            // these two covers the height between them. Half a unit is allowed for rounding.
            Assert.True(title.YMax <= view.YMax + 0.5f && button.YMin >= view.YMin - 0.5f,
                $"{FocusedName}: its title ({title}) and the button ({button}) are not both inside {view}");
        }
        Assert.Equal(new[] { "L0a", "L1a", "L2a", "L3a", "L4a", "L5a", "L5a" }, path);
        Tap(Key.Right);
        Assert.Equal("L5b", FocusedName);
        for (int i = 0; i < 5; i++) Tap(Key.Up);
        Assert.Equal("L0b", FocusedName);
        // Back at the first row the list is where it started, not merely its title in view.
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        Tap(Key.Up);
        Assert.Equal("Top", FocusedName);
    }

    [Fact]
    public void From_over_a_scrolled_list_down_goes_to_a_row_it_shows_not_one_scrolled_out_above()
    {
        var (_, content) = Chapters(6);
        // Scrolled so the first three chapters lie above the window.
        content.AnchoredPosition = new Vector2(0, 3 * 160);
        Host.Step();
        Tap(Key.Down);
        // Sets the start explicitly, so the result does not depend on where the first key put the
        // ring. Top lies over the left column, and L3a is that column's first button inside the
        // window.
        Focus.Focus(Host.Get("Top").GetComponent<Button>());
        Tap(Key.Down);
        Assert.Equal("L3a", FocusedName);
    }

    [Fact]
    public void In_a_dialog_the_first_enter_presses_its_default_button_even_with_the_ring_hidden()
    {
        var (_, behind) = ButtonObject("Behind", Root, 100, 60, new Vector2(0, -200));
        var dialog = new SceneObject("Dialog");
        var canvas = dialog.AddComponent<Canvas>();
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = "Modal";
        var scope = dialog.AddComponent<FocusScope>();
        var (no, noClicks) = ButtonObject("No", dialog, 100, 60, new Vector2(100, 0));
        var (_, yesClicks) = ButtonObject("Yes", dialog, 100, 60, new Vector2(-100, 0));
        scope.DefaultButton = no;
        Host.Step();
        Assert.False(Focus.RingVisible);
        Tap(Key.Enter);
        // The counts are in the order No, Yes, Behind: the one Enter pressed the default and
        // nothing else.
        Assert.Equal((1, 0, 0), (noClicks(), yesClicks(), behind()));
        // Outside a dialog the first key still only shows the ring.
        dialog.SetActive(false);
        // Moving the pointer makes sure the ring is hidden again, so that Space is a first key
        // outside a dialog. The counts stay as they were and the ring comes up on Behind.
        Host.Input.SetPointer(Px(300, 300), false);
        Host.Step();
        Tap(Key.Space);
        Assert.Equal((1, 0, 0), (noClicks(), yesClicks(), behind()));
        Assert.Equal("Behind", FocusedName);
    }

    [Theory]
    [InlineData(Key.PageDown, MenuAction.NextTab)]
    [InlineData(Key.PageUp, MenuAction.PreviousTab)]
    public void Page_up_and_down_turn_the_pages_wherever_the_focus_is(Key key, MenuAction action)
    {
        Grid();
        var pages = Root.AddComponent<AllPages>();
        Tap(Key.Down);
        Tap(key);
        Assert.Equal(new[] { action }, pages.Taken);
    }

    sealed class AllPages : Component, IFocusNavigationHandler
    {
        public readonly List<MenuAction> Taken = new();
        public bool OnFocusNavigate(MenuAction action)
        {
            // Down is let through, so the key that brings up the ring leaves no entry in Taken and
            // the test can expect exactly one action.
            if (action is not (MenuAction.NextTab or MenuAction.PreviousTab)) return false;
            Taken.Add(action);
            return true;
        }
    }

    [Fact]
    public void Back_in_the_scene_that_opened_this_one_the_focus_is_on_the_button_that_opened_it()
    {
        // Registers a scene whose builder runs on each load, so its buttons are new objects every
        // time. The focus can therefore be brought back only by something that outlives them, not
        // by keeping the old Button.
        void Page(string scene, params string[] buttons)
        {
            Host.Runtime.RegisterScene(scene, () =>
            {
                var cam = Camera.CreateMain(Color.Black);
                var root = new SceneObject("Canvas");
                root.AddComponent<Canvas>().WorldCamera = cam;
                root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
                for (int i = 0; i < buttons.Length; i++)
                    ButtonObject(buttons[i], root, 100, 60, new Vector2(0, 200 - i * 100));
            });
        }
        // Some names serve both as a scene and as a button. The assertions read button names, so
        // "Settings" there means the button on Home.
        Page("Home", "Start", "Settings", "Share");
        Page("Settings", "Back", "Language", "About");
        Page("About", "Back");
        void Load(string scene)
        {
            Host.Runtime.RequestLoad(scene);
            Host.Step(2);
        }
        Load("Home");
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("Settings", FocusedName);
        Load("Settings");
        Tap(Key.Down);
        Tap(Key.Down);
        // The page has three buttons and arrows do not wrap, so the focus ends on About, the last
        // one.
        Tap(Key.Down);
        Assert.Equal("About", FocusedName);
        Load("About");
        Tap(Key.Down);
        Assert.Equal("Back", FocusedName);
        // Back from the about page: on the row that opened it; then home, on the settings button.
        Load("Settings");
        Assert.Equal("About", FocusedName);
        Tap(Key.Up);
        Assert.Equal("Language", FocusedName);
        // The same page built again (a new language) keeps its row.
        Load("Settings");
        Assert.Equal("Language", FocusedName);
        Load("Home");
        Assert.Equal("Settings", FocusedName);
        // Going on to a page again starts it afresh.
        Load("Settings");
        Assert.Equal("Back", FocusedName);
    }

    [Fact]
    public void A_blocked_scene_shows_no_ring_and_presses_nothing()
    {
        var (_, clicks) = ButtonObject("A", Root, 100, 60);
        Host.Step();
        Tap(Key.Down);
        Assert.Equal("A", FocusedName);
        var blocker = Root.AddComponent<Blocker>();
        // Runs the blocker's Update before Enter is sent, so the key meets a focus that is already
        // blocked.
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
        /// Writes the flag every frame, so changing Block takes effect at the next Update and not
        /// at once.
        /// </summary>
        protected internal override void Update() => GameRuntime.Current.Focus.Blocked = Block;
    }

    [Fact]
    public void The_ring_draws_over_a_dialog_that_lies_above_its_usual_place()
    {
        Grid();
        Tap(Key.Down);
        // The canvas is fetched once and read again after the dialog opens, so the ring must be
        // moved on this same canvas and not built anew.
        var ring = Host.Get(UiFocus.RingName).GetComponent<Canvas>()!;
        Assert.Equal(("Alert", UiFocus.RingSortingOrder), (ring.SortingLayerName, ring.SortingOrder));
        var video = new SceneObject("Video");
        var canvas = video.AddComponent<Canvas>();
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = "Transition";
        canvas.SortingOrder = 30000;
        // No default button is set here, so the focus falls to the scope's only button.
        video.AddComponent<FocusScope>();
        ButtonObject("Skip", video, 160, 50);
        Host.Step();
        Assert.Equal("Skip", FocusedName);
        // The ring takes the dialog's layer and one more than its order, 30000 + 1, which puts it
        // just in front.
        Assert.Equal(("Transition", 30001), (ring.SortingLayerName, ring.SortingOrder));
    }
}
