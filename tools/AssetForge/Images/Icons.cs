/*
 * Draws each button icon as a PNG from coordinates in code. Draw opens a canvas through Png.Render
 * and passes it to Paint, which picks the drawing by name. Most icons are stroked lines from
 * Polyline; Polygon closes the same kind of path for filling, and Gear computes its outline from
 * angles.
 */
using SkiaSharp;

namespace AssetForge.Images;

/// <summary>
/// The button icons: white on transparent so the UI can tint them, drawn on one 128 px grid
/// with one stroke weight and round ends, so that side by side they read as one set.
/// </summary>
public static class Icons
{
    public const int Size = 128;
    public const float Weight = 12f;

    /// <summary>
    /// Generator.Run writes one picture per entry, so a new name also needs a case in Paint, or it
    /// ends in the exception there.
    /// </summary>
    public static readonly string[] Names = ["back", "play", "pause", "close", "correct", "setting", "share", "arrow-right"];

    public static byte[] Draw(string name) => Png.Render(Size, Size, canvas => Paint(name, canvas));

    private static void Paint(string name, SKCanvas c)
    {
        using var line = Png.Stroke(SKColors.White, Weight);
        using var fill = Png.Fill(SKColors.White);
        switch (name)
        {
            case "back":
                Polyline(c, line, (56, 34), (26, 64), (56, 94));
                Polyline(c, line, (26, 64), (102, 64));
                break;
            case "arrow-right":
                Polyline(c, line, (50, 26), (88, 64), (50, 102));
                break;
            case "close":
                Polyline(c, line, (34, 34), (94, 94));
                Polyline(c, line, (94, 34), (34, 94));
                break;
            case "correct":
                Polyline(c, line, (26, 66), (52, 92), (102, 38));
                break;
            case "play":
                {
                    // Filled and outlined with the round join: the corners get the same radius as every line end.
                    using var path = Polygon((46, 30), (46, 98), (100, 64));
                    c.DrawPath(path, fill);
                    c.DrawPath(path, line);
                    break;
                }
            case "pause":
                // The bars are 22 wide with a gap of 20, centred on x = 64. Their corner radius of
                // 6 matches the round line ends.
                c.DrawRoundRect(new SKRect(32, 26, 54, 102), Weight / 2, Weight / 2, fill);
                c.DrawRoundRect(new SKRect(74, 26, 96, 102), Weight / 2, Weight / 2, fill);
                break;
            case "setting":
                Gear(c, line);
                break;
            case "share":
                {
                    (float x, float y)[] dots = [(90, 32), (38, 64), (90, 96)];
                    using var link = Png.Stroke(SKColors.White, Weight - 2);
                    Polyline(c, link, dots[0], dots[1], dots[2]);
                    // Drawn after the link, so the discs of radius 15 cover its ends and its bend.
                    foreach (var (x, y) in dots) c.DrawCircle(x, y, 15, fill);
                    break;
                }
            default:
                throw new ArgumentException($"Unknown icon {name}");
        }
    }

    /// <summary>
    /// Traces all teeth as one closed outline and strokes it, leaving the body hollow. With a
    /// 12-unit line the teeth reach 51 + 6 = 57 from the centre, inside the 64 available.
    /// </summary>
    private static void Gear(SKCanvas c, SKPaint line)
    {
        const int teeth = 8;
        const float cx = 64, cy = 64, outer = 51, root = 39;
        using var path = new SKPath();
        double step = 2 * Math.PI / teeth;
        bool first = true;
        for (int i = 0; i < teeth; i++)
        {
            // Minus a quarter turn puts the first tooth at the top, since y grows downwards.
            double a = i * step - Math.PI / 2;
            // Tooth flanks lean inwards a little, like a real spur gear, and the root runs round.
            double[] angles = [a - step * 0.30, a - step * 0.17, a + step * 0.17, a + step * 0.30];
            float[] radii = [root, outer, outer, root];
            for (int k = 0; k < 4; k++)
            {
                float x = cx + radii[k] * (float)Math.Cos(angles[k]);
                float y = cy + radii[k] * (float)Math.Sin(angles[k]);
                // Only the very first point starts the path; a MoveTo for each tooth would split
                // the outline into separate pieces.
                if (first) { path.MoveTo(x, y); first = false; }
                else path.LineTo(x, y);
            }
            // Three points round off the 18-degree gap between teeth, at 18, 22.5 and 27 degrees
            // past the tooth's centre. The ends at 13.5 and 31.5 belong to the teeth themselves.
            for (int k = 1; k < 4; k++)
            {
                double t = a + step * 0.30 + step * 0.40 * k / 4;
                path.LineTo(cx + root * (float)Math.Cos(t), cy + root * (float)Math.Sin(t));
            }
        }
        path.Close();
        c.DrawPath(path, line);
        c.DrawCircle(cx, cy, 14, line);
    }

    internal static void Polyline(SKCanvas c, SKPaint paint, params (float x, float y)[] points)
    {
        using var path = Lines(points);
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// The caller owns the returned path and must dispose it.
    /// </summary>
    internal static SKPath Polygon(params (float x, float y)[] points)
    {
        var path = Lines(points);
        path.Close();
        return path;
    }

    /// <summary>
    /// Needs at least one point, as the first is read unconditionally.
    /// </summary>
    private static SKPath Lines((float x, float y)[] points)
    {
        var path = new SKPath();
        path.MoveTo(points[0].x, points[0].y);
        for (int i = 1; i < points.Length; i++) path.LineTo(points[i].x, points[i].y);
        return path;
    }
}
