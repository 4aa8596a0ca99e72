using SkiaSharp;
using AssetForge.Fonts;

namespace AssetForge.Images;

/// <summary>The promotional picture the share button sends: the arc under fire, and the title.</summary>
public static class SharePic
{
    public const int Width = 1334, Height = 750;

    public static byte[] Draw() => Png.Render(Width, Height, Paint);

    public static void Paint(SKCanvas c)
    {
        float cx = Width / 2f, cy = Height / 2f - 40;
        using (var bg = new SKPaint { IsAntialias = true })
        {
            bg.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), 900,
                [new SKColor(0x23, 0x28, 0x3A), new SKColor(0x0B, 0x0D, 0x14)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Width, Height, bg);
        }

        var rng = new Rng(7);
        using (var star = Png.Fill(SKColors.White))
        {
            for (int i = 0; i < 90; i++)
            {
                float x = (float)rng.Range(0, Width), y = (float)rng.Range(0, Height);
                star.Color = SKColors.White.WithAlpha((byte)rng.Next(25, 110));
                c.DrawCircle(x, y, (float)rng.Range(0.6, 1.7), star);
            }
        }

        // The centre circle is never drawn in play; a faint dashed ring only hints at it here.
        const float radius = 125;
        using (var ring = Png.Stroke(SKColors.White.WithAlpha(26), 2))
        {
            ring.PathEffect = SKPathEffect.CreateDash([6, 10], 0);
            c.DrawCircle(cx, cy, radius, ring);
        }
        Cards.Arc(c, radius, 14, 90, Cards.FirstPlayer, cx, cy);

        // Arrows in flight along lines that cross the centre circle, each with a faint wake.
        var light = new SKColor(0xEC, 0xEC, 0xF2);
        (float x, float y, float headingDeg, float length, SKColor color)[] arrows =
        [
            (cx - 250, cy + 30, -8, 150, light),
            (cx + 270, cy - 140, 160, 200, new SKColor(0xF2, 0xC1, 0x4E)),
            (cx + 215, cy + 135, 200, 100, new SKColor(0x86, 0xBC, 0xEA)),
            (cx - 307, cy - 160, 25, 150, light),
            (cx - 190, cy + 150, -35, 100, new SKColor(0x9D, 0xDB, 0x8C)),
        ];
        foreach (var a in arrows) Arrow(c, a.x, a.y, a.headingDeg * MathF.PI / 180, a.length, 1.9f, a.color);

        Title(c, "HALO SENTRY", Height - 72);
    }

    /// <summary>The play-field arrow: head 8 long and 12 wide with a notch, a thin shaft, three pairs of feathers.</summary>
    public static void Arrow(SKCanvas c, float tipX, float tipY, float heading, float length, float scale, SKColor color)
    {
        c.Save();
        c.Translate(tipX, tipY);
        c.RotateRadians(heading + MathF.PI);
        c.Scale(scale);
        float h = length / 2;
        // Local frame as on the play field: head at -x, tail at +x; shift so the tip sits at the origin.
        c.Translate(h, 0);

        using (var wake = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, StrokeCap = SKStrokeCap.Round })
        {
            wake.Shader = SKShader.CreateLinearGradient(new SKPoint(h + 6, 0), new SKPoint(h + 6 + length * 1.4f, 0),
                [color.WithAlpha(90), color.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawLine(h + 6, 0, h + 6 + length * 1.4f, 0, wake);
        }

        using var fill = Png.Fill(color);
        const float b = 1;
        using (var head = Icons.Polygon((-h, 0), (8 - h, -6), (5 - h, 0), (8 - h, 6))) c.DrawPath(head, fill);
        c.DrawRect(new SKRect(4 - h, -b, h, b), fill);
        const float r2 = 2.828427f, r3 = 4.2426405f, r4 = 5.656854f;
        for (int k = 0; k < 6; k++)
        {
            float s = k % 2 == 0 ? 1 : -1;
            float x = h - 16 + (k / 2) * 4.8284273f;
            using var feather = Icons.Polygon((x, s * b), (x + r3, s * (b + r3)), (x + r4, s * (b + r2)), (x + r2, s * b));
            c.DrawPath(feather, fill);
        }
        c.Restore();
    }

    private static void Title(SKCanvas c, string text, float baseY)
    {
        const float scale = 6.2f, stroke = 9f, tracking = 10f;
        float width = StrokeText.Measure(text, scale, tracking);
        float x = (Width - width) / 2;
        using (var layer = new SKPaint())
        {
            // A warm glow in the arc's colour behind the white letters.
            layer.ImageFilter = SKImageFilter.CreateBlur(10, 10);
            c.SaveLayer(layer);
            StrokeText.Draw(c, text, x, baseY, scale, stroke + 6, Cards.FirstPlayer.WithAlpha(150), tracking);
            c.Restore();
        }
        StrokeText.Draw(c, text, x, baseY, scale, stroke, SKColors.White, tracking);
    }
}
