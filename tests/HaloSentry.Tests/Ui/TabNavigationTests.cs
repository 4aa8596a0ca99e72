/*
 * Builds tab navigations and scroll views in a headless scene and checks their colours, positions,
 * visible pages and clipping. Each test class has an Open helper that creates the widget inside
 * the scene's setup callback and hands it out through a captured local, so the callback must have
 * run before Open returns. A frame is stepped before layout is read or input is sent; after that
 * the tests act through clicks, drags or ShowTab and compare the resulting state. The caller
 * receives the host as well and has to dispose it.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Ui;

public class TabNavigationTests
{
    /// <summary>
    /// The expected colour of unselected titles. It is compared without a tolerance, so it has to
    /// equal the widget's own grey exactly.
    /// </summary>
    static readonly Color Grey = new(0.4f, 0.4f, 0.4f, 1);

    /// <summary>A navigation of 900 x 700 with the given titles over that many pages (each a 900 x contentHeight image).</summary>
    static (HeadlessHost host, TabNavigation nav, SceneObject[] pages) Open(string[] titles, int pageCount)
    {
        // Null only until the callback below assigns it; the page array is filled there too.
        TabNavigation nav = null!;
        var pages = new SceneObject[pageCount];
        var host = TestSceneHost.Open(c =>
        {
            var go = new SceneObject("Nav");
            Utils.SetParent(go, c.SceneObject);
            nav = go.AddComponent<TabNavigation>();
            nav.width = 900;
            nav.height = 700;
            nav.titles = titles;
            // contentHeight follows from the height set above, so the size must be assigned first:
            // a height of 700 leaves 640 for each page.
            for (int i = 0; i < pageCount; i++)
                pages[i] = Utils.CreateImageFromColor($"Page{i + 1}", Color.White, 900, nav.contentHeight);
            // The pages are handed over without a parent. The navigation adopts them itself, but
            // only when their number matches the titles.
            nav.contents = pages;
        });
        return (host, nav, pages);
    }

    /// <summary>
    /// Looks the titles up by object name. Tests index the result by tab, so it relies on FindAll
    /// returning them in tab order.
    /// </summary>
    static SceneObject[] TitleObjects(HeadlessHost host) => host.Scene.FindAll("TabNavTitle").ToArray();

    [Fact]
    public void The_first_page_shows_with_a_white_title_and_the_others_wait_in_grey()
    {
        var (host, nav, pages) = Open(new[] { "Chapters", "Sequel", "Endless" }, 3);
        // Disposes the host when the test ends, also after a failed assertion.
        using var _ = host;
        Assert.Equal(new[] { "Chapters", "Sequel", "Endless" }, nav.tabTitles.Select(t => t.Content));
        Assert.Equal(new[] { Color.White, Grey, Grey }, nav.tabTitles.Select(t => t.Color));
        Assert.All(nav.tabTitles, t => Assert.Equal(40, t.FontSize));
        Assert.Same(Common.font, nav.font);
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.ActiveSelf));
        TestSceneHost.AssertNoErrors();
    }

    [Fact]
    public void A_click_on_a_title_shows_its_page_and_a_second_click_changes_nothing()
    {
        var (host, nav, pages) = Open(new[] { "Chapters", "Sequel", "Endless" }, 3);
        using var _ = host;
        // The click point comes from the title's rectangle, so layout gets a frame to place it
        // first.
        host.Step();
        var third = TitleObjects(host)[2];
        host.ClickAt(host.ToPixels(TestSceneHost.Centre(third)));
        Assert.Equal(new[] { Grey, Grey, Color.White }, nav.tabTitles.Select(t => t.Color));
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.ActiveSelf));

        // Clicking the tab that is already open must not toggle its page off.
        host.ClickAt(host.ToPixels(TestSceneHost.Centre(third)));
        Assert.Equal(new[] { Grey, Grey, Color.White }, nav.tabTitles.Select(t => t.Color));
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.ActiveSelf));

        host.ClickAt(host.ToPixels(TestSceneHost.Centre(TitleObjects(host)[0])));
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void The_strip_sits_on_top_and_the_pages_fill_the_area_below_it()
    {
        var (host, nav, pages) = Open(new[] { "Chapters", "Sequel", "Endless" }, 3);
        using var _ = host;
        host.Step();
        Assert.Equal(640, nav.contentHeight);
        var bar = host.Get("TabTitleBar");
        // The origin is the centre and y points up: the 700 high area ends at 350, so a 60 high
        // strip has its centre at 350 - 30 = 320.
        Assert.Equal(320, bar.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(new Vector2(900, 60), bar.RectTransform!.Size);
        // A 640 high page centred at -30 reaches from 290 down to -350, which leaves just the
        // strip's 60 above it.
        Assert.All(pages, p => Assert.Equal(new Vector3(0, -30, 0), p.Transform.LocalPosition));
        Assert.All(pages, p => Assert.Same(nav.Transform, p.Transform.Parent));
        var page = pages[0].RectTransform!.WorldRect;
        Assert.Equal(350 - 60, page.YMax, 0.01f);
        Assert.Equal(-350, page.YMin, 0.01f);

        // The titles lie in one row, 40 apart, centred in the strip.
        var rects = TitleObjects(host).Select(t => t.RectTransform!.WorldRect).ToArray();
        Assert.Equal(rects[0].XMax + 40, rects[1].XMin, 0.01f);
        Assert.Equal(rects[1].XMax + 40, rects[2].XMin, 0.01f);
        // Title widths depend on the font, so centring is checked by the outer edges of the row:
        // their midpoint must be 0.
        Assert.Equal(0, (rects[0].XMin + rects[2].XMax) / 2, 0.01f);
        Assert.All(rects, r => Assert.Equal(320, r.Center.Y, 0.5f));
    }

    /// <summary>
    /// When the counts differ the navigation builds nothing: there is no strip and no title, and
    /// the pages stay active and without a parent.
    /// </summary>
    [Fact]
    public void Two_titles_for_three_pages_only_warn()
    {
        var (host, nav, pages) = Open(new[] { "Chapters", "Sequel" }, 3);
        using var _ = host;
        Assert.True(Log.Contains(LogLevel.Warning, "TabNavigation title's length is not match with content's length"));
        Assert.Null(host.Find("TabTitleBar"));
        Assert.Empty(nav.tabTitles);
        Assert.All(pages, p => Assert.True(p.ActiveSelf));
        Assert.All(pages, p => Assert.Null(p.Parent));
        // Index 1 exists among both titles and pages, yet ShowTab must hide nothing, because no
        // tabs were built.
        nav.ShowTab(1);
        Assert.All(pages, p => Assert.True(p.ActiveSelf));
    }

    /// <summary>
    /// Scrolls the first page, hides it by switching tabs and shows it again. Neither deactivating
    /// nor reactivating the page may move its content.
    /// </summary>
    [Fact]
    public void A_hidden_page_keeps_its_scroll_position()
    {
        ScrollView scroll = null!;
        TabNavigation nav = null!;
        using var host = TestSceneHost.Open(c =>
        {
            var go = new SceneObject("Nav");
            Utils.SetParent(go, c.SceneObject);
            nav = go.AddComponent<TabNavigation>();
            nav.width = 600;
            nav.height = 500;
            nav.titles = new[] { "A", "B" };
            var page = new SceneObject("ScrollPage");
            scroll = page.AddComponent<ScrollView>();
            scroll.width = 600;
            scroll.height = nav.contentHeight;
            scroll.horizontal = false;
            // 2000 in a 440 high window leaves 1560 of travel, so a drag of 200 stays far from the
            // end.
            scroll.content = Utils.CreateImageFromColor("Long", Color.White, 600, 2000);
            nav.contents = new[] { page, Utils.CreateImageFromColor("Other", Color.Black, 600, 440) };
        });
        host.Step();
        var content = scroll.content.Transform;
        host.Drag(host.ToPixels(new Vector2(0, -100)), host.ToPixels(new Vector2(0, 100)), 10);
        // Lets the motion left over from the drag run down, then stops it. Otherwise the content
        // could still be gliding after its position is noted, and the final comparison would fail
        // for the wrong reason.
        host.StepSeconds(2);
        scroll.scrollRect.StopMovement();
        host.Step();
        float scrolled = content.LocalPosition.Y;
        // Makes sure the drag really moved the content; if it had stayed at its start, the
        // comparison at the end would prove nothing.
        Assert.True(scrolled > 150, $"dragged 200 up, the content is at {scrolled}");
        nav.ShowTab(1);
        host.StepSeconds(1);
        nav.ShowTab(0);
        host.Step();
        Assert.Equal(scrolled, content.LocalPosition.Y, 0.01f);
    }
}

public class ScrollViewTests
{
    /// <summary>
    /// Opens a 400 x 300 window onto a 1200 x 900 image, which leaves something to scroll in both
    /// directions, and runs a frame so the viewport is ready to inspect.
    /// </summary>
    static (HeadlessHost host, ScrollView view) Open(bool horizontal, bool vertical, Vector2 contentPosition = default)
    {
        ScrollView view = null!;
        var host = TestSceneHost.Open(c =>
        {
            var go = new SceneObject("Window");
            Utils.SetParent(go, c.SceneObject);
            view = go.AddComponent<ScrollView>();
            view.width = 400;
            view.height = 300;
            view.horizontal = horizontal;
            view.vertical = vertical;
            view.contentPosition = contentPosition;
            view.content = Utils.CreateImageFromColor("Big", Color.White, 1200, 900);
        });
        host.Step();
        return (host, view);
    }

    [Fact]
    public void The_content_hangs_in_a_clipping_viewport_of_the_window_size()
    {
        // Centred at (200, -150), the image spans x from -400 to 800 and y from -600 to 300. It
        // still covers the whole window, so the window alone decides the clip.
        var (host, view) = Open(true, true, new Vector2(200, -150));
        using var _ = host;
        Assert.Equal(new Vector2(400, 300), view.SceneObject.RectTransform!.Size);
        var viewport = view.SceneObject.FindChild("Viewport")!;
        Assert.Equal(new Vector2(400, 300), viewport.RectTransform!.Size);
        var mask = viewport.GetComponent<Mask>()!;
        Assert.False(mask.ShowMaskGraphic);
        var image = viewport.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, image.Type);
        // Same compares references, so this also relies on Resources.Load giving one shared sprite
        // for a path.
        Assert.Same(Resources.Load<Sprite>("Images/mask"), image.Sprite);
        Assert.NotNull(viewport.GetComponent<CanvasRenderer>());
        Assert.Same(viewport.RectTransform, view.scrollRect.Viewport);
        Assert.Same(view.content.RectTransform, view.scrollRect.Content);
        Assert.Same(viewport.Transform, view.content.Transform.Parent);
        Assert.Equal(new Vector3(200, -150, 0), view.content.Transform.LocalPosition);

        // Only the part inside the window is drawn, and the viewport's own image is not.
        Assert.Empty(host.DrawList.ItemsOf("Viewport"));
        var drawn = Assert.Single(host.DrawList.ItemsOf("Big"));
        Assert.True(drawn.Clipped);
        // Lower left corner, then size: a 400 x 300 window around the origin starts at (-200,
        // -150).
        Assert.Equal(new Rect(-200, -150, 400, 300), drawn.Clip);
    }

    [Fact]
    public void A_sideways_only_window_ignores_vertical_drags()
    {
        var (host, view) = Open(true, false);
        using var _ = host;
        var content = view.content.Transform;
        host.Drag(host.ToPixels(new Vector2(0, -80)), host.ToPixels(new Vector2(0, 80)), 10);
        Assert.Equal(0, content.LocalPosition.Y, 0.01f);
        // The sideways drag also proves that the window takes input at all, so the zero above is
        // not just a drag that missed it.
        host.Drag(host.ToPixels(new Vector2(80, 0)), host.ToPixels(new Vector2(-80, 0)), 10);
        Assert.True(content.LocalPosition.X < -100, $"dragged 160 left, the content is at {content.LocalPosition.X}");
        Assert.Equal(0, content.LocalPosition.Y, 0.01f);
    }
}
