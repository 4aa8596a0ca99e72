/*
 * Exercises how mouse and touch input finds a button and turns into clicks, tints, states or game
 * touches. ButtonObject returns a button together with a delegate that reads its click count, and
 * Px turns logical positions, measured from the screen's centre, into the pixels the input
 * expects. Every test steps the host once before sending input, then sends it either through the
 * helpers ClickAt, Drag and Touch or as raw pointer changes followed by further steps. The raw
 * form lets a test look at the state between press and release.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests.UI;

public class PointerTests : UiTest
{
    [Fact]
    public void A_click_reaches_the_topmost_of_two_overlapping_buttons_only()
    {
        // The lower button spans x from -100 to 100 and the upper one from 0 to 100. The click at
        // 60 is over both, the one at -80 over the lower alone, so a click passed through would
        // give the lower a count of two.
        var (_, under) = ButtonObject("Under", Root, 200, 100);
        var (_, over) = ButtonObject("Over", Root, 100, 100, new Vector2(50, 0));
        Host.Step();

        Host.ClickAt(Px(60, 0));
        Host.ClickAt(Px(-80, 0));

        Assert.Equal(1, over());
        Assert.Equal(1, under());
    }

    [Fact]
    public void A_runtime_routes_its_pointer_through_its_own_canvases_and_camera_even_when_another_is_current()
    {
        var (_, clicks) = ButtonObject("Button", Root, 200, 100);
        Host.Step();
        var other = new HeadlessHost(640, 480);
        try
        {
            // The other runtime is now the current one; it has no UI and a smaller screen.
            Host.ClickAt(Px(60, 20));
            Assert.Equal(1, clicks());
        }
        finally
        {
            // Runs even when the assertion fails, so the fixture's own runtime is current again
            // afterwards.
            other.Dispose();
            Host.Runtime.MakeCurrent();
        }
    }

    // Canvas A is created first; the later canvas B wins ties. Layers: 0 Default, 3 Modal, 4 Alert.
    [Theory]
    [InlineData("Default", 0, "Default", 0, "B")]
    [InlineData("Modal", 0, "Default", 0, "A")]
    [InlineData("Default", 5, "Default", 1, "A")]
    [InlineData("Alert", 0, "Modal", 100, "A")]
    public void Across_canvases_the_pointer_follows_the_drawing_order(string layerA, int orderA, string layerB, int orderB, string winner)
    {
        var counts = new Dictionary<string, Func<int>>();
        // A is built before B, which is what decides the tie in the first row. In the others the
        // layer is compared first and the order only within a layer, so Alert with 0 beats Modal
        // with 100.
        foreach (var (name, layer, order) in new[] { ("A", layerA, orderA), ("B", layerB, orderB) })
        {
            var root = new SceneObject("Canvas" + name);
            var c = root.AddComponent<Canvas>();
            c.SortingLayerName = layer;
            c.SortingOrder = order;
            counts[name] = ButtonObject("Button" + name, root, 100, 100).clicks;
        }
        Host.Step();

        Host.ClickAt(Px(0, 0));

        Assert.Equal(1, counts[winner]());
        // The loser is checked too: a click must not be delivered to both canvases.
        Assert.Equal(0, counts[winner == "A" ? "B" : "A"]());
    }

    /// <summary>
    /// The flag is used twice: it is the expected answer of IsOverUi, and it means that the button
    /// beneath gets no click.
    /// </summary>
    public static TheoryData<string, bool> Blockers => new()
    {
        { "full-screen image", true },
        { "full-screen text", true },
        { "image that is no raycast target", false },
        { "hidden image", false },
        { "disabled image", false },
        { "mesh", false },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Whatever_lies_on_a_higher_canvas_blocks_the_button_beneath_only_if_it_catches_the_pointer(string kind, bool blocks)
    {
        var (_, clicks) = ButtonObject("Play", Root, 200, 80);
        var overlay = new SceneObject("Overlay");
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortingLayerName = "Transition";
        var cover = Rect("Cover", overlay, 1334, 750);
        switch (kind)
        {
            // Half transparent and still blocking: the image's alpha does not let the pointer
            // through.
            case "full-screen image": cover.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f); break;
            case "full-screen text": cover.AddComponent<Text>().Content = "Loading"; break;
            case "image that is no raycast target": cover.AddComponent<Image>().RaycastTarget = false; break;
            case "hidden image": cover.AddComponent<Image>(); cover.SetActive(false); break;
            case "disabled image": cover.AddComponent<Image>().Enabled = false; break;
            case "mesh":
                // The triangle lies across the origin, where the click lands, so the button
                // receives it although something is drawn there.
                cover.AddComponent<MeshFilter>().Mesh = new Mesh
                {
                    Vertices = new[] { new Vector3(-700, -400, 0), new Vector3(700, -400, 0), new Vector3(0, 400, 0) },
                    Triangles = new[] { 0, 1, 2 },
                };
                cover.AddComponent<MeshRenderer>();
                break;
        }
        Host.Step();

        // This point is far outside the 200 x 80 button, so only the cover can make the answer
        // true.
        Assert.Equal(blocks, Host.Runtime.UiEvents.IsOverUi(Host.Runtime, Px(400, 300)));
        Host.ClickAt(Px(0, 0));

        Assert.Equal(blocks ? 0 : 1, clicks());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, true)]      // a wobble below the threshold is still a click
    [InlineData(30f, false)]    // a drag is no click...
    [InlineData(-300f, false)]  // ...nor is a release somewhere else
    public void A_click_needs_press_and_release_over_the_button_without_a_drag(float move, bool clicked)
    {
        // The button reaches from -200 to 200. A release at 30 is still over it, so only the drag
        // distance can refuse that click, while -300 is outside it.
        var (_, clicks) = ButtonObject("Button", Root, 400, 100);
        Host.Step();

        Host.Drag(Px(0, 0), Px(move, 0), frames: 5);

        Assert.Equal(clicked ? 1 : 0, clicks());
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_still_counts()
    {
        var (_, clicks) = ButtonObject("Button", Root, 200, 100);
        Host.Step();

        // Both changes arrive before a frame runs, and the last one leaves the pointer up. Looking
        // only at the latest state would miss the press.
        Host.Input.SetPointer(Px(0, 0), true);
        Host.Input.SetPointer(Px(0, 0), false);
        Host.Step(2);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Two_clicks_between_two_frames_are_two_clicks()
    {
        var (_, clicks) = ButtonObject("Button", Root, 200, 100);
        Host.Step();

        for (int i = 0; i < 2; i++)
        {
            Host.Input.Post(InputEvent.PointerDown(Px(0, 0)));
            Host.Input.Post(InputEvent.PointerUp(Px(0, 0)));
        }
        // Several frames leave time for queued events to be worked off one after another; the
        // count must then be exactly two, neither merged nor repeated.
        Host.Step(5);

        Assert.Equal(2, clicks());
    }

    [Fact]
    public void A_held_button_is_tinted_over_its_colour_and_restored_on_release()
    {
        var (button, clicks) = ButtonObject("Button", Root, 200, 100);
        var image = button.SceneObject.GetComponent<Image>()!;
        var colour = image.Color;
        Host.Step();

        Host.Input.SetPointer(Px(0, 0), true);
        Host.Step();
        Assert.True(button.IsPressed);
        // The tint multiplies the image's colour for drawing only. Color itself stays unchanged,
        // which is what allows the look to be restored later.
        Assert.Equal(colour * Button.DefaultPressedColor, image.DrawColor);
        Assert.Equal(colour, image.Color);
        Assert.Equal(colour * Button.DefaultPressedColor, Host.DrawList.ItemsOf("Button").Single().Color);

        Host.Input.SetPointer(Px(300, 0), true);    // off the button: no longer shown pressed
        Host.Step();
        Assert.Equal(colour, image.DrawColor);

        Host.Input.SetPointer(Px(300, 0), false);
        Host.Step();
        Assert.Equal(colour, image.DrawColor);
        Assert.Equal(0, clicks());
    }

    /// <summary>
    /// With the mouse over it a button shows highlighted (its highlight tint, its hover scale), held down it
    /// shows pressed (the press tint, its press scale), and off it again it is back at its own scale and
    /// colour; every change is told once, and none is told for moves that change nothing.
    /// </summary>
    [Fact]
    public void A_button_shows_the_mouse_over_it_and_held_on_it_and_comes_back_to_rest()
    {
        var (button, clicks) = ButtonObject("Button", Root, 200, 100);
        var image = button.SceneObject.GetComponent<Image>()!;
        var colour = image.Color;
        var bright = new Color(1.2f, 1.2f, 1.2f, 1);
        button.HighlightedColor = bright;
        button.HighlightedScale = 1.1f;
        button.PressedScale = 0.9f;
        // The resting scale is 2 rather than 1 to show that the state scales multiply it: 2 * 1.1
        // = 2.2 highlighted and 2 * 0.9 = 1.8 pressed. The button then reaches 200 to either side,
        // so x = 300 is still off it.
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        var told = new List<ButtonState>();
        button.OnStateChanged.AddListener(() => told.Add(button.State));
        Host.Step();

        (ButtonState state, Color drawn, float scale) Now() => (button.State, image.DrawColor, button.Transform.LocalScale.X);

        Host.Input.SetPointer(Px(300, 0), false);
        Host.Step();
        Assert.Equal((ButtonState.Normal, colour, 2f), Now());
        Host.Input.SetPointer(Px(10, 0), false);
        Host.Step();
        // A second move within the button changes no state, so Highlighted must appear only once
        // in the list.
        Host.Input.SetPointer(Px(20, 5), false);
        Host.Step();
        // The scale is rounded to four places because the float product need not equal the literal
        // exactly.
        Assert.Equal((ButtonState.Highlighted, colour * bright, 2.2f), (Now().state, Now().drawn, MathF.Round(Now().scale, 4)));
        Host.Input.SetPointer(Px(20, 5), true);
        Host.Step();
        Assert.Equal((ButtonState.Pressed, colour * Button.DefaultPressedColor, 1.8f), (Now().state, Now().drawn, MathF.Round(Now().scale, 4)));
        Host.Input.SetPointer(Px(300, 0), true);
        Host.Step();
        Host.Input.SetPointer(Px(300, 0), false);
        Host.Step();
        Assert.Equal((ButtonState.Normal, colour, 2f), Now());
        // The first move, off the button, adds nothing because it was Normal already; leaving
        // while held and releasing outside add one Normal between them.
        Assert.Equal(new[] { ButtonState.Highlighted, ButtonState.Pressed, ButtonState.Normal }, told);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_button_without_a_target_graphic_clicks_but_never_tints_its_image()
    {
        var (button, clicks) = ButtonObject("Button", Root, 200, 100);
        var image = button.SceneObject.GetComponent<Image>()!;
        button.TargetGraphic = null;
        Host.Step();

        Host.Input.SetPointer(Px(0, 0), true);
        Host.Step();
        Assert.True(button.IsPressed);
        // The missing target stays missing: the button does not fall back to the Image on its own
        // object, so neither pressing nor disabling changes what that image draws.
        Assert.Null(button.TargetGraphic);
        Assert.Equal(image.Color, image.DrawColor);
        Host.Input.SetPointer(Px(0, 0), false);
        Host.Step();
        Assert.Equal(1, clicks());

        button.Interactable = false;
        Assert.Equal(image.Color, image.DrawColor);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("hidden")]
    [InlineData("parent hidden")]
    [InlineData("button disabled")]
    public void A_button_that_cannot_be_used_takes_no_click(string state)
    {
        // The extra panel gives the button a parent that can be hidden without hiding the whole
        // canvas.
        var panel = Rect("Panel", Root, 400, 400);
        var (button, clicks) = ButtonObject("Button", panel, 200, 100);
        switch (state)
        {
            case "not interactable": button.Interactable = false; break;
            case "hidden": button.SceneObject.SetActive(false); break;
            case "parent hidden": panel.SetActive(false); break;
            case "button disabled": button.Enabled = false; break;
        }
        Host.Step();

        Host.ClickAt(Px(0, 0));

        Assert.Equal(0, clicks());
        // Only this state has a look of its own to check, the disabled tint on the target graphic.
        if (state == "not interactable")
            Assert.Equal(Button.DefaultDisabledColor, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void A_click_reaches_the_button_on_an_ancestor_of_the_text_that_was_hit()
    {
        var (button, clicks) = ButtonObject("Card", Root, 200, 200);
        // The fitted label is 80 x 48 in the middle of the card, so a click at the centre hits the
        // text, which has no button, and has to be passed up to the card.
        TextObject("Label", button.SceneObject, "Play", 40);
        Host.Step();

        Host.ClickAt(Px(0, 0));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_other_listeners_still_run()
    {
        var (button, clicks) = ButtonObject("Button", Root, 200, 100);
        int after = 0;
        // The throwing listener stands between the helper's counter and the second one, so both
        // counts being 1 shows that listeners before and after it ran.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        Host.Step();

        Host.ClickAt(Px(0, 0));

        Assert.Equal((1, 1), (clicks(), after));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void A_finger_taps_a_button_like_the_mouse_clicks_it()
    {
        var (_, clicks) = ButtonObject("Button", Root, 200, 100);
        Host.Step();

        Host.Touch(3, TouchPhase.Began, Px(10, 10));
        Host.Step();
        // The same finger id, 3, links the end of the touch to its beginning.
        Host.Touch(3, TouchPhase.Ended, Px(10, 10));
        Host.Step();

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_left_button_press_becomes_a_game_touch_only_outside_the_UI()
    {
        ButtonObject("Button", Root, 200, 100);
        var seen = new List<int>();
        var watcher = new SceneObject("Watcher").AddComponent<TouchWatcher>();
        watcher.Seen = seen;
        Host.Step();

        Host.ClickAt(Px(0, 0));
        Assert.Empty(seen);

        // x = 400 is outside the button's 100 units to either side, so here the press reaches the
        // game as a touch with the mouse's finger id.
        Host.ClickAt(Px(400, 0));
        Assert.Contains(InputState.MouseFingerId, seen);
    }

    /// <summary>
    /// Records the finger of each touch in every frame. A touch that lasts several frames is listed
    /// repeatedly, so the test asks only whether the list is empty or contains an id.
    /// </summary>
    sealed class TouchWatcher : Component
    {
        /// <summary>
        /// Has to be set before a frame that has a touch, since Update uses it without a null
        /// check.
        /// </summary>
        public List<int>? Seen;

        protected internal override void Update()
        {
            for (int i = 0; i < Input.TouchCount; i++) Seen!.Add(Input.GetTouch(i).FingerId);
        }
    }
}
