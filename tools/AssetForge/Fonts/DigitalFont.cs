/*
 * Builds a bitmap font from polygons. Build asks Shapes for the outline of each character,
 * measures the ink box, and hands BitmapFont.Build one cell per character with a callback that
 * draws it. Shapes works in design units with y growing downwards, and each corner it makes passes
 * through P, which applies slant and Scale, so coordinates before P are design units and those
 * after it are pixels.
 */
using SkiaSharp;
using AssetForge.Images;

namespace AssetForge.Fonts;

/// <summary>
/// Seven-segment digits for the score: bevelled segments with a slight forward lean. Designed on a
/// 64-pixel line and drawn <see cref="Scale"/> times that, so the score is only ever scaled down (large
/// windows and full screen on big monitors included), never blown up from a small picture.
/// </summary>
public static class DigitalFont
{
    public const int Scale = 3;
    public const int LineHeight = 64 * Scale;
    public const int Base = 58 * Scale;
    /// <summary>
    /// Gap trims both ends of a segment, so the parallel bevels of two segments meeting at a corner
    /// stay 2.4 / √2, about 1.7 units, apart before the slant.
    /// </summary>
    private const float Top = 6, DigitWidth = 30, Thick = 7, Gap = 1.2f, Slant = 0.09f, Left = 4;
    private const int Advance = 40 * Scale;
    /// <summary>
    /// Base repeats this 58 as its own literal, so the two must change together or the digits leave
    /// the baseline.
    /// </summary>
    private const int DesignBase = 58;

    //                                         a  b  c  d  e  f  g
    private static readonly Dictionary<char, string> Lit = new()
    {
        ['0'] = "abcdef", ['1'] = "bc", ['2'] = "abged", ['3'] = "abgcd", ['4'] = "fgbc",
        ['5'] = "afgcd", ['6'] = "afgedc", ['7'] = "abc", ['8'] = "abcdefg", ['9'] = "abcdfg", ['-'] = "g",
    };

    public static (string fnt, byte[] png) Build()
    {
        var cells = new List<GlyphCell>();
        // A space has no points to measure and no entry in Lit, so it gets an empty 1 by 1 cell by
        // hand.
        cells.Add(new GlyphCell(' ', 1, 1, 0, Base - 1, Advance, _ => { }));
        foreach (char ch in "-.0123456789:")
        {
            var shapes = Shapes(ch);
            var pts = shapes.SelectMany(s => s).ToList();
            // Rounding outwards plus one leaves a spare pixel around the ink. For '-', x runs from
            // 33.12 to 94.92, giving x0 = 32, x1 = 96 and a width of 64.
            int x0 = (int)Math.Floor(pts.Min(p => p.X)) - 1, x1 = (int)Math.Ceiling(pts.Max(p => p.X)) + 1;
            int y0 = (int)Math.Floor(pts.Min(p => p.Y)) - 1, y1 = (int)Math.Ceiling(pts.Max(p => p.Y)) + 1;
            // Digits and the minus share one advance of 120 pixels, so a changing number keeps its
            // width.
            int advance = ch switch { ':' => 18 * Scale, '.' => 16 * Scale, _ => Advance };
            cells.Add(new GlyphCell(ch, x1 - x0, y1 - y0, x0, y0, advance, c =>
            {
                c.Translate(-x0, -y0);
                using var fill = Png.Fill(SKColors.White);
                foreach (var shape in shapes)
                {
                    using var path = new SKPath();
                    path.AddPoly(shape, true);
                    c.DrawPath(path, fill);
                }
            }));
        }
        return BitmapFont.Build("HaloSentry Digital", LineHeight, LineHeight, Base, "digital_0.png", 512, cells);
    }

    private static List<SKPoint[]> Shapes(char ch)
    {
        float left = ch is ':' or '.' ? 2 : Left;
        float xl = left + Thick / 2, xr = left + DigitWidth - Thick / 2;
        float yt = Top + Thick / 2, ym = (Top + DesignBase) / 2f, yb = DesignBase - Thick / 2;
        var shapes = new List<SKPoint[]>();
        if (ch == ':')
        {
            shapes.Add(Square(xl + 2, ym - 11));
            shapes.Add(Square(xl + 2, ym + 11));
        }
        else if (ch == '.')
        {
            shapes.Add(Square(xl + 2, yb));
        }
        else
        {
            foreach (char s in Lit[ch])
            {
                shapes.Add(s switch
                {
                    'a' => Horizontal(yt, xl, xr),
                    'g' => Horizontal(ym, xl, xr),
                    'd' => Horizontal(yb, xl, xr),
                    'f' => Vertical(xl, yt, ym),
                    'b' => Vertical(xr, yt, ym),
                    'e' => Vertical(xl, ym, yb),
                    'c' => Vertical(xr, ym, yb),
                    _ => throw new InvalidOperationException(),
                });
            }
        }
        return shapes;
    }

    /// <summary>
    /// The lean pivots on the baseline: y = 58 stays put, while y = 6 moves right by 52 * 0.09 =
    /// 4.68 units, or about 14 pixels.
    /// </summary>
    private static SKPoint P(float x, float y) => new((x + (DesignBase - y) * Slant) * Scale, y * Scale);

    private static SKPoint[] Horizontal(float y, float xa, float xb)
    {
        float h = Thick / 2;
        xa += Gap; xb -= Gap;
        return [P(xa, y), P(xa + h, y - h), P(xb - h, y - h), P(xb, y), P(xb - h, y + h), P(xa + h, y + h)];
    }

    private static SKPoint[] Vertical(float x, float ya, float yb)
    {
        float h = Thick / 2;
        ya += Gap; yb -= Gap;
        return [P(x, ya), P(x + h, ya + h), P(x + h, yb - h), P(x, yb), P(x - h, yb - h), P(x - h, ya + h)];
    }

    private static SKPoint[] Square(float cx, float cy)
    {
        float h = Thick / 2;
        return [P(cx - h, cy - h), P(cx + h, cy - h), P(cx + h, cy + h), P(cx - h, cy + h)];
    }
}
