namespace HaloSentry.Desktop.Tests;

/// <summary>The sizes glyphs are rasterised at for text of a given size on screen.</summary>
public class GlyphSizeTests
{
    [Theory]
    [InlineData(12f, 12f)]
    [InlineData(20.3f, 20.5f)]
    [InlineData(50f, 50f)]
    [InlineData(64f, 64f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(100000f, DrawListRenderer.MaxGlyphPixels)]
    public void Sizes_land_where_expected(float onScreen, float rasterised) =>
        Assert.Equal(rasterised, DrawListRenderer.GlyphPixels(onScreen), 3);

    /// <summary>
    /// Above 64 px: never smaller than the text (glyphs are only scaled down), at most a sixth larger, and
    /// a text growing from 64 to 512 px passes through a handful of sizes, not hundreds.
    /// </summary>
    [Fact]
    public void Large_text_uses_a_few_sizes_each_a_little_above_it()
    {
        var sizes = new HashSet<float>();
        for (float s = 64.5f; s <= DrawListRenderer.MaxGlyphPixels; s += 0.25f)
        {
            float g = DrawListRenderer.GlyphPixels(s);
            Assert.InRange(g / s, 1f, 1.19f);
            sizes.Add(g);
        }
        Assert.InRange(sizes.Count, 8, 13);
    }
}
