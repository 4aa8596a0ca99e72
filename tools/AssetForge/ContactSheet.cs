/*
 * Draws the generated images and fonts onto one tall picture and saves it as a PNG. Write works
 * down the page with a running y: each section draws its label, steps past it, draws its content
 * and then moves y below that content. All inputs are read back from the assets folder, so they
 * must have been generated first. FntPreview parses a font's text description and draws from its
 * page image, which tests the written files rather than the code that painted them.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using AssetForge.Fonts;
using AssetForge.Images;

namespace AssetForge;

/// <summary>One picture of everything generated, on mid grey so white art shows: for a look by eye.</summary>
public static class ContactSheet
{
    private const int Width = 1800;

    public static void Write(string assetsDir, string file)
    {
        // Decode gives null for a file it cannot read, so the throw names the asset at once
        // instead of failing later in a draw call. The caller disposes the bitmap.
        SKBitmap Load(string rel) => SKBitmap.Decode(Path.Combine(assetsDir, rel)) ?? throw new FileNotFoundException(rel);
        // The height is fixed while y follows the content, and anything drawn below it is lost. A
        // new section or more cloud rows may need a taller surface.
        using var surface = Png.NewSurface(Width, 2350);
        var c = surface.Canvas;
        c.Clear(new SKColor(0x80, 0x80, 0x80));
        float y = 30;

        Label(c, "ICONS 128 PX AND AT 50 UNITS", 20, y += 24);
        y += 12;
        float x = 20;
        foreach (var name in Icons.Names)
        {
            using var bmp = Load($"Images/{name}.png");
            using var tile = Png.Fill(new SKColor(0x70, 0x70, 0x70));
            c.DrawRect(x, y, 150, 150, tile);
            // An offset of 11 centres a 128 px icon on the 150 px tile: 11 + 128 + 11.
            c.DrawBitmap(bmp, x + 11, y + 11);
            using var small = SKImage.FromBitmap(bmp);
            // The 50 px copy sits centred under the tile, from x + 50 to x + 100. Mipmaps average
            // the pixels that plain linear sampling would skip at this reduction.
            c.DrawImage(small, new SKRect(x + 50, y + 165, x + 100, y + 215), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            x += 170;
        }
        // The small copies end at y + 215, which leaves 25 px before the next section.
        y += 240;

        Label(c, "CARDS, MASK, PARTICLE", 20, y += 24);
        y += 12;
        x = 20;
        foreach (var name in new[] { "Images/single.png", "Images/double.png" })
        {
            using var bmp = Load(name);
            c.DrawBitmap(bmp, x, y);
            x += 420;
        }
        using (var mask = Load("Images/mask.png")) c.DrawBitmap(mask, x, y);
        using (var particle = Load("Materials/Particle.png")) c.DrawBitmap(particle, x + 100, y);
        y += 420;

        Label(c, "CLOUDS WHITE AND TINTED", 20, y += 24);
        y += 12;
        using (var atlas = Load("Images/cloud.png"))
        {
            var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(assetsDir, "Images/cloud.atlas.json")));
            var rng = new Rng(3);
            x = 20;
            // rowTop is the top of the current row of clouds and rowH the tallest scaled sprite in
            // it so far; each row holds two copies of its sprites, one above the other.
            float rowTop = y, rowH = 0;
            using var image = SKImage.FromBitmap(atlas);
            foreach (var s in json.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var src = SKRect.Create(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
                float w = src.Width * 0.55f, h = src.Height * 0.55f;
                // Wraps before drawing, when the sprite would cross the 20 px right margin. A pair
                // takes 2h + 6, so stepping by rowH * 2 + 20 leaves 14 px below the tallest one:
                // for rowH = 100 the pair ends at 206 and the next row starts at 220.
                if (x + w > Width - 20) { x = 20; rowTop += rowH * 2 + 20; rowH = 0; }
                c.DrawImage(image, src, SKRect.Create(x, rowTop, w, h));
                // Modulate multiplies each pixel by the tint, so white takes the full colour,
                // darker shading stays darker and the transparent edges keep their alpha.
                using var tint = new SKPaint
                {
                    ColorFilter = SKColorFilter.CreateBlendMode(Hsv(rng.NextDouble(), rng.NextDouble(), rng.Range(0.4, 1)), SKBlendMode.Modulate),
                };
                c.DrawImage(image, src, SKRect.Create(x, rowTop + h + 6, w, h), tint);
                x += w + 16;
                rowH = Math.Max(rowH, h);
            }
            // The last row is never closed by a wrap, so its height is added here.
            y = rowTop + rowH * 2 + 30;
        }

        Label(c, "FONTS", 20, y += 24);
        y += 20;
        var fallback = new FntPreview(assetsDir, "Fonts/fallback.fnt");
        fallback.Draw(c, "The quick brown fox jumps over the lazy dog. 0123456789", 20, y);
        fallback.Draw(c, new string(StrokeFont.Chars.ToArray()), 20, y + 36);
        fallback.Draw(c, "HALO SENTRY - Mission Complete! Best: 0120 (x2) [ok] {ok} @#$%&*", 20, y + 72);
        var digital = new FntPreview(assetsDir, "Fonts/digital.fnt");
        // Drawn at three times the size it shows at: previewed on its design line of 64 pixels.
        digital.Draw(c, "0123456789 -:.", 20, y + 112, 1f / DigitalFont.Scale);
        digital.Draw(c, "0007 0120 12:34", 700, y + 112, 1f / DigitalFont.Scale);
        y += 200;

        Label(c, "SHARE PICTURE", 20, y += 24);
        y += 12;
        using (var share = Load("Images/share-pic.png"))
        using (var img = SKImage.FromBitmap(share))
            c.DrawImage(img, SKRect.Create(20, y, 1000, 1000f * share.Height / share.Width), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));

        c.Flush();
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Png.Encode(surface));
    }

    private static void Label(SKCanvas c, string text, float x, float baseY) =>
        StrokeText.Draw(c, text, x, baseY, 1.8f, 2.2f, new SKColor(0x20, 0x20, 0x20));

    /// <summary>
    /// Takes all three parts in 0..1 and converts them to the degrees and percentages that SKColor
    /// expects.
    /// </summary>
    private static SKColor Hsv(double h, double s, double v) => SKColor.FromHsv((float)(h * 360), (float)(s * 100), (float)(v * 100));

    /// <summary>Draws text from a BMFont file exactly as a loader would read it: a check of the metrics by eye.</summary>
    private sealed class FntPreview
    {
        private readonly SKImage _page;
        /// <summary>
        /// Metrics by character code, then by attribute name as spelled in the font file, such as
        /// "xadvance".
        /// </summary>
        private readonly Dictionary<int, Dictionary<string, int>> _chars = new();

        public FntPreview(string assetsDir, string fnt)
        {
            var lines = File.ReadAllLines(Path.Combine(assetsDir, fnt));
            string? pageFile = null;
            foreach (var line in lines)
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 0) continue;
                // Keeps only key=value parts. A quoted value containing a space is cut there:
                // face="HaloSentry Fallback" leaves a stray second half with no equals sign, which
                // is dropped. That does no harm to the face, which is not used here, but a page
                // file name must have no spaces.
                var kv = parts.Skip(1).Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
                if (parts[0] == "page") pageFile = kv["file"].Trim('"');
                // The tag is compared whole, so the "chars" count line is not taken for a glyph.
                // Every attribute of a char line must be an integer, or parsing throws.
                if (parts[0] == "char") _chars[int.Parse(kv["id"], CultureInfo.InvariantCulture)] = kv.ToDictionary(p => p.Key, p => int.Parse(p.Value, CultureInfo.InvariantCulture));
            }
            // The page name is relative to the folder of the font file, not to the assets folder.
            using var bmp = SKBitmap.Decode(Path.Combine(assetsDir, Path.GetDirectoryName(fnt)!, pageFile!));
            _page = SKImage.FromBitmap(bmp);
        }

        /// <summary>
        /// Here top is the top of the line, not the baseline, because yoffset is measured from
        /// there.
        /// </summary>
        public void Draw(SKCanvas c, string text, float x, float top, float scale = 1)
        {
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            foreach (char ch in text)
            {
                // A character the font lacks is skipped without moving the pen, so it shows as
                // missing text, not as a gap.
                if (!_chars.TryGetValue(ch, out var g)) continue;
                var src = SKRect.Create(g["x"], g["y"], g["width"], g["height"]);
                var dst = SKRect.Create(x + g["xoffset"] * scale, top + g["yoffset"] * scale, g["width"] * scale, g["height"] * scale);
                // At scale 1 source and target are the same size, so the pixels are copied without
                // the smoothing that a resized glyph needs.
                if (scale == 1) c.DrawImage(_page, src, dst);
                else c.DrawImage(_page, src, dst, sampling);
                x += g["xadvance"] * scale;
            }
        }
    }
}
