namespace HaloSentry.Engine;

/// <summary>
/// A rectangle filled with a colour, or with a sprite tinted by that colour. Its preferred size is the
/// sprite's size (nothing without a sprite).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(value, sprite)) return;
            sprite = value;
            SetLayoutDirty();
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>
    /// A rule: however small the window makes it, its thin side is drawn at least one pixel wide (a
    /// one-unit line would otherwise fall between the pixels of a window smaller than the reference).
    /// </summary>
    public bool Hairline { get; set; }

    public float MinWidth => 0;
    public float PreferredWidth => sprite?.Size.X ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => sprite?.Size.Y ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public override void Populate(DrawList list, in DrawKey key)
    {
        var color = DrawColor;
        if (color.A <= 0) return;
        if (SceneObject.GetComponent<Mask>() is { ShowMaskGraphic: false, Enabled: true }) return;
        var rect = RectTransform.Rect;
        var world = Transform.WorldMatrix;
        if (Hairline) rect = AtLeastOnePixel(rect, world, list.UnitsPerPixel);
        var s = sprite;
        if (s == null)
        {
            list.AddQuad(null, rect, default, default, world, color, key, SceneObject);
            return;
        }
        if (Type == ImageType.Sliced && s.HasBorder)
        {
            PopulateSliced(list, key, s, rect, world, color);
            return;
        }
        list.AddSprite(s.Texture, s.Rect, rect, world, color, key, SceneObject);
    }

    /// <summary><paramref name="rect"/> widened about its centre, where thinner than a pixel, to one pixel.</summary>
    static Rect AtLeastOnePixel(Rect rect, in System.Numerics.Matrix3x2 world, float unitsPerPixel)
    {
        float sx = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        float sy = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        float minW = sx > 0 ? unitsPerPixel / sx : 0, minH = sy > 0 ? unitsPerPixel / sy : 0;
        if (rect.Width < minW) rect = new Rect(rect.X + rect.Width / 2 - minW / 2, rect.Y, minW, rect.Height);
        if (rect.Height < minH) rect = new Rect(rect.X, rect.Y + rect.Height / 2 - minH / 2, rect.Width, minH);
        return rect;
    }

    void PopulateSliced(DrawList list, in DrawKey key, Sprite s, Rect rect, in System.Numerics.Matrix3x2 world, Color color)
    {
        // Border: left, bottom, right, top, in sprite pixels (one pixel per unit).
        var b = s.Border;
        float ppu = s.PixelsPerUnit;
        float l = b.X / ppu, bo = b.Y / ppu, r = b.Z / ppu, t = b.W / ppu;

        // A rectangle smaller than its borders shrinks them in proportion rather than folding over.
        if (l + r > rect.Width && l + r > 0) { float k = rect.Width / (l + r); l *= k; r *= k; }
        if (t + bo > rect.Height && t + bo > 0) { float k = rect.Height / (t + bo); t *= k; bo *= k; }

        var sr = s.Rect;
        Span<float> sx = stackalloc float[] { sr.X, sr.X + b.X, sr.XMax - b.Z, sr.XMax };
        Span<float> sy = stackalloc float[] { sr.Y, sr.Y + b.W, sr.YMax - b.Y, sr.YMax };          // texture, y down
        Span<float> lx = stackalloc float[] { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        Span<float> ly = stackalloc float[] { rect.YMax, rect.YMax - t, rect.YMin + bo, rect.YMin }; // local, y up

        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                float w = lx[col + 1] - lx[col], h = ly[row] - ly[row + 1];
                if (w <= 0 || h <= 0) continue;
                var local = new Rect(lx[col], ly[row + 1], w, h);
                var source = new Rect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                list.AddSprite(s.Texture, source, local, world, color, key, SceneObject);
            }
        }
    }
}
