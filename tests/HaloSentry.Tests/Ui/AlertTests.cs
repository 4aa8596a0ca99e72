/*
 * Checks the life of a toast by stepping a headless host through game time and looking at the
 * objects it leaves in the scene. Open builds a bare scene whose setup makes the alert, a test
 * then calls Info or Show, and the host's steps drive the motion, colours and callback. The "Item"
 * object holds the box image and its child "Content" holds the text, so both names are part of
 * what is checked. alert.acts lists the running toasts, and must be empty again once they end or
 * the scene goes.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Ui;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Ui;

public class AlertTests
{
    /// <summary>
    /// The setup runs inside TestSceneHost.Open, during the first frame, so the null placeholder is
    /// replaced before the tuple is returned. The caller owns the host and must dispose it.
    /// </summary>
    static (HeadlessHost host, Alert alert) Open()
    {
        Alert alert = null!;
        var host = TestSceneHost.Open(_ => alert = Alert.Initialize());
        return (host, alert);
    }

    /// <summary>
    /// Fails on no item as well as on two, so it fits only tests with one toast alive.
    /// </summary>
    static SceneObject OnlyItem(Alert alert) => Assert.Single(alert.SceneObject.Children, c => c.Name == "Item");

    [Fact]
    public void A_toast_reaches_the_centre_after_0_4_s_leaves_at_2_4_s_and_calls_back_at_2_8_s()
    {
        var (host, alert) = Open();
        // A deconstructed tuple can't be declared with using, so this second name is what disposes
        // the host at the end of the test.
        using var _ = host;
        int calls = 0;
        alert.Info("Hello", () => calls++);
        var item = OnlyItem(alert);
        var box = item.GetComponent<Image>()!;
        var text = item.FindChild("Content")!.GetComponent<Text>()!;
        // Nothing has been stepped since Info, so these are the starting values: 100 above the
        // centre and fully transparent.
        Assert.Equal(100, item.Transform.LocalPosition.Y);
        Assert.Equal(Color.Clear, box.Color);

        // 0.2 s is half of the 0.4 s entry: 1 - 0.5³ = 0.875 is done, which leaves 12.5 of the 100
        // units to go.
        host.StepSeconds(0.2f);
        // Cubic ease-out at half time: 7/8 of the way down and of the way to full colour.
        Assert.Equal(100 * 0.125f, item.Transform.LocalPosition.Y, 0.01f);
        TestSceneHost.AssertClose(new Color(0, 0, 0, 0.875f), box.Color);
        TestSceneHost.AssertClose(new Color(0.875f, 0.875f, 0.875f, 0.875f), text.Color);

        host.StepSeconds(0.2f);
        // Compared without a tolerance: the entry must land exactly on its end values, not just
        // near them.
        Assert.Equal(0, item.Transform.LocalPosition.Y);
        Assert.Equal(Alert.infoBgColor, box.Color);
        Assert.Equal(Alert.infoTextColor, text.Color);
        // The toast's act stays listed while it rests, since the way out and the callback are
        // still to come.
        Assert.Single(alert.acts);

        host.StepSeconds(2.0f);           // 2.4 s: still at rest
        Assert.Equal(0, item.Transform.LocalPosition.Y, 1e-3f);
        TestSceneHost.AssertClose(Alert.infoBgColor, box.Color);
        host.Step();                       // and now on its way up
        Assert.True(item.Transform.LocalPosition.Y > 0);
        Assert.True(box.Color.A < 1);

        // With the single step before, this makes 12 frames, 0.2 s at 60 frames a second; 0.5³ =
        // 0.125 of the way out is done.
        host.Step(11);                     // half way up at 2.6 s: cubic ease-in, 1/8 of the way
        Assert.Equal(100 * 0.125f, item.Transform.LocalPosition.Y, 0.01f);
        TestSceneHost.AssertClose(new Color(0, 0, 0, 0.875f), box.Color);
        // 23 of the 24 frames of the way out have now run, so neither the callback nor the
        // destruction may have happened.
        host.Step(11);                     // one frame before 2.8 s
        Assert.Equal(0, calls);
        Assert.False(item.IsDestroyed);
        // The 24th frame ends the toast: callback, destruction and removal from acts must fall in
        // this one frame.
        host.Step();
        Assert.Equal(1, calls);
        Assert.True(item.IsDestroyed);
        Assert.Equal(100, item.Transform.LocalPosition.Y);
        Assert.Empty(alert.acts);
        // A further second shows that the callback isn't repeated.
        host.StepSeconds(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_box_wraps_its_single_line_text_with_margins_in_the_middle_of_the_screen()
    {
        var (host, alert) = Open();
        using var _ = host;
        alert.Info("Press back button again to exit", null);
        // Waits out the 0.4 s entry; before that the box is still above the centre and the
        // position checks would fail.
        host.StepSeconds(0.4f);
        var item = OnlyItem(alert);
        var content = item.FindChild("Content")!;
        var text = content.GetComponent<Text>()!;
        Assert.Equal(Alert.fontSize, text.FontSize);
        Assert.Same(Common.font, text.Font);
        Assert.NotNull(content.GetComponent<LayoutElement>());
        Assert.Single(text.Lines);
        var size = item.RectTransform!.Size;
        // The box adds 20 left and right and 10 above and below the text, hence 40 and 20 in
        // total. The two edge checks further down show that the margins are split evenly.
        Assert.Equal(text.PreferredWidth + 40, size.X, 0.01f);
        Assert.Equal(text.PreferredHeight + 20, size.Y, 0.01f);
        TestSceneHost.AssertClose(Vector2.Zero, TestSceneHost.Centre(item));
        var textRect = content.RectTransform!.WorldRect;
        Assert.Equal(item.RectTransform.WorldRect.XMin + 20, textRect.XMin, 0.01f);
        Assert.Equal(item.RectTransform.WorldRect.YMax - 10, textRect.YMax, 0.01f);
        // Drawn on its own layer, above the scene's UI.
        var drawn = host.DrawList.ItemsOf("Content").Single();
        Assert.Equal(SortingLayers.IndexOf("Alert"), drawn.Layer);
    }

    [Fact]
    public void Two_toasts_of_one_frame_overlap_and_both_call_back()
    {
        var (host, alert) = Open();
        using var _ = host;
        var calls = new List<string>();
        alert.Info("one", () => calls.Add("one"));
        alert.Info("two", () => calls.Add("two"));
        // After 1 s both toasts are at rest, so equal positions mean that they share one place and
        // aren't stacked.
        host.StepSeconds(1);
        var items = alert.SceneObject.Children.Where(c => c.Name == "Item").ToArray();
        Assert.Equal(2, items.Length);
        Assert.Equal(items[0].Transform.LocalPosition, items[1].Transform.LocalPosition);
        // The later one is drawn in front.
        var order = host.DrawList.Items.Select(i => i.Source).ToList();
        Assert.True(order.IndexOf(items[1]) > order.IndexOf(items[0]));
        // 1 + 1.8 s reaches the 2.8 s at which both end; the list also fixes the order of the
        // callbacks, first shown first.
        host.StepSeconds(1.8f);
        Assert.Equal(new[] { "one", "two" }, calls);
    }

    /// <summary>
    /// The colours are bytes over 255, for example 243/255 = 0.9529. The value 7 is no named type
    /// here and must come out in the same white as Info.
    /// </summary>
    [Theory]
    [InlineData(MessageType.Info, 1f, 1f, 1f)]
    [InlineData(MessageType.Warning, 1f, 0.9529f, 0.8039f)]
    [InlineData(MessageType.Error, 0.8039f, 0.6745f, 0.5059f)]
    [InlineData((MessageType)7, 1f, 1f, 1f)]
    public void Only_the_text_colour_tells_the_types_apart(MessageType type, float r, float g, float b)
    {
        var (host, alert) = Open();
        using var _ = host;
        alert.Show(type, "message", null, 1);
        host.StepSeconds(0.5f);
        var item = OnlyItem(alert);
        Assert.Equal(new Color(0, 0, 0, 1), item.GetComponent<Image>()!.Color);
        // The tolerance of 0.0005 is well under one byte step (1/255, about 0.0039), so a colour
        // off by one step fails.
        TestSceneHost.AssertClose(new Color(r, g, b, 1), item.FindChild("Content")!.GetComponent<Text>()!.Color, 0.0005f);
    }

    [Fact]
    public void Leaving_the_scene_stops_its_toasts_without_their_callbacks()
    {
        var (host, alert) = Open();
        using var _ = host;
        int calls = 0;
        alert.Info("leaving", () => calls++);
        alert.Show(MessageType.Info, "still coming in", () => calls++, 2);
        // Half way through the entry, so both toasts are still moving when the scene is left.
        host.StepSeconds(0.2f);
        Assert.Equal(2, alert.acts.Count);
        // Copied because leaving empties the list; the copies let the test see that the acts
        // themselves were stopped, not merely dropped from it.
        var acts = alert.acts.ToArray();
        // Open has already cleared the setup, so this second load of the same scene makes no new
        // alert through it.
        host.LoadScene(TestSceneHost.SceneName);
        Assert.True(alert.IsDestroyed);
        Assert.Empty(alert.acts);
        Assert.All(acts, a => Assert.False(a.IsActive));
        // Runs past the 2.8 s at which the first toast would have called back.
        host.StepSeconds(4);
        Assert.Equal(0, calls);
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void Initialize_gives_one_alert_per_scene()
    {
        var (host, alert) = Open();
        using var _ = host;
        // The setup has already called Initialize once, so this call must find that alert and not
        // build a second.
        Assert.Same(alert, Alert.Initialize());
        Assert.Single(host.Scene.FindAll("Alert"));
        Assert.Same(alert.SceneObject, Alert.root);
        var canvas = alert.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal("Alert", canvas.SortingLayerName);
        Assert.Same(Camera.Main, canvas.WorldCamera);

        // The old alert goes with its scene, so Initialize must not hand back the destroyed one
        // afterwards.
        host.LoadScene(UiShowcase.SceneName);
        var next = Alert.Initialize();
        Assert.NotSame(alert, next);
        Assert.False(next.IsDestroyed);
        Assert.Single(host.Scene.FindAll("Alert"));
    }

    [Fact]
    public void An_empty_message_gives_a_box_of_margins_only()
    {
        var (host, alert) = Open();
        using var _ = host;
        alert.Info("", null);
        host.StepSeconds(0.5f);
        // With no text to measure, only the margins are left: 2 x 20 wide and 2 x 10 high.
        Assert.Equal(new Vector2(40, 20), OnlyItem(alert).RectTransform!.Size);
    }
}
