/*
 * Checks the generated bitmap fonts from two sides: the descriptor as a BMFont loader reads it,
 * and the pixels of the page image it points to. Both come from the shared GeneratedAssets
 * fixture, so the tests only read files that one generator run has written. The theory walks the
 * characters a font must offer and tests layout and ink, while the two facts look at single fonts
 * for equal digit widths and for glyphs that really differ.
 */
using Cyotek.Drawing.BitmapFont;
using SkiaSharp;

namespace AssetForge.Tests;

[Collection(AssetsCollection.Name)]
public class FontTests(GeneratedAssets assets)
{
    /// <summary>
    /// Holds the font name, the characters it must contain and the inclusive bounds of its line
    /// height. Range(32, 95) yields codes 32 to 126, the printable ASCII characters.
    /// </summary>
    public static TheoryData<string, string, int, int> Fonts => new()
    {
        { "digital", "0123456789 -:", 168, 216 },
        { "fallback", new string(Enumerable.Range(32, 95).Select(i => (char)i).ToArray()), 28, 36 },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Fonts_are_bmfont_text_files_whose_glyphs_lie_on_their_page(string name, string chars, int minLine, int maxLine)
    {
        var path = assets.PathOf($"Fonts/{name}.fnt");
        // The loader can read other BMFont encodings too, so the text form is pinned here by its
        // first word.
        Assert.StartsWith("info ", File.ReadAllText(path));
        var font = BitmapFontLoader.LoadFontFromFile(path);
        Assert.InRange(font.LineHeight, minLine, maxLine);
        Assert.InRange(font.BaseHeight, 1, font.LineHeight);
        var page = Assert.Single(font.Pages);
        Assert.Equal($"{name}_0.png", Path.GetFileName(page.FileName));
        using var bmp = SKBitmap.Decode(assets.PathOf($"Fonts/{name}_0.png"));
        // Glyph rectangles are given in page pixels, so they mean nothing unless both files agree
        // on the page size.
        Assert.Equal((font.TextureSize.Width, font.TextureSize.Height), (bmp.Width, bmp.Height));

        var rects = new List<(char ch, SKRectI r)>();
        foreach (char ch in chars)
        {
            Assert.True(font.Characters.TryGetValue(ch, out var g), $"{name} lacks '{ch}'");
            var r = SKRectI.Create(g.X, g.Y, g.Width, g.Height);
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= bmp.Width && r.Bottom <= bmp.Height, $"'{ch}' lies outside the page");
            Assert.True(g.XAdvance > 0, $"'{ch}' does not advance");
            // The glyph box sits inside the line, so lines of text do not run into each other.
            Assert.InRange(g.YOffset, 0, font.LineHeight);
            // With a line height of 30, an offset of 25 and a height of 6 end at 31 and fail,
            // though the offset alone passes.
            Assert.InRange(g.YOffset + g.Height, 0, font.LineHeight);
            int ink = 0;
            for (int y = r.Top; y < r.Bottom; y++)
                for (int x = r.Left; x < r.Right; x++)
                {
                    var p = bmp.GetPixel(x, y);
                    // Half-transparent edge pixels count neither as ink nor towards the colour
                    // check.
                    if (p.Alpha > 128) { ink++; Assert.True(p.Red > 240 && p.Green > 240 && p.Blue > 240, $"'{ch}' is not white"); }
                }
            if (ch == ' ') Assert.Equal(0, ink);
            else Assert.True(ink > 0, $"'{ch}' is blank");
            // The list holds only the characters before this one, so a pair is compared once.
            foreach (var (other, o) in rects)
                Assert.False(SKRectI.Intersect(r, o) is { IsEmpty: false }, $"'{ch}' overlaps '{other}' on the page");
            rects.Add((ch, r));
        }
    }

    [Fact]
    public void Digital_digits_share_one_advance_so_scores_do_not_jitter()
    {
        var font = BitmapFontLoader.LoadFontFromFile(assets.PathOf("Fonts/digital.fnt"));
        // One distinct advance must remain of the ten.
        Assert.Single("0123456789".Select(ch => font.Characters[ch].XAdvance).Distinct());
    }

    [Fact]
    public void Fallback_glyphs_are_distinct_pictures()
    {
        // A font whose glyphs are all the same box would pass every layout check; compare the ink.
        var font = BitmapFontLoader.LoadFontFromFile(assets.PathOf("Fonts/fallback.fnt"));
        using var bmp = SKBitmap.Decode(assets.PathOf("Fonts/fallback_0.png"));
        var seen = new Dictionary<string, char>();
        for (int c = 33; c < 127; c++)
        {
            var g = font.Characters[(char)c];
            // The size is part of the key because the rows are joined without breaks: 2x3 and 3x2
            // pictures could otherwise give the same six marks. The offset keeps apart equal
            // shapes that sit at different heights.
            var bits = new System.Text.StringBuilder($"{g.Width}x{g.Height}@{g.YOffset}:");
            for (int y = 0; y < g.Height; y++)
                for (int x = 0; x < g.Width; x++)
                    bits.Append(bmp.GetPixel(g.X + x, g.Y + y).Alpha > 128 ? '#' : '.');
            Assert.False(seen.TryGetValue(bits.ToString(), out var twin), $"'{(char)c}' looks exactly like '{twin}'");
            seen[bits.ToString()] = (char)c;
        }
    }
}
