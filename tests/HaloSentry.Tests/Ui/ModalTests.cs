/*
 * Checks how a modal panel slides in from above the screen and out again, and when its callbacks
 * run. Open builds the scene and hands back the host, the modal and a list in which callbacks
 * record their order; each test then calls Show or Hide, steps time and compares positions,
 * colours and that list. Heights are measured from the middle of the view, so on a 750-unit screen
 * the top edge is at 375, and a panel 140 high has its centre at 445 when hidden and 305 when
 * shown. The caller disposes the host.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Ui;

public class ModalTests
{
    /// <summary>A kit scene with a modal of the given size whose panel holds one button, "Inside".</summary>
    static (HeadlessHost host, Modal modal, List<string> events) Open(float width, float height, int screenWidth = 1334, int screenHeight = 750)
    {
        Modal modal = null!;
        var events = new List<string>();
        var host = TestSceneHost.Open(_ =>
        {
            var go = new SceneObject("Dialog");
            modal = go.AddComponent<Modal>();
            // Size and callback are set straight after AddComponent, before the modal starts, so
            // that they are in place when it lays itself out.
            modal.width = width;
            modal.height = height;
            // The button is added from this callback because modal.content has to exist before it
            // can be a parent.
            modal.onStarted = () =>
            {
                events.Add("started");
                var inside = Utils.CreateColorButton("Inside", Color.White, 100, 60);
                Utils.SetParent(inside, modal.content);
                inside.GetComponent<Button>()!.OnClick.AddListener(() => events.Add("click"));
            };
        }, screenWidth, screenHeight);
        return (host, modal, events);
    }

    [Fact]
    public void Starts_hidden_above_the_screen_on_its_own_ui_root()
    {
        var (host, modal, events) = Open(400, 140);
        // Open returns the host inside a tuple, so the test takes ownership here and disposes it
        // when the method ends.
        using var _ = host;
        Assert.Equal(new[] { "started" }, events);
        Assert.False(modal.SceneObject.ActiveSelf);
        var canvas = modal.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal("Modal", canvas.SortingLayerName);
        Assert.Same(Camera.Main, canvas.WorldCamera);
        Assert.NotNull(modal.SceneObject.GetComponent<CanvasScaler>());
        Assert.Equal(new Vector2(1334, 750), modal.background.RectTransform!.Size);
        Assert.Equal(Color.Clear, modal.background.GetComponent<Image>()!.Color);
        Assert.Equal(new Vector2(400, 140), modal.content.RectTransform!.Size);
        Assert.Equal(new Color(0, 0, 0, 1), modal.content.GetComponent<Image>()!.Color);
        // The top edge plus half the panel's height: its bottom just touches the screen's edge, so
        // no part of it shows.
        Assert.Equal(375 + 70, modal.content.Transform.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void Show_slides_the_panel_down_to_the_top_edge_and_dims_the_backdrop()
    {
        var (host, modal, events) = Open(400, 140);
        using var _ = host;
        modal.Show(() => events.Add("shown"));
        // No frame has run since Show, so activation must happen inside the call itself.
        Assert.True(modal.SceneObject.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.DoesNotContain("shown", events);
        // Half way through the 0.4 second slide: 445 less seven eighths of the 140 units of travel
        // is 322.5.
        float y = modal.content.Transform.LocalPosition.Y;
        Assert.InRange(y, 305, 445);
        // A cubic ease-out has covered 7/8 of the way at half time; the linear backdrop half of its way.
        Assert.Equal(445 - 140 * 0.875f, y, 0.5f);
        // Halfway from clear, which matches a full backdrop alpha of about 0.5.
        Assert.Equal(0.25f, modal.background.GetComponent<Image>()!.Color.A, 0.01f);

        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "started", "shown" }, events);
        // The panel's centre rests 70 below the top edge of the logical screen: its top on the edge.
        Assert.Equal(375 - 70, modal.content.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(0, modal.content.Transform.LocalPosition.X);
        Assert.Equal(375, modal.content.RectTransform!.WorldRect.YMax, 0.01f);
        Assert.Equal(Modal.bgcolor, modal.background.GetComponent<Image>()!.Color);

        host.Click("Inside");
        Assert.Contains("click", events);
    }

    [Fact]
    public void Hide_slides_the_panel_out_then_deactivates_so_nothing_in_it_can_be_clicked()
    {
        var (host, modal, events) = Open(400, 140);
        using var _ = host;
        modal.Show(null);
        host.StepSeconds(0.4f);
        // Taken while the panel is open, because Hide moves the button away with it and the later
        // click must land where it used to be.
        var insideAt = host.ToPixels(TestSceneHost.Centre(host.Get("Inside")));

        // The active state is read inside the callback, so the recorded text proves that the modal
        // is switched off before the caller is told.
        modal.Hide(() => events.Add($"hidden, active {modal.SceneObject.ActiveSelf}"));
        host.StepSeconds(0.2f);
        Assert.True(modal.SceneObject.ActiveSelf);
        // Cubic ease-in: 1/8 of the way at half time.
        Assert.Equal(305 + 140 * 0.125f, modal.content.Transform.LocalPosition.Y, 0.5f);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "started", "hidden, active False" }, events);
        Assert.False(modal.SceneObject.ActiveSelf);
        Assert.Equal(445, modal.content.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(Color.Clear, modal.background.GetComponent<Image>()!.Color);

        host.ClickAt(insideAt);
        Assert.DoesNotContain("click", events);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void An_empty_modal_shows_and_hides_with_null_callbacks()
    {
        Modal modal = null!;
        using var host = TestSceneHost.Open(_ =>
        {
            // onStarted is left unset here as well, so starting must cope with having no callback.
            modal = new SceneObject("Empty").AddComponent<Modal>();
            modal.width = 300;
            modal.height = 100;
        });
        Assert.False(modal.SceneObject.ActiveSelf);
        modal.Show(null);
        host.StepSeconds(0.5f);
        // Half the height of 100 below the top edge; the half second stepped is longer than the
        // slide.
        Assert.Equal(375 - 50, modal.content.Transform.LocalPosition.Y, 0.01f);
        modal.Hide(null);
        host.StepSeconds(0.5f);
        Assert.False(modal.SceneObject.ActiveSelf);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void On_a_wide_screen_the_panel_still_meets_the_top_edge()
    {
        // 2340 x 1080 matches the width: the logical screen is 1334 x 615.69.
        var (host, modal, _) = Open(500, 200, 2340, 1080);
        using var __ = host;
        // The logical height is 1080 * 1334 / 2340 = 615.69, which puts the top edge at 307.85 and
        // the hidden centre at 407.85.
        Assert.Equal(615.69f / 2 + 100, modal.content.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(new Vector2(1334, 615.69f), modal.background.RectTransform!.Size, new Vec2Comparer(0.01f));
        modal.Show(null);
        host.StepSeconds(0.4f);
        Assert.Equal(615.69f / 2, modal.content.RectTransform!.WorldRect.YMax, 0.01f);
    }

    [Fact]
    public void Show_during_hide_takes_over_and_the_modal_stays_open()
    {
        var (host, modal, events) = Open(400, 140);
        using var _ = host;
        modal.Show(null);
        host.StepSeconds(0.4f);
        modal.Hide(() => events.Add("hidden"));
        // Stops the hide half way, with the panel still active and partly out.
        host.StepSeconds(0.2f);
        modal.Show(() => events.Add("shown"));
        // Long enough for the abandoned hide to have ended too, had it still been running.
        host.StepSeconds(0.6f);
        // With "hidden" missing, the replaced hide has dropped its callback; the next check shows
        // that it did not deactivate the modal either.
        Assert.Equal(new[] { "started", "shown" }, events);
        Assert.True(modal.SceneObject.ActiveSelf);
        Assert.Equal(305, modal.content.Transform.LocalPosition.Y, 0.01f);
    }
}

/// <summary>Compares vectors within a tolerance.</summary>
public sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    /// <summary>
    /// The tolerance applies to the distance between the two points, not to each axis, and a
    /// distance equal to it still counts as equal.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance must share a hash, and values derived from the coordinates
    /// could differ between near neighbours, so one constant serves all.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
