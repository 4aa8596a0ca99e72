namespace HaloSentry.Engine.Tests.Rendering;

public class ContrastTests
{
    static readonly Color Dark = new(26 / 255f, 26 / 255f, 30 / 255f, 1);

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 21f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(66 / 255f, 14 / 255f, 169 / 255f, 26 / 255f, 26 / 255f, 30 / 255f, 1.54f)]
    public void The_ratio_is_the_luminances_with_flare(float r, float g, float b, float br, float bg, float bb, float expected)
    {
        Assert.Equal(expected, Contrast.Ratio(new Color(r, g, b), new Color(br, bg, bb)), 2);
        Assert.Equal(expected, Contrast.Ratio(new Color(br, bg, bb), new Color(r, g, b)), 2);
    }

    /// <summary>
    /// Brightening keeps the hue: a dark saturated colour is first raised whole (its channels keep their
    /// proportions while that suffices), a colour with no light in it becomes a grey; the alpha is kept, a
    /// colour already clear of the ratio is left alone, and over a light background it is darkened instead.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.02f, 0.3f, 0.5f, false)]
    [InlineData(0f, 0f, 0f, 1f, false)]
    [InlineData(0.26f, 0.05f, 0.66f, 0.25f, false)]
    [InlineData(0.9f, 0.8f, 0.2f, 1f, false)]
    [InlineData(0.9f, 0.8f, 0.2f, 1f, true)]
    public void A_colour_below_the_ratio_comes_out_at_it_with_its_hue(float r, float g, float b, float a, bool lightBackground)
    {
        var background = lightBackground ? new Color(0.95f, 0.95f, 0.9f) : Dark;
        var c = new Color(r, g, b, a);
        var lifted = Contrast.AtLeast(c, background, 3f);
        Assert.Equal(a, lifted.A);
        if (Contrast.Ratio(c, background) >= 3f)
        {
            Assert.Equal(c, lifted);
            return;
        }
        Assert.InRange(Contrast.Ratio(lifted, background), 3f - 1e-3f, 3.02f);
        if (lightBackground) Assert.True(Contrast.Luminance(lifted) < Contrast.Luminance(c));
        else Assert.True(Contrast.Luminance(lifted) > Contrast.Luminance(c));
        float max = MathF.Max(r, MathF.Max(g, b));
        if (max <= 0) { Assert.Equal(lifted.R, lifted.G, 4); Assert.Equal(lifted.G, lifted.B, 4); return; }
        // The same order of channels and the same hue: the largest stays largest, the smallest smallest.
        Assert.Equal(Hue(c), Hue(lifted), 2);
    }

    static float Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        if (d <= 0) return 0;
        float h = max == c.R ? (c.G - c.B) / d : max == c.G ? 2 + (c.B - c.R) / d : 4 + (c.R - c.G) / d;
        return (h / 6 + 1) % 1;
    }
}
