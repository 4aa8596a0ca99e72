/*
 * Checks the generated pictures by decoding them and sampling pixels, and compares the JSON files
 * beside some of them with what the game needs. The files come from the GeneratedAssets fixture,
 * which the collection shares, so the tests must leave them unchanged. Load opens a picture, At
 * reads a colour and AssertClose allows for small rounding differences. Shapes are tested at a few
 * telling points, such as corners, centre and arc, while icons, the transparent picture and cloud
 * borders are scanned pixel by pixel.
 */
using System.Text.Json;
using SkiaSharp;

namespace AssetForge.Tests;

[Collection(AssetsCollection.Name)]
public class ImageTests(GeneratedAssets assets)
{
    /// <summary>
    /// The caller owns the bitmap and must dispose it. Decode returns null for data it can't read,
    /// so the assertion stops the test here and not at a later null reference.
    /// </summary>
    private SKBitmap Load(string relative)
    {
        var bmp = SKBitmap.Decode(assets.PathOf(relative));
        Assert.NotNull(bmp);
        return bmp;
    }

    /// <summary>Straight (not premultiplied) colour of a pixel.</summary>
    private static SKColor At(SKBitmap b, int x, int y) => b.GetPixel(x, y);

    [Theory]
    [InlineData("back")]
    [InlineData("play")]
    [InlineData("pause")]
    [InlineData("close")]
    [InlineData("correct")]
    [InlineData("setting")]
    [InlineData("share")]
    [InlineData("arrow-right")]
    public void Icons_are_white_on_transparent_at_128_px(string name)
    {
        using var bmp = Load($"Images/{name}.png");
        Assert.Equal((128, 128), (bmp.Width, bmp.Height));
        int ink = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var p = At(bmp, x, y);
                // Faint antialiased pixels are left out, as their colour is hardly visible and
                // rounds badly at low alpha.
                if (p.Alpha < 64) continue;
                ink++;
                Assert.True(p.Red > 240 && p.Green > 240 && p.Blue > 240, $"{name} has a coloured pixel {p} at {x},{y}");
            }
        // Drawn, but not a filled square; and the border stays clear so tinted buttons keep their margin.
        Assert.InRange(ink, 128 * 128 / 20, 128 * 128 / 2);
        // One step looks at a pixel on the top, bottom, left and right edge. Unlike the ink count,
        // this allows no faint alpha at all.
        for (int i = 0; i < 128; i++)
            foreach (var (x, y) in new[] { (i, 0), (i, 127), (0, i), (127, i) })
                Assert.Equal(0, At(bmp, x, y).Alpha);
    }

    /// <summary>The window icon at every size: the first player's arc on the card's dark body, opaque in the middle.</summary>
    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_window_icon_shows_the_arc_on_the_dark_card_at_each_size(int size)
    {
        using var bmp = Load($"Icons/icon-{size}.png");
        Assert.Equal((size, size), (bmp.Width, bmp.Height));
        // The sample points scale with the icon: at 16 px the arc is read at (8, 4), at 256 px at
        // (128, 79). The cast cuts off the fraction.
        var arc = At(bmp, size / 2, (int)(size * 0.31f));
        // The tolerance is wide because small icons blend the arc with its surroundings: red may
        // lie from 175 to 233. Alpha gets no such leeway.
        Assert.True(Math.Abs(arc.Red - 204) < 30 && Math.Abs(arc.Green - 115) < 30 && Math.Abs(arc.Blue - 81) < 30 && arc.Alpha == 255,
            $"top of the arc at {size} px: {arc}");
        var body = At(bmp, size / 2, (int)(size * 0.75f));
        Assert.True(body.Alpha == 255 && body.Red < 80 && body.Green < 80 && body.Blue < 90, $"the card below the arc at {size} px: {body}");
    }

    /// <summary>
    /// The flag says whether a second arc is expected below the centre.
    /// </summary>
    [Theory]
    [InlineData("single", false)]
    [InlineData("double", true)]
    public void Cards_are_dark_squares_with_the_players_arcs_above_and_below(string name, bool second)
    {
        using var bmp = Load($"Images/{name}.png");
        Assert.Equal((400, 400), (bmp.Width, bmp.Height));
        var centre = At(bmp, 200, 200);
        Assert.Equal(255, centre.Alpha);
        Assert.True(centre.Red < 80 && centre.Green < 80 && centre.Blue < 90, $"card body {centre}");
        // Rounded corners are see-through.
        Assert.Equal(0, At(bmp, 0, 0).Alpha);

        // The arcs are sampled 96 px from the centre, at y = 104 and y = 296 in the same column.
        var above = At(bmp, 200, 200 - 96);
        var below = At(bmp, 200, 200 + 96);
        AssertClose(new SKColor(204, 115, 81), above);
        // On the single card a dark pixel must stand there. The second player's blue of 175 would
        // break the limit of 90.
        if (second) AssertClose(new SKColor(63, 114, 175), below);
        else Assert.True(below.Red < 80 && below.Blue < 90, $"single card has something below the centre: {below}");
    }

    private static void AssertClose(SKColor expected, SKColor actual)
    {
        // Three steps per channel are allowed, so a red of 204 accepts 201 to 207. Alpha is not
        // compared.
        Assert.True(Math.Abs(expected.Red - actual.Red) <= 3 && Math.Abs(expected.Green - actual.Green) <= 3 && Math.Abs(expected.Blue - actual.Blue) <= 3,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Mask_is_a_white_rounded_square_with_its_nine_slice_border()
    {
        using var bmp = Load("Images/mask.png");
        Assert.Equal((64, 64), (bmp.Width, bmp.Height));
        Assert.Equal(SKColors.White, At(bmp, 32, 32));
        // White in the middle of the top row shows that the square reaches its edge and only the
        // corners are cut; the corner below may keep a little antialiasing.
        Assert.Equal(SKColors.White, At(bmp, 32, 0));
        Assert.True(At(bmp, 0, 0).Alpha < 40);
        using var doc = JsonDocument.Parse(File.ReadAllText(assets.PathOf("Images/mask.json")));
        // Borders of 20 on both sides leave 24 of the 64 pixels to stretch.
        Assert.Equal([20, 20, 20, 20], doc.RootElement.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void Transparent_is_fully_transparent()
    {
        using var bmp = Load("Images/transparent.png");
        Assert.True(bmp.Width > 0 && bmp.Height > 0);
        // Only alpha matters, so the colour stored under it is free.
        Assert.All(bmp.Pixels, p => Assert.Equal(0, p.Alpha));
    }

    [Fact]
    public void Particle_is_a_white_dot_fading_smoothly_from_the_centre()
    {
        using var bmp = Load("Materials/Particle.png");
        Assert.Equal((64, 64), (bmp.Width, bmp.Height));
        Assert.True(At(bmp, 32, 32).Alpha > 240);
        Assert.Equal(0, At(bmp, 0, 0).Alpha);
        Assert.Equal(0, At(bmp, 0, 32).Alpha);
        // Walks from the centre to the right along the middle row. Equal neighbours pass, so a
        // flat core or a clear rim is fine, but a single rise fails.
        for (int x = 33; x < 63; x++)
        {
            Assert.True(At(bmp, x, 32).Alpha <= At(bmp, x - 1, 32).Alpha, $"alpha rises at x = {x}");
            // A fully transparent pixel carries no usable colour, so red is read only where
            // something shows.
            if (At(bmp, x, 32).Alpha > 0) Assert.Equal((byte)255, At(bmp, x, 32).Red);
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(assets.PathOf("Materials/Particle.json")));
        Assert.Equal("Particle.png", doc.RootElement.GetProperty("texture").GetString());
        Assert.Equal("alpha", doc.RootElement.GetProperty("blend").GetString());
    }

    [Fact]
    public void Cloud_atlas_holds_nine_separate_soft_white_clouds_of_varied_shape()
    {
        using var bmp = Load("Images/cloud.png");
        using var doc = JsonDocument.Parse(File.ReadAllText(assets.PathOf("Images/cloud.atlas.json")));
        var sprites = doc.RootElement.GetProperty("sprites").EnumerateArray()
            .Select(s => (name: s.GetProperty("name").GetString()!, rect: SKRectI.Create(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32())))
            .ToList();
        // The exact list rules out missing, extra and repeated names, and the overlap check below
        // relies on that because it tells sprites apart by name. Ordinal order suits single
        // digits; a cloud-10 would sort before cloud-2.
        Assert.Equal(Enumerable.Range(1, 9).Select(i => $"cloud-{i}"), sprites.Select(s => s.name).Order(StringComparer.Ordinal));

        foreach (var (name, r) in sprites)
        {
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= bmp.Width && r.Bottom <= bmp.Height, $"{name} lies outside the atlas");
            Assert.InRange(r.Height, 150, 250);
            // The cast prevents whole-number division: 300 by 200 must give 1.5, not 1.
            Assert.InRange((double)r.Width / r.Height, 1.3, 3.0);
            foreach (var (other, o) in sprites)
                if (other != name) Assert.False(SKRectI.Intersect(r, o) is { IsEmpty: false }, $"{name} overlaps {other}");

            // Soft edge: nothing reaches the sprite's border, so no hard line shows where it is cut out.
            for (int x = r.Left; x < r.Right; x++) Assert.True(At(bmp, x, r.Top).Alpha < 8 && At(bmp, x, r.Bottom - 1).Alpha < 8, $"{name} touches its top or bottom");
            // Right and Bottom lie one past the last pixel, hence the minus one.
            for (int y = r.Top; y < r.Bottom; y++) Assert.True(At(bmp, r.Left, y).Alpha < 8 && At(bmp, r.Right - 1, y).Alpha < 8, $"{name} touches its sides");
            // A solid body that is white or a light grey, so the game's tint decides the colour.
            var middle = At(bmp, r.MidX, r.Top + r.Height * 2 / 3);
            // The sample is taken two thirds of the way down, for example 160 px below the top of
            // a sprite 240 px high.
            Assert.Equal(255, middle.Alpha);
            // Red and green must match exactly, while blue may differ by up to 7.
            Assert.True(middle.Red > 200 && middle.Red == middle.Green && Math.Abs(middle.Blue - middle.Red) < 8, $"{name} is tinted {middle}");
        }
        // Ratios are rounded to one decimal first, so 1.48 and 1.52 count as one shape. Six
        // different values among the nine are enough.
        Assert.True(sprites.Select(s => Math.Round((double)s.rect.Width / s.rect.Height, 1)).Distinct().Count() >= 6, "the clouds should differ in shape");
    }

    [Fact]
    public void Share_picture_is_an_opaque_dark_landscape_with_the_arc_above_the_centre()
    {
        using var bmp = Load("Images/share-pic.png");
        Assert.Equal((1334, 750), (bmp.Width, bmp.Height));
        Assert.Equal(255, At(bmp, 0, 0).Alpha);
        Assert.Equal(255, At(bmp, 1333, 749).Alpha);
        Assert.True(At(bmp, 5, 5).Red < 60);
        // Somewhere on the top of the arc circle there is the first player's colour.
        bool arc = Enumerable.Range(0, 30).Any(dy => At(bmp, 667, 375 - 40 - 125 - 15 + dy) is var p && p.Red > 180 && p.Green is > 90 and < 140);
        // The scan covers rows 195 to 224 in column 667, the middle of the picture, so the arc may
        // shift a little without failing.
        Assert.True(arc, "no arc above the centre");
    }
}
