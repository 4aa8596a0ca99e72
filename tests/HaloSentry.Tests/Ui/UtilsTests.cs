/*
 * Checks the UI helpers for icon buttons, colours, parenting, sizes, text objects and layout
 * groups. Helpers that act at once are called directly, mostly with an empty scene open, and their
 * result is read straight away. Fitting and layout need a frame, so those tests build their
 * objects in the scene's setup callback, step the host and only then read the rectangles. Several
 * expectations rest on the 100 x 100 size that a new rectangle starts with.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Ui;

public class UtilsTests
{
    /// <summary>
    /// Zero asks for a derived length: width 50 gives 50 * 80 / 100 = 40, and height 40 gives 40 *
    /// 100 / 80 = 50. Beside a negative value nothing is derived, so the zero is used as it is and
    /// that side becomes 0, as the last two rows show.
    /// </summary>
    public static TheoryData<float, float, float, float> IconSizes => new()
    {
        // asked width, height -> size, for a 100 x 80 pixel sprite
        { 50, 0, 50, 40 },       // the width given, the height from the sprite's aspect
        { 0, 40, 50, 40 },       // and the other way round
        { 0, 0, 100, 80 },       // the sprite's own pixel size
        { 30, 70, 30, 70 },      // both given: used as they are
        { 0, -1, 0, 100 },       // a negative height leaves the rectangle's default height alone
        { -1, 0, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(IconSizes))]
    public void Icon_buttons_follow_the_icon_size_rule(float width, float height, float expectedWidth, float expectedHeight)
    {
        var root = TestSceneHost.ResourcesWithImage("icon", 100, 80);
        using var host = TestSceneHost.Open(_ => { });
        // Has to be set on the open host before the button is created, because creating it loads
        // the sprite from this root.
        host.Services.ResourceRoot = root;
        try
        {
            var icon = Utils.CreateIconButton("Icon", "Images/icon", width, height);
            Assert.Equal(new Vector2(expectedWidth, expectedHeight), icon.RectTransform!.Size);
            var image = icon.GetComponent<Image>()!;
            Assert.Equal(new Vector2(100, 80), image.Sprite!.Size);
            Assert.Same(image, icon.GetComponent<Button>()!.TargetGraphic);
        }
        finally
        {
            // Runs after a failed assertion too. The host is disposed only after this, at the end
            // of the method, so its disposal must not need the folder.
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_back_icon_at_width_50_keeps_its_square_shape()
    {
        using var host = TestSceneHost.Open(_ => { });
        // Loads the real back image, so the expected height of 50 holds only while that image is
        // square.
        var back = Utils.CreateIconButton("Back", "Images/back", 50, 0);
        Assert.Equal(new Vector2(50, 50), back.RectTransform!.Size);
    }

    /// <summary>
    /// Each pair of hex digits is divided by 255: 11 is 17 and gives 0.0667, 80 is 128 and gives
    /// 0.502, B2 is 178 and gives 0.698. Without a fourth pair the alpha is 1.
    /// </summary>
    public static TheoryData<string, float, float, float, float> GoodColours => new()
    {
        { "#111111", 0.0667f, 0.0667f, 0.0667f, 1 },
        { "#333333B2", 0.2f, 0.2f, 0.2f, 0.698f },
        { "#ff8000", 1, 0.502f, 0, 1 },
        { "#00000000", 0, 0, 0, 0 },
        { "red", 1, 0, 0, 1 },
        { "Grey", 0.502f, 0.502f, 0.502f, 1 },
    };

    [Theory]
    [MemberData(nameof(GoodColours))]
    public void String2Color_reads_html_notation_and_names(string text, float r, float g, float b, float a)
    {
        using var host = TestSceneHost.Open(_ => { });
        TestSceneHost.AssertClose(new Color(r, g, b, a), Utils.String2Color(text), 0.001f);
        // A valid #00000000 gives the same colour as a failed parse, so only the absence of a
        // warning tells them apart.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("nocolour")]
    [InlineData("#12345")]       // five digits
    [InlineData("#1234567")]     // seven
    [InlineData("#GG0000")]
    [InlineData("111111")]       // no # sign
    [InlineData("")]
    public void String2Color_warns_and_gives_transparent_black_for_anything_else(string text)
    {
        using var host = TestSceneHost.Open(_ => { });
        // Bad text does not throw. The caller gets an invisible colour, and the warning that
        // quotes the text is what reveals the mistake.
        Assert.Equal(Color.Clear, Utils.String2Color(text));
        Assert.True(Log.Contains(LogLevel.Warning, $"Invalid color: {text}"));
    }

    [Fact]
    public void RGB2Color_divides_the_channels_but_not_the_alpha()
    {
        // Channels run from 0 to 255 and alpha from 0 to 1: 243 / 255 = 0.9529 and 205 / 255 =
        // 0.8039, while an alpha of 0.5 below passes through unchanged.
        TestSceneHost.AssertClose(new Color(1f, 0.9529f, 0.8039f, 1f), Utils.RGB2Color(255, 243, 205, 1), 0.0005f);
        TestSceneHost.AssertClose(new Color(0.2f, 0f, 1f, 0.5f), Utils.RGB2Color(51, 0, 255, 0.5f), 0.0005f);
    }

    [Fact]
    public void SetParent_puts_the_child_at_the_centre_of_its_parent_at_scale_1()
    {
        using var host = TestSceneHost.Open(c =>
        {
            var parent = Utils.CreateImageFromColor("Parent", Color.White, 200, 100);
            Utils.SetParent(parent, c.SceneObject);
            parent.Transform.LocalPosition = new Vector3(300, -120, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 1);
            var child = Utils.CreateImageFromColor("Child", Color.Black, 10, 10);
            // Offset and scale are set before parenting, so a SetParent that merely kept the local
            // values would fail.
            child.Transform.LocalPosition = new Vector3(-50, 75, 4);
            child.Transform.LocalScale = new Vector3(3, 0.5f, 1);
            Utils.SetParent(child, parent);
        });
        var child = host.Get("Child");
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Same(host.Get("Parent").Transform, child.Transform.Parent);
        TestSceneHost.AssertClose(new Vector2(300, -120), TestSceneHost.Centre(child));
        // The child's own scale is 1, but the parent's scale of 2 still applies in world units: 10
        // x 10 becomes 20 x 20.
        Assert.Equal(new Vector2(20, 20), child.RectTransform!.WorldRect.Size);
    }

    [Fact]
    public void SetSize_skips_negative_values_and_gives_a_plain_object_a_rectangle()
    {
        using var host = TestSceneHost.Open(_ => { });
        var plain = new SceneObject("Plain");
        Assert.Null(plain.RectTransform);
        // The new rectangle starts at 100 x 100; the width becomes 120 and the -1 leaves the
        // height at 100.
        Utils.SetSize(plain, 120, -1);
        Assert.Equal(new Vector2(120, 100), plain.RectTransform!.Size);
        // The width stays at 120 from the call before, so a negative value keeps the current size
        // and does not restore the default.
        Utils.SetSize(plain, -5, 30);
        Assert.Equal(new Vector2(120, 30), plain.RectTransform.Size);
    }

    [Fact]
    public void A_text_object_with_fitting_takes_the_size_of_its_text_and_keeps_the_default_alignment()
    {
        using var host = TestSceneHost.Open(c =>
        {
            var t = Utils.CreateTextObject("Label", "Hello there", Common.font, 30, Color.White, true);
            Utils.SetParent(t, c.SceneObject);
            var plain = Utils.CreateTextObject("Plain", "Hello there", Common.font, 30, Color.White, false);
            Utils.SetParent(plain, c.SceneObject);
        });
        host.Step();
        var text = host.Get("Label").GetComponent<Text>()!;
        Assert.Equal(TextAnchor.UpperLeft, text.Alignment);
        Assert.False(text.Wrap);
        Assert.Same(Common.font, text.Font);
        Assert.Equal(new Vector2(text.PreferredWidth, text.PreferredHeight), host.Get("Label").RectTransform!.Size);
        // Wider than the default 100, so the match above cannot come from a rectangle that was
        // never fitted.
        Assert.True(text.PreferredWidth > 100, $"the text is {text.PreferredWidth} wide");
        Assert.Null(host.Get("Plain").GetComponent<ContentSizeFitter>());
        Assert.Equal(new Vector2(100, 100), host.Get("Plain").RectTransform!.Size);
    }

    [Fact]
    public void Layout_groups_only_place_their_children_in_a_row_or_column()
    {
        using var host = TestSceneHost.Open(c =>
        {
            var row = new SceneObject("Row");
            Utils.SetParent(row, c.SceneObject);
            var group = Utils.AddHorizontalLayoutGroup(row, 10, new RectOffset(5, 7, 3, 1));
            // With all four flags off the group positions its children but neither resizes nor
            // stretches them, which is why A to D keep their own sizes below.
            Assert.False(group.ChildControlWidth || group.ChildControlHeight || group.ChildForceExpandWidth || group.ChildForceExpandHeight);
            Utils.SetCSFPreferredSize(row);
            foreach (var (name, w, h) in new[] { ("A", 100f, 50f), ("B", 60f, 20f) })
                Utils.SetParent(Utils.CreateImageFromColor(name, Color.White, w, h), row);

            var column = new SceneObject("Column");
            Utils.SetParent(column, c.SceneObject);
            Utils.AddVerticalLayoutGroup(column, 4, new RectOffset(0, 0, 0, 0));
            Utils.SetCSFPreferredSize(column);
            foreach (var (name, w, h) in new[] { ("C", 80f, 30f), ("D", 40f, 30f) })
                Utils.SetParent(Utils.CreateImageFromColor(name, Color.White, w, h), column);
        });
        host.Step();
        // Along the row, paddings, widths and spacing add up to 182. Across it only the tallest
        // child counts: 3 + 50 + 1 = 54.
        Assert.Equal(new Vector2(5 + 100 + 10 + 60 + 7, 3 + 50 + 1), host.Get("Row").RectTransform!.Size);
        Assert.Equal(new Vector2(100, 50), host.Get("A").RectTransform!.Size);
        Assert.Equal(new Vector2(60, 20), host.Get("B").RectTransform!.Size);
        var rowRect = host.Get("Row").RectTransform!.WorldRect;
        Assert.Equal(rowRect.XMin + 5, host.Get("A").RectTransform!.WorldRect.XMin, 0.01f);
        Assert.Equal(rowRect.XMin + 5 + 100 + 10, host.Get("B").RectTransform!.WorldRect.XMin, 0.01f);

        // The widest child sets the width of 80, and the height is 30 + 4 + 30 = 64.
        Assert.Equal(new Vector2(80, 64), host.Get("Column").RectTransform!.Size);
        Assert.Equal(new Vector2(40, 30), host.Get("D").RectTransform!.Size);
        // With y pointing up, the second child's top edge lies 4 below the first one's bottom
        // edge.
        Assert.Equal(host.Get("C").RectTransform!.WorldRect.YMin - 4, host.Get("D").RectTransform!.WorldRect.YMax, 0.01f);
    }
}
