using SkiaSharp;

namespace AssetForge.Images;

/// <summary>The endless-mode cards and the small utility pictures (mask, transparent, particle).</summary>
public static class Cards
{
    public const int Size = 400;
    public static readonly SKColor FirstPlayer = Png.Rgb(0.8, 0.451, 0.318);
    public static readonly SKColor SecondPlayer = Png.Rgb(0.247, 0.447, 0.686);

    public static byte[] Single() => Card(false);
    public static byte[] Double() => Card(true);

    private static byte[] Card(bool two) => Png.Render(Size, Size, c => DrawCard(c, two));

    /// <summary>The card at its own size (<see cref="Size"/> square); scale the canvas for other sizes.</summary>
    internal static void DrawCard(SKCanvas c, bool two)
    {
        var rect = new SKRect(2, 2, Size - 2, Size - 2);
        const float corner = 44;
        using (var body = Png.Fill(SKColors.White))
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
                [new SKColor(0x34, 0x37, 0x47), new SKColor(0x22, 0x24, 0x2E)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(rect, corner, corner, body);
        }
        using (var rim = Png.Stroke(new SKColor(255, 255, 255, 22), 2))
        {
            var inner = rect;
            inner.Inflate(-1, -1);
            c.DrawRoundRect(inner, corner - 1, corner - 1, rim);
        }

        // Same proportions as on the play field: a quarter turn of a ring around an unseen circle.
        const float radius = 96, width = 26;
        Arc(c, radius, width, 90, FirstPlayer);
        if (two) Arc(c, radius, width, 270, SecondPlayer);
    }

    /// <summary>Quarter arc centred on <paramref name="centreDeg"/> (counter-clockwise, y up) with a soft glow.</summary>
    internal static void Arc(SKCanvas c, float radius, float width, float centreDeg, SKColor color, float cx = Size / 2f, float cy = Size / 2f, float sweep = 90)
    {
        var oval = new SKRect(cx - radius, cy - radius, cx + radius, cy + radius);
        // Skia measures angles clockwise with y down; the game's arcs are given counter-clockwise.
        float start = -(centreDeg + sweep / 2);
        using var path = new SKPath();
        path.AddArc(oval, start, sweep);
        using (var glow = Png.Stroke(color.WithAlpha(90), width * 1.6f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.6f);
            c.DrawPath(path, glow);
        }
        using var stroke = Png.Stroke(color, width);
        c.DrawPath(path, stroke);
    }

    public static byte[] Mask() => Png.Render(64, 64, c =>
    {
        using var white = Png.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(0, 0, 64, 64), 16, 16, white);
    });

    public static byte[] Transparent() => Png.Render(4, 4, _ => { });

    /// <summary>Soft round dot, computed per pixel so the falloff is exact and smooth.</summary>
    public static byte[] Particle()
    {
        const int n = 64;
        using var bmp = new SKBitmap(new SKImageInfo(n, n, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        double c = n / 2.0, r = n / 2.0 - 1;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                double dx = x + 0.5 - c, dy = y + 0.5 - c;
                double d = Math.Sqrt(dx * dx + dy * dy) / r;
                double a = d >= 1 ? 0 : Math.Pow(1 - d * d, 2);
                bmp.SetPixel(x, y, new SKColor(255, 255, 255, (byte)Math.Round(a * 255)));
            }
        return Png.Encode(bmp);
    }
}
