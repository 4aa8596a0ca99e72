/*
 * Drives a scrolling list with simulated pointer and wheel input and checks where its content
 * comes to rest, which clicks get through and what the mask clips. xUnit builds a new instance for
 * each test case, so the constructor lays out a fresh window, list and button and runs one frame
 * before the test body starts. A test then sends input through Host and reads the content's
 * anchored position, where a larger Y means the list has moved up. Direct calls to SetPointer and
 * Wheel are followed by a step before that position is read.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests.UI;

/// <summary>
/// A 400 x 200 window at the centre of the screen onto a 400 x 1000 list that hangs from the window's
/// top edge (content y = 0 shows the top; 800 shows the bottom), with a button near the list's top.
/// </summary>
public class ScrollTests : UiTest
{
    readonly ScrollRect scroll;
    readonly RectTransform content;
    readonly Mask mask;
    readonly Func<int> clicks;
    readonly Button button;

    public ScrollTests()
    {
        var view = Rect("View", Root, 400, 200);
        scroll = view.AddComponent<ScrollRect>();
        var viewport = Rect("Viewport", view, 400, 200);
        mask = viewport.AddComponent<Mask>();
        mask.ShowMaskGraphic = false;
        viewport.AddComponent<Image>();
        var list = Rect("Content", viewport, 400, 1000);
        content = list.RectTransform!;
        // Anchors and pivot all sit at the middle of the top edge, so an anchored position of zero
        // makes the two top edges meet. The position is set after them because it is measured from
        // the anchors to the pivot.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        (button, clicks) = ButtonObject("Item", list, 200, 60, new Vector2(0, -50));
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        scroll.Horizontal = false;
        Host.Step();
    }

    [Fact]
    public void The_list_starts_at_its_top_and_the_item_sits_where_it_was_put()
    {
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        // The window's top edge is at y = 100 and the item's centre 50 below it, at y = 50; half
        // of its height of 60 further down is its bottom edge, y = 20.
        Assert.Equal((-100f, 20f, 200f, 60f), World(button.SceneObject));
        Host.Step(30);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);   // nothing pulls it anywhere
    }

    [Fact]
    public void A_30_pixel_drag_over_an_item_moves_the_list_and_cancels_the_click()
    {
        Host.Drag(Px(0, 50), Px(0, 80), frames: 10);

        Assert.Equal(0, clicks());
        Assert.InRange(content.AnchoredPosition.Y, 15f, 45f);
        Assert.Equal(0f, content.AnchoredPosition.X);
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void A_tap_on_an_item_of_the_list_is_still_a_click()
    {
        Host.ClickAt(Px(0, 50));
        Assert.Equal(1, clicks());
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void A_list_that_only_scrolls_vertically_ignores_sideways_drags_and_the_other_way_round()
    {
        Host.Drag(Px(0, 0), Px(100, 0), frames: 10);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        scroll.Horizontal = true;
        scroll.Vertical = false;
        // With both anchors at one point, SizeDelta is the size itself: 1200 wide in a window of
        // 400 leaves 400 of travel to each side of the centred start.
        content.SizeDelta = new Vector2(1200, 200);
        Host.Drag(Px(0, 0), Px(0, 100), frames: 10);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Host.Drag(Px(0, 0), Px(-100, 0), frames: 10);
        Assert.True(content.AnchoredPosition.X < -50, $"x = {content.AnchoredPosition.X}");
    }

    [Fact]
    public void Pulled_past_its_top_the_list_gives_way_less_than_the_pointer_and_springs_back_when_let_go()
    {
        var from = Px(0, 0);
        Host.Input.SetPointer(from, true);
        Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            Host.Input.SetPointer(from - new Vector2(0, 10 * i), true);
            Host.Step();
        }
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -80f, -5f);     // the pointer went 100 down, 88 of them as a drag

        Host.Input.SetPointer(from - new Vector2(0, 100), false);
        Host.StepSeconds(0.1f);
        // Positions past the top are negative, so being greater than half the pull means over half
        // the way back: from -40 the list must have passed -20.
        Assert.True(content.AnchoredPosition.Y > pulled / 2, $"after 0.1 s: {content.AnchoredPosition.Y}");
        Host.StepSeconds(0.5f);
        AssertNear(0, content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_flung_list_glides_on_slows_down_and_stops_inside_its_bounds()
    {
        Host.Drag(Px(0, -80), Px(0, 80), frames: 8);
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100, $"velocity {scroll.Velocity.Y}");

        Host.Step(10);
        float gliding = content.AnchoredPosition.Y;
        Assert.True(gliding > released + 10, $"{released} -> {gliding}");

        Host.StepSeconds(6);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The list can travel 1000 - 200 = 800; the extra half unit is tolerance, and the lower
        // bound shows that it does not drift back.
        Assert.InRange(content.AnchoredPosition.Y, gliding, 800.5f);
    }

    [Fact]
    public void A_press_stops_a_glide()
    {
        Host.Drag(Px(0, -80), Px(0, 80), frames: 8);
        Host.Input.SetPointer(Px(0, 0), true);
        Host.Step();
        float held = content.AnchoredPosition.Y;
        Host.Step(10);
        Assert.Equal(held, content.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(false, true, -1f, 0f, 50f)]    // a notch towards the user shows what lies below
    [InlineData(false, true, -3f, 0f, 150f)]
    [InlineData(true, false, 1f, -50f, 0f)]    // a sideways-only list scrolls with the wheel too
    public void The_wheel_scrolls_the_list_under_the_pointer(bool horizontal, bool vertical, float notches, float dx, float dy)
    {
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        if (horizontal)
        {
            // Anchoring to the left edge makes x = 0 the start of the list, so the expected -50
            // lies within its range of 0 to -800 and no spring interferes.
            content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(1200, 200);
            content.AnchoredPosition = Vector2.Zero;
        }
        var start = content.AnchoredPosition;

        Host.Input.SetPointer(Px(300, 0), false);   // beside the list: nothing moves
        Host.Wheel(notches);
        Host.Step();
        Assert.Equal(start, content.AnchoredPosition);

        Host.Input.SetPointer(Px(50, 0), false);
        Host.Wheel(notches);
        Host.Step();
        Assert.Equal(start + new Vector2(dx, dy), content.AnchoredPosition);
    }

    [Fact]
    public void Wheeled_past_the_end_the_list_springs_back()
    {
        Host.Input.SetPointer(Px(0, 0), false);
        Host.Wheel(2);
        Host.Step();
        // At 50 units a notch the list is sent to -100; the other limit leaves room for a spring
        // already acting in the same frame.
        Assert.InRange(content.AnchoredPosition.Y, -100f, -80f);   // two notches up from the top
        Host.StepSeconds(1.5f);
        AssertNear(0, content.AnchoredPosition.Y, 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mask_clips_what_it_holds_and_draws_its_own_graphic_only_when_asked(bool show)
    {
        mask.ShowMaskGraphic = show;
        Host.Step();

        var item = Host.DrawList.ItemsOf("Item").Single();
        Assert.True(item.Clipped);
        Assert.Equal(new Rect(-200, -100, 400, 200), item.Clip);
        Assert.Equal(show ? 1 : 0, Host.DrawList.ItemsOf("Viewport").Count());
        Assert.DoesNotContain(Host.DrawList.ItemsOf("Viewport"), i => i.Clipped);
    }

    [Theory]
    [InlineData(-95f, 1)]    // inside the window
    [InlineData(-130f, 0)]   // the part of the item that the mask cuts away takes no pointer
    public void A_clipped_item_takes_the_pointer_only_where_it_is_seen(float y, int expected)
    {
        // The local position is measured from the list's pivot at y = 100, so the centre lands at
        // -120. The window ends at y = -100, which leaves a strip 10 high, from -90 to -100, to be
        // clicked.
        button.RectTransform.LocalPosition = new Vector3(0, -220, 0);   // spans y -90 .. -150 on screen
        Host.Step();

        Host.ClickAt(Px(0, y));

        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void The_empty_part_of_the_window_catches_the_pointer_for_dragging()
    {
        // The point lies to the right of the item, which ends at x = 100, so the viewport's Image
        // is the only graphic there to be hit, even though the mask keeps it from being drawn.
        Assert.True(Host.Runtime.UiEvents.IsOverUi(Host.Runtime, Px(150, -80)));
        Host.Drag(Px(150, -80), Px(150, 20), frames: 10);
        Assert.True(content.AnchoredPosition.Y > 50);
    }
}
