/*
 * Drives the UiShowcase scene through a headless host and checks its list, dialog, toasts, back
 * button and layout as a player would meet them. Open loads the scene and runs it past its opening
 * fade, so the tests start from a settled list page. Input goes in as clicks and drags, time moves
 * forward when the host is stepped, and results are read from scene objects, global state and the
 * log. Each test disposes the host it opened.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Ui;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Tests.Ui;

public class UiShowcaseTests
{
    /// <summary>
    /// Returns the running host with the scene's component; the caller owns the host and must
    /// dispose it. The default size gives a 1334 by 750 screen.
    /// </summary>
    static (HeadlessHost host, UiShowcase scene) Open(int width = 1334, int height = 750, string? mode = null)
    {
        var host = GameTestHost.Create(width, height);
        UiShowcase? scene = null;
        host.Runtime.SceneLoaded += s =>
        {
            // The mode is set from the load notice, before the first step, because a value set
            // after stepping would come too late for what the scene does as it starts.
            scene = s.Find("Canvas")?.GetComponent<UiShowcase>();
            if (scene != null) scene.mode = mode;
        };
        host.LoadScene(UiShowcase.SceneName);
        host.Step();
        host.StepSeconds(1f); // the opening fade is over
        return (host, scene!);
    }

    /// <summary>
    /// Collects the text of the objects named "Content" in the current scene, skipping those
    /// without a Text. A toast that has gone leaves no entry, so an empty array means none is
    /// showing.
    /// </summary>
    static string[] Toasts(HeadlessHost host) =>
        host.Scene.FindAll("Content").Select(o => o.GetComponent<Text>()).Where(t => t != null).Select(t => t!.Content).ToArray();

    [Fact]
    public void Opens_on_the_list_page_with_the_scene_kit()
    {
        var (host, scene) = Open();
        using var _ = host;
        Assert.NotNull(host.Find(Base.ObjectName));
        Assert.NotNull(host.Find("Alert"));
        Assert.Same(scene.ft, Global.ft);
        Assert.NotNull(host.Find("Back"));
        Assert.False(scene.modal.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "List", "Dialogs", "Colours" }, scene.tabs.tabTitles.Select(t => t.Content));
        Assert.True(host.Get("ListPage").ActiveSelf);
        Assert.Equal(UiShowcase.ListLength, host.Get("List").Transform.ChildCount);
        TestSceneHost.AssertNoErrors();
        // AssertNoErrors is not enough here: a warning while the scene is built must fail the test
        // too.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_long_list_scrolls_to_its_last_item()
    {
        var (host, _) = Open();
        using var __ = host;
        var last = host.Get($"Item {UiShowcase.ListLength}");
        var viewport = host.Get("ListPage").FindChild("Viewport")!.RectTransform!.WorldRect;
        // The y axis points up, so a centre below the viewport's YMin is hidden under its lower
        // edge.
        Assert.True(TestSceneHost.Centre(last).Y < viewport.YMin, "the last item starts out of view");
        // Each drag moves the pointer up 400 units, from -200 to 200, so eight give up to 3200
        // units of travel. A much longer list would need more drags.
        for (int i = 0; i < 8; i++)
            host.Drag(host.ToPixels(new Vector2(0, -200)), host.ToPixels(new Vector2(0, 200)), 6);
        host.StepSeconds(2);
        var lastRect = last.RectTransform!.WorldRect;
        // The item's lower edge may sit half a unit under the viewport's, which absorbs rounding
        // when the list comes to rest at its end.
        Assert.InRange(lastRect.YMin, viewport.YMin - 0.5f, viewport.YMax);
        host.Click($"Item {UiShowcase.ListLength}");
        Assert.Equal(new[] { $"Item {UiShowcase.ListLength}" }, Toasts(host));
    }

    [Fact]
    public void The_dialog_opens_from_its_button_and_closes_from_its_icons()
    {
        var (host, scene) = Open();
        using var _ = host;
        scene.tabs.ShowTab(1);
        host.Step();
        host.Click("OpenModal");
        host.StepSeconds(0.4f);
        Assert.True(scene.modal.SceneObject.ActiveSelf);
        // 375 is half the 750 screen height, so the open panel hangs from the top edge. With a
        // height of 400, for example, its centre would be at 175 and its top at 175 + 200 = 375.
        Assert.Equal(375 - UiShowcase.ModalHeight / 2, scene.modal.content.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(new Vector2(100, 100), host.Get("Play").RectTransform!.Size);
        // The backdrop covers the page: its buttons below the panel take no click.
        host.Click("ShowToast");
        Assert.Empty(Toasts(host));
        host.Click("Close");
        host.StepSeconds(0.4f);
        Assert.False(scene.modal.SceneObject.ActiveSelf);

        host.Click("OpenModal");
        host.StepSeconds(0.4f);
        // Play both closes the dialog and shows a toast, whereas Close above left no toast to
        // find.
        host.Click("Play");
        host.StepSeconds(0.4f);
        Assert.False(scene.modal.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "Play" }, Toasts(host));
    }

    [Fact]
    public void The_toast_button_shows_a_toast()
    {
        var (host, scene) = Open();
        using var _ = host;
        scene.tabs.ShowTab(1);
        host.Step();
        host.Click("ShowToast");
        Assert.Equal(new[] { UiShowcase.ToastText }, Toasts(host));
        host.StepSeconds(2.8f);
        Assert.Empty(Toasts(host));
    }

    [Fact]
    public void The_back_button_fades_home()
    {
        var (host, _) = Open();
        using var __ = host;
        host.Click("Back");
        host.StepSeconds(0.8f);
        Assert.Equal(HomeScene.SceneName, host.Scene.Name);
        Assert.Equal(HomeScene.SceneName, Global.lastScene);
        host.Step();
        // Coming back, the home scene opens behind its own shrinking disc.
        var fade = host.Scene.FindAll(FadeTransition.ObjectName).Single().GetComponent<FadeTransition>()!;
        // Checked one step after the switch, while the disc must still have over nine tenths of
        // its full scale; a later check would find it already shrinking.
        Assert.True(fade.Transform.LocalScale.X > fade.maxScale * 0.9f);
        host.StepSeconds(0.8f);
        Assert.Equal(0f, fade.Transform.LocalScale.X, 3);
        TestSceneHost.AssertNoErrors();
    }

    [Theory]
    [InlineData(UiShowcase.ModeModal)]
    [InlineData(UiShowcase.ModeToast)]
    public void Automation_modes_open_with_the_dialog_or_a_lasting_toast(string mode)
    {
        var (host, scene) = Open(mode: mode);
        using var _ = host;
        // Five seconds outlast an ordinary toast, which the button test finds gone after 2.8, so a
        // toast still present here is one the mode keeps up.
        host.StepSeconds(5);
        Assert.Equal(mode == UiShowcase.ModeModal, scene.modal.SceneObject.ActiveSelf);
        Assert.Equal(mode == UiShowcase.ModeToast ? new[] { UiShowcase.ToastText } : Array.Empty<string>(), Toasts(host));
    }

    /// <summary>
    /// CheckMode answers null for an accepted mode, no mode at all included, and otherwise the full
    /// message to show.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("modal", null)]
    [InlineData("toast", null)]
    [InlineData("ad", null)]
    [InlineData("endless", "Unknown mode \"endless\" for UiShowcase: use modal, toast or ad.")]
    public void Only_its_own_modes_are_accepted(string? mode, string? error) =>
        Assert.Equal(error, UiShowcase.CheckMode(mode));

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2340, 1080)]
    [InlineData(1024, 768)]
    public void Fits_other_screens_without_leaving_the_view(int width, int height)
    {
        var (host, scene) = Open(width, height);
        using var _ = host;
        // World coordinates have their origin at the screen's centre, so a 1334 by 750 view runs
        // from -667 to 667 and from -375 to 375.
        var view = new Rect(-Env.ScreenWidth / 2, -Env.ScreenHeight / 2, Env.ScreenWidth, Env.ScreenHeight);
        foreach (var name in new[] { "Back", "TabTitleBar" })
        {
            var r = host.Get(name).RectTransform!.WorldRect;
            Assert.True(view.Contains(r.Min) && view.Contains(r.Max), $"{name} at {r} lies outside {view}");
        }
        var viewport = host.Get("ListPage").FindChild("Viewport")!.RectTransform!.WorldRect;
        // The list's viewport is held to the view's height alone; its width is not checked.
        Assert.True(viewport.YMin >= view.YMin && viewport.YMax <= view.YMax, $"{viewport} in {view}");
        TestSceneHost.AssertNoErrors();
    }
}
