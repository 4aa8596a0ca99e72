using SkiaSharp;
using System.Globalization;
using System.Text;

namespace AssetForge.Images;

/// <summary>
/// Nine white, soft-edged clouds in one atlas. The game tints each one with a random colour, so the
/// pictures carry only shape and a faint underside shade, never a hue.
/// </summary>
public static class Clouds
{
    public const int AtlasWidth = 1024;
    private const int Gap = 4;
    private const float Blur = 4.5f;
    private const int Margin = 14; // about three blur radii: the soft edge fades out inside the sprite

    // Height in pixels and width/height of each sprite: a spread of small puffs and long banks.
    private static readonly (int height, double aspect)[] Shapes =
    [
        (180, 1.9), (220, 1.45), (160, 2.6), (240, 1.7), (150, 3.0),
        (200, 2.2), (170, 1.35), (250, 2.0), (190, 2.8),
    ];

    public sealed record Sprite(string Name, int X, int Y, int W, int H);

    public static (byte[] png, string json, IReadOnlyList<Sprite> sprites) Build()
    {
        // First-fit shelves, tallest clouds first: the nine sprites share 1024 px rows with little waste.
        var placed = new Sprite?[Shapes.Length];
        var order = Enumerable.Range(0, Shapes.Length).OrderByDescending(i => Shapes[i].height).ThenBy(i => i).ToList();
        var shelves = new List<(int y, int h, int used)>();
        int height = 0;
        foreach (int i in order)
        {
            var (h, aspect) = Shapes[i];
            int w = (int)Math.Round(h * aspect);
            int shelf = shelves.FindIndex(s => s.h >= h && s.used + w <= AtlasWidth);
            if (shelf < 0)
            {
                shelves.Add((height == 0 ? 0 : height + Gap, h, 0));
                shelf = shelves.Count - 1;
                height = shelves[shelf].y + h;
            }
            var (sy, sh, used) = shelves[shelf];
            placed[i] = new Sprite($"cloud-{i + 1}", used, sy, w, h);
            shelves[shelf] = (sy, sh, used + w + Gap);
        }
        var sprites = placed.Select(s => s!).ToList();
        height = (height + 3) / 4 * 4;

        var png = Png.Render(AtlasWidth, height, c =>
        {
            for (int i = 0; i < sprites.Count; i++)
            {
                var s = sprites[i];
                c.Save();
                c.ClipRect(new SKRect(s.X, s.Y, s.X + s.W, s.Y + s.H));
                c.Translate(s.X, s.Y);
                DrawCloud(c, s.W, s.H, new Rng(1000 + (ulong)i));
                c.Restore();
            }
        });

        var json = new StringBuilder();
        json.Append("{\"sprites\":[\n");
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            json.Append(CultureInfo.InvariantCulture, $"  {{\"name\":\"{s.Name}\",\"x\":{s.X},\"y\":{s.Y},\"w\":{s.W},\"h\":{s.H}}}");
            json.Append(i + 1 < sprites.Count ? ",\n" : "\n");
        }
        json.Append("]}\n");
        return (png, json.ToString(), sprites);
    }

    private static void DrawCloud(SKCanvas c, int w, int h, Rng rng)
    {
        // Build the silhouette in a unit box first, then stretch it onto the sprite minus its margin.
        using var shape = new SKPath { FillType = SKPathFillType.Winding };
        double aspect = (double)w / h;
        int puffs = 3 + (int)Math.Round(aspect * 1.6);
        double boxW = aspect, boxH = 1.0;
        // One or two towers somewhere along the cloud, big puffs under them and smaller ones between.
        var towers = new List<(double at, double spread, double height)> { (rng.Range(0.3, 0.7), rng.Range(0.22, 0.4), 1.0) };
        if (aspect > 1.8 && rng.NextDouble() < 0.7)
            towers.Add((towers[0].at < 0.5 ? rng.Range(0.68, 0.85) : rng.Range(0.15, 0.32), rng.Range(0.12, 0.22), rng.Range(0.6, 0.85)));
        var radii = new double[puffs];
        for (int i = 0; i < puffs; i++)
        {
            double t = (i + 0.5) / puffs;
            double profile = towers.Max(w => w.height * Math.Exp(-Math.Pow((t - w.at) / w.spread, 2)));
            radii[i] = 0.5 * (0.38 + 0.62 * profile) * rng.Range(0.85, 1.0);
        }
        double first = radii[0], last = radii[puffs - 1];
        double spacing = (boxW - first - last) / (puffs - 1);
        for (int i = 0; i < puffs; i++)
        {
            double cx = first + spacing * i + rng.Range(-0.12, 0.12) * spacing;
            double lift = rng.Range(0.0, 0.18) * radii[i];
            double cy = boxH - radii[i] - lift;
            shape.AddCircle((float)cx, (float)cy, (float)radii[i]);
            // A smaller companion puff breaks up the regular row of circles.
            if (i > 0 && i < puffs - 1 && rng.NextDouble() < 0.6)
            {
                double r2 = radii[i] * rng.Range(0.45, 0.65);
                double cx2 = cx + rng.Range(-0.5, 0.5) * spacing;
                double cy2 = cy - radii[i] * rng.Range(0.25, 0.55);
                shape.AddCircle((float)cx2, (float)cy2, (float)r2);
            }
        }
        // Flat-bottomed base so the cloud rests on a line like a real cumulus.
        double baseH = 0.34 * boxH;
        shape.AddRoundRect(new SKRect((float)(first * 0.6), (float)(boxH - baseH), (float)(boxW - last * 0.6), (float)boxH),
            (float)(baseH / 2), (float)(baseH / 2));

        var b = shape.TightBounds;
        float sx = (w - 2f * Margin) / b.Width, sy = (h - 2f * Margin) / b.Height;
        var m = SKMatrix.CreateTranslation(-b.Left, -b.Top).PostConcat(SKMatrix.CreateScale(sx, sy)).PostConcat(SKMatrix.CreateTranslation(Margin, Margin));
        shape.Transform(m);

        using var paint = Png.Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, Margin), new SKPoint(0, h - Margin),
            [SKColors.White, SKColors.White, new SKColor(0xE4, 0xE4, 0xE8)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Blur);
        c.DrawPath(shape, paint);
    }
}
