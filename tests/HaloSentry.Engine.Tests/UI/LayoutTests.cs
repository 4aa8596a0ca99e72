/*
 * Drives the layout groups, size fitters and text measurement through a headless host and compares
 * the resulting rectangles with hand-worked numbers. Typically a test builds a tree under Root
 * with the helpers of UiTest, lets Host.Step run a frame so the layout is resolved, then reads the
 * outcome through World, which gives the left and bottom edges and the size, with y pointing up.
 * BuildChapterList supplies the same nested tree to two tests, which compare RebuildCount before
 * and after a change to see how often the layout was rebuilt.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests.UI;

public class LayoutTests : UiTest
{
    // A 400 x 300 column centred on the screen: its top-left corner is (-200, 150). Margins l 10, r 20,
    // t 30, b 40, spacing 5; children 100 x 50, 200 x 30, 50 x 40: together 200 high with margins.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    public void A_column_places_its_children_inside_the_margins_with_spacing_and_alignment(TextAnchor alignment, float ax, float ay)
    {
        var column = Rect("Column", Root, 400, 300);
        Group<VerticalLayoutGroup>(column, 5, new RectOffset(10, 20, 30, 40)).ChildAlignment = alignment;
        var sizes = new[] { new Vector2(100, 50), new Vector2(200, 30), new Vector2(50, 40) };
        // The children start at (123, -77), away from their expected places, so a group that
        // failed to move them would be noticed.
        var children = sizes.Select((s, i) => Rect($"C{i}", column, s.X, s.Y, new Vector2(123, -77))).ToArray();

        Host.Step();

        // The 100 units of free height are shared out by ay. For MiddleCenter the first child
        // starts 30 + 50 = 80 below the column's top.
        float top = 30 + (300 - 200) * ay;
        for (int i = 0; i < 3; i++)
        {
            var (x, y, w, h) = World(children[i]);
            // Only the width left over beside this child is shared out by ax, so children of
            // different widths get different left edges. For MiddleCenter the first one is at -190
            // + 270 * 0.5 = -55, and its bottom edge at 150 - 80 - 50 = 20.
            float left = -200 + 10 + (400 - 30 - sizes[i].X) * ax;
            Assert.Equal((left, 150 - top - sizes[i].Y, sizes[i].X, sizes[i].Y), (x, y, w, h));
            top += sizes[i].Y + 5;
        }
    }

    [Theory]
    [InlineData(false, false, 80f)]     // left alone: the child keeps its width
    [InlineData(true, false, 120f)]     // controlled: its preferred width
    [InlineData(true, true, 370f)]      // controlled and expanded: the inner width
    public void A_column_that_controls_widths_gives_preferred_or_full_inner_width(bool control, bool expand, float expected)
    {
        var column = Rect("Column", Root, 400, 300);
        // The margins leave 400 - 30 = 370 inside. The left edge is -200 + 10 = -190 in each of
        // the three cases, whichever width the child ends up with.
        var g = Group<VerticalLayoutGroup>(column, 0, new RectOffset(10, 20, 0, 0));
        g.ChildControlWidth = control;
        g.ChildForceExpandWidth = expand;
        var child = Rect("Child", column, 80, 50);
        child.AddComponent<LayoutElement>().PreferredWidth = 120;

        Host.Step();

        var (x, _, w, _) = World(child);
        Assert.Equal(expected, w);
        Assert.Equal(-190f, x);
    }

    /// <summary>
    /// A character is size / 2 wide and a line size * 1.2 high, so "Hello" at 40 is 5 * 20 by 48.
    /// With a line break the longest line gives the width and the line count the height: "cdef" at
    /// 20 is 40 wide, two lines are 48 high. Empty text has no line height either.
    /// </summary>
    [Theory]
    [InlineData("Hello", 40, 100f, 48f)]
    [InlineData("", 30, 0f, 0f)]
    [InlineData("ab\ncdef", 20, 40f, 48f)]
    [InlineData("Mission Complete", 60, 480f, 72f)]
    public void A_fitted_text_takes_the_size_of_its_text(string content, int size, float w, float h)
    {
        var text = TextObject("Label", Root, content, size);
        Host.Step();

        Assert.Equal(new Vector2(w, h), text.RectTransform.Size);
        Assert.Equal(w, text.PreferredWidth);
        Assert.Equal(h, text.PreferredHeight);
    }

    [Fact]
    public void A_wrapping_text_breaks_between_words_at_its_width_and_fits_its_height_to_the_lines()
    {
        // The helper's fitter is left out because it would also fit the width, and the text would
        // then have no fixed width to wrap at. Here only the height is fitted, so the width of 100
        // set below stays.
        var text = TextObject("Para", Root, "aaaa bbbb cccc", 20, fit: false);
        text.Wrap = true;
        text.RectTransform.SizeDelta = new Vector2(100, 10);
        text.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        Host.Step();

        // At 10 units a character "aaaa bbbb" takes 90 of the 100; with " cccc" it would take 140.
        // Two lines of 24 give the height of 48.
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, text.Lines);
        Assert.Equal(new Vector2(100, 48), text.RectTransform.Size);
        Assert.Equal(140f, text.PreferredWidth);   // the unbroken line
    }

    [Fact]
    public void A_text_change_resizes_its_fitted_rectangle_at_the_next_frame()
    {
        var text = TextObject("Score", Root, "0007", 20);
        Host.Step();
        Assert.Equal(40f, text.RectTransform.Size.X);

        // The preferred width is worked out from the new content on request, while the rectangle
        // keeps its old size until a frame has run the layout.
        text.Content = "12345";
        Assert.Equal(50f, text.PreferredWidth);     // read at once, before any layout
        Host.Step();
        Assert.Equal(50f, text.RectTransform.Size.X);
    }

    [Fact]
    public void A_row_of_fitted_titles_with_gaps_is_as_wide_as_their_sum_and_sits_centred()
    {
        var viewport = Rect("Viewport", Root, 1000, 60);
        var content = Rect("Content", viewport, 100, 100);
        var fit = content.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = FitMode.PreferredSize;
        Group<HorizontalLayoutGroup>(content, 40);
        // At size 40 a character is 20 wide, so the titles measure 160, 120 and 140. The
        // LayoutElement and Button added to each leave those widths as they are.
        var titles = new[] { "Chapters", "Sequel", "Endless" }.Select(t =>
        {
            var text = TextObject("TabNavTitle", content, t, 40);
            text.SceneObject.AddComponent<LayoutElement>();
            text.SceneObject.AddComponent<Button>();
            return text;
        }).ToArray();

        Host.Step();

        Assert.Equal(new Vector2(160 + 120 + 140 + 2 * 40, 48), content.RectTransform!.Size);
        Assert.Equal((-250f, -24f, 500f, 48f), World(content));
        // Each title starts at the previous one's right edge plus the gap of 40: -250 + 160 + 40 =
        // -50, then -50 + 120 + 40 = 110.
        Assert.Equal(new[] { -250f, -50f, 110f }, titles.Select(t => World(t.SceneObject).x));
        Assert.All(titles, t => Assert.Equal(-24f, World(t.SceneObject).y));
    }

    /// <summary>Two chapter blocks (a title row over a row of five level buttons) in a column that controls their sizes.</summary>
    (SceneObject content, SceneObject[] chapters, SceneObject[][] levels) BuildChapterList()
    {
        // Each block is 60 + 100 = 160 high, so two blocks and the margins of 30 fill the height
        // exactly and ay-like alignment has no spare room to distribute.
        var content = Rect("Content", Root, 800, 2 * 160 + 60);
        var col = Group<VerticalLayoutGroup>(content, 0, new RectOffset(0, 0, 30, 30));
        col.ChildControlWidth = col.ChildControlHeight = true;
        col.ChildAlignment = TextAnchor.UpperCenter;
        var chapters = new SceneObject[2];
        var levels = new SceneObject[2][];
        for (int c = 0; c < 2; c++)
        {
            // The 100 x 100 given here is only a start: the controlling column replaces it with
            // the block's preferred size, 700 x 160, which comes from the title and the row of
            // levels inside.
            var chapter = chapters[c] = Rect("Chapter", content, 100, 100);
            Group<VerticalLayoutGroup>(chapter, 0);
            var title = TextObject("ChapterTitle", chapter, $"Chapter {c + 1}", 30, fit: false);
            title.RectTransform.SizeDelta = new Vector2(700, 60);
            title.Alignment = TextAnchor.MiddleLeft;
            title.SceneObject.AddComponent<LayoutElement>();
            var wrapper = Rect("LevelWrapper", chapter, 700, 100);
            // Five buttons of 100 and four gaps of 50 make 700, the same width as the wrapper and
            // the title.
            Group<HorizontalLayoutGroup>(wrapper, 50);
            wrapper.AddComponent<LayoutElement>();
            levels[c] = Enumerable.Range(0, 5).Select(j =>
            {
                var (b, _) = ButtonObject("Level", wrapper, 100, 100);
                b.SceneObject.AddComponent<LayoutElement>();
                return b.SceneObject;
            }).ToArray();
        }
        return (content, chapters, levels);
    }

    [Fact]
    public void Nested_groups_resolve_in_a_single_rebuild()
    {
        var (_, chapters, levels) = BuildChapterList();
        // The count is read after building and before the first frame, so the single rebuild
        // counted below has to settle sizes that depend on nested groups as well as the positions.
        int before = Host.Runtime.Layout.RebuildCount;

        Host.Step();

        Assert.Equal(before + 1, Host.Runtime.Layout.RebuildCount);
        // The column is 380 high around the origin: its top is at 190, the first block starts 30 below.
        Assert.Equal((-350f, 0f, 700f, 160f), World(chapters[0]));
        Assert.Equal((-350f, -160f, 700f, 160f), World(chapters[1]));
        Assert.Equal((-350f, 100f, 700f, 60f), World(chapters[0].FindChild("ChapterTitle")!));
        // Neighbouring levels lie 100 + 50 = 150 apart, and the second chapter's row is one block
        // height, 160, below the first.
        for (int j = 0; j < 5; j++)
        {
            Assert.Equal((-350f + 150 * j, 0f, 100f, 100f), World(levels[0][j]));
            Assert.Equal((-350f + 150 * j, -160f, 100f, 100f), World(levels[1][j]));
        }

        // A second rebuild finds nothing left to move.
        var snapshot = levels.SelectMany(l => l).Select(World).ToArray();
        Host.Runtime.Layout.ForceRebuild(Root.RectTransform!);
        Assert.Equal(snapshot, levels.SelectMany(l => l).Select(World).ToArray());
    }

    [Fact]
    public void A_fitted_box_wraps_its_fitted_text_with_its_margins_in_one_frame()
    {
        // The box starts at 1 x 1, so its final size can come only from its content. The text is
        // 15 characters of 15, or 225, by 36, and the box grows evenly around its centre at y =
        // 100.
        var box = Rect("Item", Root, 1, 1, new Vector2(0, 100));
        box.AddComponent<Image>();
        Group<VerticalLayoutGroup>(box, 0, new RectOffset(20, 20, 10, 10));
        var fit = box.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = FitMode.PreferredSize;
        var text = TextObject("Content", box, "Level is locked", 30);
        text.SceneObject.AddComponent<LayoutElement>();

        Host.Step();

        Assert.Equal(new Vector2(225 + 40, 36 + 20), box.RectTransform!.Size);
        Assert.Equal((-112.5f, 100 - 18f, 225f, 36f), World(text.SceneObject));
    }

    [Fact]
    public void Hidden_and_ignored_children_take_no_room()
    {
        var row = Rect("Row", Root, 1000, 100);
        Group<HorizontalLayoutGroup>(row, 10);
        var a = Rect("A", row, 100, 100);
        var hidden = Rect("Hidden", row, 100, 100);
        var ignored = Rect("Ignored", row, 100, 100, new Vector2(300, 0));
        ignored.AddComponent<LayoutElement>().IgnoreLayout = true;
        var b = Rect("B", row, 100, 100);
        // Hiding happens after all the children exist and before the first frame. B therefore
        // follows A directly at -500 + 100 + 10 = -390; room for the hidden one would have pushed
        // it to -280.
        hidden.SetActive(false);

        Host.Step();

        Assert.Equal(-500f, World(a).x);
        Assert.Equal(-390f, World(b).x);
        Assert.Equal(250f, World(ignored).x);   // where it was put
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "move a laid-out child", false },
        { "scroll the content", false },
        { "recolour a text", false },
        { "change a fitted text", true },
        { "resize a laid-out child", true },
        { "hide a chapter", true },
        { "change the spacing", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_layout_is_rebuilt_only_when_something_it_depends_on_changed(string change, bool rebuilds)
    {
        var (content, chapters, levels) = BuildChapterList();
        var label = TextObject("LevelText", levels[0][0], "1", 50);
        // The frames that build the tree must settle first, or their own rebuild would be counted
        // as caused by the change.
        Host.Step(2);
        int before = Host.Runtime.Layout.RebuildCount;

        // "nothing" matches no case on purpose of the data: it is the control row, which expects
        // no rebuild from idle frames.
        switch (change)
        {
            case "move a laid-out child": levels[0][1].RectTransform!.AnchoredPosition += new Vector2(3, 0); break;
            case "scroll the content": content.RectTransform!.AnchoredPosition = new Vector2(0, 40); break;
            case "recolour a text": label.Color = Color.Black; break;
            case "change a fitted text": label.Content = "12"; break;
            case "resize a laid-out child": levels[1][2].RectTransform!.SizeDelta = new Vector2(120, 100); break;
            case "hide a chapter": chapters[1].SetActive(false); break;
            case "change the spacing": chapters[0].GetComponent<VerticalLayoutGroup>()!.Spacing = 4; break;
        }
        // Five frames follow a single change, so a rebuild that marked the layout dirty again
        // would raise the count above one.
        Host.Step(5);

        Assert.Equal(before + (rebuilds ? 1 : 0), Host.Runtime.Layout.RebuildCount);
        Assert.False(Host.Runtime.Layout.IsDirty);
    }

    [Fact]
    public void A_root_canvas_without_a_scaler_covers_the_screen()
    {
        var other = new SceneObject("Other");
        // The size is read without stepping the host, so adding the canvas must already have set
        // it.
        other.AddComponent<Canvas>();
        Assert.Equal(new Vector2(1334, 750), other.RectTransform!.Size);
    }

    /// <summary>
    /// After the window is resized to another aspect, a root canvas that covers the window takes the window's
    /// logical size (the view and the bars beside it), what is stretched under it with it, and its draws are
    /// not kept to the view; the scene's own canvas keeps the view it started with.
    /// </summary>
    [Fact]
    public void A_canvas_that_covers_the_window_follows_it_past_the_view()
    {
        var cam = Camera.Main!;
        var dim = new SceneObject("Dim");
        var canvas = dim.AddComponent<Canvas>();
        canvas.WorldCamera = cam;
        canvas.CoversWindow = true;
        var veil = Rect("Veil", dim, 10, 10);
        var rt = veil.RectTransform!;
        // Anchors at opposite corners with a zero SizeDelta make the veil exactly as large as its
        // parent, so its size reveals the canvas's size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        veil.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var plain = Rect("Plain", Root, 10, 10);
        plain.AddComponent<Image>();
        Host.Step();
        Assert.Equal(new Vector2(1334, 750), rt.Size);

        // The first comparison ran with window and view of equal size. The new size is seen by the
        // canvas in the next frame, hence the step after it.
        Host.Services.ScreenWidth = 800;
        Host.Services.ScreenHeight = 600;
        Host.Step();
        // 1334 x 750 fits 800 x 600 at 0.6 pixels a unit: the window is 1000.5 units tall.
        Assert.Equal(cam.WindowSize, rt.Size);
        Assert.Equal(1334, rt.Size.X, 1);
        Assert.Equal(600 / (800 / 1334f), rt.Size.Y, 1);
        Assert.Equal(new Vector2(1334, 750), Root.RectTransform!.Size);
        Assert.True(Host.DrawList.ItemsOf("Veil").Single().WindowWide);
        Assert.False(Host.DrawList.ItemsOf("Plain").Single().WindowWide);
    }
}
