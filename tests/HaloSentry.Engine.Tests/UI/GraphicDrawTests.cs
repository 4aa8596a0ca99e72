/*
 * Checks what images and texts put into the frame's draw list: shapes, texture coordinates,
 * colours, text placement and order. The drawing tests build objects, step a frame so that the
 * list is filled, then look up the items by object name. Quads turns triangle items into rounded
 * rectangles through Bounds so that they compare exactly, while texts are checked through their
 * matrix. The expected numbers rest on a world with its origin at the screen centre and y up, and
 * on a test font whose letters are half the font size wide and whose lines are 1.2 times the font
 * size high.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests.UI;

public class GraphicDrawTests : UiTest
{
    /// <summary>Every quad of an object as (xmin, ymin, xmax, ymax) in world units and (u0, v0, u1, v1).</summary>
    List<(Rect pos, Rect uv)> Quads(string name)
    {
        // Each draw item gives one entry, and a Rect holds a corner with a width and height: a
        // quad from x 42 to 50 has x 42 and width 8.
        var list = Host.DrawList;
        var result = new List<(Rect, Rect)>();
        foreach (var it in list.ItemsOf(name))
        {
            Assert.Equal(DrawKind.Triangles, it.Kind);
            var p = list.Positions.Slice(it.VertexStart, it.VertexCount).ToArray();
            var uv = list.Uvs.Slice(it.VertexStart, it.VertexCount).ToArray();
            result.Add((Bounds(p), Bounds(uv)));
        }
        return result;
    }

    /// <summary>
    /// Rounds to four decimals so that the asserts can compare exactly: a span from 0.85 to 1 comes
    /// out of float subtraction as about 0.14999998 and becomes 0.15.
    /// </summary>
    static Rect Bounds(Vector2[] v)
    {
        float x0 = v.Min(p => p.X), y0 = v.Min(p => p.Y), x1 = v.Max(p => p.X), y1 = v.Max(p => p.Y);
        static float R(float f) => MathF.Round(f * 10000) / 10000;
        return new Rect(R(x0), R(y0), R(x1 - x0), R(y1 - y0));
    }

    Image ImageObject(string name, float w, float h, Sprite? sprite, ImageType type)
    {
        var img = Rect(name, Root, w, h).AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = type;
        return img;
    }

    /// <summary>
    /// The sprite covers its whole 40 x 40 texture, so a border of 10 is 0.25 in texture
    /// coordinates.
    /// </summary>
    static Sprite SpriteWithBorder(Vector4 border) => new("frame", new Texture("frame.png", 40, 40), new Rect(0, 0, 40, 40), border);

    [Theory]
    [InlineData(ImageType.Sliced, 10f, 10f, 10f, 10f, 100f, 60f, true, 9)]
    [InlineData(ImageType.Sliced, 10f, 10f, 10f, 10f, 100f, 60f, false, 8)]   // no centre
    [InlineData(ImageType.Sliced, 0f, 0f, 0f, 0f, 100f, 60f, true, 1)]        // no border: a plain sprite
    [InlineData(ImageType.Simple, 10f, 10f, 10f, 10f, 100f, 60f, true, 1)]
    [InlineData(ImageType.Sliced, 10f, 10f, 10f, 10f, 10f, 10f, true, 4)]     // too small: corners only, shrunk
    public void A_sliced_image_is_nine_quads_and_skips_what_has_no_room(ImageType type, float l, float b, float r, float t,
        float w, float h, bool fillCenter, int quads)
    {
        var img = ImageObject("Frame", w, h, SpriteWithBorder(new Vector4(l, b, r, t)), type);
        img.FillCenter = fillCenter;
        Host.Step();

        var q = Quads("Frame");
        Assert.Equal(quads, q.Count);
        // The areas must add up to the full image, which catches a gap or an overlap, also in the
        // 10 x 10 case, where borders of 10 shrink to 5. Without the centre an 80 x 40 piece is
        // missing, so the sum is not checked.
        if (fillCenter) AssertNear(w * h, q.Sum(x => x.pos.Width * x.pos.Height));
    }

    [Fact]
    public void Nine_slice_borders_are_left_bottom_right_top_and_corners_keep_their_pixels()
    {
        // Border l 4, b 6, r 8, t 10 of a 40 x 40 sprite, on a 100 x 60 image at the origin.
        ImageObject("Frame", 100, 60, SpriteWithBorder(new Vector4(4, 6, 8, 10)), ImageType.Sliced);
        Host.Step();

        // The image spans x -50 to 50 and y -30 to 30. So the top-left corner starts at y 30 - 10
        // = 20, the bottom-right one at x 50 - 8 = 42 with u 32 / 40 = 0.8, and the centre is 100
        // - 4 - 8 = 88 wide.
        var q = Quads("Frame");
        Assert.Equal(9, q.Count);
        // Top-left corner: 4 wide, 10 high, from the texture's first columns and top rows (uv y runs down).
        Assert.Contains((new Rect(-50, 20, 4, 10), new Rect(0, 0, 0.1f, 0.25f)), q);
        // Bottom-right corner: 8 wide, 6 high.
        Assert.Contains((new Rect(42, -30, 8, 6), new Rect(0.8f, 0.85f, 0.2f, 0.15f)), q);
        // The centre stretches the middle of the texture over what is left.
        Assert.Contains((new Rect(-46, -24, 88, 44), new Rect(0.1f, 0.25f, 0.7f, 0.6f)), q);
    }

    [Fact]
    public void A_plain_image_is_one_flat_quad_in_its_colour_and_an_invisible_one_draws_nothing()
    {
        var img = ImageObject("Plain", 200, 100, null, ImageType.Simple);
        img.Color = new Color(1, 0, 0, 1);
        ImageObject("Clear", 200, 100, null, ImageType.Simple).Color = Color.Clear;
        Host.Step();

        var item = Host.DrawList.ItemsOf("Plain").Single();
        Assert.Null(item.Texture);
        Assert.Equal(new Color(1, 0, 0, 1), item.Color);
        Assert.Equal((new Rect(-100, -50, 200, 100), new Rect(0, 0, 0, 0)), Quads("Plain").Single());
        Assert.Empty(Host.DrawList.ItemsOf("Clear"));
    }

    [Fact]
    public void An_image_prefers_its_sprites_size()
    {
        var img = ImageObject("Icon", 10, 10, new Sprite("back", new Texture("back.png", 100, 80), new Rect(0, 0, 100, 80)), ImageType.Simple);
        // The size comes from the sprite and not from the object's own 10 x 10; with no sprite it
        // is 0.
        Assert.Equal(new Vector2(100, 80), new Vector2(img.PreferredWidth, img.PreferredHeight));
        Assert.Equal(0f, ImageObject("Plain", 10, 10, null, ImageType.Simple).PreferredWidth);
    }

    // "abcd" at size 20 is 40 x 24, in a 200 x 100 rectangle at the origin (top-left corner (-100, 50)).
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.UpperCenter, -20f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 12f)]
    [InlineData(TextAnchor.MiddleLeft, -100f, 12f)]
    [InlineData(TextAnchor.LowerRight, 60f, -26f)]
    public void A_text_is_drawn_from_its_top_left_corner_placed_by_its_alignment(TextAnchor alignment, float x, float y)
    {
        // The rectangle has to keep its 200 x 100: fitted to the text, it would give the same
        // corner for every alignment. Middle centre, for one, starts at (-40 / 2, 24 / 2) = (-20,
        // 12).
        var text = TextObject("Label", Root, "abcd", 20, fit: false);
        text.RectTransform.SizeDelta = new Vector2(200, 100);
        text.Alignment = alignment;
        text.Color = Color.Black;
        Host.Step();

        var item = Host.DrawList.ItemsOf("Label").Single();
        Assert.Equal(DrawKind.Text, item.Kind);
        Assert.Equal("abcd", item.Text);
        Assert.Equal(20f, item.FontSize);
        Assert.Same(Host.Services.Fonts.DefaultFont, item.Font);
        Assert.Equal(Color.Black, item.Color);
        // Text space: x right, y down from the top-left corner.
        Assert.Equal(new Vector2(x, y), Vector2.Transform(Vector2.Zero, item.TextMatrix));
        Assert.Equal(new Vector2(x + 40, y - 24), Vector2.Transform(new Vector2(40, 24), item.TextMatrix));
    }

    [Fact]
    public void Each_line_of_a_text_is_its_own_draw_item_aligned_on_its_own()
    {
        var text = TextObject("Credits", Root, "ab\nabcd", 20, fit: false);
        text.RectTransform.SizeDelta = new Vector2(200, 100);
        text.Alignment = TextAnchor.UpperCenter;
        Host.Step();

        var items = Host.DrawList.ItemsOf("Credits").ToArray();
        Assert.Equal(new[] { "ab", "abcd" }, items.Select(i => i.Text));
        // "ab" is 20 wide and starts at -10; "abcd" is 40 wide and starts at -20, one line height
        // of 24 further down.
        Assert.Equal(new Vector2(-10, 50), Vector2.Transform(Vector2.Zero, items[0].TextMatrix));
        Assert.Equal(new Vector2(-20, 26), Vector2.Transform(Vector2.Zero, items[1].TextMatrix));
    }

    [Fact]
    public void A_text_follows_its_object_when_it_is_turned_and_scaled()
    {
        var text = TextObject("Label", Root, "ab", 20);
        text.RectTransform.LocalPosition = new Vector3(100, 0, 0);
        text.RectTransform.LocalScale = new Vector3(2, 2, 1);
        text.RectTransform.LocalRotation = 90;
        Host.Step();

        var m = Host.DrawList.ItemsOf("Label").Single().TextMatrix;
        // The 20 x 24 text, centred, top-left corner at local (-10, 12): scaled by 2 and turned a quarter.
        var origin = Vector2.Transform(Vector2.Zero, m);
        // Scaled, the corner is (-20, 24); the quarter turn makes it (-24, -20), and the object's
        // position adds 100 to x.
        AssertNear(100 - 24, origin.X, 0.001f);
        AssertNear(-20, origin.Y, 0.001f);
    }

    [Fact]
    public void UI_draws_in_hierarchy_order_and_canvases_by_sorting_layer()
    {
        var back = Rect("Back", Root, 100, 100);
        back.AddComponent<Image>();
        Rect("Front", back, 50, 50).AddComponent<Image>();
        var modal = new SceneObject("ModalRoot");
        modal.AddComponent<Canvas>().SortingLayerName = "Modal";
        Rect("Dialog", modal, 10, 10).AddComponent<Image>();
        // Made after the dialog but under Root, so it still draws before it: the layer of the
        // canvas decides first, the hierarchy within a canvas second.
        var late = Rect("Late", Root, 10, 10);
        late.AddComponent<Image>();
        Host.Step();

        var names = Host.DrawList.Items.Select(i => i.Source!.Name).ToArray();
        Assert.Equal(new[] { "Back", "Front", "Late", "Dialog" }, names);
    }
}
